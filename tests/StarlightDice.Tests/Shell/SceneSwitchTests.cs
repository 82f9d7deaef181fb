using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.Shell;

public sealed class SceneSwitchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneControlManager _manager;

    public SceneSwitchTests() => _manager = ShellTestScenes.Start(_host);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Cuts each entry after its first colon, so "12:Lobby show" becomes "Lobby show" and order can
    /// be compared without tying the tests to frame numbers.
    /// </summary>
    private static List<string> CallsWithoutFrames() => RecordingSceneRoot.Calls.Select(c => c[(c.IndexOf(':') + 1)..]).ToList();

    [Fact]
    public void The_first_scene_is_shown_by_the_controller_when_it_starts()
    {
        Assert.Equal(["FirstLoadScene created", "FirstLoadScene show"], CallsWithoutFrames());
        Assert.Equal(E_SCENE.FirstLoadScene, _manager.currentSceneType);
    }

    [Theory]
    [InlineData(LoadingType.None)]
    [InlineData(LoadingType.Fade_Default)]
    [InlineData(LoadingType.Dissolve)]
    [InlineData(LoadingType.Bat)]
    public void A_switch_runs_its_steps_in_order_and_ends_idle_with_input_unlocked(LoadingType look)
    {
        RecordingSceneRoot.Calls.Clear();
        // Stays at -1 until the new scene is seen, so a real count of 0 can be told apart from a
        // sample that was never taken.
        var popupsAtCover = -1;
        var pool = ObjectGenerator.Instance;
        var template = new Node("Coin");
        template.SetActive(false);
        var coin = pool.GenerateObject(template, null)!;

        _manager.LoadSceneAsync(E_SCENE.Lobby, look, 0, 0);
        // Opened after the request, while the switch is already running, so the switch has to
        // close this popup as well before it builds the new scene.
        PopupManager.Instance.Open(E_Popup.PopupNotice, null);
        Assert.True(_manager.IsSwitching);
        Assert.Equal(1, Input.LockCount);
        // The scene types change with the request itself, while the old scene is still the one on
        // screen.
        Assert.Equal(E_SCENE.Lobby, _manager.currentSceneType);
        Assert.Equal(E_SCENE.FirstLoadScene, _manager.oldSceneType);

        // The condition doubles as a probe: the first time it finds Lobby created in the log, it
        // notes how many popups are open.
        _host.RunUntil(() =>
        {
            if (popupsAtCover < 0 && RecordingSceneRoot.Calls.Any(c => c.EndsWith("Lobby created", StringComparison.Ordinal)))
            {
                popupsAtCover = PopupManager.Instance.openedPopupList.Count;
            }

            return !_manager.IsSwitching;
        });

        Assert.Equal(["FirstLoadScene hide", "Lobby created", "Lobby show", "Lobby complete"], CallsWithoutFrames());
        Assert.Equal(0, popupsAtCover);
        Assert.False(coin.ActiveSelf);
        Assert.Same(pool.Node, coin.Parent);
        Assert.Equal(0, Input.LockCount);
        Assert.Null(_manager.loadSceneRoutine);
        // Root is looked up afresh here, so this is the lock count of the new scene's root, not of
        // the one that was left.
        Assert.Equal(0, ShellTestScenes.Root.inputLockCount);
        Assert.Equal("Lobby", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void Each_look_covers_for_its_cover_state_and_shows_the_new_scene_before_the_reveal()
    {
        RecordingSceneRoot.Calls.Clear();
        var started = _host.Clock.Seconds;
        _manager.LoadSceneAsync(E_SCENE.Game, LoadingType.Bat, 0, 0);
        var comet = _manager.sceneLoading!.loadingAnimation[(int)LoadingType.Bat]!;
        // Stops at the moment the new scene is shown. The cover has played by then, and the comet
        // is still active and already in its end state.
        _host.RunUntil(() => RecordingSceneRoot.Calls.Any(c => c.EndsWith("Game show", StringComparison.Ordinal)));
        var shownAt = _host.Clock.Seconds - started;
        Assert.True(comet.Node.ActiveSelf);
        Assert.Equal(SceneLoading.EndState, comet.CurrentStateName);
        _host.RunUntil(() => !_manager.IsSwitching);
        var doneAt = _host.Clock.Seconds - started;
        Assert.False(comet.Node.ActiveSelf);

        var length = StarlightDice.Content.ShellHolder.CometSeconds;
        // Cover and reveal each last one comet length. The first span gets 8 frames of slack
        // because the load steps fall between the cover and the show call, the second gets 4.
        Assert.InRange(shownAt, length, length + (8 * HeadlessHost.DefaultFrame));
        Assert.InRange(doneAt - shownAt, length, length + (4 * HeadlessHost.DefaultFrame));
    }

    [Fact]
    public void Pooled_objects_the_incoming_scene_takes_while_it_is_built_stay_with_it()
    {
        Resources.RegisterTemplate("Test/Star", () => new Node("Star"));
        var template = Resources.Load<Node>("Test/Star")!;
        Node? star = null;
        // Taken before the switch, so it belongs to the old scene and must be returned, unlike the
        // star taken inside the builder.
        var leaving = ObjectGenerator.Instance.GenerateObject(template, null)!;
        // Replaces the shared Game builder with one that takes a clone while the scene is being
        // built. Pooled objects must be collected before this runs, or the star would be swept up
        // with the old ones.
        SceneManager.RegisterBuilder("Game", _ =>
        {
            var list = new Node("List");
            star = ObjectGenerator.Instance.GenerateObject(template, list);
            list.AddComponent<RecordingSceneRoot>();
        });
        try
        {
            _manager.LoadSceneAsync(E_SCENE.Game, LoadingType.Fade_Default, 0, 0);
            _host.RunUntil(() => !_manager.IsSwitching);

            Assert.False(leaving.ActiveSelf);
            Assert.NotNull(star);
            Assert.True(star.ActiveInHierarchy);
            Assert.Equal("List", star.Parent!.Name);
            Assert.Contains(star, ObjectGenerator.Instance.currentActivatedObjects);
        }
        finally
        {
            // Puts the standard builders back even when an assertion fails, so later tests don't
            // build Game with this one.
            ShellTestScenes.Register();
        }
    }

    [Fact]
    public void A_switch_without_a_look_takes_no_frames_for_cover_and_reveal()
    {
        RecordingSceneRoot.Calls.Clear();
        _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.None, 0, 0);
        _host.RunUntil(() => !_manager.IsSwitching);
        // Parses the frame number in front of the colon. The first entry is the old scene's hide
        // call and the last is the new scene's complete call, so their difference is the length of
        // the switch in frames.
        var frames = RecordingSceneRoot.Calls.Select(c => int.Parse(c[..c.IndexOf(':')], System.Globalization.CultureInfo.InvariantCulture)).ToList();

        // Request, delay frame, wait-time frame, activation, one frame after the collection: the reveal adds none.
        Assert.True(frames[^1] - frames[0] <= 5, string.Join(", ", RecordingSceneRoot.Calls));
    }

    [Fact]
    public void Requests_while_a_switch_runs_and_requests_for_Null_are_dropped()
    {
        RecordingSceneRoot.Calls.Clear();
        // Null names no scene to load, so the request is dropped before the manager starts
        // switching.
        _manager.LoadSceneAsync(E_SCENE.Null, LoadingType.Fade_Default, 0, 0);
        Assert.False(_manager.IsSwitching);

        _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Fade_Default, 0, 0);
        // One rival request comes in the same frame and one a frame later. Neither is queued, so
        // the log holds one created entry and one hide entry.
        _manager.LoadSceneAsync(E_SCENE.Game, LoadingType.Fade_Default, 0, 0);
        _host.Step();
        _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Fade_Default, 0, 0);
        _host.RunUntil(() => !_manager.IsSwitching);

        Assert.Equal("Lobby", SceneManager.ActiveSceneName);
        Assert.Single(CallsWithoutFrames(), c => c.EndsWith("created", StringComparison.Ordinal));
        Assert.Single(CallsWithoutFrames(), c => c == "FirstLoadScene hide");
    }

    [Theory]
    [InlineData("show")]
    [InlineData("complete")]
    public void A_scene_whose_show_or_load_complete_throws_still_ends_the_switch_with_input_unlocked(string call)
    {
        RecordingSceneRoot.ThrowIn = call;
        RecordingSceneRoot.Calls.Clear();

        _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Fade_Default, 0, 0);
        _host.RunUntil(() => !_manager.IsSwitching, 10);

        Assert.Equal(["FirstLoadScene hide", "Lobby created", "Lobby show", "Lobby complete"], CallsWithoutFrames());
        Assert.False(Input.Locked);
        Assert.Null(_manager.loadSceneRoutine);
        Assert.Single(_host.Errors, e => e.Message.Contains($"the lobby's {call} broke", StringComparison.Ordinal)
            || (e.Exception?.Message.Contains($"the lobby's {call} broke", StringComparison.Ordinal) ?? false));
        _host.ExpectError($"the lobby's {call} broke");

        // The next switch is taken as usual.
        RecordingSceneRoot.ThrowIn = null;
        _manager.LoadSceneAsync(E_SCENE.Game, LoadingType.None, 0, 0);
        _host.RunUntil(() => !_manager.IsSwitching, 10);
        Assert.Equal("Game", SceneManager.ActiveSceneName);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_scene_without_a_builder_is_refused_with_a_logged_error_and_the_scene_stays()
    {
        Assert.False(SceneManager.HasBuilder("Nowhere"));
        RecordingSceneRoot.Calls.Clear();

        _manager.LoadSceneAsync("Nowhere", E_SCENE.Null, LoadingType.Bat, 0, 0);
        _host.Step();

        Assert.True(_host.ExpectError("No builder is registered for scene 'Nowhere'"));
        Assert.False(_manager.IsSwitching);
        Assert.False(Input.Locked);
        // The refusal has to come before the old scene is told to hide, or the player would be
        // left in a scene that has already shut itself down.
        Assert.Empty(RecordingSceneRoot.Calls);
        Assert.Equal(E_SCENE.FirstLoadScene, _manager.currentSceneType);
    }

    [Fact]
    public void Immediate_loading_returns_pooled_objects_and_skips_show_calls()
    {
        RecordingSceneRoot.Calls.Clear();
        var template = new Node("Coin");
        template.SetActive(false);
        var coin = ObjectGenerator.Instance.GenerateObject(template, null)!;

        _manager.LoadScene(E_SCENE.Game);
        _host.Step();

        // The immediate path still hides the old scene and returns pooled objects, but the new
        // scene gets neither a show nor a complete call.
        Assert.Equal(["FirstLoadScene hide", "Game created"], CallsWithoutFrames());
        Assert.False(coin.ActiveSelf);
        Assert.False(_manager.IsSwitching);
    }

    [Fact]
    public void A_switch_asked_for_by_a_popup_close_event_runs_once_and_leaves_no_back_block()
    {
        var popups = PopupManager.Instance;
        // The close event asks for Lobby and the yes action asks for Game. Lobby is the one that
        // loads, so the close event's request gets in first and the other is dropped.
        var ask = (PopupAsk)popups.Open(E_Popup.PopupAsk, () => _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Fade_Default, 0, 0))!;
        ask.SetAskSetting("Popup_Ask_Quit_App", true, true, () => _manager.LoadSceneAsync(E_SCENE.Game, LoadingType.Bat, 0, 0), null);
        _host.RunFor(0.3f);
        RecordingSceneRoot.Calls.Clear();

        ask.SelectYes();
        // Presses back and opens popups again and again while the switch runs, to catch a popup or
        // back block that is left without its partner.
        for (var i = 0; i < 30; i++)
        {
            _host.PressKey(Key.Escape);
            popups.Open(E_Popup.PopupNotice, null);
        }

        _host.RunUntil(() => !_manager.IsSwitching);
        _host.RunFor(0.5f);

        Assert.Equal("Lobby", SceneManager.ActiveSceneName);
        Assert.Single(CallsWithoutFrames(), c => c.EndsWith("created", StringComparison.Ordinal));
        // Popups opened after the cover live on in the new scene (a scene may open one while it is shown); each has
        // its back block, and no back block is handed out without a popup.
        Assert.Equal(popups.openedPopupList.Count, popups.backBlockingList.Count);
        var liveBlocks = ObjectGenerator.Instance.currentActivatedObjects.Select(n => n.GetComponent<BackBlocking>()).OfType<BackBlocking>().ToList();
        // Both sides are sorted by hash code so they compare as sets, since the two collections
        // need not share an order.
        Assert.Equal(popups.backBlockingList.OrderBy(b => b.GetHashCode()), liveBlocks.OrderBy(b => b.GetHashCode()));
        // Block and popup must also sit at the same position in their collections, so each block
        // guards its own popup.
        Assert.All(popups.backBlockingList, b => Assert.Same(b.popup, popups.openedPopupList.ElementAt(popups.backBlockingList.ToList().IndexOf(b))));
        Assert.Equal(0, Input.LockCount);
        // The new root counts from zero, so none of the back presses reached the new scene.
        Assert.Equal(0, ShellTestScenes.Root.EscapePresses);
    }

    [Fact]
    public void Input_lock_counts_and_an_unmatched_unlock_leaves_input_on()
    {
        var root = ShellTestScenes.Root;
        var hitTester = Assert.Single(root.raycasterArray);

        // The count isn't held at zero: an unlock with no lock before it takes it to -1.
        root.UnlockInput();
        Assert.Equal(-1, root.inputLockCount);
        Assert.True(hitTester.Enabled);

        // Locking turns the hit-tester off even though the count is just 0 here. Unlocking turns
        // it on once the count is zero or below.
        root.LockInput();
        Assert.Equal(0, root.inputLockCount);
        Assert.False(hitTester.Enabled);

        root.UnlockInput();
        Assert.True(hitTester.Enabled);

        // The early unlock still counts: two locks and one unlock come back to zero, which enables.
        root.LockInput();
        root.LockInput();
        Assert.Equal(1, root.inputLockCount);
        Assert.False(hitTester.Enabled);
        root.UnlockInput();
        Assert.True(hitTester.Enabled);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.MouseBack)]
    public void The_back_key_goes_to_the_top_popup_first_then_to_the_scene(Key back)
    {
        var root = ShellTestScenes.Root;
        var popups = PopupManager.Instance;

        _host.PressKey(back);
        Assert.Equal(1, root.EscapePresses);

        var stuck = popups.Open(E_Popup.PopupNotice, null)!;
        // A popup that refuses to close still uses up the key, so the scene's count stays at 1.
        stuck.canBackButtonClose = false;
        _host.PressKey(back);
        Assert.Same(stuck, popups.GetCurrentPopup());
        Assert.Equal(1, root.EscapePresses);

        // With two popups open, one press closes the upper one and goes no further: the stuck
        // popup is on top again and the scene hears nothing.
        var top = popups.Open(E_Popup.PopupAsk, null)!;
        _host.PressKey(back);
        Assert.Same(stuck, popups.GetCurrentPopup());
        Assert.NotSame(top, popups.GetCurrentPopup());
        Assert.Equal(1, root.EscapePresses);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_loading_overlay_or_a_switch_runs()
    {
        var root = ShellTestScenes.Root;
        Loading.Instance.ShowLoading("잠시만요");
        _host.PressKey(Key.Escape);
        Loading.Instance.HideLoading();
        _host.Step();
        _host.PressKey(Key.Escape); // still fading out: still blocked
        Assert.Equal(0, root.EscapePresses);

        // Longer than the 0.2 s a full fade out takes, so the overlay no longer counts as shown
        // and the next press reaches the scene.
        _host.RunFor(0.3f);
        _host.PressKey(Key.Escape);
        Assert.Equal(1, root.EscapePresses);

        _manager.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Fade_Default, 0, 0);
        _host.PressKey(Key.Escape);
        _host.PressKey(Key.Escape);
        Assert.Equal(1, root.EscapePresses);
        _host.RunUntil(() => !_manager.IsSwitching);
        // Root now returns the new scene's root, which must not receive the presses made during
        // the switch.
        Assert.Equal(0, ShellTestScenes.Root.EscapePresses);
    }
}
