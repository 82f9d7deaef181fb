/*
 * Builds tween sequences, advances them through a headless host in frames of chosen length, and
 * checks the values and callbacks that result. Marker tweens write their name and the current game
 * time into _log, so a whole timeline can be compared as one list of strings. xUnit creates a new
 * instance for each test, so the host and the log start fresh, and Dispose shuts the host down
 * afterwards.
 */
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    // Frames here are long on purpose (to land on exact times); game time would otherwise cap them at a third of a second.
    public SequenceTests() => Time.MaximumDeltaTime = 5f;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tweens a throwaway local, so only the completion matters. The time logged is the game time
    /// of the frame that completed the tween, so a test that wants exact times must use frames that
    /// land on them.
    /// </summary>
    private Tween Marker(string name, float duration)
    {
        var dummy = 0f;
        return Tweens.To(() => dummy, v => dummy = v, 1f, duration).OnComplete(() => _log.Add($"{name}@{Time.GameTime:0.00}"));
    }

    [Fact]
    public void Append_join_insert_intervals_and_callbacks_fall_on_their_times()
    {
        var seq = Tweens.Sequence()
            .Append(Marker("a", 1f)) // 0 → 1
            .Join(Marker("b", 0.5f)) // 0 → 0.5
            .AppendInterval(0.5f) // 1 → 1.5
            .AppendCallback(() => _log.Add($"call@{Time.GameTime:0.00}")) // 1.5
            .Append(Marker("c", 1f)) // 1.5 → 2.5
            .Insert(0.25f, Marker("d", 0.25f)) // 0.25 → 0.5
            .PrependInterval(0.5f) // everything half a second later
            .OnComplete(() => _log.Add($"seq@{Time.GameTime:0.00}"));
        // The appended steps take 1 + 0.5 + 1 = 2.5 and the prepended interval adds 0.5. The
        // joined and inserted tweens end earlier and do not lengthen the sequence.
        Assert.Equal(3f, seq.Duration, 5);

        _host.RunFor(4f, 0.25f);
        // Both b and d end at 0.5 + 0.5 = 1.00, and the tie comes out in the order they were
        // added.
        Assert.Equal(["b@1.00", "d@1.00", "a@1.50", "call@2.00", "c@3.00", "seq@3.00"], _log);
    }

    [Fact]
    public void Tweens_one_after_the_other_start_from_where_the_previous_left_off()
    {
        var alpha = 0f;
        var changedAt = -1.0;
        Tweens.Sequence()
            .Append(Tweens.To(() => alpha, a => alpha = a, 1f, 0.5f).SetDelay(0.5f).OnComplete(() => changedAt = Time.GameTime))
            .Append(Tweens.To(() => alpha, a => alpha = a, 0f, 0.5f));
        // This frame only uses up the first tween's delay, so alpha must still be untouched.
        _host.Step(0.5f);
        Assert.Equal(0f, alpha);
        _host.Step(0.5f);
        Assert.Equal(1f, alpha);
        Assert.Equal(1.0, changedAt, 5);
        _host.Step(0.25f);
        Assert.Equal(0.25f, alpha, 5); // out-quad from 1 down to 0, half way
        _host.Step(0.25f);
        Assert.Equal(0f, alpha);
    }

    [Fact]
    public void One_long_frame_runs_every_step_it_passes_in_order()
    {
        var alpha = 0f;
        var seen = new List<float>();
        Tweens.Sequence()
            .Append(Tweens.To(() => alpha, a => alpha = a, 1f, 0.2f).OnComplete(() => seen.Add(alpha)))
            .Append(Tweens.To(() => alpha, a => alpha = a, 0f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => seen.Add(alpha));
        // The frame covers the whole first tween and 0.1 s of the second. The second must read its
        // start after the first has written 1, which gives 1 - 0.1 / 0.2 = 0.5.
        _host.Step(0.3f);
        Assert.Equal([1f], seen);
        Assert.Equal(0.5f, alpha, 4);
        _host.Step(0.3f);
        Assert.Equal([1f, 0f], seen);
    }

    [Fact]
    public void A_real_time_sequence_runs_under_a_zero_time_scale_and_its_ease_bends_the_whole_timeline()
    {
        var scale = 1f;
        var done = false;
        Tweens.Sequence()
            .Append(Tweens.To(() => scale, s => scale = s, 0.95f, 0.2f).SetEase(Ease.Linear))
            .SetEase(Ease.InBack)
            .SetUpdate(realTime: true)
            .OnComplete(() => done = true);
        Time.TimeScale = 0f;
        _host.Step(0.05f);
        Assert.Equal(1f, scale); // in-back first dips before the start: held at the start value
        _host.Step(0.05f);
        // Half way, in-back is still about -0.088, so the value may still be held at 1. The range
        // only rules out an early end or a move past the start.
        Assert.True(scale > 0.95f && scale <= 1f);
        _host.Step(0.1f);
        Assert.Equal(0.95f, scale);
        Assert.True(done);
    }

    [Fact]
    public void Complete_runs_every_remaining_step_and_callback_once()
    {
        var count = 0;
        var seq = Tweens.Sequence()
            .Append(Marker("a", 1f))
            .AppendCallback(() => count++)
            .Append(Marker("b", 1f))
            .OnComplete(() => _log.Add("seq"));
        // Stops half way through a, so the kill has to finish a, run the callback and play all of
        // b. Game time stands still meanwhile, which is why both markers log 0.50.
        _host.Step(0.5f);
        seq.Kill(complete: true);
        // Running on past the old end shows that nothing fires a second time.
        _host.RunFor(3f);
        Assert.Equal(["a@0.50", "b@0.50", "seq"], _log);
        Assert.Equal(1, count);
    }

    [Fact]
    public void A_looping_sequence_replays_its_steps_each_loop()
    {
        var calls = 0;
        var x = 0f;
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);
        _host.Step(0.75f); // second loop, half way
        Assert.Equal(1, calls);
        Assert.Equal(0.5f, x, 4);
        // The total of 1.75 s passes the end of the third 0.5 s loop at 1.5 s, so the callback has
        // run three times and x rests at its end value.
        _host.RunFor(1f, 0.25f);
        Assert.Equal(3, calls);
        Assert.Equal(1f, x);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_cannot_change_after_it_started_nor_take_a_running_tween()
    {
        var seq = Tweens.Sequence().AppendInterval(1f);
        var running = Marker("r", 1f);
        // One frame starts both the sequence and the free tween, and being started is what makes
        // the two Append calls below throw.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(Marker("late", 1f)));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(running));
    }

    [Fact]
    public void Inner_tweens_do_not_run_on_their_own()
    {
        var x = 0f;
        var inner = Tweens.To(() => x, v => x = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.Sequence().AppendInterval(1f).Append(inner);
        _host.Step(0.5f);
        Assert.Equal(0f, x);
        // Only the sequence counts as running, because Append took the inner tween over.
        Assert.Equal(1, Tweens.RunningCount);
        // At 1.5 s the sequence is 0.5 s past its interval, which is half of the inner tween.
        _host.Step(1f);
        Assert.Equal(0.5f, x, 4);
    }
}
