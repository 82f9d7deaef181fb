namespace StarlightDice.Engine.Audio;

/// <summary>
/// An audio device that plays nothing and remembers everything: each call, in order, with the frame it came in,
/// and the state of every voice. A non-looping voice ends once its clip's length of real time has passed.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly object _gate = new();
    private readonly List<AudioCall> _calls = [];
    private readonly Dictionary<int, Voice> _voices = [];
    private int _next;

    public bool IsAvailable => true;

    /// <summary>Every call made to the device, in order.</summary>
    public IReadOnlyList<AudioCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return [.. _calls];
            }
        }
    }

    /// <summary>The clips started, in order (one entry per <see cref="Play"/>).</summary>
    public IReadOnlyList<AudioCall> Plays
    {
        get
        {
            lock (_gate)
            {
                return [.. _calls.Where(c => c.Kind == AudioCallKind.Play)];
            }
        }
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        lock (_gate)
        {
            var id = ++_next;
            _voices[id] = new Voice(clip, volume, loop, Time.RealtimeSinceStartup);
            Record(AudioCallKind.Play, id, clip, volume, loop);
            return id;
        }
    }

    public void Stop(int voice)
    {
        lock (_gate)
        {
            if (_voices.Remove(voice, out var v))
            {
                Record(AudioCallKind.Stop, voice, v.Clip, v.Volume, v.Loop);
            }
        }
    }

    public void Pause(int voice)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v) && !v.Paused)
            {
                v.Paused = true;
                v.PausedAt = Time.RealtimeSinceStartup;
                Record(AudioCallKind.Pause, voice, v.Clip, v.Volume, v.Loop);
            }
        }
    }

    public void Resume(int voice)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v) && v.Paused)
            {
                v.Paused = false;
                v.StartedAt += Time.RealtimeSinceStartup - v.PausedAt;
                Record(AudioCallKind.Resume, voice, v.Clip, v.Volume, v.Loop);
            }
        }
    }

    public void SetVolume(int voice, float volume)
    {
        lock (_gate)
        {
            if (_voices.TryGetValue(voice, out var v))
            {
                v.Volume = volume;
                Record(AudioCallKind.SetVolume, voice, v.Clip, volume, v.Loop);
            }
        }
    }

    public bool IsPlaying(int voice)
    {
        lock (_gate)
        {
            return _voices.TryGetValue(voice, out var v) && !v.Paused && (v.Loop || Time.RealtimeSinceStartup - v.StartedAt < v.Clip.Length);
        }
    }

    /// <summary>The current volume of a voice that has not been stopped; null once it is stopped.</summary>
    public float? VolumeOf(int voice)
    {
        lock (_gate)
        {
            return _voices.TryGetValue(voice, out var v) ? v.Volume : null;
        }
    }

    public void Update()
    {
    }

    public void Clear()
    {
        lock (_gate)
        {
            _calls.Clear();
        }
    }

    private void Record(AudioCallKind kind, int voice, AudioClip clip, float volume, bool loop) =>
        _calls.Add(new AudioCall(kind, voice, clip, volume, loop, Time.FrameCount));

    private sealed class Voice(AudioClip clip, float volume, bool loop, double startedAt)
    {
        public AudioClip Clip { get; } = clip;

        public float Volume { get; set; } = volume;

        public bool Loop { get; } = loop;

        public double StartedAt { get; set; } = startedAt;

        public double PausedAt { get; set; }

        public bool Paused { get; set; }
    }
}

public enum AudioCallKind
{
    Play,
    Stop,
    Pause,
    Resume,
    SetVolume,
}

/// <summary>One call made to a <see cref="RecordingAudioDevice"/>.</summary>
public sealed record AudioCall(AudioCallKind Kind, int Voice, AudioClip Clip, float Volume, bool Loop, int Frame);
