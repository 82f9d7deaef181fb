using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value.</summary>
    Restart,

    /// <summary>Play backwards, then forwards again.</summary>
    Yoyo,
}

/// <summary>
/// A timed interpolation. Its value is a function of the time since it was created (game time, or real time
/// when <see cref="UpdateOnRealTime"/>), so a frame of any length lands on the right eased value, and the last
/// frame lands exactly on the end value. Created tweens run at once; settings made in the same frame apply from
/// the start. Start values are read when the tween first runs past its delay, so tweens queued one after the
/// other start from where the previous one left off.
/// </summary>
public abstract class Tween
{
    private float _duration;
    private float _delay;
    private int _loops = 1;
    private bool _realTime;
    private double _startTime;
    private double _pausedElapsed;
    private int _loop = -1;
    private bool _completeFired;

    internal Sequence? _parent;
    internal bool _started;
    internal bool _killed;
    internal bool _completed;
    internal bool _paused;
    internal bool _inRunner;

    /// <summary>Start time inside the parent sequence.</summary>
    internal double _at;

    /// <summary>Done for this pass of the parent sequence.</summary>
    internal bool _seqDone;

    private protected Tween(float duration)
    {
        _duration = Math.Max(0f, duration);
        _startTime = Now(false);
    }

    /// <summary>Seconds of one loop, delay not included.</summary>
    public float Duration
    {
        get => _duration;
        private protected set => _duration = Math.Max(0f, value);
    }

    /// <summary>Seconds before the tween starts (and reads its start value).</summary>
    public float Delay
    {
        get => _delay;
        set
        {
            ThrowIfNested();
            _delay = Math.Max(0f, value);
        }
    }

    public Ease Ease { get; set; } = Ease.OutQuad;

    /// <summary>Number of loops; -1 loops for ever (inside a sequence counts as one).</summary>
    public int Loops
    {
        get => _loops;
        set
        {
            ThrowIfNested();
            _loops = value < 0 ? -1 : Math.Max(1, value);
        }
    }

    public LoopType LoopType { get; set; }

    /// <summary>Runs on real time, unaffected by <see cref="Time.TimeScale"/> (popups, overlays, dialog typing).</summary>
    public bool UpdateOnRealTime
    {
        get => _realTime;
        set
        {
            if (_realTime == value)
            {
                return;
            }

            var elapsed = Elapsed;
            _realTime = value;
            _startTime = Now(value) - elapsed;
        }
    }

    /// <summary>What the tween animates; <see cref="Tweens.Kill(object, bool)"/> finds tweens by it, and a destroyed node or component stops it.</summary>
    public object? Target { get; set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive => !_killed && !_completed;

    /// <summary>Active and not paused.</summary>
    public bool IsPlaying => IsActive && !_paused && (_parent is null ? _inRunner : _parent.IsPlaying);

    /// <summary>Reached its end (not by a kill without completion).</summary>
    public bool IsComplete => _completed;

    /// <summary>Seconds since the tween was created (its delay included); for a tween inside a sequence, see the sequence.</summary>
    public double Elapsed => _paused ? _pausedElapsed : Now(_realTime) - _startTime;

    /// <summary>Delay plus every loop; infinity when looping for ever.</summary>
    public double FullDuration => _loops < 0 ? double.PositiveInfinity : _delay + ((double)_duration * _loops);

    /// <summary>Seconds one pass takes inside a sequence (infinite loops count once).</summary>
    internal double NestedDuration => _delay + ((double)_duration * Math.Max(1, _loops));

    internal Action? CompleteAction { get; set; }

    internal Action? UpdateAction { get; set; }

    internal Action? KillAction { get; set; }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it first jumps to the end (callbacks run). A finished tween stays as it is.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        if (_killed)
        {
            return;
        }

        _killed = true;
        Invoke(KillAction, "OnKill");
    }

    /// <summary>Jumps to the end value and runs the completion callback. An endless loop ends after its current loop's end value.</summary>
    public void Complete()
    {
        if (!IsActive || _parent is not null)
        {
            return;
        }

        Guarded(static t => t.Evaluate(t.FullDuration, forceEnd: true));
    }

    /// <summary>Jumps to <paramref name="elapsedSeconds"/> since the start (delay included) and shows that value; the tween goes on from there.</summary>
    public void Goto(double elapsedSeconds)
    {
        if (!IsActive || _parent is not null)
        {
            return;
        }

        elapsedSeconds = Math.Max(0, elapsedSeconds);
        if (_paused)
        {
            _pausedElapsed = elapsedSeconds;
        }
        else
        {
            _startTime = Now(_realTime) - elapsedSeconds;
        }

        Guarded(static t => t.Evaluate(t.Elapsed, forceEnd: false));
    }

    public void Pause()
    {
        if (_paused || !IsActive)
        {
            return;
        }

        _pausedElapsed = Elapsed;
        _paused = true;
    }

    public void Play()
    {
        if (!_paused)
        {
            return;
        }

        _paused = false;
        _startTime = Now(_realTime) - _pausedElapsed;
    }

    public override string ToString() => $"{GetType().Name}({Target?.ToString() ?? "no target"})";

    internal static double Now(bool realTime) => realTime ? Time.RealTime : Time.GameTime;

    /// <summary>One frame of a running tween not inside a sequence.</summary>
    internal void RunnerStep()
    {
        if (_paused)
        {
            return;
        }

        Guarded(static t => t.Evaluate(t.Elapsed, forceEnd: false));
    }

    internal bool TargetAlive => Target switch
    {
        Node n => !n.IsDestroyed,
        Component c => !c.IsDestroyed,
        _ => true,
    };

    /// <summary>Reads start values; runs once, when the tween first passes its delay.</summary>
    private protected virtual void Startup()
    {
    }

    /// <summary>Shows eased progress <paramref name="eased"/> (0 = start, 1 = end, back curves go beyond).</summary>
    private protected abstract void Apply(float eased);

    /// <summary>Like <see cref="Apply(float)"/>, also given the time into the loop (seconds, running forwards).</summary>
    private protected virtual void Apply(float eased, double time) => Apply(eased);

    /// <summary>A new loop begins; the previous one ended at its far end (start when it ran backwards).</summary>
    private protected virtual void OnLoopChanged(bool previousReversed)
    {
    }

    /// <summary>Called by a sequence when a new pass of it begins.</summary>
    internal virtual void ResetForPass()
    {
        _loop = -1;
        _completed = false;
        _completeFired = false;
        _seqDone = false;
    }

    internal void AttachTo(Sequence parent, double at)
    {
        if (_parent is not null)
        {
            throw new InvalidOperationException($"{this} is already inside a sequence.");
        }

        if (_started || !IsActive)
        {
            throw new InvalidOperationException($"{this} has already run; only fresh tweens go into a sequence.");
        }

        _parent = parent;
        _at = at;
        if (_loops < 0)
        {
            _loops = 1;
        }
    }

    /// <summary>
    /// Shows the state at <paramref name="elapsed"/> seconds since the start, delay included. Returns false
    /// when the target is gone and the tween stopped.
    /// </summary>
    internal bool Evaluate(double elapsed, bool forceEnd)
    {
        if (_killed)
        {
            return false;
        }

        if (!TargetAlive)
        {
            _killed = true; // silently: the thing it animated is gone
            return false;
        }

        if (!forceEnd && elapsed < _delay)
        {
            if (!_started)
            {
                return true;
            }

            elapsed = _delay; // rewound into the delay: show the start
        }

        var t = elapsed - _delay;
        int loop;
        double local;
        var done = false;
        var loopDuration = (double)_duration;
        var loops = _parent is null ? _loops : Math.Max(1, _loops);
        if (loopDuration <= 0)
        {
            loop = Math.Max(1, loops) - 1;
            local = 0;
            done = true;
        }
        else if (loops < 0)
        {
            loop = (int)Math.Min(int.MaxValue - 1, Math.Floor(t / loopDuration));
            local = t - (loop * loopDuration);
            if (forceEnd)
            {
                local = loopDuration;
                done = true;
            }
        }
        else if (forceEnd || t >= loopDuration * loops)
        {
            loop = loops - 1;
            local = loopDuration;
            done = true;
        }
        else
        {
            loop = (int)Math.Floor(t / loopDuration);
            local = t - (loop * loopDuration);
        }

        if (!_started)
        {
            _started = true;
            Startup();
        }

        if (_loop < 0)
        {
            _loop = 0;
        }

        // Loops passed over in one frame still end one by one (a sequence's callbacks run for each), up to a bound.
        for (var guard = 0; _loop < loop && guard < 64; guard++)
        {
            OnLoopChanged(LoopType == LoopType.Yoyo && (_loop & 1) == 1);
            _loop++;
        }

        _loop = loop;
        var reversed = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        var p = loopDuration <= 0 ? 1f : (float)Math.Clamp(local / loopDuration, 0, 1);
        if (reversed)
        {
            p = 1f - p;
        }

        Apply(p >= 1f ? 1f : p <= 0f ? 0f : Easing.Evaluate(Ease, p), reversed ? loopDuration - local : local);
        if (_killed)
        {
            return false; // killed from inside its own step (a nested callback)
        }

        Invoke(UpdateAction, "OnUpdate");
        _completed = done;
        if (done && !_completeFired)
        {
            _completeFired = true;
            Invoke(CompleteAction, "OnComplete");
        }

        return true;
    }

    /// <summary>Runs a user callback; a throw is logged and goes no further.</summary>
    private protected void Invoke(Action? action, string what)
    {
        if (action is null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {this} failed: {ex.Message}", ex);
        }
    }

    /// <summary>Runs a step; a setter or getter that throws stops this tween only.</summary>
    private void Guarded(Action<Tween> step)
    {
        try
        {
            step(this);
        }
        catch (Exception ex)
        {
            Log.Error($"{this} failed and was stopped: {ex.Message}", ex);
            _killed = true;
        }
    }

    private void ThrowIfNested()
    {
        if (_parent is not null)
        {
            throw new InvalidOperationException($"{this} is inside a sequence; set its timing before adding it.");
        }
    }
}
