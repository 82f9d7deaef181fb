using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Player;
using StarlightDice.Shell;

namespace StarlightDice.Audio;

/// <summary>
/// Music and effects on three channels: music (muted, never stopped, by the music switch), overlapping one-shot
/// effects (not started at all with the effect switch off; the same clip at most once per frame), and one looping
/// effect.
/// </summary>
public sealed class SoundManager : ComponentSingleton<SoundManager>
{
    public AudioSource? AS_BGM;
    public AudioSource? AS_SFX;
    public AudioSource? AS_LoopSFX;
    public List<AudioClip> currentFramePlayedSound = [];

    // The frame the list belongs to. Clearing in a late update would let a clip played after it (a later late
    // update, an end-of-frame routine) block that clip in the next frame, and let it play twice in its own frame.
    private int _playedFrame = -1;

    // What the game asked the music to play at; the player's music volume multiplies it.
    private float _bgmVolume = 1f;
    private bool _inBackground;
    private bool _volumesApplied;

    private AudioSource Bgm => AS_BGM ??= MakeChannel("BGM");

    private AudioSource Sfx => AS_SFX ??= MakeChannel("SFX");

    private AudioSource LoopSfx => AS_LoopSFX ??= MakeChannel("LoopSFX");

    public void PlayBGM(E_BGM key, float volume = 1f)
    {
        if (BGMList.Current.GetBGM(key) is { } clip)
        {
            PlayBGM(clip, volume);
        }
    }

    public void PlayBGM(AudioClip clip, float volume = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var channel = Bgm;
        if (ReferenceEquals(channel.Clip, clip) && channel.IsPlaying)
        {
            return;
        }

        channel.Clip = clip;
        channel.Loop = true;
        SetBGMOn(PlayerDataManager.Instance.IsBGMOn());
        channel.Play();
        _bgmVolume = volume;
        ApplyVolumes();
    }

    public void PauseBGM() => Bgm.Pause();

    public void ResumeBGM() => Bgm.UnPause();

    public void RemoveBGM()
    {
        Bgm.Stop();
        Bgm.Clip = null;
    }

    public void SetBGMOn(bool isOn) => Bgm.Mute = !isOn;

    public void PlaySFX(E_SFX key)
    {
        if (SFXList.Current.GetSFX(key) is { } clip)
        {
            PlaySFX(clip);
        }
    }

    public void PlaySFX(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_playedFrame != Time.FrameCount)
        {
            currentFramePlayedSound.Clear();
            _playedFrame = Time.FrameCount;
        }

        if (!PlayerDataManager.Instance.IsSFXOn() || currentFramePlayedSound.Contains(clip))
        {
            return;
        }

        if (!_volumesApplied)
        {
            ApplyVolumes();
        }

        Sfx.PlayOneShot(clip, 1f);
        currentFramePlayedSound.Add(clip);
    }

    public void PlayLoopSFX(E_SFX key)
    {
        if (SFXList.Current.GetSFX(key) is { } clip)
        {
            PlayLoopSFX(clip);
        }
    }

    public void PlayLoopSFX(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!PlayerDataManager.Instance.IsSFXOn())
        {
            return;
        }

        if (!_volumesApplied)
        {
            ApplyVolumes();
        }

        var channel = LoopSfx;
        channel.Loop = true;
        channel.Clip = clip;
        channel.Play();
    }

    public void StopLoopSFX() => LoopSfx.Clip = null;

    /// <summary>
    /// Sets the channels to the player's music and effect volumes (silent while the window is in the background and
    /// the player asked for that); sounds already playing follow.
    /// </summary>
    public void ApplyVolumes()
    {
        _volumesApplied = true;
        var silent = _inBackground && GameOptions.MuteInBackground;
        Bgm.Volume = silent ? 0f : _bgmVolume * GameOptions.MusicVolume;
        var effects = silent ? 0f : GameOptions.EffectVolume;
        Sfx.Volume = effects;
        LoopSfx.Volume = effects;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        _inBackground = !focused;
        ApplyVolumes();
    }

    protected override void OnCloned(CloneMap map)
    {
        currentFramePlayedSound = [];
        _playedFrame = -1;
        _inBackground = false;
        _volumesApplied = false;
    }

    // A manager made on demand has no channels from a scene: it makes its own under its object.
    private AudioSource MakeChannel(string name) => new Node(name, Node).AddComponent<AudioSource>();
}
