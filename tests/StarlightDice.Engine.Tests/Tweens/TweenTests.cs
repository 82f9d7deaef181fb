/*
 * Pins down how single tweens behave: easing curves, delays, loops, time scale, killing, error
 * handling, and the node and colour shortcuts. Most tests tween the _value field through ValueTo,
 * advance the headless host by exact frame times, and compare the field with a value worked out by
 * hand. Out-quad is the default ease, so tests that want plain proportions set Ease.Linear. A new
 * instance with its own host and a zero _value serves each test, and Dispose ends the host.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The value that ValueTo tweens read and write. Tests also assign it directly, to play the
    /// part of other code that changes it.
    /// </summary>
    private float _value;

    // Frames here are long on purpose (to land on exact times); game time would otherwise cap them at a third of a second.
    public TweenTests() => Time.MaximumDeltaTime = 5f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The getter is handed over rather than a number, so the start is whatever _value holds when
    /// the tween begins and not when it is created.
    /// </summary>
    private Tweener<float> ValueTo(float end, float duration) => Tweens.To(() => _value, v => _value = v, end, duration);

    /// <summary>
    /// The expected values follow from the formulas: out-quad at 0.5 is 1 - 0.5² = 0.75, in-out
    /// quad at 0.25 is 2 × 0.25² = 0.125, and in-sine at 0.5 is 1 - cos 45° ≈ 0.2929.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)] // dips below the start first
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)] // overshoots the end
    public void Easing_curves_match_known_values(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        // The ends are compared without tolerance, because tweens have to land exactly on their
        // end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    [Fact]
    public void A_tween_lands_on_the_eased_value_at_any_time_and_exactly_on_the_end()
    {
        _value = 2f;
        var completed = 0;
        var tween = ValueTo(6f, 1f).OnComplete(() => completed++);
        Assert.Equal(Tweens.DefaultEase, tween.Ease);

        _host.Step(0.5f);
        Assert.Equal(2f + (4f * 0.75f), _value, 5); // out-quad at half time

        _host.Step(0.3f);
        _host.Step(0.3f); // overshoots the end in time
        Assert.Equal(6f, _value);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive);

        // Puts in a value the tween would not write, so that any later write by the finished tween
        // shows up.
        _value = 0f;
        _host.RunFor(1f);
        tween.Complete();
        tween.Kill(complete: true);
        Assert.Equal(0f, _value); // a finished tween no longer touches its value
        Assert.Equal(1, completed);
    }

    [Fact]
    public void The_start_value_is_read_after_the_delay()
    {
        _value = 0f;
        var tween = ValueTo(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        _value = 4f; // changed by someone else during the delay
        _host.Step(0.25f);
        Assert.Equal(4f, _value);
        _host.Step(0.25f); // delay over: start read here
        _host.Step(0.5f);
        // From the 4 read after the delay, half way to 10 is 7. A start read at creation would
        // have given 5.
        Assert.Equal(7f, _value, 5);
        Assert.Equal(4f, tween.StartValue);
    }

    [Fact]
    public void From_starts_at_the_given_value_at_once()
    {
        _value = 1f;
        // The end equals the current value, so the movement comes from From alone. It writes 0 at
        // once, before any frame has run.
        ValueTo(1f, 0.2f).From(0f).SetEase(Ease.Linear);
        Assert.Equal(0f, _value);
        _host.Step(0.1f);
        Assert.Equal(0.5f, _value, 5);
    }

    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        _value = 3f;
        // The end is 3 + 2 = 5; taken as absolute it would be 2.
        ValueTo(2f, 0.5f).SetRelative();
        _host.RunFor(0.6f);
        Assert.Equal(5f, _value);
    }

    [Fact]
    public void Game_time_tweens_stop_under_a_zero_time_scale_while_real_time_ones_run()
    {
        var game = 0f;
        var real = 0f;
        Tweens.To(() => game, v => game = v, 1f, 0.5f);
        Tweens.To(() => real, v => real = v, 1f, 0.5f).SetUpdate(realTime: true);
        Time.TimeScale = 0f;
        _host.RunFor(1f);
        Assert.Equal(0f, game);
        Assert.Equal(1f, real);

        // The second spent at scale 0 added nothing to the game-time tween, so it starts here from
        // the beginning and out-quad at half time gives 0.75.
        Time.TimeScale = 2f;
        _host.Step(0.125f); // 0.25 s of game time: half of the tween
        Assert.Equal(0.75f, game, 5);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_callbacks_and_kill_with_complete_jumps_to_the_end()
    {
        var log = new List<string>();
        var a = ValueTo(1f, 1f).SetEase(Ease.Linear).OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        _host.Step(0.5f);
        a.Kill();
        _host.RunFor(1f);
        Assert.Equal(0.5f, _value, 5);
        Assert.Equal(["a killed"], log);
        Assert.False(a.IsActive);
        // A killed tween is inactive without being complete, so callers can tell the two ways of
        // stopping apart.
        Assert.False(a.IsComplete);

        var b = ValueTo(3f, 1f).OnComplete(() => log.Add("b done"));
        _host.Step(0.1f);
        b.Kill(complete: true);
        Assert.Equal(3f, _value);
        // Once finished, further Kill and Complete calls must neither throw nor run the callback
        // again.
        b.Kill(complete: true);
        b.Complete();
        Assert.Equal(["a killed", "b done"], log);
    }

    [Fact]
    public void Goto_jumps_to_a_time_and_pause_holds_it()
    {
        var tween = ValueTo(10f, 2f).SetEase(Ease.Linear);
        // Goto writes the value at once, without waiting for a frame: 1.5 of 2 s is 7.5 of 10.
        tween.Goto(1.5);
        Assert.Equal(7.5f, _value, 5);
        tween.Pause();
        _host.RunFor(1f);
        Assert.Equal(7.5f, _value, 5);
        Assert.False(tween.IsPlaying);
        tween.Play();
        // The pause added no time, so the tween goes on from 1.5 s to 1.75 s, which is 8.75.
        _host.Step(0.25f);
        Assert.Equal(8.75f, _value, 4);
    }

    /// <summary>
    /// At 1.25 s the second loop is a quarter done: a restart stands at 2.5, while a yoyo has come
    /// back from 10 to 7.5. At 3.5 s both loops are over.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 3.5f, 0f)] // an even number of yoyo loops ends where it started
    public void Loops_restart_or_run_back(LoopType type, float at, float expected)
    {
        var completed = 0;
        ValueTo(10f, 1f).SetEase(Ease.Linear).SetLoops(2, type).OnComplete(() => completed++);
        _host.Step(at);
        Assert.Equal(expected, _value, 4);
        // OnComplete runs once, when all loops are done at 2 s, and not at the end of each loop.
        Assert.Equal(at >= 2f ? 1 : 0, completed);
    }

    [Fact]
    public void Endless_loops_keep_running_until_killed()
    {
        // A loop count of -1 means no end; the 10 s below make about twenty loops.
        var tween = ValueTo(1f, 0.5f).SetLoops(-1);
        _host.RunFor(10f);
        Assert.True(tween.IsActive);
        tween.Kill();
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Kill_by_target_stops_every_tween_of_that_target_also_inside_sequences()
    {
        var image = new object();
        var other = new object();
        var a = 0f;
        var b = 0f;
        var c = 0f;
        var colour = Tweens.To(() => a, v => a = v, 1f, 1f).SetTarget(image);
        var unrelated = Tweens.To(() => b, v => b = v, 1f, 1f).SetTarget(other);
        var seq = Tweens.Sequence().Append(Tweens.To(() => c, v => c = v, 1f, 1f).SetTarget(image));
        _host.Step(0.5f);
        Assert.True(Tweens.IsTweening(image));

        // Two tweens have image as their target, one free and one inside the sequence. Both stop,
        // although the returned count is 1.
        Assert.Equal(1, Tweens.Kill(image));
        // Remembers where the inner tween stopped, to show below that the sequence no longer moves
        // it.
        var held = c;
        _host.RunFor(1f);
        Assert.False(colour.IsActive);
        Assert.Equal(1f, b);
        Assert.Equal(held, c);
        Assert.False(Tweens.IsTweening(image));
        Assert.False(unrelated.IsActive);
        // The sequence itself is not killed: it runs to its end although its only step is dead.
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_tween_of_a_destroyed_node_stops_silently()
    {
        var node = new Node("box");
        var completed = false;
        var tween = node.DoMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completed = true);
        _host.Step(0.5f);
        Node.Destroy(node);
        _host.RunFor(1f);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        // Destroying the target counts as a normal way to stop, so there is no completion and no
        // logged error either.
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_other_tweens_go_on()
    {
        var other = 0f;
        // The callback throws during updates, yet the tween must still reach its end and complete.
        var bad = ValueTo(1f, 0.25f).OnUpdate(() => throw new InvalidOperationException("boom"));
        Tweens.To(() => other, v => other = v, 1f, 0.5f);
        _host.RunFor(0.6f);
        Assert.True(_host.ExpectError("boom"));
        Assert.Equal(1f, _value);
        Assert.Equal(1f, other);
        Assert.True(bad.IsComplete);

        // A throwing setter is treated more strictly than a throwing callback: the error is logged
        // and the tween is stopped after a single frame.
        var brokenSetter = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 0.5f);
        _host.Step();
        Assert.True(_host.ExpectError("setter"));
        Assert.False(brokenSetter.IsActive);
    }

    [Fact]
    public void A_tween_started_in_a_completion_callback_runs_from_the_next_frame()
    {
        var second = 0f;
        ValueTo(1f, 0.5f).OnComplete(() => Tweens.To(() => second, v => second = v, 1f, 0.5f).SetEase(Ease.Linear));
        _host.Step(0.5f);
        // The new tween gets no time from the frame that created it. Its clock starts with the
        // next one, so 0.25 s later it is half way.
        Assert.Equal(0f, second);
        _host.Step(0.25f);
        Assert.Equal(0.5f, second, 5);
    }

    [Fact]
    public void Node_tweens_move_scale_and_rotate_to_exact_end_values()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0) };
        var node = new Node("child", parent);
        // DoMove works in world space. With the parent at x = 10, reaching world x = 1 means a
        // local x of 1 - 10 = -9.
        node.DoMove(new Vector3(1, 2, 3), 0.3f);
        node.DoScale(0f, 0.2f).SetEase(Ease.InBack);
        node.DoLocalRotate(new Vector3(0, 0, 90), 0.2f);
        var x = new Node("x");
        x.DoLocalMoveX(4f, 0.2f);
        // Changes Y after the tween was created, so the tween must write X alone and not a whole
        // vector captured earlier.
        x.LocalPosition = new Vector3(0, 7, 0);
        _host.RunFor(0.5f);
        Assert.Equal(new Vector3(1, 2, 3), node.Position);
        Assert.Equal(new Vector3(-9, 2, 3), node.LocalPosition);
        Assert.Equal(Vector3.Zero, node.LocalScale);
        Assert.Equal(90f, node.LocalEulerAngles.Z, 4);
        Assert.Equal(new Vector3(4, 7, 0), x.LocalPosition); // per-axis tweens leave the other axes alone
    }

    [Fact]
    public void Colour_and_alpha_tweens_end_exactly()
    {
        var colour = new Color(1, 0, 0, 0);
        Tweens.To(() => colour, c => colour = c, new Color(0, 0, 1, 1), 0.3f);
        _host.RunFor(0.3f);
        Assert.Equal(new Color(0, 0, 1, 1), colour);

        // The alpha tween takes the current colour whenever it writes and replaces only A, which
        // is why the red set half way through survives to the end.
        Tweens.ToAlpha(() => colour, c => colour = c, 0f, 0.3f);
        _host.Step(0.15f);
        colour = colour with { R = 1 }; // someone else changes the tint mid-fade
        _host.RunFor(0.3f);
        Assert.Equal(new Color(1, 0, 1, 0), colour);
    }
}
