/*
 * Compares raylib's current pad state with the state remembered from the previous poll and passes
 * the differences to InputFeed. Buttons are sent as press and release events, while the stick's
 * position is sent on every poll, changed or not. Without a pad each button counts as up and the
 * stick as zero, so the same path serves a disconnect.
 */
using System.Numerics;
using StarlightDice.Engine.Input;
using RL = Raylib_cs.Raylib;
using RaylibButton = Raylib_cs.GamepadButton;
using RaylibAxis = Raylib_cs.GamepadAxis;

namespace StarlightDice.Engine.Raylib.Input;

/// <summary>The first gamepad raylib sees, polled once a frame: its changes of buttons and the left stick.</summary>
public sealed class RaylibGamepad : IGamepadSource
{
    private const int Pad = 0;

    /// <summary>
    /// An entry's position is also its index in _down, which is sized from this table, so a new
    /// button needs only a new row.
    /// </summary>
    private static readonly (RaylibButton Raylib, GamepadButton Game)[] ButtonMap =
    [
        (RaylibButton.RightFaceDown, GamepadButton.A),
        (RaylibButton.RightFaceRight, GamepadButton.B),
        (RaylibButton.RightFaceLeft, GamepadButton.X),
        (RaylibButton.RightFaceUp, GamepadButton.Y),
        (RaylibButton.LeftTrigger1, GamepadButton.LeftShoulder),
        (RaylibButton.RightTrigger1, GamepadButton.RightShoulder),
        (RaylibButton.MiddleRight, GamepadButton.Start),
        (RaylibButton.MiddleLeft, GamepadButton.Select),
        (RaylibButton.LeftFaceUp, GamepadButton.DPadUp),
        (RaylibButton.LeftFaceDown, GamepadButton.DPadDown),
        (RaylibButton.LeftFaceLeft, GamepadButton.DPadLeft),
        (RaylibButton.LeftFaceRight, GamepadButton.DPadRight),
        (RaylibButton.RightTrigger2, GamepadButton.RightTrigger),
    ];

    /// <summary>
    /// The state last sent for each row of ButtonMap; it starts all false, so a button already held
    /// at the first poll is sent as a press.
    /// </summary>
    private readonly bool[] _down = new bool[ButtonMap.Length];
    /// <summary>
    /// Starts false, so a pad present at the first poll is logged as connected, and a missing one
    /// logs nothing.
    /// </summary>
    private bool _connected;

    public void Poll()
    {
        var connected = RL.IsGamepadAvailable(Pad);
        if (connected != _connected)
        {
            _connected = connected;
            Diagnostics.Log.Info(connected ? $"Gamepad connected: {RL.GetGamepadName_(Pad)}." : "Gamepad disconnected.");
        }

        for (var i = 0; i < ButtonMap.Length; i++)
        {
            // A pad pulled out lets go of everything it held.
            var down = connected && RL.IsGamepadButtonDown(Pad, ButtonMap[i].Raylib);
            if (down != _down[i])
            {
                // Remembered so that a button held for three polls sends one press, then one
                // release on the fourth.
                _down[i] = down;
                if (down)
                {
                    InputFeed.GamepadPress(ButtonMap[i].Game);
                }
                else
                {
                    InputFeed.GamepadRelease(ButtonMap[i].Game);
                }
            }
        }

        // raylib's y grows downwards; the engine's stick points up.
        InputFeed.GamepadStick(connected
            ? new Vector2(RL.GetGamepadAxisMovement(Pad, RaylibAxis.LeftX), -RL.GetGamepadAxisMovement(Pad, RaylibAxis.LeftY))
            : Vector2.Zero);
    }

    /// <summary>
    /// Nothing to free: the pad is read by index and no handle is kept.
    /// </summary>
    public void Dispose()
    {
    }
}
