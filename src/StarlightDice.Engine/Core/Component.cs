using System.Collections;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>.
/// <para>Lifecycle, in order:</para>
/// <list type="number">
/// <item><c>Awake</c> once, when the component is added to a node that is active in the hierarchy,
/// or when its node first becomes active (never on an inactive template).</item>
/// <item><c>OnEnable</c> every time it becomes enabled and active in the hierarchy.</item>
/// <item><c>Start</c> once, at the start phase of the next frame, just before its first <c>Update</c>.</item>
/// <item><c>FixedUpdate</c>, <c>Update</c>, <c>LateUpdate</c> each frame while enabled and active.</item>
/// <item><c>OnDisable</c> when disabled, deactivated or destroyed.</item>
/// <item><c>OnDestroy</c> once, when the component or its node is destroyed (only if it woke).</item>
/// </list>
/// App notifications (<c>OnApplicationPause</c>, <c>OnApplicationFocus</c>, <c>OnApplicationQuit</c>) reach
/// every live, woken component. A hook that throws is logged and returns; the rest of the frame goes on.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal Node? _node;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled;
    internal bool _destroyed;
    internal bool _pendingStart;
    internal List<Routine>? _routines;

    /// <summary>The scene object that carries this component.</summary>
    public Node Node => _node ?? throw new InvalidOperationException("The component is not attached to a node.");

    public string Name => _node?.Name ?? GetType().Name;

    public bool IsDestroyed => _destroyed;

    /// <summary>True for a component that exists and has not been destroyed: a destroyed component counts as none.</summary>
    public static bool IsAlive(Component? component) => component is not null && !component._destroyed;

    /// <summary>Enabled components receive updates while their node is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed)
            {
                return;
            }

            _enabled = value;
            _node?.RefreshComponentState(this);
        }
    }

    /// <summary>Enabled, alive and on a node that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !_destroyed && _node is { ActiveInHierarchy: true };

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationFocus(bool focused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// Called on a fresh clone after its fields were copied and references into the template remapped.
    /// Override to deep-copy state the generic copy cannot know about.
    /// </summary>
    protected internal virtual void OnCloned(CloneMap map)
    {
    }

    /// <summary>Starts a stepped routine owned by this component; its first step runs inside this call.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (_destroyed || _node is not { ActiveInHierarchy: true })
        {
            Log.Error($"Routine {routine.GetType().Name} could not start: '{Name}' is inactive or destroyed.");
            return RoutineHandle.Finished;
        }

        return EngineState.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine of this component; a finished or foreign handle changes nothing.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle?.Routine is { } r && ReferenceEquals(r.Owner, this))
        {
            EngineState.Routines.Stop(r);
        }
    }

    /// <summary>Stops every routine this component runs.</summary>
    public void StopAllRoutines() => EngineState.Routines.StopAll(this);

    public T? GetComponent<T>() where T : class => _node?.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{Name}'";

    /// <summary>Destroys a component alone; its node stays.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component._destroyed)
        {
            return;
        }

        component._node?.RemoveComponent(component);
    }

    internal Component CloneShallow()
    {
        var copy = (Component)MemberwiseClone();
        copy._node = null;
        copy._awoken = false;
        copy._started = false;
        copy._enabledCalled = false;
        copy._destroyed = false;
        copy._pendingStart = false;
        copy._routines = null;
        return copy;
    }

    internal void InvokeAwake() => Guard(this, static c => c.Awake(), "Awake");

    internal void InvokeOnEnable() => Guard(this, static c => c.OnEnable(), "OnEnable");

    internal void InvokeStart() => Guard(this, static c => c.Start(), "Start");

    internal void InvokeUpdate() => Guard(this, static c => c.Update(), "Update");

    internal void InvokeLateUpdate() => Guard(this, static c => c.LateUpdate(), "LateUpdate");

    internal void InvokeFixedUpdate() => Guard(this, static c => c.FixedUpdate(), "FixedUpdate");

    internal void InvokeOnDisable() => Guard(this, static c => c.OnDisable(), "OnDisable");

    internal void InvokeOnDestroy() => Guard(this, static c => c.OnDestroy(), "OnDestroy");

    internal void InvokePause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception ex)
        {
            LogHookError("OnApplicationPause", ex);
        }
    }

    internal void InvokeFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception ex)
        {
            LogHookError("OnApplicationFocus", ex);
        }
    }

    internal void InvokeQuit() => Guard(this, static c => c.OnApplicationQuit(), "OnApplicationQuit");

    private static void Guard(Component c, Action<Component> hook, string hookName)
    {
        try
        {
            hook(c);
        }
        catch (Exception ex)
        {
            c.LogHookError(hookName, ex);
        }
    }

    internal void LogHookError(string where, Exception ex)
        => Log.Error($"{GetType().Name}.{where} on '{Name}' failed: {ex.Message}", ex);
}
