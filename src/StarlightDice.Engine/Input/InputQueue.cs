using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>
/// Presses and releases in the order the platform reported them, each with its time, handed to the frames so that
/// none is lost: a press and a release between two frames are both seen in the next one (a click). A frame takes
/// at most one press and one release of the pointer and of each key; a second one waits for the next frame, so
/// every tap counts once however short or quick it was. Fed from any thread; drained on the main thread.
/// </summary>
internal sealed class InputQueue
{
    private readonly object _gate = new();
    private readonly List<Entry> _pending = new(64);
    private readonly HashSet<Key> _released = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<GamepadButton> _padReleased = [];
    private readonly HashSet<GamepadButton> _padHeld = [];
    private Vector2 _position;
    private bool _pointerHeld;

    private enum EntryKind
    {
        PointerPress,
        PointerRelease,
        KeyPress,
        KeyRelease,
        PadPress,
        PadRelease,
    }

    public void Move(Vector2 position)
    {
        lock (_gate)
        {
            _position = position;
        }
    }

    public void Pointer(bool press, Vector2 position, double time, PointerSource source = PointerSource.Mouse)
    {
        lock (_gate)
        {
            _position = position;
            _pending.Add(new Entry(press ? EntryKind.PointerPress : EntryKind.PointerRelease, position, Key.None, time, Source: source));
        }
    }

    public void KeyChange(Key key, bool press, double time)
    {
        lock (_gate)
        {
            _pending.Add(new Entry(press ? EntryKind.KeyPress : EntryKind.KeyRelease, default, key, time));
        }
    }

    public void PadChange(GamepadButton button, bool press, double time)
    {
        lock (_gate)
        {
            _pending.Add(new Entry(press ? EntryKind.PadPress : EntryKind.PadRelease, default, Key.None, time, button));
        }
    }

    /// <summary>Moves what this frame may take into <paramref name="s"/>; the rest stays queued.</summary>
    public void Drain(InputState s)
    {
        lock (_gate)
        {
            s.Down = false;
            s.Up = false;
            s.PointerEvents.Clear();
            s.KeysDown.Clear();
            s.ShiftedDown.Clear();
            s.PadDown.Clear();
            s.PadUp.Clear();
            _released.Clear();
            _padReleased.Clear();
            Vector2? lastPointer = null;
            var taken = 0;
            for (; taken < _pending.Count; taken++)
            {
                var e = _pending[taken];
                if (!Take(s, e))
                {
                    break;
                }

                if (e.Kind is EntryKind.PointerPress or EntryKind.PointerRelease)
                {
                    lastPointer = e.Position;
                }
            }

            // While later events wait, the pointer stays where the last one taken left it.
            s.Position = taken == _pending.Count ? _position : lastPointer ?? s.Position;
            _pending.RemoveRange(0, taken);
            s.Held = _pointerHeld;
            s.KeysHeld.Clear();
            s.KeysHeld.UnionWith(_held);
            s.KeysHeld.UnionWith(s.KeysDown);
            s.PadHeld.Clear();
            s.PadHeld.UnionWith(_padHeld);
            s.PadHeld.UnionWith(s.PadDown);
        }
    }

    public void Reset()
    {
        lock (_gate)
        {
            _pending.Clear();
            _held.Clear();
            _released.Clear();
            _padHeld.Clear();
            _padReleased.Clear();
            _position = default;
            _pointerHeld = false;
        }
    }

    private bool Take(InputState s, in Entry e)
    {
        switch (e.Kind)
        {
            case EntryKind.PointerPress:
                if (s.Down)
                {
                    return false;
                }

                s.Down = true;
                s.DownTime = e.Time;
                _pointerHeld = true;
                s.PointerEvents.Add(new PointerEvent(PointerEventKind.Press, e.Position, e.Time, e.Source));
                return true;
            case EntryKind.PointerRelease:
                if (s.Up)
                {
                    return false;
                }

                s.Up = true;
                s.UpTime = e.Time;
                _pointerHeld = false;
                s.PointerEvents.Add(new PointerEvent(PointerEventKind.Release, e.Position, e.Time, e.Source));
                return true;
            case EntryKind.KeyPress:
                if (s.KeysDown.Contains(e.Key))
                {
                    return false;
                }

                // A press of a key already held is the keyboard repeating: not a new press.
                if (_held.Add(e.Key))
                {
                    s.KeysDown.Add(e.Key);

                    // Shift as it was at this press, not at the end of the frame: a quick Shift+Tab may let go of both by then.
                    if (_held.Contains(Key.Shift))
                    {
                        s.ShiftedDown.Add(e.Key);
                    }
                }

                return true;
            case EntryKind.PadPress:
                if (s.PadDown.Contains(e.Button))
                {
                    return false;
                }

                if (_padHeld.Add(e.Button))
                {
                    s.PadDown.Add(e.Button);
                }

                return true;
            case EntryKind.PadRelease:
                if (_padReleased.Contains(e.Button))
                {
                    return false;
                }

                _padReleased.Add(e.Button);
                if (_padHeld.Remove(e.Button))
                {
                    s.PadUp.Add(e.Button);
                }

                return true;
            default:
                if (_released.Contains(e.Key))
                {
                    return false;
                }

                _released.Add(e.Key);
                _held.Remove(e.Key);
                return true;
        }
    }

    private readonly record struct Entry(EntryKind Kind, Vector2 Position, Key Key, double Time, GamepadButton Button = default, PointerSource Source = PointerSource.Mouse);
}
