using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Screens.Dialog;

/// <summary>A cutscene picture fades in each time it is handed out.</summary>
public sealed class CutsceneFade : Component
{
    public const float Seconds = 0.35f;

    protected override void OnEnable()
    {
        if (Node.GetComponent<CanvasGroup>() is { } group)
        {
            Tweens.Kill(group);
            group.Alpha = 0;
            group.DoFade(1f, Seconds).SetUpdate(true);
        }
    }
}
