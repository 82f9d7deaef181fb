using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>
/// The comet look: a comet crosses the screen from the lower left, its wide night-blue tail sweeping over
/// everything until the screen is covered; on the reveal the tail's end passes on, dusted with stars. The tail is a
/// band at <see cref="AngleDegrees"/> whose leading edge carries the comet's head.
/// </summary>
public sealed class SceneLoadingBat : TransitionLook
{
    public const float AngleDegrees = 32f;
    public const float Margin = 180f;

    /// <summary>The tail band (a child of this look, its own children the head, the edges and the stars).</summary>
    public RectTransform? band;

    /// <summary>The comet's head at the band's leading edge.</summary>
    public RectTransform? head;

    public override void Apply(bool covering, float t)
    {
        if (band is null)
        {
            return;
        }

        var area = RectTransform.Of(Node).Size;
        var angle = AngleDegrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var reach = (area.X * 0.5f * d.X) + (area.Y * 0.5f * d.Y);
        var across = (area.X * 0.5f * d.Y) + (area.Y * 0.5f * d.X);
        var thickness = (2 * reach) + (2 * Margin);
        band.SizeDelta = new Vector2(thickness, (2 * across) + (2 * Margin));
        band.Node.LocalEulerAngles = new Vector3(0, 0, AngleDegrees);

        // Centre of the band along the sweep: off screen before, centred when covered, off screen after.
        var outside = reach + (thickness * 0.5f) + Margin;
        var centre = covering
            ? -outside * (1f - Easing.Evaluate(Ease.OutCubic, t))
            : outside * Easing.Evaluate(Ease.InCubic, t);
        band.AnchoredPosition = d * centre;
        if (head is not null)
        {
            head.AnchoredPosition = new Vector2((thickness * 0.5f) - 10f, 0);
            var pulse = 1f + (0.08f * MathF.Sin(t * MathF.PI * 6f));
            head.Node.LocalScale = new Vector3(pulse, pulse, 1);
        }
    }
}
