using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The popup templates, under "Popup/&lt;kind&gt;": the question, the notice, the two option popups and a plain
/// working body (a title, a line and a close button) for the kinds whose own content comes with their screens.
/// Those screens register their templates at the same paths, which replaces these.
/// </summary>
public static class PopupTemplates
{
    /// <summary>
    /// The width of every panel from Frame. Horizontal offsets are measured from the panel's
    /// middle, so anything beyond 300 either way falls outside it.
    /// </summary>
    public const float PanelWidth = 600f;

    /// <summary>
    /// Guards the flag below against callers on different threads.
    /// </summary>
    private static readonly object Gate = new();
    private static bool _registered;

    /// <summary>Registers every template once per process (templates are content: they survive static resets).</summary>
    public static void Register()
    {
        lock (Gate)
        {
            if (_registered)
            {
                return;
            }

            _registered = true;
        }

        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupAsk), BuildAsk);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupNotice), BuildNotice);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupLobbyOption), () => BuildOption(E_Popup.PopupLobbyOption));
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupIngameOption), () => BuildOption(E_Popup.PopupIngameOption));
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupGameOver), BattleEndPopupTemplates.BuildGameOver);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupChapterClear), BattleEndPopupTemplates.BuildChapterClear);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupDiceUpgrade), DiceUpgradeTemplate.Build);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupHighlight), HighlightTemplate.Build);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupReviewAsk), ReviewAskTemplate.Build);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupDailyResult), DailyTemplates.BuildDailyResult);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupRecords), DailyTemplates.BuildRecords);
        HeroChoiceTemplates.Register();
        foreach (var (type, ko, en, ja) in PlainKinds)
        {
            Resources.RegisterTemplate(PopupList.TemplatePath(type), () => BuildPlain(type, Widgets.Pick(ko, en, ja)));
        }
    }

    // Kinds whose own popups come with the lobby.
    private static readonly (E_Popup Type, string Ko, string En, string Ja)[] PlainKinds =
    [
        (E_Popup.PopupBuyEnergy, "에너지 충전", "Energy", "エネルギー"),
        (E_Popup.PopupBuyAttackBooster, "공격력 부스터", "Attack booster", "攻撃ブースター"),
        (E_Popup.PopupBuyHPBooster, "체력 부스터", "HP booster", "体力ブースター"),
    ];

    public static Node BuildAsk()
    {
        var (root, panel) = Frame("PopupAsk", 420);
        var ask = root.AddComponent<PopupAsk>();
        ask.openSound = E_SFX.popup_open;
        ask.closeSound = E_SFX.popup_close;

        // A question may come over another popup (an update question over a notice); that one stays in sight, dimmed.
        ask.canOverlapPopup = true;
        ask.textDesc = Widgets.Label(panel, "Desc", "", 30, Widgets.Text, new(0, 60), new(PanelWidth - 80, 200), wrap: true);
        ask.buttonYes = Widgets.Button(panel, "Yes", Widgets.Pick("예", "Yes", "はい"), new(130, -130), new(230, 96));
        ask.buttonNo = Widgets.Button(panel, "No", Widgets.Pick("아니요", "No", "いいえ"), new(-130, -130), new(230, 96), primary: false);

        // Enter on a question keeps things as they are.
        ask.buttonNo.Node.AddComponent<UI.Focus.Focusable>().isDefault = true;
        return root;
    }

    /// <summary>
    /// Like the question but with a single button. That button carries its own closing component,
    /// so the notice needs no reference to it, just to the text it shows.
    /// </summary>
    public static Node BuildNotice()
    {
        var (root, panel) = Frame("PopupNotice", 380);
        var notice = root.AddComponent<PopupNotice>();
        notice.openSound = E_SFX.popup_open;
        notice.closeSound = E_SFX.popup_close;
        notice.canOverlapPopup = true;
        notice.textDesc = Widgets.Label(panel, "Desc", "", 30, Widgets.Text, new(0, 50), new(PanelWidth - 80, 180), wrap: true);
        CloseButton(panel, Widgets.Pick("확인", "OK", "OK"), new(0, -115));
        return root;
    }

    /// <summary>
    /// The option popups: music and effect switches with their volume sliders, the animation speed, screen shake,
    /// silence in the background, the language, the window mode and the popup size (all saved as they change) and, in
    /// battle, the roll odds panel and the way back to the lobby.
    /// </summary>
    public static Node BuildOption(E_Popup type)
    {
        // The one thing that separates the two kinds: it adds the odds row and swaps the single
        // close button for a pair.
        var ingame = type == E_Popup.PopupIngameOption;
        const float row = 84f;
        // 250 for title and buttons plus eight rows of 84 gives 922. A new row needs this count
        // raised and the later rows' multipliers moved on.
        var height = 250f + (8 * row);

        // The battle's popup has the roll odds switch last: it grows downwards by that row, the rest where the lobby's is.
        var extra = ingame ? row : 0f;
        var (root, panel) = Frame(type.ToString(), height + extra);
        // Moving the panel down by half the extra height keeps its top edge in place: the lobby's
        // is at 922 / 2 = 461, the battle's at 1006 / 2 - 42 = 461.
        RectTransform.Of(panel).AnchoredPosition = new(0, -extra / 2);
        var popup = root.AddComponent<Popup>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        // Measured from the panel's own middle, so it grows with the panel: 401 in the lobby, 443
        // in battle.
        var top = ((height + extra) / 2) - 60;
        Widgets.Label(panel, "Title", Widgets.Pick("설정", "Options", "設定"), 40, Widgets.Accent, new(0, top), new(PanelWidth - 60, 60));
        // The middle of the first row. The others follow at whole multiples of the row height,
        // down to -282 in the lobby and -324 for the battle's odds row.
        var y = top - 95;
        SoundRow<ToggleBGM>(panel, "Music", Widgets.Pick("배경음", "Music", "BGM"), y, music: true);
        SoundRow<ToggleSFX>(panel, "Effects", Widgets.Pick("효과음", "Effects", "効果音"), y - row, music: false);
        SpeedRow(panel, Widgets.Pick("연출 속도", "Animation speed", "演出スピード"), y - (2 * row));
        SwitchRow<ToggleScreenShake>(panel, "Shake", Widgets.Pick("화면 흔들림", "Screen shake", "画面の揺れ"), y - (3 * row));
        SwitchRow<ToggleMuteInBackground>(panel, "Background", Widgets.Pick("창 밖에서 음소거", "Mute in background", "背景でミュート"), y - (4 * row));
        LanguageRow(panel, y - (5 * row));
        WindowModeRow(panel, y - (6 * row));
        UiScaleRow(panel, y - (7 * row));
        if (ingame)
        {
            SwitchRow<ToggleRollOdds>(panel, "Odds", RollOddsCaption, y - (8 * row));
        }

        // 80 above the panel's bottom edge, -381 in the lobby. The buttons are 96 high and so
        // reach up to -333, just below the last row, which ends at -324.
        var buttons = -((height + extra) / 2) + 80;
        if (ingame)
        {
            var lobby = Widgets.Button(panel, "ToLobby", Widgets.Pick("로비로", "To lobby", "ロビーへ"), new(-135, buttons), new(240, 96), primary: false);
            // This button changes the scene and has no closing component; the one beside it closes
            // the popup and so resumes the battle.
            var change = lobby.Node.AddComponent<Shell.ButtonChangeScene>();
            change.targetScene = Shell.E_SCENE.Lobby;
            change.loadingType = Shell.LoadingType.Bat;
            CloseButton(panel, Widgets.Pick("계속하기", "Resume", "つづける"), new(135, buttons));
        }
        else
        {
            CloseButton(panel, Widgets.Pick("닫기", "Close", "閉じる"), new(0, buttons));
        }

        return root;
    }

    // A sound switch (left of the row's middle) and its volume slider (right).
    private static void SoundRow<TToggle>(Node panel, string name, LocalText caption, float y, bool music)
        where TToggle : ToggleSound, new()
    {
        // The row is split in three: the label covers -280 to -120, the switch -110 to 20 and the
        // slider 55 to 255.
        RowLabel(panel, name, caption, new(-200, y), 160);
        OnOffSwitch<TToggle>(panel, name, new(-45, y), new(130, 72));
        var track = Widgets.Box(panel, name + " Volume", new(0.5f, 0.5f), new(155, y), new(200, 72));

        // The whole row height takes the pointer; the bar itself is thin.
        var hit = track.Node.AddComponent<NonDrawingGraphic>();
        hit.RaycastTarget = true;
        var bar = Widgets.Box(track.Node, "Bar", new(0.5f, 0.5f), Vector2.Zero, new(200, 14));
        Widgets.Fill(bar, "UI/button_secondary", Color.White.WithAlpha(0.6f));
        var fill = Widgets.Stretch(bar.Node, "Fill");
        Widgets.Fill(fill, "UI/button_primary", Color.White);
        // Anchored to the bar's left end, the slider's starting point.
        var handle = Widgets.Box(bar.Node, "Handle", new(0, 0.5f), Vector2.Zero, new(36, 36));
        Widgets.Fill(handle, "UI/button_primary", Color.White);
        var slider = track.Node.AddComponent<Slider>();
        // The slider sits on the tall track, with the pointer surface, while the fill and handle
        // it moves belong to the thin bar inside.
        slider.Fill = fill;
        slider.Handle = handle;
        // Tells the shared slider component which of the two volumes it stands for: true for
        // music, false for effects.
        track.Node.AddComponent<OptionsVolumeSlider>().music = music;
    }

    private static void SpeedRow(Node panel, LocalText caption, float y)
    {
        RowLabel(panel, "Speed", caption, new(-110, y), 340);
        var button = Widgets.Button(panel, "Speed Button", SpeedCaption(), new(160, y), new(180, 72), primary: false);
        // The caption is the child that Widgets.Button makes. It is handed over so that the text
        // can change with the speed; if it is not found, the reference stays null.
        button.Node.AddComponent<OptionsSpeedButton>().caption = button.Node.Find("Caption")?.GetComponent<TextWidget>();
        button.Node.AddComponent<SaveSettingOnPress>();
    }

    // One button per language, each named in its own language.
    private static void LanguageRow(Node panel, float y)
    {
        RowLabel(panel, "Language", Widgets.Pick("언어", "Language", "言語"), new(-200, y), 160);
        // The order must match GameOptions.Languages, as both are read with the same index below.
        // The names are plain strings and so read the same in every language.
        var names = new[] { "한국어", "English", "日本語" };
        // One component on the panel looks after all the buttons, since choosing one language also
        // means showing the others as not chosen.
        var choice = panel.AddComponent<OptionsLanguageChoice>();
        choice.chosenPicture = Resources.Load<Picture>("UI/button_primary");
        choice.otherPicture = Resources.Load<Picture>("UI/button_secondary");
        choice.chosenTextColor = Widgets.OnAccent;
        choice.otherTextColor = Widgets.Text;
        choice.buttons = new Button[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            // The buttons stand at -45, 87 and 219. At 124 wide, 132 apart, they leave gaps of 8
            // and end at 281, inside the panel's edge at 300; a fourth would not fit.
            choice.buttons[i] = Widgets.Button(panel, "Language " + GameOptions.LanguageCode(GameOptions.Languages[i]), names[i], new(-45 + (i * 132), y), new(124, 64), primary: false);
            // A smaller size than the row labels' 30, for these narrow buttons.
            choice.buttons[i].Node.Find("Caption")!.GetComponent<TextWidget>()!.FontSize = 24;
        }
    }

    /// <summary>
    /// The button starts without a caption, and its component is given the label to write the
    /// current mode into. The lookup insists on the caption being there, because its size is set
    /// here as well.
    /// </summary>
    private static void WindowModeRow(Node panel, float y)
    {
        RowLabel(panel, "Window", Widgets.Pick("화면", "Display", "画面"), new(-110, y), 340);
        var button = Widgets.Button(panel, "Window Button", "", new(160, y), new(180, 72), primary: false);
        var caption = button.Node.Find("Caption")!.GetComponent<TextWidget>()!;
        caption.FontSize = 24;
        button.Node.AddComponent<OptionsWindowModeButton>().caption = caption;
    }

    private static void UiScaleRow(Node panel, float y)
    {
        RowLabel(panel, "Scale", Widgets.Pick("팝업 크기", "Popup size", "ポップアップの大きさ"), new(-110, y), 340);
        // Starts with the scale now in force; the component gets the caption so that it can change
        // it later.
        var button = Widgets.Button(panel, "Scale Button", GameOptions.UiScaleText(GameOptions.UiScale), new(160, y), new(180, 72), primary: false);
        button.Node.AddComponent<OptionsUiScaleButton>().caption = button.Node.Find("Caption")?.GetComponent<TextWidget>();
    }

    /// <summary>
    /// Yields a plain string, which becomes a LocalText that is the same in all three languages.
    /// The caption therefore does not follow a language change by itself.
    /// </summary>
    private static string SpeedCaption() => GameOptions.SpeedText(GameOptions.AnimationSpeed);

    // From the localize table, so that it follows a change of language as the other captions do.
    private static LocalText RollOddsCaption => Table("RollOdds_Option", "Roll odds (O)");

    /// <summary>
    /// Keeps all three languages together instead of picking one now, so the caption can still
    /// change with the language. The fallback goes along to the lookup with the key.
    /// </summary>
    internal static LocalText Table(string key, string fallback)
    {
        var (ko, en, ja) = Dice.DiceTexts.Texts(key, fallback);
        return new LocalText(ko, en, ja);
    }

    /// <summary>
    /// A row with a switch and no slider: the label may run from -280 to 60, and the switch takes
    /// 70 to 250.
    /// </summary>
    private static void SwitchRow<TToggle>(Node panel, string name, LocalText caption, float y)
        where TToggle : ToggleSound, new()
    {
        RowLabel(panel, name, caption, new(-110, y), 340);
        OnOffSwitch<TToggle>(panel, name, new(160, y), new(180, 72));
    }

    private static void RowLabel(Node panel, string name, LocalText caption, Vector2 at, float width)
    {
        var label = Widgets.Label(panel, name + " Label", caption, 30, Widgets.Text, at, new(width, 60));
        // Left alignment makes the captions start on one line whatever their width: -200 - 160 / 2
        // and -110 - 340 / 2 both give -280.
        label.Alignment = TextAnchor.MiddleLeft;
    }

    /// <summary>
    /// Lays the on and off faces over each other in the same rectangle and hands both images to the
    /// switch component, whose type decides the setting. Each face has its caption as a child.
    /// </summary>
    private static void OnOffSwitch<TToggle>(Node panel, string name, Vector2 at, Vector2 size)
        where TToggle : ToggleSound, new()
    {
        var toggle = Widgets.Box(panel, name + " Toggle", new(0.5f, 0.5f), at, size);
        var on = Widgets.Stretch(toggle.Node, "On");
        Widgets.Fill(on, "UI/button_primary", Color.White);
        Widgets.Label(on.Node, "Caption", "ON", 30, Widgets.OnAccent, Vector2.Zero, size);
        var off = Widgets.Stretch(toggle.Node, "Off");
        Widgets.Fill(off, "UI/button_secondary", Color.White.WithAlpha(0.75f));
        Widgets.Label(off.Node, "Caption", "OFF", 30, Widgets.Text, Vector2.Zero, size);
        toggle.Node.AddComponent<Button>();
        var switcher = toggle.Node.AddComponent<TToggle>();
        switcher.imageOn = on.Node.GetComponent<Image>();
        switcher.imageOff = off.Node.GetComponent<Image>();
        // Goes on the same node as the button and the switch, so that a press also reaches the
        // component that saves the setting.
        toggle.Node.AddComponent<SaveSettingOnPress>();
    }

    /// <summary>
    /// A stand-by body with fixed text: the plain popup component is enough, because nothing in it
    /// changes and the close button works by itself.
    /// </summary>
    public static Node BuildPlain(E_Popup type, LocalText title)
    {
        var (root, panel) = Frame(type.ToString(), 400);
        var popup = root.AddComponent<Popup>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        Widgets.Label(panel, "Title", title, 40, Widgets.Accent, new(0, 110), new(PanelWidth - 60, 60));
        Widgets.Label(panel, "Desc", Widgets.Pick("곧 만나요!", "Coming soon!", "近日公開！"), 30, Widgets.Muted, new(0, 20), new(PanelWidth - 80, 80), wrap: true);
        CloseButton(panel, Widgets.Pick("닫기", "Close", "閉じる"), new(0, -120));
        return root;
    }

    /// <summary>The colour under a popup's panel: the panel colour, whole.</summary>
    public static readonly Color PopupBacking = Color.FromHex("#3A3570");

    /// <summary>A popup's root (filling the popup layer) and its centred panel.</summary>
    public static (Node Root, Node Panel) Frame(string name, float panelHeight)
    {
        var root = new Node(name) { Layer = LayerMask.UI };
        PopupLayer.Stretch(root);
        var panel = Widgets.Box(root, "Panel", new(0.5f, 0.5f), Vector2.Zero, new(PanelWidth, panelHeight));
        // Opaque under the see-through panel picture: a popup reads the same over any scene.
        Widgets.Fill(panel, "UI/rounded_white", PopupBacking);
        Widgets.Fill(Widgets.Stretch(panel.Node, "Face"), "UI/panel", Color.White).RaycastTarget = false;
        return (root, panel.Node);
    }

    /// <summary>The button that closes its popup: starlight when it is the only choice, lavender beside a primary one.</summary>
    public static Button CloseButton(Node panel, LocalText caption, Vector2 position, bool primary = true)
    {
        var button = Widgets.Button(panel, "Close", caption, position, new(260, 96), primary);
        button.Node.AddComponent<PopupCloseButton>();

        // Enter in a popup presses this at once: closing is the choice that changes nothing.
        button.Node.AddComponent<UI.Focus.Focusable>().isDefault = true;
        return button;
    }
}
