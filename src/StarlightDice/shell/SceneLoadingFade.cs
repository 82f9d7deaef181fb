using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Shell;

/// <summary>The plain look: the night colour fades over the screen, a star glowing in its middle, and fades away.</summary>
public sealed class SceneLoadingFade : TransitionLook
{
    public Image? cover;
    public Image? star;

    public override void Apply(bool covering, float t)
    {
        var amount = covering ? Easing.Evaluate(Ease.InOutSine, t) : 1f - Easing.Evaluate(Ease.InOutSine, t);
        if (cover is not null)
        {
            cover.Color = cover.Color.WithAlpha(amount);
        }

        if (star is not null)
        {
            star.Color = star.Color.WithAlpha(amount * amount);
            var s = 0.6f + (0.4f * amount);
            star.Node.LocalScale = new Vector3(s, s, 1);
            star.Node.LocalEulerAngles = new Vector3(0, 0, (covering ? t : 1 + t) * 45f);
        }
    }
}
