/*
 * Plays the first game's tutorial on a headless host, from loading the scene to the free roll that
 * ends it. Load comes first in each test: it creates the host and fills the battle and machine
 * fields that the helpers read. The helpers then advance the host far enough for a popup to open
 * or close before they look at the top one. FinishDialog and Highlight each consume or return one
 * step's popup, and RunToNextSlotTurn bridges the battle turns between two steps.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.Screens.Tutorial;
using StarlightDice.Shell;
using StarlightDice.UI;
using StarlightDice.UI.Focus;

namespace StarlightDice.Tests.Tutorial;

/// <summary>The first game's tutorial in the game scene, step by step, driven by the pointer as a player would.</summary>
public sealed class TutorialChainTests : IDisposable
{
    private HeadlessHost _host = null!;
    private GameManager _battle = null!;
    private SlotMachine _machine = null!;

    /// <summary>
    /// The host is null until Load has made it, so a test that fails earlier must still be able to
    /// dispose.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Storage, random seed and language are set before the player data and the scene are loaded,
    /// so no saved progress or system language leaks in. The best score goes in after LoadData,
    /// which has to provide userData first, and before LoadScene, because the battle decides from
    /// it whether the tutorial plays.
    /// </summary>
    private void Load(int bestScoreOfChapter1 = 0)
    {
        _host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(3);
        LocalizingStringManager.SystemLanguage = () => "en";
        InGameDataStorage.SelectChapter(1);
        PlayerDataManager.Instance.LoadData();
        if (bestScoreOfChapter1 > 0)
        {
            PlayerDataManager.Instance.userData!.stageData.highScore[1] = bestScoreOfChapter1;
        }

        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _battle = SceneManager.FindFirst<GameManager>()!;
        _machine = (SlotMachine)_battle.slotMachine!;
    }

    private static Popup? Top => PopupManager.Instance.GetCurrentPopup();

    /// <summary>
    /// IsType accepts the exact type only, so this fails if a dialog, or nothing, is on top after
    /// the short wait for the popup to open.
    /// </summary>
    private PopupHighlight Highlight()
    {
        _host.RunFor(0.3f);
        return Assert.IsType<PopupHighlight>(Top);
    }

    /// <summary>
    /// Recognises the dialog by the group of its first line, skips the rest, and runs on long
    /// enough for it to close and for the next step to open.
    /// </summary>
    private void FinishDialog(int group)
    {
        _host.RunFor(0.3f);
        var dialog = Assert.IsType<PopupCharacterDialog>(Top);
        Assert.Equal(group, dialog.dialogs[0].group);
        dialog.SkipDialog();
        _host.RunFor(0.5f);
    }

    /// <summary>
    /// The result is used directly as a pointer position and compared with projected screen points,
    /// so it suits the elements of the popups; things seen by the game's UI camera are projected
    /// first, as ScreenOf does.
    /// </summary>
    private static Vector2 Centre(Component c) => RectTransform.Of(c.Node).GetWorldRect().Center;

    private Vector2 ScreenOf(SlotReel reel)
    {
        var p = _machine.gameUICamera!.WorldToScreenPoint(reel.Node.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Read in slot order, so after a swap the numbers follow the dice to their new slots.
    /// </summary>
    private int[] Faces => [.. _machine.reels.Select(r => r.resultIndex)];

    /// <summary>
    /// The end of the roll is not enough: the hero's and enemies' turns come after it, and only
    /// then is the slot active again. The extra step gives a tutorial step that waits for this
    /// moment a frame to react.
    /// </summary>
    private void RunToNextSlotTurn()
    {
        _host.RunUntil(() => !_machine.IsRolling && _machine.isSlotActive, 30);
        _host.Step();
    }

    [Fact]
    public void The_whole_chain_plays_by_taps_and_a_drag_with_its_fixed_rolls_lock_and_move()
    {
        Load();
        Assert.True(_battle.isTutorialPlaying);
        FinishDialog(1);

        // 2: the start button framed; its tap rolls 2, 5, 1.
        var roll = Highlight();
        var button = RectTransform.Of(_machine.slotStartButton!.Node);
        // The button belongs to the game's UI camera and the frame to the popup's, so the button's
        // centre is projected to the screen before the two are compared, to within one unit.
        var buttonCentre = _machine.gameUICamera!.WorldToScreenPoint(new Vector3(button.GetWorldRect().Center, button.Node.Position.Z));
        Assert.True(Vector2.Distance(new Vector2(buttonCentre.X, buttonCentre.Y), Centre(roll.checker!)) < 1f, $"framed at {Centre(roll.checker!)}, the button is at {buttonCentre}");
        Assert.Equal(button.Size, RectTransform.Of(roll.checker!.Node).SizeDelta);
        Assert.Equal("Tap the button to roll the dice!", roll.textDesc!.Text);
        Assert.True(roll.textDesc.Node.ActiveInHierarchy);
        _host.Click(Centre(roll.checker!));
        Assert.True(_machine.IsRolling);
        _host.RunUntil(() => !_machine.IsRolling, 10);
        Assert.Equal([2, 5, 1], Faces);

        // The step waits out the hero's and the enemies' turns of that roll.
        Assert.Null(Top);
        RunToNextSlotTurn();
        FinishDialog(2);

        // 4: the die in slot 1 framed, 150 × 150; the tap locks it.
        var lockHl = Highlight();
        AssertFramesViewport(lockHl, _machine.GetReelViewportPos(1), new Vector2(150, 150));
        Assert.Equal("Tap a die to lock it.\nA locked die keeps its face.", lockHl.textDesc!.Text);

        // A narrower window moves the dice (anchored to the bottom) nearer the edge: the frame goes with them.
        Engine.Platform.Screen.SetSize(600, 1280);
        _host.RunFor(0.1f);
        // Projected again after the resize: the point from before would no longer be where the die
        // is drawn.
        var die = ScreenOf(_machine.reels[1]);
        Assert.True(Vector2.Distance(die, Centre(lockHl.checker!)) < 1f, $"framed at {Centre(lockHl.checker!)}, the die is at {die}");
        _host.Click(Centre(lockHl.checker!));
        Assert.True(_machine.reels[1].isLock);
        Assert.False(_machine.reels[0].isLock || _machine.reels[2].isLock);

        // 5: 3, 5, 0 with the locked die still, showing its face 5 from the first roll.
        var second = Highlight();
        var locked = _machine.reels[1];
        var rotation = locked.Node.Rotation;
        _host.Click(Centre(second.checker!));
        _host.RunUntil(() =>
        {
            // Compared on every check while the dice roll, and not just at the end, so a locked
            // die that spun and came back to the same pose would still be caught.
            Assert.Equal(rotation, locked.Node.Rotation);
            return !_machine.IsRolling;
        }, 10);
        Assert.Equal([3, 5, 0], Faces);
        Assert.True(locked.isLock);
        Assert.Null(Top);
        RunToNextSlotTurn();
        FinishDialog(3);

        // 7: both left dice framed; a tap does nothing, the die in slot 2 cannot be picked up.
        var move = Highlight();
        // The midpoint between slots 0 and 1, with a frame wide enough for both dice.
        AssertFramesViewport(move, (_machine.GetReelViewportPos(0) + _machine.GetReelViewportPos(1)) * 0.5f, new Vector2(400, 200));
        _host.Click(Centre(move.checker!));
        _host.RunFor(0.3f);
        Assert.Same(move, Top);
        Assert.True(locked.isLock);
        var (d0, d1, d2) = (_machine.reels[0], _machine.reels[1], _machine.reels[2]);
        _host.Drag(ScreenOf(d2), ScreenOf(d1), frames: 20);
        _host.RunFor(0.5f);
        // The forbidden drag must leave both the order of the dice and the step as they were.
        Assert.Equal([d0, d1, d2], _machine.reels);
        Assert.Same(move, Top);

        // Dragging the slot-0 die onto slot 1 swaps them; the step ends in the next frame and the dice slide home.
        var from = ScreenOf(d0);
        var to = ScreenOf(d1);
        // Driven frame by frame instead of with Drag, because the swap happens while the pointer
        // is still down and the frame in which it happens is inspected below.
        _host.PointerPress(from);
        _host.Step();
        var steps = 0;
        // The pointer moves a twentieth of the way each frame, reaches slot 1 at step 20 and rests
        // there. After 60 frames without a swap the loop gives up, and the next assertion reports
        // it.
        while (ReferenceEquals(_machine.reels[0], d0) && steps++ < 60)
        {
            _host.PointerMove(Vector2.Lerp(from, to, Math.Min(1f, steps / 20f)));
            _host.Step();
        }

        Assert.Same(d1, _machine.reels[0]);
        // In the frame of the swap the highlight is still on top. One step later the machine has
        // let go of the die, although the pointer is not released until after that.
        Assert.Same(move, Top);
        _host.Step();
        Assert.Null(_machine.selectedReel);
        _host.PointerRelease(to);
        _host.RunFor(0.5f);
        // Zero in x and y means the die lies at the origin of its parent, its place in the slot.
        // The z is copied from the die itself, which takes depth out of the comparison.
        Assert.Equal(Vector3.Zero with { Z = d1.Node.LocalPosition.Z }, d1.Node.LocalPosition);

        // 8: the free roll ends the tutorial.
        var free = Highlight();
        Assert.True(_battle.isTutorialPlaying);
        _host.Click(Centre(free.checker!));
        Assert.True(_machine.IsRolling);
        // The tutorial counts as over from the tap itself, while the dice are still rolling.
        Assert.False(_battle.isTutorialPlaying);
        _host.RunFor(0.3f);
        Assert.Null(Top);
        _host.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// The viewport point is turned into world space by the popup camera, since that is where the
    /// frame lives. Only x and y are compared, to within half a unit, while the size must match
    /// exactly.
    /// </summary>
    private static void AssertFramesViewport(PopupHighlight highlight, Vector3 viewport, Vector2 size)
    {
        var camera = PopupManager.Instance.GetPopupCamera()!;
        var expected = camera.ViewportToWorldPoint(viewport with { Z = 0 });
        var at = highlight.checker!.Node.Position;
        Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(at.X, at.Y)) < 0.5f, $"framed at {at}, the target is at {expected}");
        Assert.Equal(size, RectTransform.Of(highlight.checker.Node).SizeDelta);
    }

    [Theory]
    [InlineData(false, "Shift + ←/→ changes the order of the dice!")]
    [InlineData(true, "Hold LB or RB and press ←/→ to change the order!")]
    public void The_whole_chain_plays_by_the_keyboard_or_the_pad_alone(bool pad, string moveHint)
    {
        Load();
        void Confirm()
        {
            if (pad)
            {
                _host.PressButton(Engine.Input.GamepadButton.A);
            }
            else
            {
                _host.PressKey(Engine.Input.Key.Enter);
            }

            _host.RunFor(0.2f);
        }

        void ShiftLeft()
        {
            // The shoulder button, or Shift below, is fed as held before the direction is pressed
            // and released only afterwards, because the order changes only while both are down.
            if (pad)
            {
                Engine.Input.InputFeed.GamepadPress(Engine.Input.GamepadButton.LeftShoulder);
                _host.PressButton(Engine.Input.GamepadButton.DPadLeft);
                Engine.Input.InputFeed.GamepadRelease(Engine.Input.GamepadButton.LeftShoulder);
            }
            else
            {
                Engine.Input.InputFeed.KeyPress(Engine.Input.Key.Shift);
                _host.PressKey(Engine.Input.Key.Left);
                Engine.Input.InputFeed.KeyRelease(Engine.Input.Key.Shift);
            }

            _host.RunFor(0.2f);
        }

        // Remembered before the loop, since a left shift has to bring this die from slot 1 to slot
        // 0.
        var oldSlot1 = _machine.reels[1];
        string? shownMoveHint = null;
        // Reacts to whatever popup is on top instead of following a fixed script. Each round runs
        // at least 0.2 seconds, so 400 rounds give the chain 80 seconds or more; a stuck one
        // leaves the loop and fails the first assertion after it.
        for (var i = 0; i < 400 && _battle.isTutorialPlaying; i++)
        {
            switch (Top)
            {
                case PopupCharacterDialog:
                    Confirm();
                    break;
                // A highlight with a shift handler is the step that wants the dice reordered. This
                // case must stand before the general one, which would otherwise match first and
                // press confirm. A highlight still animating matches neither and only lets time
                // pass.
                case PopupHighlight { checkerFocus.onShift: not null } move when !move.IsAnimating:
                    shownMoveHint = move.textDesc!.Text;
                    ShiftLeft();
                    break;
                case PopupHighlight h when !h.IsAnimating:
                    Confirm();
                    break;
                default:
                    _host.RunFor(0.2f);
                    break;
            }
        }

        Assert.False(_battle.isTutorialPlaying);
        Assert.Equal(moveHint, shownMoveHint);
        Assert.Same(oldSlot1, _machine.reels[0]);
        // Shows that the chain was finished with the device under test.
        Assert.Equal(pad ? InputDevice.Gamepad : InputDevice.Keyboard, FocusNavigator.LastDevice);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_double_tap_on_a_highlight_runs_its_step_once()
    {
        Load();
        FinishDialog(1);

        // The roll's frame tapped twice: one roll, and the step waits for its end as before.
        var roll = Highlight();
        _host.Click(Centre(roll.checker!));
        _host.Click(Centre(roll.checker!));
        _host.RunUntil(() => !_machine.IsRolling, 10);
        Assert.Equal([2, 5, 1], Faces);
        // The faces alone would not prove it, so the roll count shows that the second tap started
        // no roll of its own.
        Assert.Equal(1, _machine.rollCount);
        RunToNextSlotTurn();
        FinishDialog(2);

        // The lock's frame tapped twice while it fades out: the die stays locked, and one dialog follows, not two.
        var lockHl = Highlight();
        _host.Click(Centre(lockHl.checker!));
        _host.Click(Centre(lockHl.checker!));
        Assert.True(_machine.reels[1].isLock);
        // Time for the fade and for whatever a second tap might have set off: an unlocked die or a
        // second popup would be visible by now.
        _host.RunFor(0.5f);
        Assert.True(_machine.reels[1].isLock);
        Assert.Single(PopupManager.Instance.openedPopupList);
        Assert.IsType<PopupHighlight>(Top);

        // A highlight that is not the top popup takes no tap either.
        var under = (PopupHighlight)Top!;
        PopupManager.Instance.Open(E_Popup.PopupNotice, null);
        _host.RunFor(0.3f);
        // The handler is called directly, passing by the pointer, so it is the highlight itself
        // that must see it is not on top. The roll count stays at 1 from the first roll.
        under.OnClickChecker();
        Assert.Equal(1, _machine.rollCount);
        Assert.IsType<PopupNotice>(Top);
    }

    [Fact]
    public void A_player_who_cleared_a_stage_of_chapter_1_never_sees_it()
    {
        // A best score of 1 is the smallest that Load stores, and it is enough to keep the
        // tutorial away.
        Load(bestScoreOfChapter1: 1);
        _host.RunFor(0.5f);
        Assert.False(_battle.isTutorialPlaying);
        Assert.Null(Top);
        Assert.Null(_battle.GetPlayableTutorial());
    }

    [Fact]
    public void The_chain_ends_with_its_battle_a_step_left_waiting_listens_to_nothing_after_the_scene_goes()
    {
        Load();
        FinishDialog(1);
        _host.Click(Centre(Highlight().checker!));
        // Proves that the step is listening for the next slot turn, for otherwise leaving the
        // scene would test nothing.
        Assert.NotNull(_battle.eventList[GameManager.EventType.Slot_Available]);

        // Leaving for the lobby while the step waits for the next slot turn.
        SceneManager.RegisterBuilder("Lobby", static _ => new Node("Lobby").SetActive(true));
        // The lobby is a bare node, so an error logged after the change does not come from lobby
        // content.
        SceneManager.LoadScene("Lobby");
        _host.RunFor(1);
        Assert.True(_battle.IsDestroyed);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_dialog_group_without_lines_lets_the_chain_go_on_instead_of_waiting_for_ever()
    {
        Load();
        // Group 1 stays, so the chain starts as usual; group 2 is taken out before its step is
        // reached.
        GameDataManager.dialogList.Remove(2);
        FinishDialog(1);
        _host.Click(Centre(Highlight().checker!));
        RunToNextSlotTurn();

        // Step 3's dialog has nothing to say: step 4's highlight follows at once.
        Assert.Contains(_host.Warnings, w => w.Message.Contains("dialog group 2 has no lines", StringComparison.Ordinal));
        Assert.Contains("lock", Highlight().textDesc!.Text, StringComparison.Ordinal);
        Assert.True(_battle.isTutorialPlaying);
    }
}
