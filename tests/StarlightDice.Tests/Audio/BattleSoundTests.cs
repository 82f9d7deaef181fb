using StarlightDice.Audio;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Tests.Audio;

/// <summary>
/// The battle's music and effects heard where they belong, in the battle scene played through its popups: a
/// two-stage chapter won (hits, a heal, slimes falling, the stage clear, the upgrade popup, the chapter clear),
/// and a fall with its revive (the dice rolling, the hero falling, the game-over popup).
/// </summary>
public sealed class BattleSoundTests
{
    private const float Frame = 0.1f;

    private static readonly Lazy<IReadOnlyList<AudioCall>> Won = new(() => Play(revive: false));
    private static readonly Lazy<IReadOnlyList<AudioCall>> Fallen = new(() => Play(revive: true));

    [Theory]
    [InlineData("won", nameof(E_BGM.bgm_game_1), true)]
    [InlineData("won", nameof(E_SFX.popup_open), false)]
    [InlineData("won", nameof(E_SFX.popup_close), false)]
    [InlineData("won", nameof(E_SFX.text_type), true)]
    [InlineData("won", nameof(E_SFX.player_hit), false)]
    [InlineData("won", nameof(E_SFX.heal), false)]
    [InlineData("won", nameof(E_SFX.attack_bat_hero), false)]
    [InlineData("won", nameof(E_SFX.slime_die), false)]
    [InlineData("won", nameof(E_SFX.stage_clear), false)]
    [InlineData("won", nameof(E_SFX.chapter_success), false)]
    [InlineData("fallen", nameof(E_SFX.roll_dice), false)]
    [InlineData("fallen", nameof(E_SFX.player_die), false)]
    [InlineData("fallen", nameof(E_SFX.revive), false)]
    public void Each_sound_is_heard_where_the_battle_plays_it(string battle, string sound, bool loops)
    {
        var calls = (battle == "won" ? Won : Fallen).Value;
        var plays = calls.Where(c => c.Kind == AudioCallKind.Play).ToList();
        var heard = plays.Where(p => p.Clip.Name == sound).ToList();
        Assert.True(heard.Count > 0, $"{sound} was not played; heard: {string.Join(", ", plays.Select(p => p.Clip.Name).Distinct())}");
        Assert.All(heard, p => Assert.Equal(loops, p.Loop));
        if (sound == nameof(E_BGM.bgm_game_1))
        {
            // At half the music volume, whatever the channel set first.
            Assert.Equal(0.5f, calls.Last(c => c.Voice == heard[0].Voice && c.Kind is AudioCallKind.Play or AudioCallKind.SetVolume).Volume, 3);
        }
    }

    [Fact]
    public void The_battle_keeps_the_sounds_of_other_places_to_them()
    {
        var names = Won.Value.Concat(Fallen.Value).Where(c => c.Kind == AudioCallKind.Play).Select(p => p.Clip.Name).ToHashSet();
        Assert.DoesNotContain(nameof(E_BGM.bgm_lobby_1), names);
        Assert.DoesNotContain(nameof(E_BGM.bgm_sample), names);

        // The stage clear is not the chapter's last clear: one for the two stages.
        Assert.Single(Won.Value, p => p.Kind == AudioCallKind.Play && p.Clip.Name == nameof(E_SFX.stage_clear));
    }

    /// <summary>
    /// Plays chapter 90 in the battle scene: two stages of one green slime right above the hero, the first with a
    /// start dialog. Won: scripted dice (nothing, then heal and two hits, again and again). Fallen: the player's own
    /// dice against a slime that cannot be hurt and hits for more than the hero's hp, revived once.
    /// </summary>
    private static List<AudioCall> Play(bool revive)
    {
        using var host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        Settings.Use(SettingsTable.Load(null, null, null, revive
            ? ["--set", "tutorial.firstGame=false"]
            : ["--set", "tutorial.firstGame=false", "--set", "battle.script=1,1,1/7,6,6"]));
        GameRandom.Seed(11);
        SpecDataManager.LoadSpecData(null, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        var spec = SpecDataManager.specData!;
        var green = spec.specEnemy.Single(e => e.resource_name == "Enemy_Slime_Green");
        if (revive)
        {
            (green.hp, green.atk, green.action_list) = (1_000_000, 100, [6]);
        }

        spec.specChapter = [.. spec.specChapter, new SpecChapter { chapter_id = 90, stage_count = 2, chapter_name = "Chapter_1_Name", resource_name = "chapter_1" }];
        spec.specMap = [.. spec.specMap, Map(9001, start_dialog: 13), Map(9002, start_dialog: 0)];
        InGameDataStorage.SelectChapter(90);
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.Step();

        var manager = SceneManager.FindFirst<GameManager_Normal>()!;
        var audio = (RecordingAudioDevice)AudioOutput.Device;
        for (var frame = 0; frame < 6000; frame++)
        {
            host.Step(Frame);
            switch (PopupManager.Instance.GetCurrentPopup())
            {
                case PopupCharacterDialog dialog:
                    // Let the first line type a while, then skip.
                    if (audio.Plays.Any(p => p.Clip.Name == nameof(E_SFX.text_type)))
                    {
                        dialog.SkipDialog();
                    }

                    continue;
                case PopupDiceUpgrade upgrade:
                    upgrade.OnPopupClose();
                    continue;
                case PopupGameOver over when manager.reviveCount == 0:
                    over.ReviveGame();
                    continue;
                case PopupGameOver or PopupChapterClear:
                    host.RunFor(1f);
                    return [.. audio.Calls];
            }

            if (revive && manager.IsGameOver && manager.reviveCount > 0)
            {
                return [.. audio.Calls];
            }

            if (SceneManager.FindFirst<SlotMachine>() is { isSlotActive: true, IsRolling: false } dice && PopupManager.Instance.GetCurrentPopup() is null)
            {
                dice.slotStartButton!.Press();
            }
        }

        throw new TimeoutException("the battle did not end");
    }

    private static SpecMap Map(int id, int start_dialog) => new()
    {
        map_id = id, chapter = 90, map_width = 5, map_height = 5, start_position_x = 0, start_position_y = -1,
        enemy_list = $"0,0,{1},1", obstacle_list = "", start_dialog = start_dialog,
    };
}
