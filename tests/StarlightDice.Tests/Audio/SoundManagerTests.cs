/*
 * Drives SoundManager on a headless host and checks what reached a recording audio device. The
 * constructor installs the recorder, boots the fixture and then takes the singleton; each test
 * sends requests through it and compares clip names, call kinds and voice volumes. Tests about the
 * per-frame limit on effects also step the host, since only a new frame lets the same effect sound
 * again. The music and looping-effect tests follow one voice through pausing, replacing and
 * muting, with the on/off switches set through the fixture's manager. The remaining tests cover
 * missing clips, a channel assigned beforehand and the small components that pass on an effect
 * number.
 */
using System.Collections;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Player;
using StarlightDice.Tests.Player;

namespace StarlightDice.Tests.Audio;

public sealed class SoundManagerTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly RecordingAudioDevice _device = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        // The recorder goes in before the boot. Tests count plays from the first one, and one
        // expects no calls at all, so booting itself must not make a sound.
        AudioOutput.Use(_device);
        _f.Boot();
        _sound = SoundManager.Instance;
    }

    public void Dispose() => _f.Dispose();

    private HeadlessHost Host => _f.Host;

    /// <summary>
    /// GetSFX can return null; the `!` defers that to the caller, where reading Length would throw.
    /// </summary>
    private static AudioClip Clip(E_SFX sfx) => SFXList.Current.GetSFX(sfx)!;

    /// <summary>
    /// Names in the order played. The query is lazy, so it reads the recorder when the assertion
    /// enumerates it; a null filter lets every play through.
    /// </summary>
    private IEnumerable<string> PlayedNames(Func<AudioCall, bool>? where = null) =>
        _device.Plays.Where(where ?? (_ => true)).Select(c => c.Clip.Name);

    [Fact]
    public void The_same_effect_twice_in_a_frame_plays_once_and_again_in_the_next_frame()
    {
        _sound.PlaySFX(E_SFX.heal);
        _sound.PlaySFX(E_SFX.heal);
        _sound.PlaySFX(E_SFX.player_hit);
        Assert.Equal(["heal", "player_hit"], PlayedNames());

        // The limit is kept per effect: the second heal was dropped while player_hit passed in the
        // same frame. After this step heal is accepted again, which makes three plays out of four
        // requests.
        Host.Step();
        _sound.PlaySFX(E_SFX.heal);
        Assert.Equal(["heal", "player_hit", "heal"], PlayedNames());

        // Both are one-shots on the effect channel, overlapping: nothing stopped the first.
        Assert.DoesNotContain(_device.Calls, c => c.Kind == AudioCallKind.Stop);
        Assert.All(_device.Plays, c => Assert.False(c.Loop));
    }

    [Fact]
    public void An_effect_requested_from_an_update_hook_is_limited_per_frame_too()
    {
        // The component asks for roll_dice twice in each Update. Three steps give six requests, so
        // Calls / 2 is 3 and exactly three plays may be recorded.
        var node = new Node("caller");
        var caller = node.AddComponent<EveryFrameCaller>();
        Host.Step();
        Host.Step();
        Host.Step();
        Assert.Equal(3, PlayedNames().Count());
        Assert.Equal(3, caller.Calls / 2);
    }

    [Fact]
    public void An_effect_played_at_the_end_of_a_frame_does_not_block_it_in_the_next_frame()
    {
        // Timeline: both requests at the end of the first frame count as one play, and the request
        // after the null yield belongs to the next frame. If the late play were booked on the
        // following frame, that last one would be swallowed and only one name recorded.
        IEnumerator LateCaller()
        {
            yield return WaitForEndOfFrame.Instance;
            _sound.PlaySFX(E_SFX.heal);
            _sound.PlaySFX(E_SFX.heal);
            yield return null;
            _sound.PlaySFX(E_SFX.heal);
        }

        _sound.StartRoutine(LateCaller());
        Host.Step();
        Host.Step();
        Assert.Equal(["heal", "heal"], PlayedNames());
    }

    [Fact]
    public void An_effect_played_in_a_frame_is_not_played_again_at_the_end_of_that_frame()
    {
        // The mirror case: the second request comes at the end of the same frame as the first, so
        // it must still be dropped. The end of a frame therefore counts as part of that frame and
        // does not open a new one.
        IEnumerator Caller()
        {
            yield return null;
            _sound.PlaySFX(E_SFX.heal);
            yield return WaitForEndOfFrame.Instance;
            _sound.PlaySFX(E_SFX.heal);
        }

        _sound.StartRoutine(Caller());
        Host.Step();
        Host.Step();
        Assert.Equal(["heal"], PlayedNames());
    }

    [Fact]
    public void Requesting_the_playing_music_does_not_restart_it_but_requesting_it_while_paused_does()
    {
        _sound.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        var first = Assert.Single(_device.Plays);
        Assert.True(first.Loop);
        Assert.Equal(0.5f, _device.VolumeOf(first.Voice));

        // A request for the track already playing is ignored as a whole, including its volume: the
        // voice stays at 0.5 and does not move to 0.9.
        _sound.PlayBGM(E_BGM.bgm_lobby_1, 0.9f);
        Assert.Single(_device.Plays);
        Assert.Equal(0.5f, _device.VolumeOf(first.Voice));

        // Paused music does not count as playing, so the same request now starts a second voice.
        // The first voice is gone from the device, which is why its volume reads null.
        _sound.PauseBGM();
        _sound.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        Assert.Equal(2, _device.Plays.Count);
        Assert.Null(_device.VolumeOf(first.Voice));
    }

    [Fact]
    public void Pause_and_resume_continue_the_same_voice_and_another_track_replaces_it()
    {
        _sound.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        _sound.PauseBGM();
        _sound.ResumeBGM();
        // The whole call list is compared, so resuming may add neither a second Play nor a Stop.
        Assert.Equal([AudioCallKind.Play, AudioCallKind.SetVolume, AudioCallKind.Pause, AudioCallKind.Resume],
            _device.Calls.Select(c => c.Kind));

        _sound.PlayBGM(E_BGM.bgm_game_1, 0.5f);
        Assert.Equal(["bgm_lobby_1", "bgm_game_1"], PlayedNames());
        Assert.Contains(_device.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip.Name == "bgm_lobby_1");

        // Removing the music must clear the channel's clip as well as silence it; a mere stop
        // would leave Clip set.
        _sound.RemoveBGM();
        Assert.Null(_sound.AS_BGM!.Clip);
        Assert.False(_sound.AS_BGM.IsPlaying);
    }

    [Fact]
    public void With_music_off_the_music_still_starts_muted_and_is_heard_when_switched_on()
    {
        _f.Manager.SetBGMOn(false);
        _sound.PlayBGM(E_BGM.bgm_game_1, 0.5f);
        // Volume on the recorded call is what the voice started with, while VolumeOf reads its
        // current level. Both must be 0, so the track is not heard even for a moment.
        var voice = Assert.Single(_device.Plays);
        Assert.Equal(0f, voice.Volume);
        Assert.Equal(0f, _device.VolumeOf(voice.Voice));
        Assert.True(_sound.AS_BGM!.IsPlaying);

        // Switching on brings back the 0.5 that was requested while muted, on the same voice, so
        // the requested volume has to be remembered apart from the one applied.
        _f.Manager.SetBGMOn(true);
        Assert.Equal(0.5f, _device.VolumeOf(voice.Voice));
        Assert.True(_f.Manager.IsBGMOn());
    }

    [Fact]
    public void SetBGMOn_false_mutes_the_playing_music_at_once_without_stopping_it()
    {
        _sound.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        _f.Manager.SetBGMOn(false);
        var voice = _device.Plays[0].Voice;
        Assert.Equal(0f, _device.VolumeOf(voice));
        Assert.True(_sound.AS_BGM!.IsPlaying);
    }

    [Fact]
    public void With_effects_off_neither_one_shots_nor_the_loop_start_and_a_running_loop_keeps_going()
    {
        // The loop has to start before effects are switched off, because the switch blocks new
        // starts only. The later popup_open request is dropped and therefore does not replace
        // text_type either.
        _sound.PlayLoopSFX(E_SFX.text_type);
        _f.Manager.SetSFXOn(false);
        _sound.PlaySFX(E_SFX.sfx_button);
        _sound.PlayLoopSFX(E_SFX.popup_open);
        Assert.Equal(["text_type"], PlayedNames());
        Assert.True(_sound.AS_LoopSFX!.IsPlaying);

        _sound.StopLoopSFX();
        Assert.False(_sound.AS_LoopSFX.IsPlaying);
        Assert.Null(_sound.AS_LoopSFX.Clip);
    }

    [Fact]
    public void A_new_looping_effect_replaces_the_one_playing()
    {
        _sound.PlayLoopSFX(E_SFX.text_type);
        _sound.PlayLoopSFX(E_SFX.roll_dice);
        Assert.All(_device.Plays, c => Assert.True(c.Loop));
        Assert.Contains(_device.Calls, c => c.Kind == AudioCallKind.Stop && c.Clip.Name == "text_type");
        Assert.Equal("roll_dice", _sound.AS_LoopSFX!.Clip!.Name);
    }

    [Fact]
    public void A_value_without_a_clip_plays_nothing()
    {
        _sound.PlaySFX(E_SFX.Null);
        _sound.PlayLoopSFX(E_SFX.Null);
        _sound.PlayBGM(E_BGM.Null);
        // Taking heal out of the list gives a valid effect that has no clip, next to the Null
        // values above. Neither case may reach the device, not even with a Stop.
        SFXList.Current.dicSFXList.Remove(E_SFX.heal);
        _sound.PlaySFX(E_SFX.heal);
        Assert.Empty(_device.Calls);
    }

    [Fact]
    public void Channels_set_up_in_the_scene_are_used_as_they_are()
    {
        // The manager taken in the constructor is destroyed first so that the new component can
        // become Instance.
        Node.Destroy(_sound.Node);
        var holder = new Node("Sound");
        var bgm = new Node("bgm", holder).AddComponent<AudioSource>();
        var manager = holder.AddComponent<SoundManager>();
        // Assigned before the first PlayBGM, so the manager has to play on this source and may not
        // put one of its own in its place.
        manager.AS_BGM = bgm;
        Assert.Same(manager, SoundManager.Instance);
        manager.PlayBGM(E_BGM.bgm_lobby_1);
        Assert.Same(bgm, manager.AS_BGM);
        Assert.True(bgm.IsPlaying);
    }

    [Theory]
    [InlineData(typeof(ClickSound))]
    [InlineData(typeof(TouchSound))]
    [InlineData(typeof(ButtonSFXPlay))]
    public void Tap_sound_components_play_their_stored_effect_number(Type kind)
    {
        var node = new Node("button");
        // The three components keep the number in differently named fields, hence the switch.
        // Number 1 must come out as sfx_button in each case; OnClick is called directly, without
        // any hit test.
        switch (node.AddComponent((Component)Activator.CreateInstance(kind)!))
        {
            case ClickSound c:
                c.sfx = 1;
                c.OnClick();
                break;
            case TouchSound t:
                t.soundKey = 1;
                t.OnClick();
                break;
            case ButtonSFXPlay b:
                b.sfxType = 1;
                b.OnClick();
                break;
        }

        Assert.Equal(["sfx_button"], PlayedNames());
    }

    [Fact]
    public void PlaySound_plays_an_effect_by_number()
    {
        new Node("anim").AddComponent<PlaySound>().PlaySFX((int)E_SFX.popup_close);
        Assert.Equal(["popup_close"], PlayedNames());
    }

    [Fact]
    public void A_one_shot_ends_after_its_clip_and_a_looping_music_does_not()
    {
        _sound.PlayBGM(E_BGM.bgm_game_1);
        _sound.PlaySFX(E_SFX.sfx_button);
        // The music took index 0, so the effect is the second play.
        var shot = _device.Plays[1];
        // Running 0.1 past the clip's length leaves room for frames that do not line up with its
        // end.
        Host.RunFor(Clip(E_SFX.sfx_button).Length + 0.1f);
        Assert.False(_device.IsPlaying(shot.Voice));
        Assert.True(_sound.AS_BGM!.IsPlaying);
    }

    private sealed class EveryFrameCaller : Component
    {
        public int Calls { get; private set; }

        protected override void Update()
        {
            SoundManager.Instance.PlaySFX(E_SFX.roll_dice);
            SoundManager.Instance.PlaySFX(E_SFX.roll_dice);
            Calls += 2;
        }
    }
}
