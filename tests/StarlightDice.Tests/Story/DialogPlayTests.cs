/*
 * Plays short scripted dialogs on a headless host and checks how they type, advance, close and
 * react to a language change. Start opens a group through the fixture with a callback that counts
 * endings, then the tests move time with RunFor or Step and send touches, keys or direct popup
 * calls. They read the result from the message box, the top popup, the typing sound and that
 * counter. xUnit builds a new instance per test case, so the fixture and the counter start fresh,
 * and Dispose releases the fixture afterwards.
 */
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.UI;
using static StarlightDice.Tests.Story.DialogFixture;

namespace StarlightDice.Tests.Story;

/// <summary>Lines typed at their rate on real time, a touch that completes then advances, and the ways a dialog ends.</summary>
public sealed class DialogPlayTests : IDisposable
{
    // 40 code units: types for 2.0 s.
    private const string Forty = "Nabi! Where are you? It is getting late.";

    /// <summary>
    /// Group 5 has two lines, for advancing; group 6 has one short line, so two touches run it from
    /// start to end; group 7 has an empty text; group 8 has a text that differs in length between
    /// English and Korean. The tests pick a group by these properties, so a row added to a group
    /// changes how many touches end it.
    /// </summary>
    private readonly DialogFixture _f = new(
        [
            Line(1, 5, "L_Forty", pos: 0),
            Line(2, 5, "L_Short", pos: 1, portrait: "slime", name: "Name_Mallang"),
            Line(3, 6, "L_Short"),
            Line(4, 7, "L_Empty"),
            Line(5, 8, "L_Two"),
        ],
        [new SpecLocalize { key = "L_Two", kr = Korean, en = English, jp = English }, Text("L_Forty", Forty), Text("L_Short", "Boing!"), Text("L_Empty", ""), Text("Name_Lumi", "Lumi"), Text("Name_Mallang", "Mallang")]);

    // 20 and 10 code units: the English line types for 1.0 s, the Korean one for 0.5 s.
    private const string English = "Lumi looks up, late.";
    private const string Korean = "루미는 하늘을 봐.";

    /// <summary>
    /// Counts runs of the end action. Asserting exactly 1 after further touches or skips catches an
    /// action that runs twice, which a bool would miss.
    /// </summary>
    private int _ends;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The callback is passed on each opening and adds to the same counter, so a test that starts
    /// two dialogs sees the sum of both endings.
    /// </summary>
    private void Start(int group, bool askBeforeSkip = false) => _f.Open(group, () => _ends++, askBeforeSkip);

    [Fact]
    public void A_line_of_forty_code_units_types_for_two_seconds_at_a_constant_rate_also_with_the_game_time_stopped()
    {
        // The times below rest on this length: 40 code units in 2.0 s is 20 per second.
        Assert.Equal(40, Forty.Length);
        // With game time stopped, the line can only progress if typing runs on real time.
        Time.TimeScale = 0;
        Start(5);
        var box = _f.Box(0);
        var text = box.textDialog!;
        Assert.Equal(0, text.MaxVisibleLetters);
        Assert.True(_f.TypingSoundPlaying);

        // One second at 20 per second shows about 20 letters; the range leaves one letter either
        // way for frame rounding.
        _f.Host.RunFor(1.0f);
        Assert.InRange(text.MaxVisibleLetters, 19, 21);
        // "Nabi! Where" is the first 11 letters and "late" begins at the 36th, so with about 20
        // visible the first is drawn and the second is not.
        Assert.True(_f.Host.DrawList.ContainsText("Nabi! Where"));
        Assert.False(_f.Host.DrawList.ContainsText("late"));
        // 1.9 s in total gives about 38 of 40 letters, just short of the end.
        _f.Host.RunFor(0.9f);
        Assert.False(box.isDialogEnd);
        Assert.False(box.dialogEnd!.ActiveSelf);

        // 2.02 s in total is just past the full typing time. A complete line holds -1 as its
        // letter limit, not 40.
        _f.Host.RunFor(0.12f);
        Assert.True(box.isDialogEnd);
        Assert.Equal((Forty, -1), (text.Text, text.MaxVisibleLetters));
        Assert.True(box.dialogEnd.ActiveSelf);
        Assert.False(_f.TypingSoundPlaying);
    }

    [Fact]
    public void A_change_of_language_switches_the_line_at_once_while_it_types_and_once_it_is_complete()
    {
        // The lambda captures this variable, so assigning it later changes the language the
        // manager is told.
        var language = "en";
        LocalizingStringManager.SystemLanguage = () => language;
        var korean = new FontAsset("Nanum", "n.ttf");
        LocalizingStringManager.Instance.koreanFont = korean;
        Start(8);
        var box = _f.Box(0);
        var text = box.textDialog!;
        _f.Host.RunFor(0.5f);
        // 0.5 s at 20 per second is about 10 of the 20 English letters.
        Assert.InRange(text.MaxVisibleLetters, 8, 12);

        // Halfway through the English line: the Korean one shows from its own halfway on, in its font, and types on.
        language = "ko";
        LanguageBinding.RefreshAll();
        _f.Host.Step();
        Assert.Equal((Korean, Korean), (text.Text, box.Line));
        Assert.Same(korean, text.Font);
        // Progress carries over as a share of the line, not as a letter count: 10 of 20 becomes
        // about 5 of 10. Keeping the count would have shown the Korean line whole.
        Assert.InRange(text.MaxVisibleLetters, 4, 7);
        Assert.False(box.isDialogEnd);
        Assert.True(_f.TypingSoundPlaying);
        // The remaining 5 or so letters need about 0.25 s, so 0.3 s finishes the line.
        _f.Host.RunFor(0.3f);
        Assert.True(box.isDialogEnd);
        Assert.Equal(-1, text.MaxVisibleLetters);
        Assert.False(_f.TypingSoundPlaying);

        // A complete line follows too, and a touch then goes on from it as usual.
        language = "en";
        LanguageBinding.RefreshAll();
        _f.Host.Step();
        Assert.Equal((English, English, -1), (text.Text, box.Line, text.MaxVisibleLetters));
        // One call is enough to end the dialog, because the line is already complete and is the
        // only one in its group.
        _f.Popup.ShowNextDialog();
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void A_touch_after_a_change_of_language_completes_the_line_in_the_new_language()
    {
        var language = "en";
        LocalizingStringManager.SystemLanguage = () => language;
        Start(8);
        // About 4 of 20 letters are out, so the line is still typing when the language changes.
        _f.Host.RunFor(0.2f);
        language = "ko";
        LanguageBinding.RefreshAll();
        // No frame is stepped between the refresh and the touch, so the completion itself must use
        // the new text.
        _f.Popup.ShowNextDialog();
        var box = _f.Box(0);
        Assert.True(box.isDialogEnd);
        Assert.Equal((Korean, -1), (box.textDialog!.Text, box.textDialog.MaxVisibleLetters));
    }

    [Fact]
    public void The_first_line_is_on_screen_in_the_frame_after_the_request()
    {
        Start(5);
        _f.Host.Step();
        Assert.True(_f.Host.DrawList.ContainsText("Lumi"));
        Assert.True(_f.Host.DrawList.ContainsPicture("hero"));
        Assert.True(_f.Host.DrawList.ContainsPicture("panel"));
    }

    [Fact]
    public void The_first_touch_completes_the_line_and_the_next_goes_on_then_past_the_last_line_it_closes_and_runs_the_end_action_once()
    {
        Start(5);
        _f.Host.Step();
        _f.Host.Click(_f.Centre);
        var first = _f.Box(0);
        Assert.True(first.isDialogEnd);
        Assert.Equal((Forty, -1), (first.textDialog!.Text, first.textDialog.MaxVisibleLetters));
        Assert.False(_f.TypingSoundPlaying);
        Assert.Equal(E_Popup.PopupCharacterDialog, _f.TopPopup);

        _f.Host.Click(_f.Centre);
        Assert.Equal(1, _f.Popup.dialogIndex);
        var second = _f.Box(1);
        Assert.Same(second, _f.Popup.currentMessageBox);
        Assert.True(second.Node.ActiveSelf);
        Assert.False(first.Node.ActiveSelf);
        Assert.Equal(2, _f.PlaysOf(E_SFX.popup_open));

        // "Boing!" has 6 code units and types for 0.3 s; after 0.4 s it is complete, so the next
        // click advances instead of completing it.
        _f.Host.RunFor(0.4f);
        Assert.True(second.isDialogEnd);
        _f.Host.Click(_f.Centre);
        Assert.Equal((E_Popup.Null, 1), (_f.TopPopup, _ends));

        // The close animation takes a moment; touches in it change nothing.
        _f.Host.Click(_f.Centre);
        _f.Popup.ShowNextDialog();
        _f.Popup.SkipDialog();
        Assert.Equal(1, _ends);
        // The popup leaves the top of the stack at once, but its node turns inactive only when the
        // close animation has run.
        _f.Host.RunFor(0.3f);
        Assert.False(_f.Popup.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_Enter_touch_like_a_click(Key key)
    {
        Start(6);
        _f.Host.PressKey(key);
        Assert.True(_f.Box(0).isDialogEnd);
        _f.Host.PressKey(key);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Skip_while_typing_closes_runs_the_end_action_once_and_silences_the_typing()
    {
        Start(5);
        _f.Host.RunFor(0.5f);
        Assert.True(_f.TypingSoundPlaying);
        _f.Popup.buttonSkip!.Press();
        Assert.Equal((E_Popup.Null, 1), (_f.TopPopup, _ends));
        Assert.False(_f.TypingSoundPlaying);

        // Nor does the line finish typing behind the closed popup.
        var typed = _f.Box(0).textDialog!.MaxVisibleLetters;
        // Shows that the line was caught partway, so the unchanged count below means typing
        // stopped and not that it had already finished.
        Assert.InRange(typed, 1, 39);
        // Longer than the 2.0 s the whole line takes, so typing that went on would have completed
        // it.
        _f.Host.RunFor(2.5f);
        Assert.Equal(typed, _f.Box(0).textDialog!.MaxVisibleLetters);
        _f.Popup.buttonSkip.Press();
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Escape_skips_at_once_and_the_back_key_never_closes_the_dialog_without_its_end()
    {
        Start(5);
        _f.Host.PressKey(Key.Escape);
        Assert.Equal((E_Popup.Null, 1), (_f.TopPopup, _ends));

        // A tap on the back block, or the manager's back-block close, leaves it open.
        Start(5);
        // Only the top popup is checked afterwards; the counter still holds the 1 from the first
        // dialog.
        PopupManager.Instance.CloseByBackBlock();
        Assert.Equal(E_Popup.PopupCharacterDialog, _f.TopPopup);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_press_that_skips_a_dialog_is_not_also_the_scenes_back_press(bool sceneFirst)
    {
        // Either update order: the scene's root made before the dialog opens, or after it.
        Shell.RecordingSceneRoot? root = sceneFirst ? new Node("Scene root").AddComponent<Shell.RecordingSceneRoot>() : null;
        Start(5);
        // Creates the root only in the case where it was not made before the dialog, which gives
        // the second update order.
        root ??= new Node("Scene root").AddComponent<Shell.RecordingSceneRoot>();
        _f.Host.Step();
        _f.Host.PressButton(GamepadButton.B);
        _f.Host.Step();
        Assert.Equal((E_Popup.Null, 1), (_f.TopPopup, _ends));
        Assert.Equal(0, root.EscapePresses);

        // The next press is the scene's own.
        _f.Host.PressKey(Key.Escape);
        Assert.Equal(1, root.EscapePresses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_on_a_first_prologue_asks_and_only_yes_skips(bool yes)
    {
        Start(5, askBeforeSkip: true);
        _f.Host.RunFor(0.3f);
        _f.Host.PressKey(Key.Escape);
        var ask = Assert.IsType<PopupAsk>(PopupManager.Instance.GetCurrentPopup());
        Assert.True(_f.Popup.IsRunning);
        // Only about 6 of 40 letters could have typed in 0.3 s, so it is the Escape press that
        // completes the line while the question is up.
        Assert.True(_f.Box(0).isDialogEnd);
        Assert.False(_f.TypingSoundPlaying);

        if (yes)
        {
            ask.SelectYes();
            Assert.Equal((E_Popup.Null, 1), (_f.TopPopup, _ends));
        }
        else
        {
            ask.SelectNo();
            Assert.Equal((E_Popup.PopupCharacterDialog, 0), (_f.TopPopup, _ends));
            _f.Host.RunFor(0.3f);
            // One press advances to the second line, since the first was completed when the
            // question opened.
            _f.Host.PressKey(Key.Space);
            Assert.Equal(1, _f.Popup.dialogIndex);
        }
    }

    /// <summary>
    /// Key.None is not pressed as a key; it selects the gamepad's A button in the body.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.None)]
    public void A_confirm_on_the_skip_question_presses_no_at_once_and_does_not_also_advance_the_dialog(Key key)
    {
        Start(5, askBeforeSkip: true);
        _f.Host.RunFor(0.3f);
        _f.Host.PressKey(Key.Escape);
        _f.Host.RunFor(0.3f);
        Assert.IsType<PopupAsk>(PopupManager.Instance.GetCurrentPopup());

        // The first press, with no ring up yet, answers the question (its default: No); the dialog under it stays on its line.
        if (key == Key.None)
        {
            _f.Host.PressButton(GamepadButton.A);
        }
        else
        {
            _f.Host.PressKey(key);
        }

        // Gives the dialog one more frame in which it could take the same press, before checking
        // that it stayed on its line.
        _f.Host.Step();
        Assert.Equal((E_Popup.PopupCharacterDialog, 0), (_f.TopPopup, _ends));
        Assert.Equal(0, _f.Popup.dialogIndex);
        Assert.True(_f.Popup.IsRunning);

        // The next press is the dialog's again.
        _f.Host.RunFor(0.3f);
        _f.Host.PressKey(Key.Enter);
        Assert.Equal(1, _f.Popup.dialogIndex);
    }

    [Fact]
    public void An_unknown_group_closes_at_once_without_the_end_action()
    {
        // No row has group 99, so there is no line to show.
        Start(99);
        Assert.Equal((E_Popup.Null, 0), (_f.TopPopup, _ends));
        Assert.False(_f.Popup.IsRunning);
        _f.Host.Click(_f.Centre);
        _f.Host.PressKey(Key.Escape);
        Assert.Equal(0, _ends);
    }

    [Fact]
    public void An_empty_line_is_complete_at_once_and_the_next_touch_ends_it()
    {
        Start(7);
        _f.Host.Step();
        // With no letters to type, one frame is enough, and the single click below ends the dialog
        // instead of completing the line.
        Assert.True(_f.Box(0).isDialogEnd);
        Assert.False(_f.TypingSoundPlaying);
        _f.Host.Click(_f.Centre);
        Assert.Equal(1, _ends);
    }

    [Fact]
    public void Each_start_begins_again_at_the_first_line()
    {
        Start(5);
        // The first call completes the typing line and the second moves on to index 1.
        _f.Popup.ShowNextDialog();
        _f.Popup.ShowNextDialog();
        Assert.Equal(1, _f.Popup.dialogIndex);
        _f.Popup.SkipDialog();

        Start(5);
        Assert.Equal(0, _f.Popup.dialogIndex);
        Assert.Same(_f.Box(0), _f.Popup.currentMessageBox);
        // The first run completed this box's line, so 0 shows that reopening resets the typing as
        // well as the index.
        Assert.Equal(0, _f.Box(0).textDialog!.MaxVisibleLetters);
    }
}
