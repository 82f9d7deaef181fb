/*
 * Pins the order in which engine systems run within a frame. One test compares the registered list
 * with the expected names per phase, and the other shows an effect of that order: a tweened value
 * reaches an animator in the frame that sets it.
 */
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Hosting;

public sealed class EngineSystemsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_frame_runs_the_engine_systems_of_each_phase_in_the_listed_order()
    {
        Assert.Equal(["Input", "PointerEvents"], EngineSystems.Names(FramePhase.Input));
        Assert.Equal(["Audio", "Tweens", "Animators"], EngineSystems.Names(FramePhase.Animation));
        Assert.Equal(["Layout", "Render"], EngineSystems.Names(FramePhase.Draw));
        // The sum over the phases must equal the full count, so a system that no phase lists would
        // fail here.
        Assert.Equal(EngineSystems.All.Count, Enum.GetValues<FramePhase>().Sum(p => EngineSystems.Names(p).Count));

        // Phases appear in frame order, and each system once.
        Assert.Equal(EngineSystems.All.OrderBy(s => s.Phase).Select(s => s.Name), EngineSystems.All.Select(s => s.Name));
        Assert.Equal(EngineSystems.All.Count, EngineSystems.All.Select(s => s.Run.Method).Distinct().Count());
    }

    [Fact]
    public void A_tween_finishing_this_frame_is_seen_by_an_animator_drive_in_the_same_frame()
    {
        // Tweens run before animators: a value a tween lands this frame is what the animator reads.
        var controller = new Engine.Animation.AnimatorController("c");
        var seen = new List<float>();
        var value = 0f;
        controller.AddState("s", 1f, loop: true).Drive = (_, _) => seen.Add(value);
        var animator = new Node("a").AddComponent<Engine.Animation.Animator>();
        animator.Controller = controller;
        // The tween lasts a sixtieth of a second and has to land on 1 within the single Step. If
        // animators ran first, the last value seen would still be 0.
        Tweens.To(() => value, v => value = v, 1f, 1f / 60f).SetEase(Ease.Linear);
        _host.Step();
        Assert.Equal(1f, seen[^1]);
    }
}
