using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.UI;

/// <summary>
/// A list of listeners called in order; a listener that throws is logged and the others still run. A clone of the
/// component holding it gets its own list, with listeners on the template's parts calling the clone's parts.
/// </summary>
public sealed class UIEvent : ICloneRemapped
{
    private readonly List<Action> _listeners = [];
    private Action[] _snapshot = [];
    private bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener))
        {
            _dirty = true;
        }
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    object ICloneRemapped.CopyForClone(CloneMap map)
    {
        var copy = new UIEvent();
        foreach (var listener in _listeners)
        {
            copy.AddListener(map.MapDelegate(listener)!);
        }

        return copy;
    }

    public void Invoke()
    {
        if (_dirty)
        {
            _snapshot = [.. _listeners];
            _dirty = false;
        }

        // The snapshot lets a listener add or remove listeners while the event runs.
        foreach (var listener in _snapshot)
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Error($"A click listener failed: {ex.Message}", ex);
            }
        }
    }
}
