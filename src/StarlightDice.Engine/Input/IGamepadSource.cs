namespace StarlightDice.Engine.Input;

/// <summary>
/// Where a backend's gamepad comes from: the platform's own pad, or a scripted feed. Polled once before each frame;
/// it reports what changed through <see cref="InputFeed.GamepadPress"/>, <see cref="InputFeed.GamepadRelease"/>
/// and <see cref="InputFeed.GamepadStick"/>.
/// </summary>
public interface IGamepadSource : IDisposable
{
    /// <summary>Before a frame: feeds what changed since the last poll.</summary>
    void Poll();
}
