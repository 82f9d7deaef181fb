using System.Globalization;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.UI;

/// <summary>
/// A desktop window has no notch, so the layout's notch and safe-area arithmetic would never run outside tests.
/// The setting <c>ui.safeAreaInsets</c> ("top,bottom" or "top,right,bottom,left", in screen pixels) cuts a
/// simulated unsafe band off the screen, the way a phone's notch and home bar do.
/// </summary>
public static class SafeAreaSimulation
{
    public const string InsetsKey = "ui.safeAreaInsets";

    /// <summary>Sets the screen's safe area from the setting; without it, leaves the safe area alone.</summary>
    public static void Apply()
    {
        var text = Settings.Get(InsetsKey, "").Trim();
        if (text.Length == 0)
        {
            return;
        }

        if (!TryParse(text, out var top, out var right, out var bottom, out var left))
        {
            Log.WarningOnce("safe-area-insets:" + text, $"The setting {InsetsKey} needs \"top,bottom\" or \"top,right,bottom,left\" in pixels, not '{text}'.");
            return;
        }

        Screen.SetSafeArea(Inset(Screen.Width, Screen.Height, top, right, bottom, left));
    }

    /// <summary>The safe rectangle (from the bottom-left) left by insets on a screen; never negative.</summary>
    public static Rect Inset(int width, int height, float top, float right, float bottom, float left)
    {
        var x = Math.Clamp(left, 0, width);
        var y = Math.Clamp(bottom, 0, height);
        var w = Math.Max(0, width - x - Math.Max(0, right));
        var h = Math.Max(0, height - y - Math.Max(0, top));
        return new Rect(x, y, w, h);
    }

    public static bool TryParse(string text, out float top, out float right, out float bottom, out float left)
    {
        top = right = bottom = left = 0;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var values = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) || !float.IsFinite(values[i]) || values[i] < 0)
            {
                return false;
            }
        }

        switch (values.Length)
        {
            case 2:
                (top, bottom) = (values[0], values[1]);
                return true;
            case 4:
                (top, right, bottom, left) = (values[0], values[1], values[2], values[3]);
                return true;
            default:
                return false;
        }
    }
}
