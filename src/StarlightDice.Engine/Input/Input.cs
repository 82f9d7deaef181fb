using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>Keys the game reads. Escape and the mouse's back button are the back key.</summary>
public enum Key
{
    None,
    Escape,
    Enter,
    Space,
    F11,
    Left,
    Right,
    Up,
    Down,
    PageUp,
    PageDown,

    /// <summary>The mouse's back button (the side button under the thumb); a back key like Escape.</summary>
    MouseBack,

    /// <summary>The digit keys of the main row.</summary>
    Digit0,
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
    Digit7,
    Digit8,
    Digit9,

    /// <summary>The right mouse button, read as a key: it never moves or presses the primary pointer.</summary>
    MouseRight,

    /// <summary>Tab (Shift+Tab reads as Tab with <see cref="Shift"/> held).</summary>
    Tab,

    /// <summary>Either Shift key.</summary>
    Shift,

    /// <summary>The letter O (either case).</summary>
    O,
}

/// <summary>
/// Raw input of this frame: the primary pointer (left mouse button, or the first touch) and keys.
/// Positions are screen pixels with the origin at the bottom-left of the game's screen.
/// The backend (or the headless host) feeds it in the input phase through <see cref="InputFeed"/>.
/// While input is locked (<see cref="Lock"/>), the pointer's presses, holds, releases and wheel read as nothing
/// and the UI hits nothing; keys and the pointer's position still read. <see cref="Unlocked"/> reads through the lock.
/// </summary>
public static class Input
{
    internal static readonly InputState State = new();
    private static int _locks;

    // Registered here, not by the feed: a lock taken before anything fed input must still go with a reset.
    static Input() => StaticReset.Register(Reset);

    public static Vector2 PointerPosition => State.Position;

    public static bool PointerDown => State.Down && _locks == 0;

    public static bool PointerHeld => State.Held && _locks == 0;

    public static bool PointerUp => State.Up && _locks == 0;

    /// <summary>When the pointer last went down (seconds on the <see cref="Time.RealTime"/> clock; 0 before the first press).</summary>
    public static double PointerDownTime => State.DownTime;

    /// <summary>When the pointer last came up (seconds on the <see cref="Time.RealTime"/> clock; 0 before the first release).</summary>
    public static double PointerUpTime => State.UpTime;

    /// <summary>
    /// This frame's presses and releases in the order they happened, each with its own position and time: a
    /// press and release shorter than a frame are both here (and both <see cref="PointerDown"/> and <see cref="PointerUp"/>).
    /// </summary>
    public static ReadOnlySpan<PointerEvent> PointerEvents => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(State.PointerEvents);

    public static bool GetKeyDown(Key key) => State.KeysDown.Contains(key);

    public static bool GetKey(Key key) => State.KeysHeld.Contains(key);

    /// <summary>The key went down this frame while Shift was held (Shift+Tab), however soon both were let go.</summary>
    public static bool GetShiftedKeyDown(Key key) => State.ShiftedDown.Contains(key);

    /// <summary>Mouse-wheel notches turned since the previous frame; positive away from the player (up).</summary>
    public static float WheelDelta => _locks == 0 ? State.Wheel : 0f;

    /// <summary>The back key went down this frame: Escape, the mouse's back button, or the gamepad's B.</summary>
    public static bool BackKeyDown => GetKeyDown(Key.Escape) || GetKeyDown(Key.MouseBack) || Gamepad.GetButtonDown(GamepadButton.B);

    /// <summary>
    /// This frame's step of directional navigation from the arrow keys, the D-pad or the left stick: the frame a
    /// direction is pressed, then again every <see cref="NavigationRepeat.Interval"/> seconds once it has been held
    /// <see cref="NavigationRepeat.Delay"/> seconds (real time). <see cref="NavigationDirection.None"/> otherwise.
    /// </summary>
    public static NavigationDirection NavigationStep => State.Navigation.Step;

    /// <summary>How many locks are held; input is locked while any is.</summary>
    public static int LockCount => _locks;

    /// <summary>
    /// While true, the game ignores touches. Setting true takes a lock when none is held; setting false drops
    /// every lock (prefer <see cref="Lock"/> and <see cref="Unlock"/> in pairs).
    /// </summary>
    public static bool Locked
    {
        get => _locks > 0;
        set
        {
            if (value)
            {
                if (_locks == 0)
                {
                    _locks = 1;
                }
            }
            else
            {
                _locks = 0;
            }
        }
    }

    /// <summary>Takes a lock (a scene switch, a popup opening); each is given back by one <see cref="Unlock"/>.</summary>
    public static void Lock() => _locks++;

    /// <summary>Gives back one lock. One more than were taken is ignored and logged: the count never goes below zero.</summary>
    public static void Unlock()
    {
        if (_locks == 0)
        {
            Diagnostics.Log.Warning("Input.Unlock without a lock held; ignored.");
            return;
        }

        _locks--;
    }

    private static void Reset()
    {
        var s = State;
        s.Position = default;
        s.Down = s.Held = s.Up = false;
        s.DownTime = s.UpTime = 0;
        s.PointerEvents.Clear();
        s.Wheel = 0;
        s.KeysDown.Clear();
        s.KeysHeld.Clear();
        s.ShiftedDown.Clear();
        s.PadDown.Clear();
        s.PadHeld.Clear();
        s.PadUp.Clear();
        s.Stick = default;
        s.Navigation.Reset();
        _locks = 0;
    }

    /// <summary>The pointer as it is, lock or not: for engine internals that must see the real state.</summary>
    public static class Unlocked
    {
        public static bool PointerDown => State.Down;

        public static bool PointerHeld => State.Held;

        public static bool PointerUp => State.Up;

        public static float WheelDelta => State.Wheel;
    }
}

internal sealed class InputState
{
    public Vector2 Position;
    public bool Down;
    public bool Held;
    public bool Up;
    public double DownTime;
    public double UpTime;
    public readonly List<PointerEvent> PointerEvents = new(2);
    public float Wheel;
    public readonly HashSet<Key> KeysDown = [];
    public readonly HashSet<Key> KeysHeld = [];
    public readonly HashSet<Key> ShiftedDown = [];
    public readonly HashSet<GamepadButton> PadDown = [];
    public readonly HashSet<GamepadButton> PadHeld = [];
    public readonly HashSet<GamepadButton> PadUp = [];
    public Vector2 Stick;
    public readonly NavigationRepeat Navigation = new();
}

/// <summary>
/// What a backend reports, from any thread: presses and releases are queued in order with their times (none is
/// lost between frames, see <see cref="InputQueue"/>) and turned into each frame's input state in the input phase.
/// Without a time, an event is stamped with the clock's reading when it is fed.
/// </summary>
public static class InputFeed
{
    private static readonly object Gate = new();
    private static readonly InputQueue Queue = new();
    private static float _wheel;
    private static Vector2 _stick;

    static InputFeed() => StaticReset.Register(Reset);

    public static void PointerMove(Vector2 position) => Queue.Move(position);

    public static void PointerPress(Vector2 position, double? time = null, PointerSource source = PointerSource.Mouse) =>
        Queue.Pointer(true, position, time ?? Now, source);

    public static void PointerRelease(Vector2 position, double? time = null, PointerSource source = PointerSource.Mouse) =>
        Queue.Pointer(false, position, time ?? Now, source);

    /// <summary>The wheel turned by some notches (positive up); turns within one frame add up.</summary>
    public static void Wheel(float notches)
    {
        if (!float.IsFinite(notches))
        {
            return;
        }

        lock (Gate)
        {
            _wheel += notches;
        }
    }

    public static void KeyPress(Key key, double? time = null) => Queue.KeyChange(key, true, time ?? Now);

    public static void KeyRelease(Key key, double? time = null) => Queue.KeyChange(key, false, time ?? Now);

    public static void GamepadPress(GamepadButton button, double? time = null) => Queue.PadChange(button, true, time ?? Now);

    public static void GamepadRelease(GamepadButton button, double? time = null) => Queue.PadChange(button, false, time ?? Now);

    /// <summary>The left stick's position now (x right, y up, each −1…1); the frame reads the latest one.</summary>
    public static void GamepadStick(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            return;
        }

        lock (Gate)
        {
            _stick = Vector2.Clamp(position, -Vector2.One, Vector2.One);
        }
    }

    private static double Now => Time.RealtimeSinceStartup;

    internal static void Apply()
    {
        var s = Input.State;
        Queue.Drain(s);
        lock (Gate)
        {
            s.Wheel = _wheel;
            _wheel = 0;
            s.Stick = _stick;
        }

        s.Navigation.Update(s, Time.RealtimeSinceStartup);
    }

    private static void Reset()
    {
        Queue.Reset();
        lock (Gate)
        {
            _wheel = 0;
            _stick = default;
        }
    }
}
