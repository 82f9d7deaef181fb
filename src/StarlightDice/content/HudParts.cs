using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>The game scene's UI, laid out at 720 × 1280 on the game UI camera: the top bar, anchors and the dice tray.</summary>
public static class HudParts
{
    public const float HeartSize = 52f;
    public const float ShieldSize = 46f;

    private static readonly Color Panel = Color.FromHex("#3A3570").WithAlpha(0.9f);
    private static readonly Color Accent = Color.FromHex("#FFD66B");
    private static readonly Color Text = Color.FromHex("#F5F3FF");
    private static readonly Color Muted = Color.FromHex("#B9B4E0");

    /// <summary>The values the battle writes into the top bar.</summary>
    public sealed record TopBar(HeroHPBar HpBar, TextWidget StageLabel, Button OptionButton);

    /// <summary>A camera canvas on its own camera (depth 1, drawing only the UI layer over the battle).</summary>
    public static Node BuildCanvas(Node parent, out Camera uiCamera)
    {
        var ui = LayerMask.NameToLayer("UI");
        var cameraNode = new Node("Game UI Camera") { LocalPosition = new Vector3(0, 0, -10), Layer = ui };
        uiCamera = cameraNode.AddComponent<Camera>();
        // Half the view height: 12.8 units stand for the 1280 design pixels, so one unit is 100 of
        // them.
        uiCamera.OrthographicSize = 6.4f;
        // Clearing depth alone keeps the picture that the battle camera, at depth 0, has already
        // drawn.
        uiCamera.ClearFlags = CameraClearFlags.Depth;
        // The layer is an index and the mask wants a bit, hence the shift. The battle camera masks
        // out this same bit, so the UI is not drawn twice.
        uiCamera.CullingMask = 1 << ui;
        uiCamera.Depth = 1;

        var canvasNode = new Node("Game UI", parent) { Layer = ui };
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = uiCamera;
        canvas.PlaneDistance = 5f;
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();
        return canvasNode;
    }

    public static TopBar BuildTopBar(Node canvas)
    {
        var latin = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        // The centre lies 62 below the top edge and half the height is 52, which leaves a gap of
        // 10; the width of 700 leaves 10 on either side of 720.
        var bar = Box(canvas, "Top Bar", new Vector2(0.5f, 1), new Vector2(0, -62), new Vector2(700, 104));
        Fill(bar, Resources.Load<Picture>("UI/panel"), Panel);

        var hearts = Box(bar.Node, "Hearts", new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(300, 64));
        var layout = hearts.Node.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 4;
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        var hpBar = hearts.Node.AddComponent<HeroHPBar>();
        // Without a registered template the field stays null here instead of the build throwing.
        hpBar.heroHPUITemplate = Resources.Load<Node>(GameScene.HeartTemplatePath)?.GetComponent<HeroHPUI>();
        hpBar.heroShieldTemplate = Resources.Load<Node>(GameScene.ShieldTemplatePath);

        var stage = Box(bar.Node, "Stage", new Vector2(0.5f, 0.5f), new Vector2(60, 0), new Vector2(240, 64));
        // The text is left unset: the label goes out as StageLabel for the battle to fill.
        var label = stage.Node.AddComponent<TextWidget>();
        label.Font = latin;
        label.FontSize = 40;
        label.Color = Accent;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.RaycastTarget = false;

        var option = Box(bar.Node, "Option", new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(76, 76));
        var optionImage = Fill(option, Resources.Load<Picture>("UI/button_round"), Color.White);
        var gear = Box(option.Node, "Gear", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50));
        // The gear lies over the button's own picture, so it is kept out of hit-testing and the
        // press goes to the picture below.
        Fill(gear, Resources.Load<Picture>("UI/icon_gear"), Color.White).RaycastTarget = false;
        var button = option.Node.AddComponent<Button>();
        button.TargetGraphic = optionImage;
        return new TopBar(hpBar, label, button);
    }

    /// <summary>
    /// The part of the screen the scene's UI may use: below the notch's band and above the advert banner. Content
    /// anchored to its bottom stands on the banner's top edge.
    /// </summary>
    public static Node SafeArea(Node canvas)
    {
        var safe = Widgets.Stretch(canvas, "Safe Area").Node;
        safe.AddComponent<UI.NotchScreenPanel>();
        safe.AddComponent<UI.BannerScreenPanel>();
        return safe;
    }

    /// <summary>An empty rectangle marking a point of the screen.</summary>
    public static RectTransform Anchor(Node canvas, string name, Vector2 anchor, Vector2 position) => Box(canvas, name, anchor, position, new Vector2(10, 10));

    /// <summary>The three dice the hero rolled this turn, shown under the board until the player's dice machine takes this place.</summary>
    public static void BuildDiceTray(Node canvas, AutoRollDiceMachine dice)
    {
        var latin = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        var tray = Box(canvas, "Dice Tray", new Vector2(0.5f, 0), new Vector2(0, 200), new Vector2(600, 250));
        Fill(tray, Resources.Load<Picture>("UI/panel"), Panel).RaycastTarget = false;
        var title = Box(tray.Node, "Title", new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(560, 44));
        var text = title.Node.AddComponent<TextWidget>();
        text.Text = "AUTO ROLL";
        text.Font = latin;
        text.FontSize = 24;
        text.Color = Muted;
        text.Alignment = TextAnchor.MiddleCenter;
        text.RaycastTarget = false;

        var faces = new Image[3];
        for (var i = 0; i < faces.Length; i++)
        {
            var face = Box(tray.Node, $"Die {i + 1}", new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 150, -22), new Vector2(120, 120));
            faces[i] = Fill(face, Resources.Load<Picture>("Dice/face_blank"), Color.White);
            faces[i].RaycastTarget = false;
        }

        var shown = tray.Node.AddComponent<RolledDiceTray>();
        shown.dice = dice;
        shown.faces = faces;
        shown.title = text;
    }

    /// <summary>
    /// An enemy's tag at its feet: a heart and its hit points, a shield and its points beside them while it has any,
    /// and the damage label its sign shows when it means to attack. Dark pills with light figures, readable over any cell.
    /// </summary>
    public static UnitTag BuildUnitTag(Node parent)
    {
        var latin = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        var rt = Box(parent, "Tag", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(76, 40));
        var tag = rt.Node.AddComponent<UnitTag>();
        Fill(rt, Resources.Load<Picture>("UI/rounded_white"), TagBack).RaycastTarget = false;
        Fill(Box(rt.Node, "Heart", new Vector2(0.5f, 0.5f), new Vector2(-16, 0), new Vector2(28, 28)), Resources.Load<Picture>("UI/icon_heart"), Color.White).RaycastTarget = false;
        tag.hpText = TagText(rt.Node, "Hp", latin, new Vector2(17, 0), Text);

        var shield = Box(rt.Node, "Shield", new Vector2(0.5f, 0.5f), new Vector2(72, 0), new Vector2(68, 40));
        Fill(shield, Resources.Load<Picture>("UI/rounded_white"), TagBack).RaycastTarget = false;
        Fill(Box(shield.Node, "Icon", new Vector2(0.5f, 0.5f), new Vector2(-14, 0), new Vector2(26, 26)), Resources.Load<Picture>("UI/icon_shield"), Color.White).RaycastTarget = false;
        tag.shieldText = TagText(shield.Node, "Points", latin, new Vector2(17, 0), Color.FromHex("#6BD3FF"));
        tag.shieldGroup = shield.Node;
        shield.Node.SetActive(false);

        var damage = Box(rt.Node, "Damage", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        Fill(damage, Resources.Load<Picture>("UI/rounded_white"), TagBack).RaycastTarget = false;
        tag.damage = TagText(damage.Node, "Value", latin, new Vector2(0, 0), Color.FromHex("#FF8A8A"));
        tag.damageGroup = damage.Node;
        damage.Node.SetActive(false);
        return tag;
    }

    /// <summary>A focus stop the size of a cell, drawn as nothing: the focus ring shows around the unit.</summary>
    public static UnitFocus BuildUnitFocus(Node parent)
    {
        var rt = Box(parent, "Unit Focus", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(88, 88));
        // Confirm on a unit only shows its card, which the focus already does.
        rt.Node.AddComponent<UI.Focus.Focusable>().onConfirm = static () => { };
        return rt.Node.AddComponent<UnitFocus>();
    }

    /// <summary>The tags' dark pill: the night, nearly opaque.</summary>
    public static readonly Color TagBack = Color.FromHex("#1B1F3B").WithAlpha(0.92f);

    private static TextWidget TagText(Node parent, string name, FontAsset? font, Vector2 at, Color colour)
    {
        var label = Box(parent, name, new Vector2(0.5f, 0.5f), at, new Vector2(40, 40)).Node.AddComponent<TextWidget>();
        label.Font = font;
        label.FontSize = 30;
        label.Color = colour;
        label.Alignment = TextAnchor.MiddleCenter;
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>One heart: the full, half and empty pictures stacked, one shown at a time.</summary>
    public static Node BuildHeart()
    {
        var root = new Node("Heart");
        var rt = RectTransform.Of(root);
        rt.SizeDelta = new Vector2(HeartSize, HeartSize);
        var heart = root.AddComponent<HeroHPUI>();
        // Nothing here hides any of the three; choosing the visible one is left to HeroHPUI, which
        // holds them all.
        heart.imgFull = Layer(root, "Full", "UI/icon_heart");
        heart.imgHalf = Layer(root, "Half", "UI/icon_heart_half");
        heart.imgEmpty = Layer(root, "Empty", "UI/icon_heart_empty");
        return root;
    }

    public static Node BuildShield()
    {
        var root = new Node("Shield");
        RectTransform.Of(root).SizeDelta = new Vector2(ShieldSize, ShieldSize);
        var image = root.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>("UI/icon_shield");
        image.RaycastTarget = false;
        return root;
    }

    /// <summary>
    /// Adds a picture that fills its parent: the anchors sit on opposite corners, and SizeDelta,
    /// which is added to the span between them, is zero. The picture therefore follows HeartSize
    /// without a size of its own.
    /// </summary>
    private static Image Layer(Node parent, string name, string picture)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        var image = rt.Node.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>(picture);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Both anchors share one point, so SizeDelta is the real size and position is the offset of
    /// the box's centre from that point. The option button, with anchor (1, 0.5) and position (-56,
    /// 0), has its centre 56 left of the bar's right edge. The parent's layer is copied because the
    /// UI camera draws no other layer.
    /// </summary>
    private static RectTransform Box(Node parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent) { Layer = parent.Layer });
        rt.AnchorMin = anchor;
        rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static Image Fill(RectTransform rt, Picture? picture, Color color) => Widgets.Fill(rt, picture, color);
}
