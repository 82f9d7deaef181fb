using System.Numerics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Raylib.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The window's pointer and keys into <see cref="InputFeed"/>: on X11 from <see cref="X11InputReader"/>'s thread (every
/// press and release with its time), elsewhere by polling raylib once a frame (a tap shorter than a frame may be lost).
/// </summary>
public sealed class DesktopInput : IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter),
        (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Space, Key.Space),
        (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down),
        (KeyboardKey.PageUp, Key.PageUp),
        (KeyboardKey.PageDown, Key.PageDown),
        (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.LeftShift, Key.Shift),
        (KeyboardKey.RightShift, Key.Shift),
        (KeyboardKey.Zero, Key.Digit0),
        (KeyboardKey.One, Key.Digit1),
        (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Three, Key.Digit3),
        (KeyboardKey.Four, Key.Digit4),
        (KeyboardKey.Five, Key.Digit5),
        (KeyboardKey.Six, Key.Digit6),
        (KeyboardKey.Seven, Key.Digit7),
        (KeyboardKey.Eight, Key.Digit8),
        (KeyboardKey.Nine, Key.Digit9),
        (KeyboardKey.O, Key.O),
    ];

    private readonly Func<Vector2, Vector2> _toScreen;
    private X11InputReader? _x11;

    /// <param name="toScreen">Window pixels to screen pixels; called on the reader's thread too.</param>
    public DesktopInput(Func<Vector2, Vector2> toScreen)
    {
        _toScreen = toScreen;
        _x11 = X11InputReader.TryStart(toScreen);
    }

    /// <summary>Before a frame: nothing when the reader thread feeds the input, else one poll of raylib's state.</summary>
    public void Feed()
    {
        if (_x11 is not null)
        {
            // The reader thread has queued this frame's input already.
            return;
        }

        var pointer = _toScreen(RL.GetMousePosition());
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            InputFeed.PointerPress(pointer);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            InputFeed.PointerRelease(pointer);
        }
        else
        {
            InputFeed.PointerMove(pointer);
        }

        if (RL.GetMouseWheelMove() is var wheel and not 0)
        {
            InputFeed.Wheel(wheel);
        }

        // X11's button 8 reaches raylib as the side button; some mice report it as back.
        var back = RL.IsMouseButtonPressed(MouseButton.Side) || RL.IsMouseButtonPressed(MouseButton.Back);
        if (back)
        {
            InputFeed.KeyPress(Key.MouseBack);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Side) || RL.IsMouseButtonReleased(MouseButton.Back))
        {
            InputFeed.KeyRelease(Key.MouseBack);
        }

        if (RL.IsMouseButtonPressed(MouseButton.Right))
        {
            InputFeed.KeyPress(Key.MouseRight);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Right))
        {
            InputFeed.KeyRelease(Key.MouseRight);
        }

        foreach (var (raylibKey, key) in KeyMap)
        {
            if (RL.IsKeyPressed(raylibKey))
            {
                InputFeed.KeyPress(key);
            }
            else if (RL.IsKeyReleased(raylibKey))
            {
                InputFeed.KeyRelease(key);
            }
        }
    }

    public void Dispose()
    {
        _x11?.Dispose();
        _x11 = null;
    }
}
