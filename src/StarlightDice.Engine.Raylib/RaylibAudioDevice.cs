using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// Sound on Raylib: one-shots play as aliases of a sound loaded once per file (so they overlap), looping clips as
/// music streams. Without an audio device every call is accepted and nothing is heard (said once in the log).
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>
    /// Keyed by resolved file path; a null value records a file that failed to load, so it is not
    /// tried again.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Filled and emptied within one Update, and kept as a field so that the list is reused.
    /// </summary>
    private readonly List<int> _finished = [];
    private int _nextVoice = 1;
    /// <summary>
    /// Separate from IsAvailable: it records that InitAudioDevice was called, even if no device
    /// became ready, and tells Dispose to close it.
    /// </summary>
    private bool _initialised;

    /// <summary>Opens the audio device; with none, the device stays silent.</summary>
    public RaylibAudioDevice(bool open = true)
    {
        if (!open)
        {
            Log.Info("Audio is off: the game runs silent.");
            return;
        }

        RL.InitAudioDevice();
        _initialised = true;
        IsAvailable = RL.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            Log.WarningOnce("audio:none", "No audio device: the game runs silent.");
        }
    }

    public bool IsAvailable { get; }

    /// <summary>Voices playing or paused now.</summary>
    public int VoiceCount => _voices.Count;

    /// <summary>
    /// The id is taken before anything can fail, so a silent or unreadable clip still gets a
    /// distinct one; it just has no entry in _voices, and IsPlaying returns false for it. A null
    /// clip throws even when audio is off.
    /// </summary>
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var id = _nextVoice++;
        if (!IsAvailable)
        {
            return id;
        }

        var file = AssetFiles.Resolve(clip.FilePath);
        if (file is null)
        {
            Log.WarningOnce("sound:" + clip.FilePath, $"No sound file for '{clip.FilePath}'; it plays nothing.");
            return id;
        }

        if (loop)
        {
            var music = RL.LoadMusicStream(file);
            if (!RL.IsMusicValid(music))
            {
                Log.WarningOnce("sound:" + clip.FilePath, $"The sound file '{file}' could not be read; it plays nothing.");
                return id;
            }

            // Music is a struct, so the flag must be set before the copy goes into the Voice;
            // UpdateMusicStream reads it from that copy.
            music.Looping = true;
            RL.SetMusicVolume(music, Math.Clamp(volume, 0, 1));
            RL.PlayMusicStream(music);
            _voices[id] = new Voice { Music = music, IsMusic = true };
            return id;
        }

        if (BaseSound(file) is not { } sound)
        {
            return id;
        }

        // An alias shares the base sound's samples but has its own playback state and volume, so
        // the same file can overlap itself at different volumes.
        var alias = RL.LoadSoundAlias(sound);
        RL.SetSoundVolume(alias, Math.Clamp(volume, 0, 1));
        RL.PlaySound(alias);
        _voices[id] = new Voice { Sound = alias };
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out var v))
        {
            Release(v);
        }
    }

    /// <summary>
    /// Does nothing for a voice that is already paused, just as Resume does nothing for one that is
    /// not.
    /// </summary>
    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && !v.Paused)
        {
            v.Paused = true;
            if (v.IsMusic)
            {
                RL.PauseMusicStream(v.Music);
            }
            else
            {
                RL.PauseSound(v.Sound);
            }
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.Paused)
        {
            v.Paused = false;
            if (v.IsMusic)
            {
                RL.ResumeMusicStream(v.Music);
            }
            else
            {
                RL.ResumeSound(v.Sound);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
        {
            return;
        }

        if (v.IsMusic)
        {
            RL.SetMusicVolume(v.Music, Math.Clamp(volume, 0, 1));
        }
        else
        {
            // Changes this alias alone. Out-of-range values are clamped, so 1.5 plays as 1 and
            // -0.2 as 0.
            RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0, 1));
        }
    }

    public bool IsPlaying(int voice)
        => _voices.TryGetValue(voice, out var v) && !v.Paused
           && (v.IsMusic ? RL.IsMusicStreamPlaying(v.Music) : RL.IsSoundPlaying(v.Sound));

    /// <summary>
    /// Streams are decoded piece by piece, so a long gap between calls makes looping music run dry.
    /// </summary>
    public void Update()
    {
        if (!IsAvailable)
        {
            return;
        }

        foreach (var (id, v) in _voices)
        {
            if (v.IsMusic)
            {
                RL.UpdateMusicStream(v.Music);
            }
            else if (!v.Paused && !RL.IsSoundPlaying(v.Sound))
            {
                _finished.Add(id);
            }
        }

        // Stop removes from _voices, so it runs after the loop over that table has ended.
        foreach (var id in _finished)
        {
            Stop(id);
        }

        _finished.Clear();
    }

    public void Dispose()
    {
        foreach (var v in _voices.Values)
        {
            Release(v);
        }

        _voices.Clear();
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
            {
                RL.UnloadSound(s);
            }
        }

        _sounds.Clear();
        if (_initialised)
        {
            _initialised = false;
            CloseDevice();
        }
    }

    /// <summary>How long closing waits for the sound server to let the device go before the game goes on without it.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromMilliseconds(100);

    // Closing the device waits for the sound server to stop the stream: PulseAudio answers at the end of its sink's
    // cycle (up to two seconds for a null sink) and a server that hangs never answers. Nothing plays any more, so
    // the close is left to a background thread and the quit does not wait beyond a moment; a process that ends
    // drops its connection to the server all the same.
    private static void CloseDevice()
    {
        var closing = new Thread(static () => RL.CloseAudioDevice()) { IsBackground = true, Name = "Audio close" };
        closing.Start();
        if (!closing.Join(CloseWait))
        {
            Log.Info($"The sound server did not release the audio device within {CloseWait.TotalMilliseconds:F0} ms; going on without waiting.");
        }
    }

    /// <summary>
    /// Loads a file on first use and returns the cached result afterwards, including the null of a
    /// failed load.
    /// </summary>
    private Sound? BaseSound(string file)
    {
        if (_sounds.TryGetValue(file, out var cached))
        {
            return cached;
        }

        Sound? sound = RL.LoadSound(file);
        if (!RL.IsSoundValid(sound.Value))
        {
            Log.WarningOnce("sound:" + file, $"The sound file '{file}' could not be read; it plays nothing.");
            sound = null;
        }

        _sounds[file] = sound;
        return sound;
    }

    /// <summary>
    /// Leaves _voices alone; the caller removes the entry. An alias needs UnloadSoundAlias, which
    /// keeps the shared samples for other voices.
    /// </summary>
    private static void Release(Voice v)
    {
        if (v.IsMusic)
        {
            RL.StopMusicStream(v.Music);
            RL.UnloadMusicStream(v.Music);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    /// <summary>
    /// A class, so that setting Paused on a looked-up voice changes the one in the table. IsMusic
    /// decides which of Music and Sound is filled; the other stays default.
    /// </summary>
    private sealed class Voice
    {
        public bool IsMusic;
        public bool Paused;
        public Music Music;
        public Sound Sound;
    }
}
