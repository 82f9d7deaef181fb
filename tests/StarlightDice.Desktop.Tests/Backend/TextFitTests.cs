/*
 * Boots the game without a window, with a text measurer that reads the shipped font files, then
 * walks the lobby, each popup and the battle. Widgets are first checked with the text they were
 * built with; after that the localize table's entries are written into the widgets that show them
 * and measured again. Findings are gathered in lists rather than asserted at once, so one run
 * reports all of a language's misfits. The keys tried are remembered too, and a table key that no
 * widget was checked with fails the test. A second test feeds the checker known good and bad
 * labels to show that it reports the right ones.
 */
using System.Text;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.Screens.Lobby;
using StarlightDice.Screens.Tutorial;
using StarlightDice.UI;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>
/// Every text the game shows, in Korean, English and Japanese, fits the widget that shows it when measured with the
/// shipped fonts as the desktop draws them: the lobby, the battle and every popup built headless and walked, and
/// each text of the localize table written into the widget that shows it in the game; and every one of them sized on
/// the type scale.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");
    /// <summary>
    /// Filled by Check and read only at the end of a test, so the first misfit does not hide the
    /// rest.
    /// </summary>
    private readonly List<string> _overflows = [];
    private readonly List<string> _offScale = [];
    private HeadlessHost? _host;

    public void Dispose() => _host?.Dispose();

    public static TheoryData<SystemLanguage> Languages() => new() { SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.Japanese };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_text_fits_its_widget(SystemLanguage language)
    {
        var host = Boot(language);
        SceneManager.LoadScene(LobbyScene.Name);
        host.Step();
        host.Step();
        CheckAll("lobby", SceneManager.FindAll<TextWidget>());
        var card = SceneManager.FindAll<ChapterListScrollItem>().First();
        CheckKeys("Chapter_", card.textChapterName!);
        CheckKey("Best_Score", card.textBestScore!, "10/10");

        // Goes through the enum, so a newly added popup is opened and measured without a change
        // here. Its table texts still need a case in the switch below, or Unchecked reports them.
        foreach (var kind in Enum.GetValues<E_Popup>().Where(k => k != E_Popup.Null))
        {
            var popup = PopupManager.Instance.Open(kind, null);
            Assert.NotNull(popup);
            // Must come before the switch, which overwrites the widgets' own texts. Inactive
            // children are included so that hidden labels are measured as well.
            CheckAll(kind.ToString(), popup.Node.GetComponentsInChildren<TextWidget>(includeInactive: true));
            switch (popup)
            {
                case PopupAsk ask:
                    CheckKeys("Popup_Ask_", ask.textDesc!);
                    CheckKeys("Force_Update", ask.textDesc!);
                    CheckKeys("Recommend_Update", ask.textDesc!);
                    break;
                case PopupNotice notice:
                    CheckKeys("Popup_Notice_", notice.textDesc!);
                    CheckKeys("Force_Update", notice.textDesc!);
                    break;
                case PopupChapterClear clear:
                    CheckKeys("Chapter_", clear.textChapterName!);
                    break;
                case PopupHeroSelect heroes:
                    foreach (var row in heroes.rows)
                    {
                        CheckKeys("Hero_", "_Name", row.textName!);
                        CheckKeys("Hero_", "_Desc", row.textDesc!);
                    }

                    // Single also demands that exactly one hero button exists while this popup is
                    // open.
                    CheckKeys("Hero_", "_Name", SceneManager.FindAll<ButtonHero>().Single().textName!);
                    CheckKey(PopupHeroSelect.TitleKey, heroes.textTitle!, null);
                    var locked = heroes.rows.Last().textLocked!;
                    // The locked text contains a chapter's name, so its length changes with the
                    // chapter; each name is tried in the last row's label.
                    foreach (var chapter in GameDataManager.chapterList.Values)
                    {
                        CheckKey(PopupHeroSelect.LockedKey, locked, LocalizingStringManager.Instance.GetLangValue(chapter.chapter_name));
                    }

                    break;
                case PopupHighlight highlight:
                    CheckKeys("FIrst_Tutorial_", highlight.textDesc!);
                    break;
                case Popup when kind == E_Popup.PopupIngameOption:
                    // Its roll odds switch, walked above in the language's own text.
                    _checkedKeys.Add("RollOdds_Option");
                    break;
                case PopupCharacterDialog dialog:
                    foreach (var box in dialog.messageBoxes)
                    {
                        CheckKeys("Name_", box.textCharacter!);
                        CheckKeys("Dialog_", box.textDialog!);
                    }

                    CheckKeys("Popup_Dialog_", popup.Node.GetComponentsInChildren<LocalizingText>(includeInactive: true).Single(t => t.key.StartsWith("Popup_Dialog_", StringComparison.Ordinal)));
                    break;
            }

            // Closes the popup before the next kind opens, so scene-wide searches do not meet its
            // widgets again.
            PopupManager.Instance.DeleteAllPopup();
            host.Step();
        }

        // The battle, past its tutorial.
        PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        OptionDataManager.options["DICE_UPGRADE_EVERY"] = "0";
        InGameDataStorage.SelectChapter(1);
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        host.Step();
        CheckAll("battle", SceneManager.FindAll<TextWidget>());
        // The label is found by its parent's name: renaming the "Start" node, or giving it a
        // second text, makes Single throw.
        CheckKeys("Slot_", SceneManager.FindAll<TextWidget>().Single(t => t.Node.Parent?.Name == "Start"));
        foreach (var name in SceneManager.FindAll<ReelTooltip>().Single().names)
        {
            CheckKeys("Action_", name);
        }

        // The roll odds panel (hidden until turned on): its texts in the language, the widest chance beside them.
        var odds = SceneManager.FindAll<RollOddsPanel>().Single();
        CheckOwn("RollOdds_Title", odds.panel!.Find("Title")!.GetComponent<TextWidget>()!, "");
        // The chance is drawn in the same widget after the text, so both must fit together; 100%
        // is the longest value.
        CheckOwn("RollOdds_NextToEnemy", odds.nextToEnemyText!, "  100%");
        foreach (var chip in odds.chipTexts)
        {
            chip.Text = "100%";
            Check("roll odds chip", chip);
        }

        CheckAll("second copy", SecondInstanceNotice.Install().Node.GetComponentsInChildren<TextWidget>(includeInactive: true));

        Assert.True(_overflows.Count == 0, $"Texts wider or taller than their widget in {language}:{Environment.NewLine}{string.Join(Environment.NewLine, _overflows)}");
        Assert.True(_offScale.Count == 0, $"Texts off the type scale:{Environment.NewLine}{string.Join(Environment.NewLine, _offScale.Distinct())}");
        // Has to stay last, because the checks above fill the set of tried keys as they go.
        Assert.Empty(Unchecked());
    }

    [Fact]
    public void A_text_wider_than_its_box_or_drawn_past_its_panel_is_reported()
    {
        Boot(SystemLanguage.English);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = RectTransform.Of(new Node("Panel", canvas));
        panel.SizeDelta = new(300, 100);
        panel.Node.AddComponent<Image>().Picture = Resources.Load<Engine.Rendering.Picture>("UI/button_primary");
        TextWidget Label(string name, string text, float x, float width, TextAnchor alignment)
        {
            var rt = RectTransform.Of(new Node(name, panel.Node));
            rt.SizeDelta = new(width, 60);
            rt.AnchoredPosition = new(x, 0);
            var label = rt.Node.AddComponent<TextWidget>();
            (label.Text, label.FontSize, label.WordWrap, label.Alignment) = (text, 32, false, alignment);
            return label;
        }

        Check("fits", Label("Short", "OK", 0, 200, TextAnchor.MiddleCenter));
        Check("box", Label("Long", "Mute in background", 0, 200, TextAnchor.MiddleCenter));
        // With both rectangles centred on their positions, the panel spans -150 to 150 and this
        // label 50 to 250. Right-aligned letters end at 250, past the panel, though they fit their
        // own box. The left-aligned twin below starts at 50 and stays inside.
        Check("panel", Label("Outside", "Shake", 150, 200, TextAnchor.MiddleRight));
        Check("inside", Label("Inside", "Shake", 150, 200, TextAnchor.MiddleLeft));

        // Collection wants exactly these two lines in this order, so "fits" and "inside" must have
        // added nothing.
        Assert.Collection(_overflows,
            line => Assert.StartsWith("box: Canvas/Panel/Long \"Mute in background\" needs ", line),
            line => Assert.Equal("panel: Canvas/Panel/Outside \"Shake\" reaches past Canvas/Panel", line));
    }

    /// <summary>
    /// Table keys that were written into a widget, whether or not they fitted.
    /// </summary>
    private readonly HashSet<string> _checkedKeys = new(StringComparer.Ordinal);

    // A table text no widget was checked with: a new kind of text needs its widget named here.
    private IEnumerable<string> Unchecked() => LocalizingStringManager.Instance.dicStringByKey.Keys.Where(k => !_checkedKeys.Contains(k));

    private HeadlessHost Boot(SystemLanguage language)
    {
        // Stored before the rest of the setup, so Dispose still releases the host when a later
        // step throws.
        _host = new HeadlessHost();
        // Measuring must be set up before any widget is checked, as Check relies on PreferredSize.
        TextWidget.Measurer = new FontFileMeasurer(new[] { "Quicksand-Bold.ttf", "NanumGothicBold.ttf", "Mplus1-Bold.otf" }.Select(f => Path.Combine(Fonts, f)));
        Preferences.Use(PreferencesStore.InMemory());
        SystemInfo.OverrideLanguage(language);
        SpecDataManager.LoadSpecData(null, Resources.LoadText(SpecDataManager.BuiltInPath));
        OptionDataManager.InitOption();
        GameDataManager.InitGameData();
        GameManagers.Ensure();
        LocalizingStringManager.Instance.InitLocalizing();
        PlayerDataManager.Instance.LoadData();
        ShellHolder.Ensure();
        LobbyScene.Register();
        GameScene.Register();
        return _host;
    }

    private void CheckKeys(string prefix, TextWidget widget) => CheckKeys(prefix, "", widget);

    /// <summary>
    /// Takes each table key with this start and end: "Hero_" and "_Name" pick the hero names and
    /// leave out the descriptions. An empty suffix matches every key. A prefix that matches none
    /// checks nothing here.
    /// </summary>
    private void CheckKeys(string prefix, string suffix, TextWidget widget)
    {
        foreach (var key in LocalizingStringManager.Instance.dicStringByKey.Keys
                     .Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.EndsWith(suffix, StringComparison.Ordinal)).ToList())
        {
            CheckKey(key, widget, null);
        }
    }

    /// <summary>
    /// A null param writes the plain text; otherwise the param is filled in first, so the finished
    /// text is what gets measured.
    /// </summary>
    private void CheckKey(string key, TextWidget widget, string? param)
    {
        var strings = LocalizingStringManager.Instance;
        if (param is null)
        {
            strings.SetLangValue(widget, key);
        }
        else
        {
            strings.SetLangValueParam(widget, key, param);
        }

        _checkedKeys.Add(key);
        Check(key, widget);
    }

    // A table text the game shows in the player's language, Japanese included, with what follows it.
    private void CheckOwn(string key, TextWidget widget, string after)
    {
        widget.Text = StarlightDice.Dice.DiceTexts.GetWithJapanese(key, key) + after;
        _checkedKeys.Add(key);
        Check(key, widget);
    }

    /// <summary>
    /// Only this path judges the font size; CheckKey and CheckOwn change the text alone and go
    /// straight to Check.
    /// </summary>
    private void CheckAll(string where, IEnumerable<TextWidget> widgets)
    {
        foreach (var widget in widgets)
        {
            Check(where, widget);
            // One type scale at the design size: small 24, body 30, headings 40, titles 56–72.
            var size = widget.FontSize;
            // A size of 60 passes as a title, while 36 or 48 is recorded.
            if (size is not (24 or 30 or 40) && size is not (>= 56 and <= 72))
            {
                _offScale.Add($"{where}: {PathOf(widget.Node)} at {size}");
            }
        }
    }

    /// <summary>
    /// Adds at most one line per call: a text too big for its box returns before the panel is
    /// looked at. Empty texts are skipped.
    /// </summary>
    private void Check(string what, TextWidget widget)
    {
        if (widget.Text.Length == 0)
        {
            return;
        }

        var box = widget.RectTransform.Rect;
        var needs = widget.PreferredSize;
        // One unit of tolerance: a box 200 wide accepts 201 but not 201.5.
        if (needs.X > box.Width + 1 || needs.Y > box.Height + 1)
        {
            _overflows.Add($"{what}: {PathOf(widget.Node)} \"{Shown(widget)}\" needs {needs.X:0} × {needs.Y:0}, has {box.Width:0} × {box.Height:0}");
            return;
        }

        // The letters also stay on the panel, button or card they are drawn on.
        if (PanelOf(widget.Node) is { } panel)
        {
            var letters = LettersOf(widget, needs);
            var on = panel.RectTransform.GetWorldRect();
            const float slack = 1;
            if (letters.XMin < on.XMin - slack || letters.XMax > on.XMax + slack || letters.YMin < on.YMin - slack || letters.YMax > on.YMax + slack)
            {
                _overflows.Add($"{what}: {PathOf(widget.Node)} \"{Shown(widget)}\" reaches past {PathOf(panel.Node)}");
            }
        }
    }

    /// <summary>
    /// Keeps a text of several lines on one line of the report.
    /// </summary>
    private static string Shown(TextWidget widget) => widget.Text.ReplaceLineEndings(" / ");

    /// <summary>
    /// Returns the nearest ancestor whose Image has a picture. The search starts at the parent and
    /// passes over images without one.
    /// </summary>
    private static Image? PanelOf(Node node)
    {
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            if (parent.GetComponent<Image>() is { Picture: not null } image)
            {
                return image;
            }
        }

        return null;
    }

    // Where the laid-out letters sit in the world: their size placed in the widget's rectangle by its alignment.
    private static RectF LettersOf(TextWidget widget, System.Numerics.Vector2 size)
    {
        var r = widget.RectTransform.Rect;
        var name = widget.Alignment.ToString();
        // In a box from -100 to 100, letters 60 wide start at -100 when left-aligned, at 40 when
        // right-aligned and at -30 when centred.
        var x = name.EndsWith("Left", StringComparison.Ordinal) ? r.XMin : name.EndsWith("Right", StringComparison.Ordinal) ? r.XMax - size.X : r.Center.X - (size.X / 2);
        // Y grows upward here, so "Upper" hangs the letters from YMax and "Lower" stands them on
        // YMin.
        var y = name.StartsWith("Upper", StringComparison.Ordinal) ? r.YMax - size.Y : name.StartsWith("Lower", StringComparison.Ordinal) ? r.YMin : r.Center.Y - (size.Y / 2);
        var m = widget.Node.LocalToWorld;
        var min = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x, y, 0), m);
        var max = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(x + size.X, y + size.Y, 0), m);
        // Sorts the corners again, since a mirrored node swaps them in the world.
        return RectF.FromMinMax(new(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y)), new(Math.Max(min.X, max.X), Math.Max(min.Y, max.Y)));
    }

    /// <summary>
    /// Puts each ancestor in front, giving root-first paths such as "Canvas/Panel/Long".
    /// </summary>
    private static string PathOf(Node node)
    {
        var path = new StringBuilder(node.Name);
        for (var parent = node.Parent; parent is not null; parent = parent.Parent)
        {
            path.Insert(0, parent.Name + "/");
        }

        return path.ToString();
    }
}
