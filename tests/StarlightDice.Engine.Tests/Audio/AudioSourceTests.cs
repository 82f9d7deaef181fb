/*
 * Checks how an audio source turns its calls into voices on an output device, using a device that
 * records each start and call instead of being listened to. Each test drives one source, moves
 * time on through the headless host, and compares the source's own state with the device's record.
 * The clip set on the source and its one-shots are tracked separately: IsPlaying speaks for the
 * clip alone, while pause, mute, volume and disabling reach both.
 */
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Must stay below the host: initialisers run in textual order, and the cast throws unless the
    /// current device is the recording one.
    /// </summary>
    private readonly RecordingAudioDevice _device = (RecordingAudioDevice)AudioOutput.Device;
    private readonly AudioSource _source = new Node("Sound").AddComponent<AudioSource>();
    private readonly AudioClip _music = new("bgm_game_1", "bgm_game_1.wav", 20f);
    private readonly AudioClip _hit = new("player_hit", "player_hit.wav", 0.5f);
    private readonly AudioClip _heal = new("heal", "heal.wav", 0.5f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Music_plays_looped_pauses_resumes_and_stops_and_the_device_records_each_start()
    {
        _source.Clip = _music;
        _source.Loop = true;
        _source.Volume = 0.5f;
        // One step before Play makes the recorded start frame 1.
        _host.Step();
        _source.Play();
        Assert.True(_source.IsPlaying);
        var start = Assert.Single(_device.Plays);
        Assert.Equal(("bgm_game_1", 0.5f, true, 1), (start.Clip.Name, start.Volume, start.Loop, start.Frame));

        _host.RunFor(1f);
        Assert.Equal(1f, _source.Time, 2);
        _source.Pause();
        Assert.False(_source.IsPlaying);
        Assert.True(_source.IsPaused);
        _host.RunFor(1f);
        // The second spent paused is not counted.
        Assert.Equal(1f, _source.Time, 2);
        _source.UnPause();
        Assert.True(_source.IsPlaying);
        Assert.Single(_device.Plays); // resuming is not a new start

        // 1 s plus 20 s passes the 20 s length, so the time has to wrap to stay in range.
        _host.RunFor(20f); // loops past its length
        Assert.True(_source.IsPlaying);
        Assert.InRange(_source.Time, 0f, 20f);

        _source.Stop();
        Assert.False(_source.IsPlaying);
        // The device gives a null volume for a voice that has ended.
        Assert.Null(_device.VolumeOf(start.Voice));
    }

    [Fact]
    public void Play_restarts_from_the_beginning_also_when_paused_and_a_new_clip_stops_the_old_one()
    {
        _source.Clip = _music;
        _source.Play();
        _host.RunFor(1f);
        _source.Pause();
        // Unlike UnPause, Play opens a new voice at time 0 and ends the paused one, so the device
        // now has two starts.
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, _source.Time);
        Assert.Equal(2, _device.Plays.Count);
        Assert.Null(_device.VolumeOf(_device.Plays[0].Voice));

        _source.Clip = null;
        Assert.False(_source.IsPlaying);
        Assert.Null(_device.VolumeOf(_device.Plays[1].Voice));
        _source.Play(); // nothing to play
        Assert.Equal(2, _device.Plays.Count);
    }

    [Fact]
    public void One_shots_overlap_at_the_source_volume_times_their_scale_and_end_by_themselves()
    {
        _source.Volume = 0.8f;
        _source.PlayOneShot(_hit);
        // The scale multiplies the source volume: 0.8 × 0.5 = 0.4. The null clip below starts
        // nothing, so three starts are recorded.
        _source.PlayOneShot(_hit, 0.5f);
        _source.PlayOneShot(_heal);
        _source.PlayOneShot(null);
        Assert.Equal(["player_hit", "player_hit", "heal"], _device.Plays.Select(p => p.Clip.Name));
        Assert.Equal([0.8f, 0.4f, 0.8f], _device.Plays.Select(p => p.Volume));
        Assert.All(_device.Plays, p => Assert.True(!p.Loop && _device.IsPlaying(p.Voice)));
        Assert.False(_source.IsPlaying); // one-shots are not the source's clip
        Assert.Equal(3, _source.OneShotCount);

        // Pausing the source holds its one-shots too.
        _source.Pause();
        Assert.All(_device.Plays, p => Assert.False(_device.IsPlaying(p.Voice)));
        // This outlasts the 0.5 s clips, so they can only resume below if their time stood still
        // during the pause.
        _host.RunFor(1f);
        _source.UnPause();
        Assert.All(_device.Plays, p => Assert.True(_device.IsPlaying(p.Voice)));

        _host.RunFor(0.6f);
        Assert.All(_device.Plays, p => Assert.False(_device.IsPlaying(p.Voice)));
        Assert.Equal(0, _source.OneShotCount);
    }

    [Fact]
    public void Mute_silences_without_stopping_and_volume_changes_reach_live_voices()
    {
        _source.Clip = _music;
        _source.Loop = true;
        _source.Play();
        _source.PlayOneShot(_hit, 0.5f);
        _source.Mute = true;
        Assert.True(_source.IsPlaying);
        // Voices are numbered from 1 in starting order: 1 is the music, 2 the one-shot.
        Assert.Equal(0f, _device.VolumeOf(1));
        Assert.Equal(0f, _device.VolumeOf(2));

        _source.Mute = false;
        _source.Volume = 0.6f;
        Assert.Equal(0.6f, _device.VolumeOf(1));
        // The one-shot keeps its own scale when the source volume changes: 0.6 × 0.5 = 0.3.
        Assert.Equal(0.3f, _device.VolumeOf(2)!.Value, 4);

        // Muted before the start: it starts, silently.
        _source.Mute = true;
        _source.Play();
        Assert.True(_source.IsPlaying);
        Assert.Equal(0f, _device.Plays[^1].Volume);
    }

    [Fact]
    public void A_clip_that_does_not_loop_stops_at_its_end_and_a_disabled_source_falls_silent()
    {
        _source.Clip = _hit;
        _source.Play();
        // 0.4 s is short of the 0.5 s clip; the next 0.2 s carries it past the end.
        _host.RunFor(0.4f);
        Assert.True(_source.IsPlaying);
        _host.RunFor(0.2f);
        Assert.False(_source.IsPlaying);

        _source.Clip = _music;
        _source.Play();
        _source.PlayOneShot(_heal);
        _source.Node.SetActive(false);
        Assert.All(_device.Plays, p => Assert.False(_device.IsPlaying(p.Voice)));
        // The two stops are the music and the heal, cut off by hiding the node. The hit that ran
        // out on its own adds no stop call.
        Assert.Equal(2, _device.Calls.Count(c => c.Kind == AudioCallKind.Stop));
    }
}
