namespace StarlightDice.Engine.Audio;

/// <summary>
/// The audio device every <see cref="AudioSource"/> plays on. Headless runs (and a reset) get a
/// <see cref="RecordingAudioDevice"/>; the desktop installs its own device when it opens the window.
/// </summary>
public static class AudioOutput
{
    private static IAudioDevice _device = new RecordingAudioDevice();

    static AudioOutput() => StaticReset.Register(static () => _device = new RecordingAudioDevice());

    public static IAudioDevice Device => _device;

    /// <summary>Installs a device and returns the previous one (its owner disposes it).</summary>
    public static IAudioDevice Use(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        var previous = _device;
        _device = device;
        return previous;
    }
}
