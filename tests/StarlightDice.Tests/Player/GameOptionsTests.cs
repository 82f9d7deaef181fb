/*
 * Checks the player's options from three sides: how they are stored and read back, which values
 * they accept, and what they do to the sound and the time scale. The fixture supplies the host and
 * an in-memory store, and a recording audio device keeps each play with its voice and volume, so
 * loudness is checked as a number. GameOptions is static and works on whichever store Preferences
 * currently uses, so a test that switches the store has to switch it back.
 */
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

public sealed class GameOptionsTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly RecordingAudioDevice _device = new();

    /// <summary>
    /// The field initialisers have already run, so the host and the in-memory store are in place
    /// when the audio device is set and the manager boots.
    /// </summary>
    public GameOptionsTests()
    {
        AudioOutput.Use(_device);
        _f.Boot();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_player_hears_everything_at_full_volume_at_normal_speed_with_shake_and_silence_in_the_background()
    {
        Assert.Equal(1f, GameOptions.MusicVolume);
        Assert.Equal(1f, GameOptions.EffectVolume);
        Assert.Equal(1f, GameOptions.AnimationSpeed);
        Assert.True(GameOptions.ScreenShake);
        Assert.True(GameOptions.MuteInBackground);
    }

    [Fact]
    public void The_options_are_written_to_the_data_folder_and_read_back_by_the_next_start()
    {
        var folder = Directory.CreateTempSubdirectory("sd-options-");
        try
        {
            // The block closes the first store before the second one opens the same folder, so the
            // values below must come from the file.
            using (var store = PreferencesStore.Open(folder.FullName))
            {
                Preferences.Use(store);
                GameOptions.MusicVolume = 0.3f;
                GameOptions.EffectVolume = 0.65f;
                GameOptions.AnimationSpeed = 1.5f;
                GameOptions.ScreenShake = false;
                GameOptions.MuteInBackground = false;
                Assert.True(GameOptions.Save());
            }

            using var next = PreferencesStore.Open(folder.FullName);
            Preferences.Use(next);
            Assert.Equal(0.3f, GameOptions.MusicVolume);
            Assert.Equal(0.65f, GameOptions.EffectVolume);
            Assert.Equal(1.5f, GameOptions.AnimationSpeed);
            Assert.False(GameOptions.ScreenShake);
            Assert.False(GameOptions.MuteInBackground);
        }
        finally
        {
            // The folder's store is already disposed here, so the static is pointed back at the
            // fixture's store before the folder goes.
            Preferences.Use(_f.Store);
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The case -0.2 tells a default from a clamp: clamping would give 0, but the default is 1. NaN
    /// does parse as a float, yet lies in no range, and 2.5 is a number but not a speed on offer.
    /// </summary>
    [Theory]
    [InlineData(GameOptions.MusicVolumeKey, "loud")]
    [InlineData(GameOptions.MusicVolumeKey, "1.7")]
    [InlineData(GameOptions.MusicVolumeKey, "-0.2")]
    [InlineData(GameOptions.MusicVolumeKey, "NaN")]
    [InlineData(GameOptions.AnimationSpeedKey, "2.5")]
    [InlineData(GameOptions.AnimationSpeedKey, "fast")]
    public void A_stored_text_that_does_not_read_or_is_out_of_range_counts_as_the_default(string key, string stored)
    {
        // Written straight to the store, since the property setter would correct the value first.
        Preferences.SetString(key, stored);
        Assert.Equal(1f, key == GameOptions.MusicVolumeKey ? GameOptions.MusicVolume : GameOptions.AnimationSpeed);
    }

    [Fact]
    public void Volumes_set_out_of_range_are_clamped_and_the_speed_steps_round_through_the_time_scale()
    {
        GameOptions.MusicVolume = 4f;
        GameOptions.EffectVolume = -1f;
        Assert.Equal((1f, 0f), (GameOptions.MusicVolume, GameOptions.EffectVolume));

        // Each call moves to the next speed and returns it, so the four calls, evaluated from left
        // to right, go from 1 through 1.5, 2 and 3 and back to 1.
        Assert.Equal([1.5f, 2f, 3f, 1f], new[] { GameOptions.NextAnimationSpeed(), GameOptions.NextAnimationSpeed(), GameOptions.NextAnimationSpeed(), GameOptions.NextAnimationSpeed() });
        GameOptions.AnimationSpeed = 2f;
        Assert.Equal(2f, Time.TimeScale);
        Assert.Equal(["1×", "1.5×", "2×", "3×"], GameOptions.AnimationSpeeds.Select(GameOptions.SpeedText));

        // A speed not on offer is refused for the normal one.
        GameOptions.AnimationSpeed = 2.5f;
        // The speed was 2 before, so this also shows that a refused value neither keeps the old
        // speed nor goes to the nearest one.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_music_volume_multiplies_what_the_game_plays_the_music_at_and_follows_the_slider_while_it_plays()
    {
        GameOptions.MusicVolume = 0.5f;
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        var music = Assert.Single(_device.Plays);
        // 0.5 from the option times 0.5 from the call gives 0.25.
        Assert.Equal(0.25f, _device.VolumeOf(music.Voice));

        GameOptions.MusicVolume = 0.8f;
        // The voice is the same, so the running music was adjusted and not started again: 0.8 ×
        // 0.5 = 0.4, compared to four decimals because 0.8 has no exact float.
        Assert.Equal(0.4f, _device.VolumeOf(music.Voice)!.Value, 4);
    }

    [Fact]
    public void The_effect_volume_sets_how_loud_each_effect_starts_and_zero_is_silent()
    {
        GameOptions.EffectVolume = 0.4f;
        SoundManager.Instance.PlaySFX(E_SFX.heal);
        Assert.Equal(0.4f, Assert.Single(_device.Plays).Volume, 4);

        GameOptions.EffectVolume = 0f;
        _f.Host.Step();
        SoundManager.Instance.PlaySFX(E_SFX.heal);
        // A silent effect is still played, at volume 0. Were it skipped, the last play would be
        // the first one at 0.4.
        Assert.Equal(0f, _device.Plays[^1].Volume);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.5f)]
    public void Losing_the_window_focus_silences_the_music_only_when_the_player_asked_for_it_and_the_focus_brings_it_back(bool mute, float inBackground)
    {
        GameOptions.MuteInBackground = mute;
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        var music = Assert.Single(_device.Plays);

        Application.NotifyFocus(false);
        Assert.Equal(inBackground, _device.VolumeOf(music.Voice));
        SoundManager.Instance.PlaySFX(E_SFX.heal);
        // The last play is now the effect, which starts at the default volume of 1 unless the
        // background is muted.
        Assert.Equal(mute ? 0f : 1f, _device.Plays[^1].Volume);

        Application.NotifyFocus(true);
        Assert.Equal(0.5f, _device.VolumeOf(music.Voice));
    }
}
