using System.Globalization;
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;

namespace StarlightDice.Battle;

/// <summary>Logs where a widget's centre is on screen (pixels from the bottom-left); the window tests click there.</summary>
internal static class ScreenPoints
{
    public static void Log(string what, Component? widget)
    {
        if (widget is null || widget.Node.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return;
        }

        var at = canvas.WorldToScreen(new Vector3(RectTransform.Of(widget.Node).GetWorldRect().Center, 0));
        Engine.Diagnostics.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{what} at screen {at.X:F0},{at.Y:F0}."));
    }
}
