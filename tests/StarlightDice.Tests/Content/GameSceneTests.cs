/*
 * Plays the real game scene in a headless host and checks what is drawn, how keys and focus
 * behave, and how turns and stage changes run. Tests begin with Load, which builds the host,
 * prepares the save and options, loads the scene and returns the battle manager. They then drive
 * time and input through the host, and read results from scene objects or from the draw list,
 * stepping a frame first where a change has to show. The host and the game's statics are shared by
 * everything in a test, so nothing can be looked up before Load.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Fx;

namespace StarlightDice.Tests.Content;

public sealed class GameSceneTests : IDisposable
{
    /// <summary>
    /// Filled by Load and not by a constructor, so Dispose has to cope with a test that ended
    /// before loading.
    /// </summary>
    private HeadlessHost _host = null!;

    public void Dispose() => _host?.Dispose();

    /// <summary>A fresh host (statics back to their start) with the game scene loaded and its first frame run.</summary>
    private GameManager_Normal Load(int chapter, int seed = 7)
    {
        // The replay test loads twice, so the earlier host is closed before a new one takes over.
        _host?.Dispose();
        _host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        // The seed, like the preferences and the chapter, is set after the new host exists,
        // because creating the host puts statics back and would wipe it.
        GameRandom.Seed(seed);
        InGameDataStorage.SelectChapter(chapter);

        // A player past the first-game tutorial, whose battle goes from stage to stage without the dice upgrade.
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        StarlightDice.Player.PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        // Written after the scene is loaded but before its first frame, so it is in force when the
        // battle begins to run.
        StarlightDice.Data.OptionDataManager.options["DICE_UPGRADE_EVERY"] = "0";
        _host.Step();
        return SceneManager.FindFirst<GameManager_Normal>()!;
    }

    [Fact]
    public void The_battle_opens_with_its_board_units_hearts_stage_label_and_background()
    {
        var manager = Load(1);
        _host.Step();
        var list = _host.DrawList;
        Assert.True(list.ContainsText("STAGE 1/4"));
        // The first map is 5 by 5, which gives 25 cell pictures.
        Assert.Equal(25, list.Items.ToArray().Count(c => c.Picture?.Name == "cell"));
        Assert.True(list.ContainsPicture("chapter_1"));
        Assert.False(list.ContainsPicture("chapter_2"));
        // The hero and the two slimes of the first map, in their idle poses; three full hearts, and one on each slime's tag.
        Assert.NotNull(manager.hero);
        Assert.Equal(2, manager.enemies.Count);
        Assert.Equal(3 + 2, list.Items.ToArray().Count(c => c.Picture?.Name == "icon_heart"));
        // The path filter counts unit sprites only, leaving out a picture named "idle" from
        // elsewhere.
        Assert.Equal(3, list.Items.ToArray().Count(c => c.Picture?.Name == "idle" && c.Picture.TexturePath.Contains("Units", StringComparison.Ordinal)));
        // Threatened cells carry the hatch as well as the red.
        Assert.True(list.Items.ToArray().Count(c => c.Picture?.Name == "warning_mark") >= 4);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_board_follows_its_anchor_when_the_UI_moves_it_after_the_first_map_was_placed()
    {
        // A battle entered from the lobby is built in the background: its UI settles frames after the first map.
        var manager = Load(1);
        _host.Step();
        var board = GameBoard.Instance;
        var camera = manager.GetGameCamera()!;
        // Both heights are viewport fractions, so the result is a signed share of the screen
        // height, and 0 means the board's foot sits on its anchor.
        float FootOffScreen() => camera.WorldToViewportPoint(board.bottom!.Position).Y - board.uiPos!.GetViewportPos().Y;
        Assert.True(MathF.Abs(FootOffScreen()) < 0.002f, $"the board's foot is {FootOffScreen():F3} of the screen off its anchor");

        var anchor = Engine.UI.RectTransform.Of(board.uiPos!.Node);
        // The shift is far larger than the 0.002 tolerance, so a board that stayed where it was
        // would fail the second check. Two frames are then run to let the board catch up.
        anchor.AnchoredPosition += new System.Numerics.Vector2(0, 150);
        _host.Step();
        _host.Step();
        Assert.True(MathF.Abs(FootOffScreen()) < 0.002f, $"the board stayed put while its anchor moved: {FootOffScreen():F3} of the screen off");
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_stage_fade_covers_the_dice_as_well()
    {
        var manager = Load(1);
        _host.Step();
        manager.fadeUI!.Color = manager.fadeUI.Color.WithAlpha(1f);
        _host.Step();
        var items = _host.DrawList.Items.ToArray();
        // The fade is recognised by its look: a quad with no picture and almost full alpha.
        // Commands are drawn in list order, so a higher index lies on top, and the last match is
        // the one that matters.
        var fade = Array.FindLastIndex(items, c => c.Kind == DrawKind.Quad && c.Picture is null && c.Color.A > 0.99f);
        var lastDie = Array.FindLastIndex(items, c => c.Kind == DrawKind.Cube);
        // With no cube in the list the index would be -1 and any fade found would pass the next
        // check, so the dice must be shown to exist first.
        Assert.True(lastDie >= 0, "no dice drawn");
        Assert.True(fade > lastDie, $"the fade (command {fade}) is drawn under a die (command {lastDie})");
    }

    [Fact]
    public void The_back_key_opens_the_option_popup_over_the_battle()
    {
        Load(1);
        _host.Step();
        // The key press is handled by the next step, not by this call.
        _host.PressKey(Engine.Input.Key.Escape);
        _host.Step();
        Assert.Equal(StarlightDice.UI.E_Popup.PopupIngameOption, StarlightDice.UI.PopupManager.Instance.GetCurrentPopupType());
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_slime_that_falls_leaves_a_puff_where_it_stood_and_a_stage_change_leaves_none()
    {
        var manager = Load(1);
        _host.Step();
        var slime = manager.enemies[0];
        // Noted before the blow, because the slime may not be there to ask afterwards.
        var at = slime.Node.Position;
        slime.Damage(99);
        // No frame is stepped in between, so the puff has to be spawned inside Damage itself. The
        // active check skips puffs that are finished but still in the scene.
        var puff = Assert.Single(SceneManager.FindAll<EffectParts>(), p => p.Node.Name == "FX_death" && p.Node.ActiveInHierarchy);
        Assert.Equal(at, puff.Node.Position);
        _host.RunFor(2.5f);
        // The effect is switched off when it ends, and its node can still be read.
        Assert.False(puff.Node.ActiveInHierarchy);

        // A stage change takes the living slimes back without a puff.
        manager.ChangeMap(manager.GetCurrentStageMapData()!);
        // Looked for at once, as after the kill above, when a puff would already be active.
        Assert.DoesNotContain(SceneManager.FindAll<EffectParts>(), p => p.Node.Name == "FX_death" && p.Node.ActiveInHierarchy);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_new_stage_starts_with_no_die_locked_and_the_order_kept()
    {
        var manager = Load(1);
        _host.Step();
        var dice = SceneManager.FindFirst<StarlightDice.Dice.SlotMachine>()!;
        // Swapping the outer two reels turns the order 0, 1, 2 into 2, 1, 0, which the new stage
        // must keep.
        dice.ChangeSlotReelPos(dice.reels[0], dice.reels[2]);
        dice.ReelLockByIndex(1);
        dice.OnClickSlotStart(true);
        // Loops over a copy, since a slime's death can change the manager's enemy list during the
        // loop.
        foreach (var slime in manager.enemies.ToArray())
        {
            slime.Damage(99);
        }

        // Waits for the new label and for the dice to be playable, so the checks run after the
        // stage change has finished, with a limit of 10 seconds.
        _host.RunUntil(() => manager.stageText == "STAGE 2/4" && dice.isSlotActive, 10);
        // -1 means that no slot is locked, so the lock set on slot 1 has been dropped.
        Assert.Equal(-1, dice.LockedSlot());
        Assert.Equal(new[] { 2, 1, 0 }, dice.reels.Select(r => r.heroReelDataIndex));

        // Inside a stage the lock carries from turn to turn.
        dice.ReelLockByIndex(0);
        dice.OnClickSlotStart(true);
        // Both conditions together hold once the new roll has been counted and the dice are back
        // with the player, which is when a lost lock would show.
        _host.RunUntil(() => dice.rollCount == 2 && dice.isSlotActive, 10);
        Assert.Equal(0, dice.LockedSlot());
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Tab_goes_from_the_roll_button_to_the_dice_and_left_from_the_gear_goes_nowhere()
    {
        Load(1);
        _host.Step();
        var dice = SceneManager.FindFirst<StarlightDice.Dice.SlotMachine>()!;
        var gear = SceneManager.FindFirst<GameSceneRoot>()!.optionButton!.Node;
        var navigator = StarlightDice.UI.Focus.FocusNavigator.Instance;
        // Focus moves while a frame is processed, so each press is followed by a step.
        void Press(Engine.Input.Key key)
        {
            _host.PressKey(key);
            _host.Step();
        }

        Press(Engine.Input.Key.Tab);
        Assert.Same(dice.slotStartButton!.Node, navigator.Current);
        Press(Engine.Input.Key.Tab);
        Assert.Same(dice.dieFocus[0].Node, navigator.Current);
        var seen = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            Press(Engine.Input.Key.Tab);
            seen.Add(navigator.Current!.Name);
        }

        Assert.Equal(["Die focus 1", "Die focus 2", "Option"], seen);

        // Left finds nothing to go to from the gear and must leave the focus there. Down then
        // moves it away, which proves the focus was not simply stuck.
        Press(Engine.Input.Key.Left);
        Assert.Same(gear, navigator.Current);
        Press(Engine.Input.Key.Down);
        Assert.NotSame(gear, navigator.Current);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Slimes_at_rest_look_toward_the_hero_side()
    {
        var manager = Load(1);
        _host.Step();
        var blue = manager.enemies.Single(e => e.Name == "Enemy_Slime_Blue");
        var green = manager.enemies.Single(e => e.Name == "Enemy_Slime_Green");
        Assert.True(blue.anim!.Node.LocalScale.X < 0, "the blue slime, right of the hero, looks left");
        // The horizontal difference to the hero is zero here, so this slime's facing comes from
        // its starting pose and not from the hero.
        Assert.True(green.anim!.Node.LocalScale.X < 0, "straight above the hero, the green slime keeps its facing");

        // The hero steps past the blue slime to its right.
        Assert.Equal(new GamePos(2, -1), GameBoard.Instance.MoveObject(manager.hero!, new GamePos(2, -1)));
        _host.Step();
        Assert.True(blue.anim.Node.LocalScale.X > 0, "the blue slime turns to the hero on its right");
        // The hero now stands at x = 2, to the right of this slime too, so it has a side to turn
        // to.
        Assert.True(green.anim.Node.LocalScale.X > 0);
    }

    [Fact]
    public void Turns_play_with_poses_signs_and_effects_and_a_seed_replays_them()
    {
        // Plays one seeded battle to its end condition, checking signs and poses on the way, and
        // returns a text of the outcome that two runs can be compared by.
        string Run()
        {
            var manager = Load(1, seed: 7);
            var seen = new SortedSet<string>(StringComparer.Ordinal);
            var states = new List<string>();
            // The condition is also the observer and the player: each time the host evaluates it,
            // it records what is showing and presses start if the dice are ready.
            _host.RunUntil(() =>
            {
                foreach (var rig in SceneManager.FindAll<UnitRig>())
                {
                    seen.Add(rig.shownFrame.ToString());
                }

                foreach (var intent in SceneManager.FindAll<EnemyIntent>())
                {
                    // A sign is either hidden or shows its icon: never an empty bubble.
                    Assert.True(intent.bubble!.Color.A == 0 || intent.icon!.Picture is not null, $"{intent.Node.Parent!.Name} shows an empty bubble");
                    if (intent.shownAction is { } a)
                    {
                        seen.Add((intent.showsChoice ? "choice " : "forecast ") + a.GetType().Name);
                    }
                }

                // A state is added only when it differs from the last one, so idle, idle, move,
                // idle is kept as idle, move, idle. The list holds the order of poses, not their
                // length.
                if (manager.hero?.anim?.CurrentStateName is { } s && (states.Count == 0 || states[^1] != s))
                {
                    states.Add(s);
                }

                // The player presses start whenever the dice are theirs.
                var dice = (global::StarlightDice.Dice.SlotMachine)manager.slotMachine!;
                if (dice.isSlotActive)
                {
                    dice.slotStartButton!.Press();
                }

                // Ends after 12 rolls, on defeat or on a cleared chapter, whichever comes first;
                // the 60 seconds only limit a battle that gets stuck.
                return dice.rollCount >= 12 || manager.IsGameOver || GameManager.recentClearChapter != -1;
            }, 60f);

            Assert.Contains("move", states);
            Assert.Contains("Idle", seen);
            Assert.Contains(seen, s => s.StartsWith("choice ", StringComparison.Ordinal));
            _host.AssertNoUnexpectedErrors();
            // Hero cell, hp, enemy cells and pose order together reveal a run that took another
            // course even if it ended on the same cells.
            return $"{manager.hero!.currentPos} {manager.hero.hp} {string.Join(",", manager.enemies.Select(e => e.currentPos))} {string.Join(" ", states)}";
        }

        var first = Run();
        // Load seeds the generator again on a new host, so the second run starts from the same
        // state and not from where the first one stopped.
        var second = Run();
        Assert.Equal(first, second);
    }
}
