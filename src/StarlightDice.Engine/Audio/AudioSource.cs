namespace StarlightDice.Engine.Audio;

/// <summary>
/// A channel that plays one clip (music, a looping effect) and any number of overlapping one-shots.
/// Mute silences without stopping; pause holds every voice where it is; a new clip stops the old one.
/// </summary>
public sealed class AudioSource : Component
{
    private List<(int Voice, float Scale)> _oneShots = [];
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private int _voice = -1;
    private bool _paused;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            StopMain();
            _clip = value;
        }
    }

    /// <summary>Applies from the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool PlayOnAwake { get; set; }

    /// <summary>The clip is playing: started, not paused, not stopped, not run out.</summary>
    public bool IsPlaying => _voice >= 0 && !_paused && AudioOutput.Device.IsPlaying(_voice);

    public bool IsPaused => _paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time { get; private set; }

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => _oneShots.Count;

    private float Effective => _mute ? 0f : _volume;

    /// <summary>Starts the clip from the beginning (also when it was playing or paused).</summary>
    public void Play()
    {
        StopMain();
        UnPause();
        if (_clip is null)
        {
            return;
        }

        _voice = AudioOutput.Device.Play(_clip, Effective, Loop);
        _paused = false;
        Time = 0;
    }

    /// <summary>Plays a clip once over whatever else this source plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            return;
        }

        var scale = Math.Max(0f, volumeScale);
        var voice = AudioOutput.Device.Play(clip, Effective * scale, false);
        if (voice >= 0)
        {
            _oneShots.Add((voice, scale));
        }
    }

    public void Pause()
    {
        var device = AudioOutput.Device;
        if (_voice >= 0)
        {
            device.Pause(_voice);
        }

        _paused = _voice >= 0 || _oneShots.Count > 0;
        foreach (var (voice, _) in _oneShots)
        {
            device.Pause(voice);
        }
    }

    public void UnPause()
    {
        var device = AudioOutput.Device;
        if (!_paused)
        {
            return;
        }

        _paused = false;
        if (_voice >= 0)
        {
            device.Resume(_voice);
        }

        foreach (var (voice, _) in _oneShots)
        {
            device.Resume(voice);
        }
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        StopMain();
        var device = AudioOutput.Device;
        foreach (var (voice, _) in _oneShots)
        {
            device.Stop(voice);
        }

        _oneShots.Clear();
        _paused = false;
    }

    internal void Tick(float dt)
    {
        if (_paused)
        {
            return;
        }

        var device = AudioOutput.Device;
        if (_voice >= 0)
        {
            if (!device.IsPlaying(_voice))
            {
                _voice = -1;
                Time = 0;
            }
            else
            {
                Time += dt;
                if (Loop && _clip is { Length: > 0 } clip && Time >= clip.Length)
                {
                    Time %= clip.Length;
                }
            }
        }

        for (var i = _oneShots.Count - 1; i >= 0; i--)
        {
            var voice = _oneShots[i].Voice;
            if (!device.IsPlaying(voice))
            {
                _oneShots.RemoveAt(i);
            }
        }
    }

    private void StopMain()
    {
        if (_voice >= 0)
        {
            AudioOutput.Device.Stop(_voice);
        }

        _voice = -1;
        Time = 0;
    }

    private void ApplyVolume()
    {
        var device = AudioOutput.Device;
        if (_voice >= 0)
        {
            device.SetVolume(_voice, Effective);
        }

        foreach (var (voice, scale) in _oneShots)
        {
            device.SetVolume(voice, Effective * scale);
        }
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnEnable() => AudioSystem.Sources.Add(this);

    protected override void OnDisable()
    {
        AudioSystem.Sources.Remove(this);
        Stop();
    }

    protected override void OnDestroy()
    {
        AudioSystem.Sources.Remove(this);
        Stop();
    }

    protected internal override void OnCloned(CloneMap map)
    {
        _oneShots = [];
        _voice = -1;
        _paused = false;
        Time = 0;
    }
}
