namespace StarlightDice.Engine.Audio;

/// <summary>A sound by file (WAV or OGG); the audio device loads the samples.</summary>
public sealed class AudioClip(string name, string filePath, float lengthSeconds)
{
    public string Name { get; } = name;

    public string FilePath { get; } = filePath;

    public float Length { get; } = lengthSeconds;

    public override string ToString() => $"AudioClip '{Name}'";
}

/// <summary>
/// What plays sound. The desktop plays through Raylib (silently without a device); headless runs record
/// every call so tests can check what was heard.
/// </summary>
public interface IAudioDevice
{
    bool IsAvailable { get; }

    /// <summary>Starts a voice for a clip; returns a handle the device understands.</summary>
    int Play(AudioClip clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame (streams music).</summary>
    void Update();
}
