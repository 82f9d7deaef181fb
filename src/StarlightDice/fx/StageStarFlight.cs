using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Fx;

/// <summary>
/// A fallen enemy sends a star up to the stage label: an arc from where it stood (seen by the battle camera) to
/// the label (seen by the UI camera), flown by <see cref="EffectManager"/>; the label pops when it lands.
/// </summary>
public sealed class StageStarFlight : Component
{
    public const string TemplatePath = "FX/FX_star";

    public Node? starTemplate;
    public TextWidget? stageLabel;
    public Camera? battleCamera;
    public Camera? uiCamera;
    public float seconds = 0.9f;

    /// <summary>Stars sent and landed (the window tests read the log line; tests read these).</summary>
    public int launched;
    public int landed;

    /// <summary>Sends a star from a world point of the battle to the scene's stage label, if the scene has one.</summary>
    public static void FromBattlePoint(Vector3 world)
    {
        if (SceneManager.FindFirst<StageStarFlight>() is { IsActiveAndEnabled: true } flight)
        {
            flight.Launch(world);
        }
    }

    public void Launch(Vector3 world)
    {
        if (battleCamera is null || uiCamera is null || stageLabel is null || !EffectManager.HasLiveInstance)
        {
            return;
        }

        var from = battleCamera.WorldToViewportPoint(world) with { Z = 0 };
        var to = uiCamera.WorldToViewportPoint(stageLabel.Node.Position) with { Z = 0 };
        // Up and a little aside first, so it rises out of the board before it heads for the bar.
        var side = from.X < 0.5f ? -0.08f : 0.08f;
        var rise = new Vector3(from.X + side, Math.Min(0.95f, from.Y + 0.14f), 0);
        launched++;
        Log.Info("Star to the stage label");
        EffectManager.Instance.PlayEffect(starTemplate, [from, rise, to], seconds, 0.15f, 0.1f, Ease.InOutSine, Land);
    }

    private void Land()
    {
        landed++;
        if (stageLabel is { IsDestroyed: false } label)
        {
            var node = label.Node;
            Tweens.Kill(node, complete: true);
            node.LocalScale = new Vector3(1.3f);
            node.DoScale(1f, 0.3f).SetEase(Ease.OutBack);
        }
    }
}
