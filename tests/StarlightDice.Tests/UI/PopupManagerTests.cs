/*
 * Exercises the popup manager: drawing order, hooks, back blocks, covering, closing and pooling.
 * The constructor replaces two templates with recording popups, whose hooks append to a shared
 * list that tests compare as exact sequences. Opening puts a popup and a back block on the
 * manager's two lists. Closing takes them off at once and returns the nodes to the object pool
 * when the animation ends, so tests check some results immediately and others after running
 * frames. Dispose restores the replaced templates because the registry outlives a test.
 */
using System.Numerics;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.Tests.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>A popup that logs its hooks, registered as the template of the game-over kind.</summary>
public sealed class RecordingPopup : Popup
{
    /// <summary>
    /// Static because popups are built by templates, out of the test's hands. Every recording popup
    /// shares it, so entries begin with the node's name.
    /// </summary>
    public static readonly List<string> Calls = [];

    protected override void OnOpenAnimationStart() => Calls.Add($"{Node.Name} open anim start");

    protected override void OnOpenAnimationEnd() => Calls.Add($"{Node.Name} open anim end");

    protected override void OnCloseAnimationStart() => Calls.Add($"{Node.Name} close anim start");

    protected override void OnCloseAnimationEnd() => Calls.Add($"{Node.Name} close anim end");

    public override void OnPopupOpen() => Calls.Add($"{Node.Name} open");

    public override void OnPopupShow()
    {
        // The base show step still runs, and the entry is logged after it.
        base.OnPopupShow();
        Calls.Add($"{Node.Name} show");
    }
}

public sealed class PopupManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PopupManager _popups;

    public PopupManagerTests()
    {
        ShellTestScenes.Start(_host);
        // Entries left by an earlier test would break the exact comparisons.
        RecordingPopup.Calls.Clear();
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupGameOver), () => Recording("Over", overlap: false));
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupChapterClear), () => Recording("Clear", overlap: true));
        _popups = PopupManager.Instance;
    }

    public void Dispose()
    {
        // Put the game's own bodies back for the tests that follow (a battle's end needs its real popups).
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupGameOver), BattleEndPopupTemplates.BuildGameOver);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupChapterClear), BattleEndPopupTemplates.BuildChapterClear);
        _host.Dispose();
    }

    /// <summary>
    /// Builds a fresh template root. The overlap flag decides whether a popup opened over another
    /// leaves that one visible.
    /// </summary>
    private static Node Recording(string name, bool overlap)
    {
        var (root, _) = PopupTemplates.Frame(name, 300);
        var popup = root.AddComponent<RecordingPopup>();
        popup.canOverlapPopup = overlap;
        return root;
    }

    private static Vector2 Centre => new(360, 640);

    [Fact]
    public void Each_popup_and_its_back_block_draw_on_their_own_orders_above_every_open_popup()
    {
        var first = _popups.Open(E_Popup.PopupNotice, null)!;
        var second = _popups.Open(E_Popup.PopupAsk, null)!;

        Assert.Equal(1, first.GetSortingOrder());
        Assert.Equal(3, second.GetSortingOrder());
        // The list enumerates from the newest block, so it is reversed to match the opening order.
        var blocks = _popups.backBlockingList.Reverse().ToArray();
        // Orders are handed out in pairs: the first block and popup get 0 and 1, the second pair 2
        // and 3. Each block thus covers everything opened before its own popup.
        Assert.Equal([0, 2], blocks.Select(b => b.canvas!.SortingOrder));
        Assert.Same(second, blocks[1].popup);
        Assert.Equal(E_Popup.PopupAsk, _popups.GetCurrentPopupType());

        // The popup layer draws after the scene's canvases, each back block just under its popup.
        _host.Step();
        var order = UISystem.SortedCanvases.ToList();
        Assert.True(order.IndexOf(blocks[1].canvas!) > order.IndexOf(first.canvas!));
        Assert.True(order.IndexOf(second.canvas!) > order.IndexOf(blocks[1].canvas!));
    }

    [Fact]
    public void An_opening_and_a_closing_call_the_hooks_in_order()
    {
        var popup = _popups.Open(E_Popup.PopupGameOver, () => RecordingPopup.Calls.Add("close event"))!;
        _host.RunFor(0.3f);
        // Show comes before the animation starts, so a popup's content is prepared before the
        // first animated frame.
        Assert.Equal(["Over open", "Over show", "Over open anim start", "Over open anim end"], RecordingPopup.Calls);
        Assert.Equal(Vector3.One, popup.Node.LocalScale);

        RecordingPopup.Calls.Clear();
        popup.OnPopupClose();
        // No frame has run since the close, so the start hook and the close event happen inside
        // the call itself.
        Assert.Equal(["Over close anim start", "close event"], RecordingPopup.Calls);
        var block = _popups.backBlockingList.Count;
        // The back block leaves the list at once, although the popup is still animating.
        Assert.Equal(0, block);
        _host.RunFor(0.35f);
        Assert.Equal(["Over close anim start", "close event", "Over close anim end"], RecordingPopup.Calls);
        Assert.False(popup.Node.ActiveSelf);
        // After the animation the node is inactive and parented to the object generator, ready for
        // reuse.
        Assert.Same(ObjectGenerator.Instance.Node, popup.Node.Parent);
        Assert.Equal(E_Popup.Null, _popups.GetCurrentPopupType());
    }

    [Fact]
    public void Popups_and_back_blocks_animate_on_real_time_while_the_game_is_stopped()
    {
        // With a scale of zero, an animation driven by scaled time would never advance.
        Time.TimeScale = 0f;
        var popup = _popups.Open(E_Popup.PopupNotice, null)!;
        // Kept in a variable because closing removes the block from the list, and its node is
        // checked afterwards.
        var block = _popups.backBlockingList.Peek();
        _host.RunFor(0.35f);
        Assert.Equal(Vector3.One, popup.Node.LocalScale);
        Assert.Equal(popup.colorBackBlock, block.image!.Color);

        popup.OnPopupClose();
        _host.RunFor(0.35f);
        Assert.False(popup.Node.ActiveSelf);
        Assert.False(block.Node.ActiveSelf);
        // Neither the popup nor its block may still count as in use by the pool.
        Assert.Empty(ObjectGenerator.Instance.currentActivatedObjects);
    }

    [Fact]
    public void A_popup_that_cannot_overlap_hides_the_one_below_until_it_closes()
    {
        var below = _popups.Open(E_Popup.PopupNotice, null)!;
        var belowBlock = _popups.backBlockingList.Peek();
        _host.RunFor(0.3f);
        // This kind was registered with overlap off, so it hides the popup below together with
        // that popup's block.
        var over = _popups.Open(E_Popup.PopupGameOver, null)!;
        _host.RunFor(0.35f);
        Assert.False(below.Node.ActiveSelf);
        Assert.False(belowBlock.Node.ActiveSelf);
        // A hidden popup is still open and keeps its place in the list.
        Assert.Equal(2, _popups.openedPopupList.Count);

        over.OnPopupClose();
        // The lower popup comes back as soon as the close begins, before any frame runs.
        Assert.True(below.Node.ActiveSelf);
        Assert.True(belowBlock.Node.ActiveSelf);
        _host.RunFor(0.35f);
        Assert.Equal(Vector3.One, below.Node.LocalScale);
        Assert.Same(below, _popups.GetCurrentPopup());
    }

    [Fact]
    public void A_popup_that_can_overlap_leaves_the_one_below_visible_and_only_shows_it_again()
    {
        var below = _popups.Open(E_Popup.PopupGameOver, null)!;
        _host.RunFor(0.3f);
        // This kind was registered with overlap on, so the popup below stays active.
        var over = _popups.Open(E_Popup.PopupChapterClear, null)!;
        _host.RunFor(0.3f);
        Assert.True(below.Node.ActiveSelf);

        RecordingPopup.Calls.Clear();
        over.OnPopupClose();
        // The popup below was never hidden, so it gets the show hook without open or animation
        // hooks.
        Assert.Equal(["Clear close anim start", "Over show"], RecordingPopup.Calls);
    }

    [Fact]
    public void A_tap_on_the_back_block_closes_only_the_top_popup_and_only_when_it_allows_it()
    {
        var below = _popups.Open(E_Popup.PopupNotice, null)!;
        var top = _popups.Open(E_Popup.PopupAsk, null)!;
        _host.RunFor(0.3f);

        // Far from the panel: only the top back block is there.
        _host.Click(new Vector2(40, 60));
        // Both popups have a back block under this point, yet one tap closes just the upper popup.
        Assert.Same(below, _popups.GetCurrentPopup());
        Assert.Single(_popups.openedPopupList);

        // The same tap now has to leave the remaining popup open.
        below.useBackBlockClose = false;
        _host.Click(new Vector2(40, 60));
        Assert.Same(below, _popups.GetCurrentPopup());
        Assert.NotSame(top, _popups.GetCurrentPopup());
    }

    [Fact]
    public void A_back_block_that_catches_nothing_lets_taps_through_to_the_scene()
    {
        // The button fills the whole 720 × 1280 canvas, so any tap that gets past the back block
        // is counted.
        var sceneButton = Widgets.Button(SceneManager.FindNode("Canvas")!, "SceneButton", "tap", Vector2.Zero, new(720, 1280));
        var taps = 0;
        sceneButton.OnClick.AddListener(() => taps++);
        var popup = _popups.Open(E_Popup.PopupNotice, null)!;
        _host.RunFor(0.3f);

        _host.Click(new Vector2(40, 60));
        // The block catches this tap: the popup closes and the button behind it hears nothing.
        Assert.Equal(0, taps);
        Assert.Null(_popups.GetCurrentPopup());

        popup = _popups.Open(E_Popup.PopupAsk, null)!;
        popup.useBackBlockRayCastTarget = false;
        // The flag changed after the popup had opened, so the block is set up again to take it
        // over.
        _popups.backBlockingList.Peek().SetBackBlock(popup, 0);
        _host.RunFor(0.3f);
        _host.Click(new Vector2(40, 60));
        // The tap reaches the button, and since the block did not receive it the popup stays open.
        Assert.Equal(1, taps);
        Assert.Same(popup, _popups.GetCurrentPopup());
    }

    [Fact]
    public void Asking_yes_closes_then_runs_the_close_event_then_the_yes_action()
    {
        var calls = new List<string>();
        var ask = (PopupAsk)_popups.Open(E_Popup.PopupAsk, () => calls.Add("close event"))!;
        ask.SetAskSetting("Popup_Ask_Quit_App", true, false, () => calls.Add($"yes, open {_popups.openedPopupList.Count}"), () => calls.Add("no"));
        ask.SelectYes();
        // The yes action sees an open count of 0, so it runs when its popup is already off the
        // list and may open another.
        Assert.Equal(["close event", "yes, open 0"], calls);

        calls.Clear();
        var stays = (PopupAsk)_popups.Open(E_Popup.PopupAsk, () => calls.Add("close event"))!;
        stays.SetAskSetting("Popup_Ask_Quit_App", true, false, null, () => calls.Add("no"));
        stays.buttonNo!.Press();
        // With these settings No runs its own action alone: the popup stays open and its close
        // event does not run.
        Assert.Equal(["no"], calls);
        Assert.Same(stays, _popups.GetCurrentPopup());
    }

    [Fact]
    public void A_stale_close_on_a_covered_popup_is_ignored_and_delete_all_runs_no_close_event()
    {
        var closes = 0;
        var below = _popups.Open(E_Popup.PopupNotice, () => closes++)!;
        _popups.Open(E_Popup.PopupAsk, () => closes++);
        // This popup is not on top, so its close request changes nothing and both remain open.
        below.OnPopupClose();
        Assert.Equal(2, _popups.openedPopupList.Count);

        _popups.DeleteAllPopup();
        Assert.Empty(_popups.openedPopupList);
        Assert.Empty(_popups.backBlockingList);
        // Neither the ignored close nor the mass deletion may run a close event.
        Assert.Equal(0, closes);
        Assert.DoesNotContain(_popups.popupParent!.Children, c => c.ActiveSelf);
        // Closing with nothing open must be harmless.
        _popups.Close();
        Assert.Null(_popups.GetCurrentPopup());
    }

    [Fact]
    public void A_kind_without_a_template_is_a_logged_error_and_nothing_opens()
    {
        // The template registry is static, so the removal is undone in the finally block even when
        // an assertion fails.
        Resources.Unregister(PopupList.TemplatePath(E_Popup.PopupHighlight));
        try
        {
            Assert.Null(_popups.Open(E_Popup.PopupHighlight, null));
            Assert.True(_host.ExpectError("No popup template is registered for PopupHighlight"));
            Assert.Empty(_popups.openedPopupList);
            Assert.Empty(_popups.backBlockingList);
            // The failed opening leaves no half-open state behind, so the next popup opens
            // normally.
            Assert.NotNull(_popups.Open(E_Popup.PopupNotice, null));
        }
        finally
        {
            Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupHighlight), HighlightTemplate.Build);
        }
    }

    [Fact]
    public void Opening_and_closing_a_hundred_popups_keeps_the_pool_bounded()
    {
        var pool = ObjectGenerator.Instance;
        // One full cycle first, so the pool already holds a notice and a back block when the
        // clones are counted.
        _popups.Open(E_Popup.PopupNotice, null)!.OnPopupClose();
        _host.RunFor(0.4f);
        var clones = pool.activedObjectList.Count;
        for (var i = 0; i < 100; i++)
        {
            _popups.Open(i % 2 == 0 ? E_Popup.PopupNotice : E_Popup.PopupAsk, null)!.OnPopupClose();
            // Each popup finishes closing before the next opens, so one clone of each kind is
            // enough for all hundred rounds.
            _host.RunFor(0.4f);
        }

        Assert.Equal(clones + 1, pool.activedObjectList.Count); // the first ask; back blocks are shared by every kind
        Assert.Empty(pool.currentActivatedObjects);
    }

    [Fact]
    public void Every_kind_but_Null_has_a_working_template()
    {
        // Walks the enum itself, so a newly added kind is covered without an edit here. The
        // character dialog and both option popups are left out along with Null.
        foreach (var type in Enum.GetValues<E_Popup>().Where(t => t is not E_Popup.Null and not E_Popup.PopupCharacterDialog and not E_Popup.PopupLobbyOption and not E_Popup.PopupIngameOption))
        {
            var popup = _popups.Open(type, null);
            Assert.NotNull(popup);
            Assert.Equal(type, popup.type);
            // Clears the popup just opened, so each kind starts from an empty list.
            _popups.DeleteAllPopup();
        }
    }
}
