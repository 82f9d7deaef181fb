namespace StarlightDice.Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    Trigger,
}

/// <summary>How a transition's condition compares a parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,

    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue);

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold);

/// <summary>A moment inside a state: <see cref="Action"/> runs when the state's time reaches <see cref="Time"/> seconds, once per pass (again each loop).</summary>
public sealed record AnimatorEvent(float Time, Action<Animator> Action);

/// <summary>One state: how long one pass lasts, whether it loops, its timed events and an optional property it drives.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorEvent> _events = [];

    internal AnimatorState(string name, float length, bool loop)
    {
        Name = name;
        Length = Math.Max(0f, length);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds of one pass.</summary>
    public float Length { get; }

    public bool Loop { get; }

    /// <summary>Called each frame the state plays with its normalized time (0–1 within the pass), e.g. to pick a sprite frame.</summary>
    public Action<Animator, float>? Drive { get; set; }

    public IReadOnlyList<AnimatorEvent> Events => _events;

    public AnimatorState AddEvent(float seconds, Action<Animator> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _events.Add(new AnimatorEvent(Math.Max(0f, seconds), action));
        return this;
    }

    public AnimatorState OnPlay(Action<Animator, float> drive)
    {
        Drive = drive;
        return this;
    }
}

/// <summary>
/// A change of state: taken as soon as every condition holds (a trigger among them is used up by it) and,
/// with an exit time, once the source state's normalized time reached it. Transitions are instant.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> _conditions = [];

    internal AnimatorTransition(AnimatorState? from, AnimatorState to)
    {
        From = from;
        To = to;
    }

    /// <summary>None for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => _conditions;

    /// <summary>Normalized time of the source state from which the transition may be taken; none: any time.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        _conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger, AnimatorConditionMode.If);

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        ExitTime = Math.Max(0f, normalizedTime);
        return this;
    }
}

/// <summary>
/// The description of a state machine, shared by every animator that uses it: states, parameters with their
/// defaults, transitions and the initial state. Build it once, then hand it to <see cref="Animator.Controller"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _byName = new(StringComparer.Ordinal);
    private readonly List<AnimatorParameter> _parameters = [];
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = [];

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    /// <summary>The state an animator starts in and returns to on reset; the first state added unless set.</summary>
    public AnimatorState? InitialState { get; private set; }

    public AnimatorState AddState(string name, float length, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_byName.ContainsKey(name))
        {
            throw new ArgumentException($"The controller {Name} already has a state '{name}'.", nameof(name));
        }

        var state = new AnimatorState(name, length, loop);
        _states.Add(state);
        _byName[name] = state;
        InitialState ??= state;
        return state;
    }

    public AnimatorController SetInitialState(string name)
    {
        InitialState = GetState(name) ?? throw new ArgumentException($"The controller {Name} has no state '{name}'.", nameof(name));
        return this;
    }

    public AnimatorState? GetState(string name) => _byName.GetValueOrDefault(name);

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);

    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger, 0f);

    /// <summary>A transition from one state to another (<paramref name="from"/> none: from any state).</summary>
    public AnimatorTransition AddTransition(string? from, string to)
    {
        var source = from is null ? null : GetState(from) ?? throw new ArgumentException($"The controller {Name} has no state '{from}'.", nameof(from));
        var target = GetState(to) ?? throw new ArgumentException($"The controller {Name} has no state '{to}'.", nameof(to));
        var transition = new AnimatorTransition(source, target);
        _transitions.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string to) => AddTransition(null, to);

    internal int IndexOfParameter(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"The controller {Name} already has a parameter '{name}'.", nameof(name));
        }

        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        return this;
    }
}
