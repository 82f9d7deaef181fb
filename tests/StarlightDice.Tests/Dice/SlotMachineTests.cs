/*
 * Drives the three-dice slot machine of a battle through simulated frames, pointer and keys, and
 * checks what a player would see: locks, drags, rolls, reloads and popups. Each test works on a
 * battle set up by the fixture. Input is queued on the host, then frames are stepped so that the
 * machine can react, and only then is state read. The fixture's strings sum up the slots from left
 * to right: the order string names the die in each slot ("102" after the first two swap), and the
 * lock string has an L where a die is locked. Game time and Slot End moments recorded by the
 * fixture serve as the clock for rolls.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.UI;
using static StarlightDice.Battle.GameManager;

namespace StarlightDice.Tests.Dice;

public sealed class SlotMachineTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, each theory row included, so
    /// locks, order and popups start afresh and Dispose takes the fixture down after the case.
    /// </summary>
    private readonly DiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Looks the die up by slot at the moment of the call. After a swap the same slot gives another
    /// die, and during a slide it gives a moving point, so tests that drag store the positions
    /// first.
    /// </summary>
    private Vector2 At(int slot) => _f.ScreenOf(_f.Machine.reels[slot]);

    [Fact]
    public void The_slot_turn_starts_with_the_heros_dice_loaded_and_the_machine_active()
    {
        var m = _f.Machine;
        Assert.True(m.isSlotActive);
        Assert.True(m.slotStartButton!.Interactable);
        Assert.Equal("012", _f.Order);
        var hero = _f.Manager.hero!.heroData!;
        for (var slot = 0; slot < 3; slot++)
        {
            var reel = m.reels[slot];
            // Compared in sequence, so the faces must match the hero's action list in order as
            // well as in content; a result index is a position in that list.
            Assert.Equal(hero.reelData[slot].actionList.Select(a => a.action_id), reel.actions.Select(a => a!.actionID));
            Assert.Equal(0, reel.resultIndex);
            Assert.Equal(reel.actions.Select(a => a!.GetActionSprite()), m.infoUI[slot].reelIcons.Select(i => i.Picture));
        }

        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void At_most_one_die_is_locked_and_tapping_the_locked_one_unlocks_it()
    {
        _f.Tap(At(0), 0.03);
        Assert.Equal("L--", _f.Locks);
        // Locking slot 2 while slot 0 is locked moves the lock: the first one is released, not
        // refused.
        _f.Tap(At(2), 0.03);
        Assert.Equal("--L", _f.Locks);
        Assert.True(_f.Machine.reels[2].lockUI!.ActiveSelf);
        Assert.False(_f.Machine.reels[0].lockUI!.ActiveSelf);
        _f.Tap(At(2), 0.03);
        Assert.Equal("---", _f.Locks);

        // Two calls on slot 1 cancel out, and 3 and -1 lie just outside the slots 0 to 2, so
        // nothing is locked at the end.
        _f.Machine.ReelLockByIndex(1);
        _f.Machine.ReelLockByIndex(1);
        _f.Machine.ReelLockByIndex(3);
        _f.Machine.ReelLockByIndex(-1);
        Assert.Equal("---", _f.Locks);
    }

    [Theory]
    [InlineData(0.0, 0, true)]     // press and release in one frame
    [InlineData(0.05, 0, true)]
    [InlineData(0.095, 0, true)]
    [InlineData(0.05, 40, true)]   // a finger's tap may slide
    [InlineData(0.105, 0, false)]
    [InlineData(0.4, 0, false)]
    public void A_touch_locks_only_when_it_comes_up_within_a_tenth_of_a_second(double seconds, float travel, bool locks)
    {
        // The rows 0.095 and 0.105 close in on the limit of 0.1 s from both sides; the row with a
        // travel of 40 shows that distance does not matter for a touch.
        _f.Tap(At(1), seconds, PointerSource.Touch, travel);
        Assert.Equal(locks ? "-L-" : "---", _f.Locks);

        // Either way the die was picked up and went home.
        Assert.Null(_f.Machine.selectedReel);
        _f.Host.RunFor(0.4f);
        // Local position is measured from the slot the die hangs under, so zero means home. Depth
        // is masked out because only the place on the screen plane matters here.
        Assert.Equal(Vector3.Zero, _f.Machine.reels[1].Node.LocalPosition with { Z = 0 });
    }

    [Theory]
    [InlineData(0.03, 0, false, true)]
    [InlineData(0.12, 0, false, true)]
    [InlineData(0.3, 0, false, true)]
    [InlineData(0.12, 6, false, true)]    // a hand's wobble, under the drag threshold
    [InlineData(0.4, 0, false, false)]
    [InlineData(0.12, 12, false, false)]  // released past the threshold
    [InlineData(0.3, 12, true, false)]    // moved past it and back: still a drag
    public void A_mouse_click_locks_and_a_long_or_moving_press_is_only_a_drag(double seconds, float travel, bool back, bool locks)
    {
        // A mouse has two limits, unlike a touch: time (0.3 s still locks, 0.4 s does not) and
        // travel (6 locks, 12 does not). With back set, the pointer returns to its start before
        // release, yet having passed the threshold once is enough to make it a drag.
        _f.Tap(At(1), seconds, PointerSource.Mouse, travel, back);
        Assert.Equal(locks ? "-L-" : "---", _f.Locks);
        Assert.Null(_f.Machine.selectedReel);
        _f.Host.RunFor(0.4f);
        Assert.Equal(Vector3.Zero, _f.Machine.reels[1].Node.LocalPosition with { Z = 0 });
        Assert.Equal("012", _f.Order);

        // A second click unlocks.
        _f.Tap(At(1), seconds, PointerSource.Mouse, travel, back);
        // Holds for both kinds of row: a click locked the die the first time and now unlocks it,
        // while a drag never locked it at all.
        Assert.Equal("---", _f.Locks);
    }

    [Theory]
    [InlineData(-1, 1.7)]
    [InlineData(0, 1.4)]
    [InlineData(1, 1.4)]
    [InlineData(2, 1.1)]
    public void Slot_End_follows_the_dice_0_3_s_apart_and_a_locked_die_costs_no_time(int lockedSlot, double seconds)
    {
        // The row with -1 locks nothing, as an index outside the slots is ignored. Against the 1.7
        // s of three rolling dice, a lock on slot 0 or 1 saves 0.3 s and a lock on slot 2 saves
        // 0.6 s.
        _f.Machine.ReelLockByIndex(lockedSlot);
        // Read before the roll, so that the locked die's face can be compared with what it showed
        // earlier.
        var kept = lockedSlot >= 0 ? _f.Machine.reels[lockedSlot].resultIndex : -1;
        var start = Time.GameTime;
        _f.Machine.slotStartButton!.Press();
        Assert.False(_f.Machine.isSlotActive);
        Assert.False(_f.Machine.slotStartButton.Interactable);
        _f.Host.RunUntil(() => _f.SlotEnds.Count > 0, 5f);

        // Frames are 1/60 s; each wait ends in the first frame past it.
        Assert.InRange(_f.SlotEnds[0] - start, seconds - 0.001, seconds + (4 / 60.0));
        Assert.Equal(1, _f.Machine.rollCount);
        if (lockedSlot >= 0)
        {
            var locked = _f.Die(lockedSlot);
            Assert.Equal(kept, locked.resultIndex);
            Assert.Equal(DiceRollAnimation.Idle, locked.anim!.CurrentStateName);
            Assert.True(locked.isLock);
        }
    }

    [Fact]
    public void Unlocked_dice_tumble_with_a_hop_and_land_on_their_rolled_faces()
    {
        // Seeded before the press, so the faces rolled are the same in each run.
        GameRandom.Seed(3);
        var die = _f.Die(0);
        var icons = die.iconParent!;
        _f.Machine.slotStartButton!.Press();
        var rotations = new List<Quaternion>();
        var highest = 0f;
        // The stop condition doubles as a sampler: each time it is asked, it notes the die's
        // rotation and height before it answers whether the roll has ended.
        _f.Host.RunUntil(() =>
        {
            rotations.Add(icons.LocalRotation);
            highest = Math.Max(highest, icons.LocalPosition.Y);
            return _f.SlotEnds.Count > 0;
        }, 5f);

        // Turned through more than a full turn in all, on the way, and hopped.
        var turned = 0f;
        // Small steps are added up because start and end alone cannot show full turns: a die that
        // spun 360 degrees looks as if it never moved.
        for (var i = 1; i < rotations.Count; i++)
        {
            // The angle between two unit quaternions is twice the arc cosine of their dot product:
            // 0.966 gives about 15 degrees, so a step of 30. The absolute value is needed because
            // q and -q are the same rotation, and the cap at 1 keeps a rounding excess from
            // turning the sum into NaN.
            turned += 2 * MathF.Acos(Math.Min(1f, MathF.Abs(Quaternion.Dot(rotations[i - 1], rotations[i])))) * 180 / MathF.PI;
        }

        Assert.True(turned > 360, $"turned {turned:F0} degrees");
        // Height is only sampled, so the very top of the hop may fall between two samples; nine
        // tenths of it is enough.
        Assert.True(highest > die.hopHeight * 0.9f, $"hopped {highest}");
        for (var slot = 0; slot < 3; slot++)
        {
            var d = _f.Die(slot);
            // Compared as rotations, since different Euler triples can describe the same
            // orientation.
            Assert.Equal(SlotReel_Dice.GetResultRotate(d.resultIndex), d.iconParent!.LocalEulerAngles, new RotationComparer());
            Assert.Equal(0f, d.iconParent.LocalPosition.Y);
        }

        Assert.Equal(_f.Machine.reels.Select(r => r.GetResultAction()), _f.Machine.GetSlotResult());
    }

    [Fact]
    public void Forced_results_roll_exactly_those_faces_and_a_locked_die_keeps_still()
    {
        _f.Machine.ReelLockByIndex(1);
        // Sets the locked die's index too. Started with false below, the roll ends on these
        // indexes.
        _f.Machine.SetResult([2, 5, 1]);
        _f.Machine.OnClickSlotStart(false);
        var lockedTurned = false;
        _f.Host.RunUntil(() =>
        {
            // Latches: one sample outside Idle keeps the flag true to the end, so even a brief
            // movement of the locked die is caught.
            lockedTurned |= _f.Die(1).anim!.CurrentStateName != DiceRollAnimation.Idle;
            return _f.SlotEnds.Count > 0;
        }, 5f);

        Assert.False(lockedTurned);
        Assert.Equal([2, 5, 1], _f.Machine.reels.Select(r => r.resultIndex));
        var result = _f.Machine.GetSlotResult();
        int[] forced = [2, 5, 1];
        for (var slot = 0; slot < 3; slot++)
        {
            Assert.Same(_f.Machine.reels[slot].actions[forced[slot]], result[slot]);
        }

        // A shorter array leaves the rest as they were.
        _f.Machine.SetResult([4]);
        Assert.Equal([4, 5, 1], _f.Machine.reels.Select(r => r.resultIndex));
    }

    [Fact]
    public void Dragging_a_die_over_another_swaps_them_and_the_hero_acts_in_the_new_order()
    {
        // These hold the dice themselves, not the slots. After the swap reels[0] is b, while a is
        // still the die under the pointer.
        var a = _f.Machine.reels[0];
        var b = _f.Machine.reels[1];
        // Both points are stored before anything moves; later they stand for the slots, whichever
        // die is there.
        var from = At(0);
        var to = At(1);
        _f.Host.PointerPress(from, Time.RealtimeSinceStartup);
        _f.Host.Step();
        Assert.Same(a, _f.Machine.selectedReel);
        // The held die's collider is off from pick-up until it is home again.
        Assert.False(a.coll!.Enabled);
        int Order(SlotReel r) => r.Node.GetComponentInChildren<Engine.Rendering.DieCube>()!.SortingOrder;
        Assert.True(Order(a) > Order(b), "the held die is drawn over the others");

        // The die trails the pointer: it moves toward it but not all the way in one frame.
        _f.Host.PointerMove(Vector2.Lerp(from, to, 0.3f));
        _f.Host.Step();
        var trailed = _f.ScreenOf(a).X - from.X;
        // The die must have moved, but by less than half of the pointer's lead. With slots 200
        // apart, the pointer is 60 ahead and the die may have covered 1 to 30.
        Assert.InRange(trailed, 1f, 0.3f * (to.X - from.X) * 0.5f);
        // Ends as soon as slot 0 holds another die, which proves that the swap comes during the
        // drag and not on release. The bound of 30 frames keeps a swap that never comes from
        // hanging the test.
        for (var i = 0; i < 30 && _f.Machine.reels[0] == a; i++)
        {
            _f.Host.PointerMove(to);
            _f.Host.Step();
        }

        // Swapped at once, in the reels and the panels; B slides into A's slot and cannot be hit on the way.
        Assert.Equal("102", _f.Order);
        // Each slot has its own parent node, so sharing a parent with the reel shown in panel 0
        // means that b now hangs under slot 0.
        Assert.Same(b.Node.Parent, _f.Machine.infoUI[0].shownReel!.Node.Parent);
        Assert.Equal(b.actions.Select(x => x!.GetActionSprite()), _f.Machine.infoUI[0].reelIcons.Select(i => i.Picture));
        Assert.False(b.coll!.Enabled);
        _f.Host.RunFor(0.35f);
        Assert.True(b.coll.Enabled);
        // Near zero relative to its new parent: b has arrived in slot 0, not merely left slot 1.
        Assert.InRange(b.Node.LocalPosition.X, -0.01f, 0.01f);

        // A goes to B's old slot when the pointer lets go.
        _f.Host.PointerRelease(to, Time.RealtimeSinceStartup);
        _f.Host.RunFor(0.35f);
        Assert.Null(_f.Machine.selectedReel);
        Assert.True(a.coll.Enabled);
        Assert.Equal(Order(b), Order(a));
        Assert.InRange(a.Node.LocalPosition.X, -0.01f, 0.01f);
        Assert.InRange(_f.ScreenOf(a).X, to.X - 0.5f, to.X + 0.5f);
        Assert.Equal("---", _f.Locks);

        // Forced results go by slot, not by die: index 1 lands on b, now in slot 0, and index 2 on
        // a. The hero's actions therefore come out in the swapped order.
        _f.Machine.SetResult([1, 2, 3]);
        Assert.Equal([b.actions[1], a.actions[2], _f.Machine.reels[2].actions[3]], _f.Machine.GetSlotResult());

        // The order stays through the turns that follow.
        _f.Machine.slotStartButton!.Press();
        _f.RunToNextSlotTurn();
        Assert.Equal("102", _f.Order);
    }

    [Fact]
    public void With_a_popup_open_touches_and_keys_do_nothing_to_the_dice()
    {
        PopupManager.Instance.Open(E_Popup.PopupNotice, null);
        _f.Host.Step();
        // Each of these would lock a die if it got through: the digit the one in slot 2, the right
        // button the one in slot 1 under the pointer.
        _f.Host.PressKey(Key.Digit3);
        _f.Host.PointerMove(At(1));
        _f.Host.PressKey(Key.MouseRight);
        _f.Host.Step();

        // A quick drag that is also a tap: it reaches the popup's back block, not the dice.
        _f.Host.Drag(At(0), At(1), 4);
        _f.Host.Step();
        Assert.Equal("---", _f.Locks);
        Assert.Equal("012", _f.Order);
        Assert.True(_f.Machine.isSlotActive);

        // Space is a popup's own: it presses its button, and the same press does not also roll the dice beneath.
        if (PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null)
        {
            // The drag may have closed the popup by its back block, and the Space check needs one
            // open to receive the key.
            PopupManager.Instance.Open(E_Popup.PopupNotice, null);
            _f.Host.RunFor(0.3f);
        }

        _f.Host.PressKey(Key.Space);
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        Assert.True(_f.Machine.isSlotActive);
        Assert.False(_f.Machine.IsRolling);

        if (PopupManager.Instance.GetCurrentPopupType() != E_Popup.Null)
        {
            PopupManager.Instance.Close();
        }

        _f.Host.RunFor(0.6f);
        Assert.Equal(E_Popup.Null, PopupManager.Instance.GetCurrentPopupType());
        // With the popup gone the same kind of tap locks again, so the dice were only held back
        // while it was open.
        _f.Tap(At(0), 0.03);
        Assert.Equal("L--", _f.Locks);
    }

    [Fact]
    public void A_popup_opening_mid_drag_sends_the_held_die_home()
    {
        _f.Host.PointerPress(At(0), Time.RealtimeSinceStartup);
        _f.Host.Step();
        // Moved straight up and not toward a neighbour, so the order is left alone and the way
        // home can be read from local Y.
        _f.Host.PointerMove(At(0) + new Vector2(0, 120));
        _f.Host.RunFor(0.2f);
        PopupManager.Instance.Open(E_Popup.PopupNotice, null);
        _f.Host.RunFor(0.4f);
        Assert.Null(_f.Machine.selectedReel);
        Assert.InRange(_f.Machine.reels[0].Node.LocalPosition.Y, -0.01f, 0.01f);
        Assert.True(_f.Machine.reels[0].coll!.Enabled);
    }

    [Fact]
    public void Under_a_popup_whoever_drives_the_drag_itself_keeps_it_and_the_excluded_die_stays_put()
    {
        // As the tutorial does under its highlight: the machine's own gate is closed, the drag is driven directly.
        PopupManager.Instance.Open(E_Popup.PopupNotice, null);
        _f.Host.Step();
        var excluded = _f.Machine.reels[2];
        // The frame comes first, so that the drag is driven with the input that frame has taken
        // in. This order must be kept for each press, move and release below.
        void Frame()
        {
            _f.Host.Step();
            _f.Machine.SlotControl_MoveReel(excluded);
        }

        _f.Host.PointerPress(At(2), Time.RealtimeSinceStartup);
        Frame();
        // The press was on the excluded die, so it is not picked up. It is released before the
        // next press, which tries a die that may move.
        Assert.Null(_f.Machine.selectedReel);
        _f.Host.PointerRelease(At(2), Time.RealtimeSinceStartup);
        Frame();

        _f.Host.PointerPress(At(1), Time.RealtimeSinceStartup);
        Frame();
        for (var i = 0; i < 40 && _f.Order == "012"; i++)
        {
            _f.Host.PointerMove(At(0));
            Frame();
        }

        Assert.Equal("102", _f.Order);
        // The popup is still open, yet the die remains held until release: only the machine's own
        // handling lets go of it under a popup.
        Assert.NotNull(_f.Machine.selectedReel);
        _f.Host.PointerRelease(At(0), Time.RealtimeSinceStartup);
        Frame();
        Assert.Null(_f.Machine.selectedReel);
    }

    [Theory]
    [InlineData(Key.Digit1, "L--")]
    [InlineData(Key.Digit2, "-L-")]
    [InlineData(Key.Digit3, "--L")]
    [InlineData(Key.Digit4, "---")]
    public void Digit_keys_toggle_the_lock_of_their_slot(Key key, string locks)
    {
        // Digit n stands for slot n - 1; Digit4 has no slot, so both presses leave the locks
        // empty.
        _f.Host.PressKey(key);
        _f.Host.Step();
        Assert.Equal(locks, _f.Locks);
        _f.Host.PressKey(key);
        _f.Host.Step();
        Assert.Equal("---", _f.Locks);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_Enter_press_start(Key key)
    {
        _f.Host.PressKey(key);
        _f.Host.Step();
        Assert.False(_f.Machine.isSlotActive);
        Assert.True(_f.Machine.IsRolling);

        // Pressed again during the roll: nothing more.
        _f.Host.PressKey(key);
        _f.Host.RunUntil(() => _f.SlotEnds.Count > 0, 5f);
        _f.Host.RunFor(0.3f);
        // Two presses, one Slot End: the press during the roll neither restarts it nor queues
        // another.
        Assert.Single(_f.SlotEnds);
    }

    [Fact]
    public void The_right_mouse_button_toggles_the_lock_of_the_die_under_the_pointer()
    {
        _f.Host.PointerMove(At(2));
        _f.Host.PressKey(Key.MouseRight);
        _f.Host.Step();
        Assert.Equal("--L", _f.Locks);
        Assert.Null(_f.Machine.selectedReel);
        // A point away from the dice: the right button there toggles nothing, and the earlier lock
        // on slot 2 stays.
        _f.Host.PointerMove(new Vector2(360, 1200));
        _f.Host.PressKey(Key.MouseRight);
        _f.Host.Step();
        Assert.Equal("--L", _f.Locks);
    }

    [Fact]
    public void Reloading_the_dice_shows_face_0_everywhere_and_keeps_locks_and_order()
    {
        // Swapping the outer two gives the order "210"; the middle die, locked next, keeps its
        // slot. The forced faces are all other than 0, so the reset by the reload is visible.
        _f.Machine.ChangeSlotReelPos(_f.Machine.reels[0], _f.Machine.reels[2]);
        _f.Machine.ReelLockByIndex(1);
        _f.Machine.SetResult([3, 4, 5]);
        _f.Machine.OnClickSlotStart(false);
        _f.Host.RunUntil(() => _f.SlotEnds.Count > 0, 5f);
        // Copied at once with ToArray. A lazy query would run only after the reload and compare
        // the new actions with themselves.
        var before = _f.Machine.reels.Select(r => r.actions[0]).ToArray();

        // The event makes the machine load the hero's dice again, as a change to the hero does in
        // battle.
        _f.Manager.PlayEvent(EventType.Hero_Info_Change);
        Assert.Equal("210", _f.Order);
        Assert.Equal("-L-", _f.Locks);
        foreach (var reel in _f.Machine.reels.Cast<SlotReel_Dice>())
        {
            Assert.Equal(0, reel.resultIndex);
            Assert.Equal(Vector3.Zero, reel.iconParent!.LocalEulerAngles, new RotationComparer());
        }

        // New action objects, made from the hero's dice of each die.
        Assert.All(_f.Machine.reels.Zip(before), p => Assert.NotSame(p.Second, p.First.actions[0]));
        var hero = _f.Manager.hero!.heroData!;
        // Slot 0 now holds die 2, so its faces come from the hero's third list: data follows the
        // die, not the slot.
        Assert.Equal(hero.reelData[2].actionList.Select(x => x.action_id), _f.Machine.reels[0].actions.Select(x => x!.actionID));
    }

    [Fact]
    public void Count_errors_stop_the_load_and_keep_the_previous_faces()
    {
        var hero = _f.Manager.hero!;
        var old = _f.Machine.reels.Select(r => r.actions).ToArray();
        // Pictures are copied, because the panels themselves live on and a failed load must leave
        // them as they were.
        var panels = _f.Machine.infoUI.Select(i => i.reelIcons.Select(x => x.Picture).ToArray()).ToArray();
        var data = hero.heroData!;
        // Two dice for three reels, which trips the first count check.
        hero.heroData = new HeroData(data.specID, [data.reelData[0], data.reelData[1]]);
        var error = Assert.Throws<GameDataException>(_f.Machine.SetReelData);
        Assert.Equal("영웅의 릴 개수와 머신의 릴 개수가 맞지 않습니다.", error.Message);
        Assert.Equal(old, _f.Machine.reels.Select(r => r.actions));

        // The die count is right again, so the load gets as far as the panel check. Die 1 in all
        // three places would change slots 0 and 2 if any of it were applied, which is why those
        // two panels are compared below.
        hero.heroData = new HeroData(data.specID, [data.reelData[1], data.reelData[1], data.reelData[1]]);
        // Keeps hold of all three panels, so the one left out of the machine can still be read
        // afterwards.
        var infos = _f.Machine.infoUI;
        _f.Machine.infoUI = [infos[0], infos[1]];
        error = Assert.Throws<GameDataException>(_f.Machine.SetReelData);
        Assert.Equal("릴 개수와 UI 릴 개수가 맞지 않습니다.", error.Message);
        Assert.Equal(panels[0], infos[0].reelIcons.Select(x => x.Picture));
        Assert.Equal(panels[2], infos[2].reelIcons.Select(x => x.Picture));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Start_after_the_battle_ended_is_ignored(bool lost)
    {
        if (lost)
        {
            _f.Manager.RegisterGameOver();
        }
        else
        {
            _f.Manager.RegisterGameClear();
        }

        _f.Machine.slotStartButton!.Press();
        _f.Machine.OnClickSlotStart(false);
        // Longer than the 1.7 s a roll of three dice takes, so a roll that had started would have
        // recorded its Slot End by now.
        _f.Host.RunFor(2.5f);
        Assert.True(_f.Machine.isSlotActive);
        Assert.Empty(_f.SlotEnds);
    }

    [Fact]
    public void Out_of_range_indexes_give_nothing()
    {
        var m = _f.Machine;
        Assert.Null(m.GetReelByIndex(3));
        Assert.Null(m.GetReelByIndex(-1));
        Assert.Equal(Vector3.Zero, m.GetReelViewportPos(3));
        Assert.Equal(-1, m.GetReelIndex(null));
        var viewport = m.GetReelViewportPos(0);
        Assert.InRange(viewport.X, 0.05f, 0.45f);
        Assert.InRange(viewport.Y, 0.1f, 0.5f);

        // A forced face outside the die shows face 0's turn and hands over no action.
        m.SetResult([9, 0, 0]);
        m.reels[0].SetResultIcons();
        Assert.Equal(Vector3.Zero, ((SlotReel_Dice)m.reels[0]).iconParent!.LocalEulerAngles, new RotationComparer());
        Assert.Null(m.GetSlotResult()[0]);
    }

    [Fact]
    public void Slot_Available_is_raised_only_when_the_machine_turns_active()
    {
        var raised = 0;
        _f.Manager.AddEvent(EventType.Slot_Available, () => raised++);
        // The machine is already active at the start of the slot turn, so setting it again is no
        // change and raises nothing. The roll below turns it off, and the next slot turn raises
        // the event once.
        _f.Machine.SetActiveMachine(true);
        Assert.Equal(0, raised);
        _f.Machine.slotStartButton!.Press();
        _f.RunToNextSlotTurn();
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Locked_input_and_a_destroyed_machine_leave_the_dice_and_the_battle_alone()
    {
        Input.Lock();
        _f.Host.PressKey(Key.Digit1);
        _f.Host.PressKey(Key.Space);
        _f.Tap(At(1), 0.03);
        Input.Unlock();
        // A frame after unlocking shows that the presses made under the lock were dropped, not
        // kept for later.
        _f.Host.Step();
        Assert.Equal("---", _f.Locks);
        Assert.True(_f.Machine.isSlotActive);

        Node.Destroy(_f.Machine.Node);
        _f.Host.Step();
        _f.Manager.PlayEvent(EventType.Hero_Info_Change);
        _f.Manager.PlayEvent(EventType.Init_Game);
        // A null entry means that no handler is left: destroying the machine took its own off, so
        // the events above had nothing of it to call.
        Assert.Null(_f.Manager.eventList[EventType.Init_Game]);
        Assert.Null(_f.Manager.eventList[EventType.Hero_Info_Change]);
        _f.Host.AssertNoUnexpectedErrors();
    }

    /// <summary>Euler angles as the rotations they stand for.</summary>
    private sealed class RotationComparer : IEqualityComparer<Vector3>
    {
        /// <summary>
        /// Above 0.9999 means less than about 1.6 degrees apart. The absolute value makes (0, 0, 0)
        /// and (0, 360, 0) equal, whose quaternions differ only in sign.
        /// </summary>
        public bool Equals(Vector3 a, Vector3 b) =>
            MathF.Abs(Quaternion.Dot(EulerMath.ToQuaternion(a), EulerMath.ToQuaternion(b))) > 0.9999f;

        /// <summary>
        /// Constant because vectors with quite different numbers can be equal here, and equal
        /// values must have equal hash codes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
