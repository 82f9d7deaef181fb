/*
 * Builds the lobby's node tree in code and returns its SceneLobby component. Register gives the
 * builder to SceneManager; Build then brings up the managers and the player's record, registers
 * the templates, and adds the camera, the canvas and the widgets. The order matters: the widgets
 * read game data, and the carousel loads templates that must be registered by then. The carousel
 * is also built before the play button, because two components on that button hold a reference to
 * it. The private helpers each build one group of widgets under the node they are given.
 */
using System.Globalization;
using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Lobby;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The lobby at 720 × 1280: the top bar (coins left; the energy gauge with its timer and a "+" for the energy offer
/// right), the option button, the chapter carousel with its arrows, the two booster buttons, the play button with
/// the energy it costs, and room for the test banner along the bottom.
/// </summary>
public static class LobbyScene
{
    /// <summary>Named for its <c>E_SCENE</c> value.</summary>
    public const string Name = "Lobby";

    /// <summary>
    /// SceneManager passes the builder an argument that is ignored here, and the SceneLobby that
    /// Build returns is dropped.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static SceneLobby Build()
    {
        // Opened directly (tests), the scene brings up what the first scene would have.
        ShellHolder.Ensure();
        // Has to come before the first use of PlayerDataManager.Instance below.
        GameManagers.Ensure();
        GameScene.EnsureGameData();
        if (PlayerDataManager.Instance.userData is null)
        {
            // Loads only when no record is in memory, so coming back to the lobby keeps the
            // current one instead of reading it again.
            PlayerDataManager.Instance.LoadData();
        }

        // Must run before BuildCarousel, which loads its two cards by the paths registered here.
        // Without it those loads could give null, and the null-conditional calls there would pass
        // that on silently.
        LobbyTemplates.Register();
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        cameraNode.AddComponent<Camera>().BackgroundColor = Widgets.Night;

        var root = new Node("SceneLobby");
        var canvas = new Node("Canvas", root);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIHitTester>();
        // Added while the variable still means the whole canvas, so the sky also covers the strip
        // outside the safe area that the later widgets keep to.
        Widgets.Fill(Widgets.Stretch(canvas, "Sky"), "Backgrounds/night_sky", Color.White).RaycastTarget = false;

        // Heights below are above the advert banner's top edge; the middle is the middle of the room left.
        canvas = HudParts.SafeArea(canvas);
        // From here on the variable is the safe area node, so each anchor below is relative to
        // that area and not to the screen.
        BuildTopBar(canvas);
        var option = RoundButton(canvas, "Option", new(1, 1), new(-62, -178), 84, "UI/icon_gear");
        option.Node.AddComponent<ButtonPopupOpen>().popupType = E_Popup.PopupLobbyOption;
        HeroChoiceTemplates.BuildButton(canvas);
        var carousel = BuildCarousel(canvas);
        BuildBoosters(canvas);
        LobbyRunsParts.BuildDailyAndRecords(canvas);

        // The built-in caption stays empty, because the word, the bolt and the cost are placed as
        // three separate children. The button is made at zero and then hung from the bottom edge.
        var play = Widgets.Button(canvas, "Play", "", Vector2.Zero, new(440, 124));
        Hang(play.Node, new(0.5f, 0), new(0, 105));
        var caption = Widgets.Label(play.Node, "Word", "PLAY", 56, Widgets.OnAccent, new(-40, 0), new(220, 80));
        caption.Font = Latin;
        var bolt = Widgets.Fill(Widgets.Box(play.Node, "Energy", new(0.5f, 0.5f), new(95, 0), new(52, 52)), "UI/icon_energy", Color.White);
        bolt.RaycastTarget = false;
        // The cost is read once, while the scene is built; nothing here refreshes the label
        // afterwards.
        var cost = Widgets.Label(play.Node, "Cost", OptionDataManager.GetPlayEnergyCost().ToString(CultureInfo.InvariantCulture), 40, Widgets.OnAccent, new(150, 0), new(70, 60));
        cost.Font = Latin;
        // The look and the ButtonPlay below get the same carousel, so both go by the same chapter
        // selection.
        var look = play.Node.AddComponent<PlayButtonLook>();
        look.chapterScroll = carousel;
        // The cast gives null if the target graphic is not an Image.
        look.background = play.TargetGraphic as Image;
        look.lockedPicture = Resources.Load<Picture>("UI/button_white");
        // These are the parts drawn on top of the button's picture. A new part has to be added to
        // this list too if it should follow the button's look.
        look.captions = [caption, bolt, cost];
        play.Node.AddComponent<UI.Focus.Focusable>().isDefault = true;
        var buttonPlay = play.Node.AddComponent<ButtonPlay>();
        buttonPlay.chapterScroll = carousel;

        var scene = root.AddComponent<SceneLobby>();
        scene.buttonPlay = buttonPlay;
        scene.buttonOption = option;
        return scene;
    }

    public static readonly Color EnergyFill = Color.FromHex("#27774A");

    /// <summary>
    /// Loaded by path at each access, and may be null if the font is missing.
    /// </summary>
    private static FontAsset? Latin => Resources.Load<FontAsset>("Fonts/Quicksand-Bold");

    /// <summary>
    /// Positions with anchor x 0 count from the bar's left edge, those with x 1 from its right
    /// edge, so the coins and the energy group keep to their own ends whatever the bar's width.
    /// </summary>
    private static void BuildTopBar(Node canvas)
    {
        var bar = Widgets.Box(canvas, "Top Bar", new(0.5f, 1), new(0, -68), new(690, 104));
        Widgets.Fill(bar, "UI/panel", Color.White.WithAlpha(0.95f)).RaycastTarget = false;

        Widgets.Fill(Widgets.Box(bar.Node, "Coin", new(0, 0.5f), new(52, 0), new(60, 60)), "UI/icon_coin", Color.White).RaycastTarget = false;
        var coins = Widgets.Label(bar.Node, "Coins", "0", 40, Widgets.Text, Vector2.Zero, new(200, 60));
        coins.Font = Latin;
        coins.Alignment = TextAnchor.MiddleLeft;
        // The label is 200 wide, so a centre at 194 puts its left edge at 94, which is 12 past the
        // coin picture's right edge at 82.
        Hang(coins.Node, new(0, 0.5f), new(194, 0));
        coins.Node.AddComponent<CoinText>();

        Widgets.Fill(Widgets.Box(bar.Node, "Energy Icon", new(1, 0.5f), new(-352, 0), new(60, 60)), "UI/icon_energy", Color.White).RaycastTarget = false;
        // Counted from the right edge, the gauge runs from -310 to -90. That fits between the
        // energy icon, which ends at -322, and the plus button, which starts at -84.
        var back = Widgets.Box(bar.Node, "Energy Bar", new(1, 0.5f), new(-200, 12), new(220, 36));
        Widgets.Fill(back, "UI/rounded_white", Widgets.Night.WithAlpha(0.85f)).RaycastTarget = false;
        // A deep green, so that the light count reads over the filled part as well as over the empty one.
        var fill = Widgets.Fill(Widgets.Stretch(back.Node, "Fill"), "UI/rounded_white", EnergyFill);
        // The filled type lets a part of the picture be drawn, which is what makes it usable as a
        // gauge bar.
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        var gauge = back.Node.AddComponent<GuageEnergy>();
        gauge.barEnergy = fill;
        gauge.textEnergy = Widgets.Label(back.Node, "Amount", "", 24, Widgets.Text, Vector2.Zero, new(220, 36));
        gauge.textEnergy.Font = Latin;
        // A child of the bar and not of the gauge, so it is placed from the bar's right edge: the
        // same x as the gauge, with y -26 to sit just under it.
        gauge.textRemainTime = Widgets.Label(bar.Node, "Remain", "", 24, Widgets.Muted, new(0, 0), new(220, 30));
        gauge.textRemainTime.Font = Latin;
        Hang(gauge.textRemainTime.Node, new(1, 0.5f), new(-200, -26));

        // No icon is passed, since the plus sign is a text label added next.
        var plus = RoundButton(bar.Node, "More Energy", new(1, 0.5f), new(-50, 0), 68, null);
        // Starlight on the dark round button.
        var sign = Widgets.Label(plus.Node, "Plus", "+", 40, Widgets.Accent, new(0, 3), new(68, 68));
        sign.Font = Latin;
        plus.Node.AddComponent<ButtonPopupOpen>().popupType = E_Popup.PopupBuyEnergy;
    }

    /// <summary>
    /// Sets up the viewport, an empty content node, the scrolling rules and the two arrows. The
    /// cards themselves are not made here; the scroll gets the templates for them.
    /// </summary>
    private static ChapterListScroll BuildCarousel(Node canvas)
    {
        var view = Widgets.Box(canvas, "Chapters", new(0.5f, 0.5f), new(0, 45), new(720, 640));
        // Gives the viewport a graphic without a picture. The card panels and pictures have their
        // raycast targets off, so they do not serve as one for the pointer.
        view.Node.AddComponent<NonDrawingGraphic>();
        var scroll = view.Node.AddComponent<ChapterListScroll>();
        // The layer is copied by hand from the viewport, so that the content is on the same one.
        scroll.Content = RectTransform.Of(new Node("Content", view.Node) { Layer = view.Node.Layer });
        scroll.scrollType = ScrollType.Horizontal;
        scroll.setAutoItemCount = true;
        scroll.paddingByViewportSize = true;
        scroll.padding_left_ratio = scroll.padding_right_ratio = 0.5f;
        scroll.spacingByViewportSize_X = true;
        // A share of the viewport's size and not a length: 0.74 of the 720 wide view is 532.8, and
        // the padding ratio of 0.5 above is 360. Changing the view's width changes both.
        scroll.spacingRatio_X = 0.74f;
        scroll.snapItemToCenter = true;
        scroll.shrinkItemOutFocus = true;
        scroll.minShrinkSize = 0.82f;
        scroll.scrollItem = Resources.Load<Node>(LobbyTemplates.ItemPath)?.GetComponent<ChapterListScrollItem>();
        scroll.lastItem = Resources.Load<Node>(LobbyTemplates.LastItemPath)?.GetComponent<RectTransform>();
        // The arrows are children of the canvas, not of the viewport, so they do not scroll. Their
        // y of 45 equals the viewport's, which keeps them level with its middle.
        scroll.buttonPrev = Arrow(canvas, "Previous", "UI/arrow_left", new(0, 0.5f), new(48, 45));
        scroll.buttonNext = Arrow(canvas, "Next", "UI/arrow_right", new(1, 0.5f), new(-48, 45));
        return scroll;
    }

    private static void BuildBoosters(Node canvas)
    {
        // With x at -120 and 120 and a width of 200, the two buttons leave 40 between them.
        Booster<ButtonAttackBooster>(canvas, "Attack Booster", -120, "ActionIcon/Normal_Attack", "+1 ATK");
        Booster<ButtonHPBooster>(canvas, "HP Booster", 120, "UI/icon_heart", "+2 HP");
    }

    /// <summary>
    /// The type argument decides which booster the button stands for; the rest of the layout is
    /// shared. The Button is added before T, so it is already on the node when T arrives.
    /// </summary>
    private static void Booster<T>(Node canvas, string name, float x, string icon, string caption) where T : ButtonBooster, new()
    {
        var rt = Widgets.Box(canvas, name, new(0.5f, 0), new(x, 272), new(200, 124));
        var image = Widgets.Fill(rt, "UI/button_secondary", Color.White);
        rt.Node.AddComponent<Button>().TargetGraphic = image;
        Widgets.Fill(Widgets.Box(rt.Node, "Icon", new(0, 0.5f), new(52, 0), new(64, 64)), icon, Color.White).RaycastTarget = false;
        var text = Widgets.Label(rt.Node, "Caption", caption, 30, Widgets.Text, new(34, 0), new(130, 60));
        text.Font = Latin;
        var on = Widgets.Box(rt.Node, "On", new(1, 1), new(-12, -12), new(52, 52));
        var booster = rt.Node.AddComponent<T>();
        booster.imageOn = Widgets.Fill(on, "UI/icon_check", Color.White);
        booster.imageOn.RaycastTarget = false;
        // The tick starts hidden, and the booster component holds the reference through which it
        // can be shown.
        booster.imageOn.Enabled = false;
        LobbyRunsParts.PriceTag(rt.Node);
    }

    private static Button Arrow(Node canvas, string name, string picture, Vector2 anchor, Vector2 position)
    {
        var rt = Widgets.Box(canvas, name, anchor, position, new(84, 84));
        var image = Widgets.Fill(rt, picture, Color.White);
        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    private static Button RoundButton(Node parent, string name, Vector2 anchor, Vector2 position, float size, string? icon)
    {
        var rt = Widgets.Box(parent, name, anchor, position, new(size, size));
        var image = Widgets.Fill(rt, "UI/button_round", Color.White);
        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        if (icon is not null)
        {
            // The icon takes 62% of the button's size, so the 84 wide option button gets one of
            // about 52.
            Widgets.Fill(Widgets.Box(rt.Node, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(size * 0.62f, size * 0.62f)), icon, Color.White).RaycastTarget = false;
        }

        return button;
    }

    /// <summary>
    /// Moves a finished widget to another anchor. Setting both anchors to one point makes the
    /// position an offset from that point and leaves the size alone. The play button, at (0, 105)
    /// from the bottom centre, stays at that height on a taller screen.
    /// </summary>
    private static void Hang(Node node, Vector2 anchor, Vector2 position)
    {
        var rt = RectTransform.Of(node);
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }
}
