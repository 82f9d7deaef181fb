namespace StarlightDice.Engine.Audio;

/// <summary>The per-frame upkeep of audio sources (clip time, ended one-shots) and of the device (<see cref="AudioOutput"/>).</summary>
public static class AudioSystem
{
    internal static readonly List<AudioSource> Sources = [];

    static AudioSystem() => StaticReset.Register(static () => Sources.Clear());

    internal static void Update()
    {
        AudioOutput.Device.Update();
        var dt = Time.UnscaledDeltaTime;
        for (var i = 0; i < Sources.Count; i++)
        {
            Sources[i].Tick(dt);
        }
    }
}
