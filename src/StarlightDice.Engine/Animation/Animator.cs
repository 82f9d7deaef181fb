using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Animation;

/// <summary>
/// Plays a <see cref="AnimatorController"/> on its node: one layer, one state at a time. Advanced in the
/// animation phase of the frame by game time (or real time with <see cref="UpdateOnRealTime"/>); state changes
/// asked for in a hook take effect at once, and the new state's first events run in that frame's animation phase.
/// Disabling the node puts the machine back to its initial state and parameters, unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = [];
    private AnimatorState? _state;
    private double _time;
    private bool _entryPending;
    private int _entries;
    internal bool _inSystem;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            Rebind();
        }
    }

    public bool UpdateOnRealTime { get; set; }

    /// <summary>Playback rate of every state (1 = as authored).</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>
    /// Keeps the state, its time and the parameters while the node is hidden (a popup hidden under another comes back
    /// where it was). Off by default: hiding rewinds to the initial state. A pool's reuse rewinds either way
    /// (<see cref="Rebind"/>), and a clone always starts in the initial state.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    /// <summary>Rewinds every animator on a node and its descendants, hidden ones included (a pool handing an object out again).</summary>
    public static void RebindAll(Node root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var list = Scratch;
        root.GetComponentsInChildren(list, includeInactive: true);
        foreach (var animator in list)
        {
            animator.Rebind();
        }

        list.Clear();
    }

    [ThreadStatic]
    private static List<Animator>? _scratch;

    private static List<Animator> Scratch => _scratch ??= [];

    public AnimatorState? CurrentState => _state;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Seconds since the current state began.</summary>
    public double StateTime => _time;

    /// <summary>Passes of the current state so far: 0.5 half way through the first, 2.25 a quarter into the third.</summary>
    public float NormalizedTime => _state is null ? 0f : _state.Length <= 0 ? 1f : (float)(_time / _state.Length);

    public bool IsInState(string name) => _state is not null && _state.Name == name;

    /// <summary>Seconds of one pass of the state now playing on <paramref name="layer"/> (only layer 0 exists); 0 without a state.</summary>
    public float GetCurrentStateLength(int layer = 0)
    {
        if (layer != 0)
        {
            Log.WarningOnce($"animator-layer:{layer}", $"Animator on '{Name}': there is only layer 0, not {layer}.");
            return 0f;
        }

        return _state?.Length ?? 0f;
    }

    /// <summary>
    /// Plays a state. Without <paramref name="normalizedTime"/> a state that is already playing goes on as it is;
    /// with it, the state (re)starts at that point of its pass (0 = the beginning).
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (_controller is null)
        {
            Log.WarningOnce($"animator-none:{Name}", $"Animator on '{Name}' has no controller; '{stateName}' cannot play.");
            return;
        }

        var state = _controller.GetState(stateName);
        if (state is null)
        {
            Log.WarningOnce($"animator-state:{_controller.Name}:{stateName}", $"Animator on '{Name}': the controller {_controller.Name} has no state '{stateName}'.");
            return;
        }

        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(state, _state))
            {
                return;
            }

            normalizedTime = 0f;
        }

        Enter(state, Math.Max(0f, normalizedTime) * state.Length);
    }

    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(name, value, AnimatorParameterType.Int);

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public float GetFloat(string name) => Get(name);

    public int GetInteger(string name) => (int)Get(name);

    public bool GetBool(string name) => Get(name) != 0f;

    /// <summary>Whether a trigger is set and not yet used by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(name) != 0f;

    /// <summary>Back to the initial state at its beginning, every parameter at its default and no trigger set.</summary>
    public void Rebind()
    {
        ResetValues();
        _state = null;
        _time = 0;
        _entryPending = false;
        if (_controller?.InitialState is { } initial)
        {
            Enter(initial, 0);
        }
    }

    /// <summary>Advances the machine by <paramref name="dt"/> seconds (the animation phase calls this each frame).</summary>
    public void Advance(float dt)
    {
        var state = _state;
        if (state is null || _controller is null)
        {
            return;
        }

        var entries = _entries;
        var from = _time;
        var inclusive = _entryPending;
        _entryPending = false;
        _time += Math.Max(0f, dt * Speed);
        FireEvents(state, from, _time, inclusive, entries);
        if (entries != _entries)
        {
            return; // an event changed the state
        }

        DriveState();
        if (entries == _entries)
        {
            TryTransition();
        }
    }

    protected override void Awake()
    {
        if (_controller is not null && _state is null)
        {
            Rebind();
        }
    }

    protected override void OnEnable() => AnimatorSystem.Add(this);

    protected override void OnDisable()
    {
        AnimatorSystem.Remove(this);
        if (!KeepStateOnDisable && _controller is not null)
        {
            ResetValues();
            _state = _controller.InitialState;
            _time = 0;
            _entryPending = _state is not null;
            _entries++;
        }
    }

    protected override void OnDestroy() => AnimatorSystem.Remove(this);

    // A clone starts from the initial state whatever its template was doing; it rebinds when it wakes.
    protected internal override void OnCloned(CloneMap map)
    {
        _inSystem = false;
        _values = [.. _values];
        _state = null;
        _time = 0;
        _entryPending = false;
    }

    private void Enter(AnimatorState state, double time)
    {
        _state = state;
        _time = time;
        _entryPending = true;
        _entries++;
    }

    private void ResetValues()
    {
        var parameters = _controller?.Parameters;
        if (parameters is null)
        {
            _values = [];
            return;
        }

        if (_values.Length != parameters.Count)
        {
            _values = new float[parameters.Count];
        }

        for (var i = 0; i < parameters.Count; i++)
        {
            _values[i] = parameters[i].DefaultValue;
        }
    }

    private void Set(string name, float value, AnimatorParameterType kind)
    {
        var index = IndexOf(name);
        if (index < 0)
        {
            return;
        }

        var type = _controller!.Parameters[index].Type;
        if ((kind == AnimatorParameterType.Trigger) != (type == AnimatorParameterType.Trigger))
        {
            Log.WarningOnce($"animator-type:{_controller.Name}:{name}", $"Animator on '{Name}': parameter '{name}' is a {type}, not a {kind}.");
            return;
        }

        _values[index] = type == AnimatorParameterType.Int ? MathF.Truncate(value) : value;
    }

    private float Get(string name)
    {
        var index = IndexOf(name);
        return index < 0 ? 0f : _values[index];
    }

    private int IndexOf(string name)
    {
        if (_controller is null)
        {
            Log.WarningOnce($"animator-none:{Name}", $"Animator on '{Name}' has no controller.");
            return -1;
        }

        var index = _controller.IndexOfParameter(name);
        if (index < 0)
        {
            Log.WarningOnce($"animator-param:{_controller.Name}:{name}", $"Animator on '{Name}': the controller {_controller.Name} has no parameter '{name}'.");
        }

        return index;
    }

    private void FireEvents(AnimatorState state, double from, double to, bool inclusive, int entries)
    {
        var events = state.Events;
        if (events.Count == 0)
        {
            return;
        }

        var length = (double)state.Length;
        if (!state.Loop || length <= 0)
        {
            for (var i = 0; i < events.Count && entries == _entries; i++)
            {
                var at = events[i].Time;
                if (at <= length && Crossed(at, from, to, inclusive))
                {
                    Run(events[i]);
                }
            }

            return;
        }

        var firstPass = (long)Math.Floor(from / length);
        var lastPass = Math.Min((long)Math.Floor(to / length), firstPass + 100); // a huge frame fires a bounded number of passes
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            for (var i = 0; i < events.Count && entries == _entries; i++)
            {
                var local = events[i].Time;
                if (local > length)
                {
                    continue;
                }

                if (Crossed(local + (pass * length), from, to, inclusive))
                {
                    Run(events[i]);
                }
            }
        }
    }

    private static bool Crossed(double at, double from, double to, bool inclusive) => (inclusive ? at >= from : at > from) && at <= to;

    private void Run(AnimatorEvent e)
    {
        try
        {
            e.Action(this);
        }
        catch (Exception ex)
        {
            Log.Error($"An event of state '{_state?.Name}' on '{Name}' failed: {ex.Message}", ex);
        }
    }

    private void DriveState()
    {
        if (_state?.Drive is not { } drive)
        {
            return;
        }

        var length = (double)_state.Length;
        float t;
        if (length <= 0)
        {
            t = 1f;
        }
        else if (_state.Loop)
        {
            var passes = _time / length;
            t = (float)(passes - Math.Floor(passes));
        }
        else
        {
            t = (float)Math.Min(1, _time / length);
        }

        try
        {
            drive(this, t);
        }
        catch (Exception ex)
        {
            Log.Error($"The drive of state '{_state.Name}' on '{Name}' failed: {ex.Message}", ex);
        }
    }

    private void TryTransition()
    {
        var transitions = _controller!.Transitions;

        // Transitions from any state come first, then the current state's own, each in the order added.
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < transitions.Count; i++)
            {
                var tr = transitions[i];
                if (pass == 0 ? tr.From is not null : !ReferenceEquals(tr.From, _state))
                {
                    continue;
                }

                if (tr.From is null && ReferenceEquals(tr.To, _state) && !tr.CanTransitionToSelf)
                {
                    continue;
                }

                if (tr.ExitTime is { } exit && NormalizedTime < exit)
                {
                    continue;
                }

                if (!ConditionsHold(tr))
                {
                    continue;
                }

                var used = tr.Conditions;
                for (var k = 0; k < used.Count; k++)
                {
                    var index = _controller.IndexOfParameter(used[k].Parameter);
                    if (_controller.Parameters[index].Type == AnimatorParameterType.Trigger)
                    {
                        _values[index] = 0f; // used up
                    }
                }

                Enter(tr.To, 0);
                return;
            }
        }
    }

    // Checked every frame for every transition that could fire: indexed, so no enumerator is boxed.
    private bool ConditionsHold(AnimatorTransition tr)
    {
        var conditions = tr.Conditions;
        for (var k = 0; k < conditions.Count; k++)
        {
            var c = conditions[k];
            var index = _controller!.IndexOfParameter(c.Parameter);
            if (index < 0)
            {
                return false;
            }

            var v = _values[index];
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!holds)
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>Advances every enabled animator in the animation phase; no allocation in steady state.</summary>
internal static class AnimatorSystem
{
    private static readonly List<Animator> Active = new(64);
    private static bool _dirty;

    static AnimatorSystem() => StaticReset.Register(Reset);

    internal static int Count => Active.Count;

    internal static void Add(Animator animator)
    {
        if (animator._inSystem)
        {
            return;
        }

        animator._inSystem = true;
        if (!Active.Contains(animator))
        {
            Active.Add(animator);
        }
    }

    internal static void Remove(Animator animator)
    {
        animator._inSystem = false;
        _dirty = true;
    }

    internal static void Update()
    {
        var count = Active.Count;
        for (var i = 0; i < count; i++)
        {
            var a = Active[i];
            if (!a._inSystem || a.IsDestroyed)
            {
                continue;
            }

            a.Advance(a.UpdateOnRealTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
        }

        if (_dirty)
        {
            _dirty = false;
            Active.RemoveAll(static a => !a._inSystem || a.IsDestroyed);
        }
    }

    private static void Reset()
    {
        foreach (var a in Active)
        {
            a._inSystem = false;
        }

        Active.Clear();
        _dirty = false;
    }
}
