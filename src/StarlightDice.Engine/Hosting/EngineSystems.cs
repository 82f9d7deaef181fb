using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine;

/// <summary>One engine system: the phase it runs in and what it runs.</summary>
public readonly record struct EngineSystem(FramePhase Phase, string Name, Action Run);

/// <summary>
/// The engine's systems, in the order they run inside each phase of <see cref="GameLoop.RunFrame"/>. The list is the
/// whole registration: no system signs itself in, so the order never depends on which type was touched first.
/// </summary>
public static class EngineSystems
{
    /// <summary>In running order.</summary>
    public static readonly IReadOnlyList<EngineSystem> All =
    [
        // What the backend reported becomes this frame's input; then pointer events go to the widgets.
        new(FramePhase.Input, "Input", InputFeed.Apply),
        new(FramePhase.Input, "PointerEvents", EventSystem.Process),

        // Sound upkeep first, so a clip started by a tween or an animation event this frame starts at 0.
        new(FramePhase.Animation, "Audio", AudioSystem.Update),
        new(FramePhase.Animation, "Tweens", TweenRunner.Update),
        new(FramePhase.Animation, "Animators", AnimatorSystem.Update),

        // Rows are placed before anything is drawn, also in frames where no pointer hit-test runs (input locked
        // during a scene switch), so a row filled while its scene loads never shows its children piled up.
        new(FramePhase.Draw, "Layout", UISystem.UpdateLayout),
        new(FramePhase.Draw, "Render", RenderSystem.Draw),
    ];

    internal static readonly Action[][] ByPhase = BuildPhases();

    /// <summary>The names of one phase's systems, in running order.</summary>
    public static IReadOnlyList<string> Names(FramePhase phase) => All.Where(s => s.Phase == phase).Select(s => s.Name).ToList();

    private static Action[][] BuildPhases()
    {
        var phases = Enum.GetValues<FramePhase>();
        var byPhase = new Action[phases.Length][];
        foreach (var phase in phases)
        {
            byPhase[(int)phase] = All.Where(s => s.Phase == phase).Select(s => s.Run).ToArray();
        }

        return byPhase;
    }
}
