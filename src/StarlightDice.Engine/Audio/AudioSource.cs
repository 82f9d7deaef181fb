namespace StarlightDice.Engine.Audio;

/// <summary>
/// A channel that plays sound on the current audio device: one main clip (played, paused, resumed, stopped;
/// looping or not; muted or not) plus any number of overlapping one-shots. Muting silences without stopping.
/// </summary>
public sealed class AudioSource : Component
{
    private readonly List<int> _oneShots = [];
    private int _voice = -1;
    private bool _paused;
    private bool _mute;
    private float _volume = 1f;

    /// <summary>The main clip; changing it stops the one that was playing.</summary>
    public AudioClip? Clip
    {
        get;
        set
        {
            if (!ReferenceEquals(field, value))
            {
                StopVoice();
                field = value;
            }
        }
    }

    /// <summary>Applies to the next <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            ApplyVolume();
        }
    }

    /// <summary>True while the main clip plays (not while it is paused or after a non-looping clip ended).</summary>
    public bool IsPlaying => _voice >= 0 && !_paused && AudioOutput.Device.IsPlaying(_voice);

    public bool IsPaused => _voice >= 0 && _paused;

    /// <summary>Starts the main clip from its beginning.</summary>
    public void Play()
    {
        StopVoice();
        if (Clip is null)
        {
            return;
        }

        _voice = AudioOutput.Device.Play(Clip, EffectiveVolume(1f), Loop);
    }

    public void Pause()
    {
        if (_voice >= 0 && !_paused)
        {
            AudioOutput.Device.Pause(_voice);
            _paused = true;
        }
    }

    /// <summary>Resumes the main clip where it was paused.</summary>
    public void UnPause()
    {
        if (_voice >= 0 && _paused)
        {
            AudioOutput.Device.Resume(_voice);
            _paused = false;
        }
    }

    public void Stop() => StopVoice();

    /// <summary>Plays a clip once on top of whatever plays on this channel.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var device = AudioOutput.Device;
        _oneShots.RemoveAll(v => !device.IsPlaying(v));
        _oneShots.Add(device.Play(clip, EffectiveVolume(volumeScale), loop: false));
    }

    protected override void OnDestroy()
    {
        StopVoice();
        foreach (var voice in _oneShots)
        {
            AudioOutput.Device.Stop(voice);
        }

        _oneShots.Clear();
    }

    private float EffectiveVolume(float scale) => _mute ? 0f : Math.Clamp(_volume * scale, 0f, 1f);

    private void ApplyVolume()
    {
        var device = AudioOutput.Device;
        if (_voice >= 0)
        {
            device.SetVolume(_voice, EffectiveVolume(1f));
        }

        // Muting a channel silences its effects that are still sounding too.
        foreach (var voice in _oneShots)
        {
            device.SetVolume(voice, EffectiveVolume(1f));
        }
    }

    private void StopVoice()
    {
        if (_voice >= 0)
        {
            AudioOutput.Device.Stop(_voice);
        }

        _voice = -1;
        _paused = false;
    }
}
