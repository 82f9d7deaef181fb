using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI.Focus;

/// <summary>
/// The focus ring: a starlight outline around the focused widget, on its own overlay above the popups (below the
/// shell's covers), pulsing gently on real time. It takes no touches.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>Canvas units the ring stands off the widget's edge.</summary>
    public const float Margin = 12f;

    public Canvas? canvas;
    public RectTransform? frame;
    public Image? image;

    /// <summary>The screen rectangle the ring surrounds, while shown.</summary>
    public RectF? Around { get; private set; }

    public void Show(RectF screenRect)
    {
        if (canvas is null || frame is null)
        {
            return;
        }

        Around = screenRect;
        var scale = MathF.Max(canvas.ScaleFactor, 0.0001f);
        frame.AnchoredPosition = screenRect.Center / scale;
        frame.SizeDelta = (screenRect.Size / scale) + new Vector2(Margin * 2f);
        if (!frame.Node.ActiveSelf)
        {
            frame.Node.SetActive(true);
        }

        if (image is not null)
        {
            image.Color = image.Color with { A = 0.96f + (0.04f * MathF.Sin((float)Time.RealTime * 4f)) };
        }
    }

    public void Hide()
    {
        Around = null;
        if (frame is not null && frame.Node.ActiveSelf)
        {
            frame.Node.SetActive(false);
        }
    }
}
