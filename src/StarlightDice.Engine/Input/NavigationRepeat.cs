using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>
/// Turns held arrow keys, D-pad buttons and the left stick into navigation steps: one when a direction is pressed
/// (the stick: when it first leans past <see cref="StickThreshold"/> on its main axis), then repeats while it stays held.
/// The newest direction wins; letting it go falls back to one still held, which waits a full delay before repeating.
/// </summary>
public sealed class NavigationRepeat
{
    /// <summary>Seconds a direction is held before it repeats.</summary>
    public const double Delay = 0.4;

    /// <summary>Seconds between repeats.</summary>
    public const double Interval = 0.12;

    /// <summary>Deflection on the main axis (after the dead zone) at which the stick counts as pressed.</summary>
    public const float StickThreshold = 0.5f;

    private NavigationDirection _held;
    private NavigationDirection _stick;
    private double _next;

    /// <summary>This frame's step, or none.</summary>
    public NavigationDirection Step { get; private set; }

    /// <summary>The stick's direction: its main axis once past <see cref="StickThreshold"/>, else none.</summary>
    public static NavigationDirection StickDirection(Vector2 raw)
    {
        var stick = Gamepad.ApplyDeadZone(raw);
        if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) < StickThreshold)
        {
            return NavigationDirection.None;
        }

        return MathF.Abs(stick.X) >= MathF.Abs(stick.Y)
            ? stick.X > 0 ? NavigationDirection.Right : NavigationDirection.Left
            : stick.Y > 0 ? NavigationDirection.Up : NavigationDirection.Down;
    }

    internal void Update(InputState s, double now)
    {
        Step = NavigationDirection.None;
        var stick = StickDirection(s.Stick);
        var fresh = Pressed(s);
        if (fresh == NavigationDirection.None && stick != NavigationDirection.None && stick != _stick)
        {
            fresh = stick;
        }

        _stick = stick;
        if (fresh != NavigationDirection.None)
        {
            Step = _held = fresh;
            _next = now + Delay;
            return;
        }

        if (_held != NavigationDirection.None && IsHeld(s, _held))
        {
            if (now >= _next)
            {
                Step = _held;
                _next = now + Interval;
            }

            return;
        }

        _held = FirstHeld(s);
        _next = now + Delay;
    }

    internal void Reset()
    {
        _held = _stick = Step = NavigationDirection.None;
        _next = 0;
    }

    private static readonly NavigationDirection[] Directions =
        [NavigationDirection.Up, NavigationDirection.Down, NavigationDirection.Left, NavigationDirection.Right];

    private static NavigationDirection Pressed(InputState s)
    {
        foreach (var d in Directions)
        {
            if (s.KeysDown.Contains(KeyOf(d)) || s.PadDown.Contains(PadOf(d)))
            {
                return d;
            }
        }

        return NavigationDirection.None;
    }

    private NavigationDirection FirstHeld(InputState s)
    {
        foreach (var d in Directions)
        {
            if (IsHeld(s, d))
            {
                return d;
            }
        }

        return NavigationDirection.None;
    }

    private bool IsHeld(InputState s, NavigationDirection d) =>
        s.KeysHeld.Contains(KeyOf(d)) || s.PadHeld.Contains(PadOf(d)) || _stick == d;

    private static Key KeyOf(NavigationDirection d) => d switch
    {
        NavigationDirection.Up => Key.Up,
        NavigationDirection.Down => Key.Down,
        NavigationDirection.Left => Key.Left,
        _ => Key.Right,
    };

    private static GamepadButton PadOf(NavigationDirection d) => d switch
    {
        NavigationDirection.Up => GamepadButton.DPadUp,
        NavigationDirection.Down => GamepadButton.DPadDown,
        NavigationDirection.Left => GamepadButton.DPadLeft,
        _ => GamepadButton.DPadRight,
    };
}
