/*
 * Keeps the components a Node has woken and runs their start and per-frame hooks. Node.Wake calls
 * Add once per component, before its Awake, and QueueStart after its OnEnable. RunStarts sets the
 * _started flag that the update passes test, so it must run before them for a new component to be
 * updated in the same frame. On destruction Node sets _destroyed and then calls Remove; passes
 * skip such entries until compaction drops them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace StarlightDice.Engine;

/// <summary>
/// The woken components and which per-frame hooks each overrides. Lists are walked by index up to the count
/// taken when a pass begins, so components added during a pass wait for the next frame; removals only mark
/// an entry, and the list is compacted after the pass. No allocation in steady state.
/// </summary>
internal sealed class ComponentRegistry
{
    /// <summary>
    /// Reflection runs once per component type; the result is shared by every registry instance.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, HookMask> Masks = new();

    private readonly HookList _update = new();
    private readonly HookList _lateUpdate = new();
    private readonly HookList _fixedUpdate = new();
    private readonly HookList _all = new();
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _startBuffer = [];

    [Flags]
    private enum HookMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
        FixedUpdate = 4,
    }

    /// <summary>
    /// Destroyed components still count until the next ForEachAlive pass compacts the list.
    /// </summary>
    public int Count => _all.Count;

    /// <summary>
    /// A type overriding only Update gets mask 1, so it joins _update and _all and costs the other
    /// passes nothing.
    /// </summary>
    public void Add(Component c)
    {
        var mask = Masks.GetOrAdd(c.GetType(), Inspect);
        _all.Add(c);
        if ((mask & HookMask.Update) != 0)
        {
            _update.Add(c);
        }

        if ((mask & HookMask.LateUpdate) != 0)
        {
            _lateUpdate.Add(c);
        }

        if ((mask & HookMask.FixedUpdate) != 0)
        {
            _fixedUpdate.Add(c);
        }
    }

    /// <summary>
    /// The caller must set _destroyed first, because compaction drops entries by that flag and then
    /// clears the dirty mark.
    /// </summary>
    public void Remove(Component c)
    {
        // Entries of destroyed components are skipped and dropped at the next compaction.
        _update.MarkDirty();
        _lateUpdate.MarkDirty();
        _fixedUpdate.MarkDirty();
        _all.MarkDirty();
        _pendingStart.Remove(c);
    }

    public void QueueStart(Component c)
    {
        if (!c._pendingStart)
        {
            c._pendingStart = true;
            _pendingStart.Add(c);
        }
    }

    public void RunStarts()
    {
        // Starts queued by other starts run in the same phase, so nothing added during start misses its first update.
        while (_pendingStart.Count > 0)
        {
            _startBuffer.Clear();
            // Works on a copy because a Start hook may queue or remove components, which would
            // break a foreach over _pendingStart itself.
            _startBuffer.AddRange(_pendingStart);
            _pendingStart.Clear();
            foreach (var c in _startBuffer)
            {
                // Cleared before the checks; otherwise QueueStart would refuse a component skipped
                // here when it is enabled later.
                c._pendingStart = false;
                if (c._started || c._destroyed)
                {
                    continue;
                }

                if (!c.IsActiveAndEnabled)
                {
                    continue; // queued again when enabled
                }

                // Set before the hook, so a Start that disables and re-enables its own component
                // is not queued twice, and one that throws is not retried.
                c._started = true;
                c.InvokeStart();
            }
        }

        _startBuffer.Clear();
    }

    public void RunUpdates() => _update.Run(static c => c.InvokeUpdate());

    public void RunLateUpdates() => _lateUpdate.Run(static c => c.InvokeLateUpdate());

    public void RunFixedUpdates() => _fixedUpdate.Run(static c => c.InvokeFixedUpdate());

    /// <summary>App notifications reach every live, woken component, active or not.</summary>
    public void ForEachAlive(Action<Component> action) => _all.RunAlive(action);

    public void Clear()
    {
        _update.Clear();
        _lateUpdate.Clear();
        _fixedUpdate.Clear();
        _all.Clear();
        _pendingStart.Clear();
        _startBuffer.Clear();
    }

    private static HookMask Inspect(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "Update"))
        {
            mask |= HookMask.Update;
        }

        if (Overrides(type, "LateUpdate"))
        {
            mask |= HookMask.LateUpdate;
        }

        if (Overrides(type, "FixedUpdate"))
        {
            mask |= HookMask.FixedUpdate;
        }

        return mask;
    }

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition test rejects a method that merely hides the hook with the same name;
        // the last test rejects a hook inherited without an override.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }

    private sealed class HookList
    {
        private readonly List<Component> _items = [];
        private bool _dirty;
        /// <summary>
        /// Depth of passes under way on this list; a hook may start another pass inside one.
        /// </summary>
        private int _running;

        public int Count => _items.Count;

        public void Add(Component c) => _items.Add(c);

        public void MarkDirty() => _dirty = true;

        public void Run(Action<Component> hook)
        {
            _running++;
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                // A woken component whose Start has not run yet is passed over.
                if (c._started && c.IsActiveAndEnabled)
                {
                    hook(c);
                }
            }

            _running--;
            Compact();
        }

        public void RunAlive(Action<Component> action)
        {
            _running++;
            var count = _items.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _items[i];
                if (!c._destroyed)
                {
                    action(c);
                }
            }

            _running--;
            Compact();
        }

        public void Clear()
        {
            _items.Clear();
            _dirty = false;
        }

        private void Compact()
        {
            // Removing entries during a pass would shift indexes and shrink the list below the
            // count taken, so only the outermost pass compacts.
            if (!_dirty || _running > 0)
            {
                return;
            }

            _items.RemoveAll(static c => c._destroyed);
            _dirty = false;
        }
    }
}
