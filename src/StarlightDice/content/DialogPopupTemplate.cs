using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The story dialog's template at 720 × 1280: a full-screen tint, the cutscene frame in the upper half, two speech
/// boxes at the bottom (0: portrait on the left, 1: portrait on the right), the touch-anywhere layer and the skip
/// button in the top-left corner. Boxes and button stand in the room left by the notch and the advert banner, so the
/// banner never cuts a box or a portrait; the skip button sits below the scenes' top bars and left of their option
/// buttons, so it never lies on another button.
/// </summary>
public static class DialogPopupTemplate
{
    /// <summary>
    /// Taken from PopupList rather than written out, so the template is registered under the same
    /// path that the list gives for this popup.
    /// </summary>
    public static readonly string Path = PopupList.TemplatePath(E_Popup.PopupCharacterDialog);

    /// <summary>
    /// Measured up from the screen's bottom edge: a box runs from 36 to 36 + 260 = 296.
    /// </summary>
    private const float BoxHeight = 260;
    private const float BoxBottom = 36;
    private const float Margin = 20;
    private const float PortraitSize = 280;

    // The panel leaves this much of the box's width to the portrait beside it.
    private const float PortraitRoom = 220;

    // The panel picture carries the panel colour; a little see-through over the tint.
    private static readonly Color Panel = Color.White.WithAlpha(0.96f);
    private static readonly Color Text = Color.FromHex("#F5F3FF");

    /// <summary>Registers the dialog popup and the story's cutscenes.</summary>
    public static void Register()
    {
        Resources.RegisterTemplate(Path, Build);
        CutsceneTemplates.Register();
    }

    public static Node Build()
    {
        var root = new Node("PopupCharacterDialog") { Layer = LayerMask.UI };
        Stretch(RectTransform.Of(root));
        var group = root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<PopupCharacterDialog>();

        var background = Stretch(RectTransform.Of(new Node("Background", root))).Node.AddComponent<Image>();
        background.Color = PopupCharacterDialog.DefaultBackground with { A = 0 };
        background.RaycastTarget = false;

        var cutscenes = RectTransform.Of(new Node("Cutscenes", root));
        cutscenes.AnchorMin = cutscenes.AnchorMax = cutscenes.Pivot = new Vector2(0.5f, 0.5f);
        cutscenes.AnchoredPosition = new Vector2(0, 190);
        cutscenes.SizeDelta = new Vector2(640, 420);

        var room = Room(root, "Box Room");
        var left = BuildBox(room, "MessageBox Left", portraitOnLeft: true);
        var right = BuildBox(room, "MessageBox Right", portraitOnLeft: false);

        // Over the boxes and under the skip button, so a touch anywhere else advances.
        var touch = Stretch(RectTransform.Of(new Node("Touch Anywhere", root)));
        touch.Node.AddComponent<NonDrawingGraphic>();
        var touchButton = touch.Node.AddComponent<Button>();
        touchButton.KeepSize();

        var skip = RectTransform.Of(new Node("Skip", Room(root, "Skip Room")));
        skip.AnchorMin = skip.AnchorMax = skip.Pivot = new Vector2(0, 1);
        skip.AnchoredPosition = new Vector2(24, -128);
        skip.SizeDelta = new Vector2(200, 76);
        var skipImage = skip.Node.AddComponent<Image>();
        skipImage.Picture = Resources.Load<Picture>("UI/button_secondary");
        skipImage.Type = ImageType.Sliced;
        var skipButton = skip.Node.AddComponent<Button>();
        skipButton.TargetGraphic = skipImage;
        var skipLabel = Stretch(RectTransform.Of(new Node("Label", skip.Node))).Node.AddComponent<LocalizingText>();
        skipLabel.key = "Popup_Dialog_Skip";
        skipLabel.FontSize = 30;
        skipLabel.Color = Text;
        skipLabel.Alignment = TextAnchor.MiddleCenter;
        skipLabel.WordWrap = false;
        skipLabel.RaycastTarget = false;

        popup.imageBackground = background;
        popup.buttonTouchAniwhere = touchButton;
        popup.buttonSkip = skipButton;
        popup.messageBoxes = [left, right];
        popup.canvasGroup = group;
        popup.cutsceneParents = cutscenes.Node;
        return root;
    }

    /// <summary>
    /// Builds one speech box. The portrait is made after the panel so that it draws in front, and
    /// the MessageBox component is attached only when the panel has its final offsets; move the
    /// panel before that step, not after it.
    /// </summary>
    private static MessageBox BuildBox(Node parent, string name, bool portraitOnLeft)
    {
        var box = RectTransform.Of(new Node(name, parent));
        box.AnchorMin = new Vector2(0, 0);
        box.AnchorMax = new Vector2(1, 0);
        box.Pivot = new Vector2(0.5f, 0);
        // With the anchors along the bottom edge, the box grows with the screen's width: 720 - 2 ×
        // 20 = 680 at the template's size.
        box.OffsetMin = new Vector2(Margin, BoxBottom);
        box.OffsetMax = new Vector2(-Margin, BoxBottom + BoxHeight);

        var panel = RectTransform.Of(new Node("Panel", box.Node));
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        // Only the portrait's side is pulled in. In a 680 wide box the panel is 460 wide, from 220
        // to 680 with the portrait on the left and from 0 to 460 with it on the right.
        panel.OffsetMin = new Vector2(portraitOnLeft ? PortraitRoom : 0, 0);
        panel.OffsetMax = new Vector2(portraitOnLeft ? 0 : -PortraitRoom, 0);
        var panelImage = panel.Node.AddComponent<Image>();
        panelImage.Picture = Resources.Load<Picture>("UI/panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = Panel;
        panelImage.RaycastTarget = false;

        var nameText = Inset(panel.Node, "Name", top: 22, height: 44).Node.AddComponent<TextWidget>();
        nameText.FontSize = 30;
        nameText.WordWrap = false;
        nameText.Alignment = TextAnchor.MiddleLeft;
        nameText.RaycastTarget = false;

        var lineRect = RectTransform.Of(new Node("Line", panel.Node));
        lineRect.AnchorMin = Vector2.Zero;
        lineRect.AnchorMax = Vector2.One;
        // The line fills what the name leaves: the name ends 66 below the panel's top and the text
        // starts at 80. With 44 kept free below, a 260 high panel gives it 136.
        lineRect.OffsetMin = new Vector2(30, 44);
        lineRect.OffsetMax = new Vector2(-30, -80);
        var lineText = lineRect.Node.AddComponent<TextWidget>();
        lineText.FontSize = 30;
        lineText.LineSpacing = 1.15f;
        lineText.Color = Text;
        lineText.Alignment = TextAnchor.UpperLeft;
        lineText.RaycastTarget = false;

        // The portrait stands at the box's side, its head above the panel, in front of it.
        var portrait = RectTransform.Of(new Node("Portrait", box.Node));
        // Anchor and pivot both go to the portrait's side, so one offset, mirrored by its sign,
        // serves both boxes. On the left the portrait spans -8 to 272 and overlaps the panel,
        // which starts at 220, by 52; its top is at 40 + 280 = 320, 60 above the box.
        portrait.AnchorMin = portrait.AnchorMax = portrait.Pivot = new Vector2(portraitOnLeft ? 0 : 1, 0);
        portrait.AnchoredPosition = new Vector2(portraitOnLeft ? -8 : 8, 40);
        portrait.SizeDelta = new Vector2(PortraitSize, PortraitSize);
        var portraitImage = portrait.Node.AddComponent<Image>();
        portraitImage.RaycastTarget = false;

        // A small star in the panel's corner that bobs once the line is complete.
        var end = RectTransform.Of(new Node("Line End", panel.Node));
        end.AnchorMin = end.AnchorMax = end.Pivot = new Vector2(1, 0);
        end.AnchoredPosition = new Vector2(-26, 18);
        end.SizeDelta = new Vector2(34, 34);
        var endImage = end.Node.AddComponent<Image>();
        endImage.Picture = Resources.Load<Picture>("Particles/star");
        endImage.Color = Color.FromHex("#FFD66B");
        endImage.RaycastTarget = false;
        end.Node.AddComponent<DialogEndMark>();
        // Starts hidden, as no line has been shown yet; the MessageBox receives the node as
        // dialogEnd.
        end.Node.SetActive(false);

        // Added last: it records the panel's offsets when it wakes.
        return (MessageBox)box.Node.AddComponent(new MessageBox
        {
            panelDialog = panelImage,
            imageCharacter = portraitImage,
            textCharacter = nameText,
            textDialog = lineText,
            dialogEnd = end.Node,
        });
    }

    /// <summary>A full-screen child that gives up the notch's band and the banner's.</summary>
    private static Node Room(Node parent, string name)
    {
        var room = Stretch(RectTransform.Of(new Node(name, parent)));
        room.Node.AddComponent<NotchScreenPanel>();
        room.Node.AddComponent<BannerScreenPanel>();
        return room.Node;
    }

    /// <summary>
    /// Makes the rectangle fill its parent and returns it, so that calls can be chained to the node
    /// and its components.
    /// </summary>
    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }

    /// <summary>
    /// Makes a strip along the parent's top edge, 30 in from either side. Offsets count upwards
    /// from that edge, so distances down are negative: top 22 and height 44 give -66 for the lower
    /// edge and -22 for the upper.
    /// </summary>
    private static RectTransform Inset(Node parent, string name, float top, float height)
    {
        var rect = RectTransform.Of(new Node(name, parent));
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.OffsetMin = new Vector2(30, -top - height);
        rect.OffsetMax = new Vector2(-30, -top);
        return rect;
    }
}
