/*
 * Builds three gallery pages in code, each a caption along the top of the given page rectangle
 * with a view or panel filling the space below it. The star list takes its row and end nodes from
 * templates registered under resource paths on first use. The carousel sizes its cards from the
 * measured view width and leaves paging to a SnapScroll, while the sound page pairs two toggles.
 * Private helpers make the shared pieces: stretched rectangles, tinted panels, icons and texts. No
 * fields are kept here; the registered templates are what outlasts a call.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// Gallery pages of the scroll views and the sound switches, each built into a page rectangle given by the gallery
/// that shows it: a list of 1,000 stars, a carousel of chapter pages, and the music and effect toggles.
/// </summary>
public static class ScrollGallery
{
    public const int StarCount = 1000;
    /// <summary>
    /// Key shared by RegisterTemplates, which stores the row node under it, and BuildStarList,
    /// which loads it back.
    /// </summary>
    public const string RowTemplate = "Gallery/StarRow";
    public const string EndTemplate = "Gallery/StarListEnd";
    public const float RowHeight = 96;

    /// <summary>
    /// For texts that contain Hangul; the row tags and chapter labels use Latin instead.
    /// </summary>
    private static FontAsset? Korean => Resources.Load<FontAsset>("Fonts/NanumGothicBold");

    private static FontAsset? Latin => Resources.Load<FontAsset>("Fonts/Quicksand-Bold");

    /// <summary>The 1,000 stars in a vertical list that keeps only a viewport's worth of rows alive.</summary>
    public static GalleryList BuildStarList(RectTransform page, int count = StarCount)
    {
        // Has to come before the two template loads below, which expect both paths to be
        // registered.
        RegisterTemplates();
        Caption(page, "별 1,000개 · 1,000 stars");
        var view = Stretch(page.Node, "Star list", new Vector2(0, 0), new Vector2(0, -50));
        var panel = view.Node.AddComponent<Image>();
        Panel(panel, ShowcaseScene.Panel.WithAlpha(0.6f));
        // Clips rows to the view, so those partly scrolled out do not draw over the caption.
        view.Node.AddComponent<RectMask2D>();
        var list = view.Node.AddComponent<GalleryList>();
        list.Content = RectTransform.Of(new Node("Content", view.Node));
        list.scrollType = ScrollType.Vertical;
        list.itemCountInLine = 1;
        list.fillItemSize = true;
        list.padding_top = list.padding_bottom = 12;
        list.padding_left = list.padding_right = 12;
        list.spacing_Y = 10;
        var stars = new List<GalleryStar>(count);
        // Star numbers start at 1: a count of 3 gives stars 1, 2 and 3, and a count of 0 an empty
        // list.
        for (var i = 1; i <= count; i++)
        {
            stars.Add(new GalleryStar(i));
        }

        // Comes last, once the content, paddings and spacing that the list lays its rows out with
        // are set.
        list.SetScroll(stars, Resources.Load<Node>(RowTemplate)!.GetComponent<GalleryListItem>(), Resources.Load<Node>(EndTemplate)!.GetComponent<RectTransform>());
        return list;
    }

    /// <summary>
    /// Chapter pages in a row that glides the nearest page to the centre after a drag; arrows at the sides step a page.
    /// The row is sized so that the first and the last page can both sit in the centre within the content's ends.
    /// </summary>
    public static SnapScroll BuildPages(RectTransform page, int pages = 4)
    {
        Caption(page, "페이지 · Pages");
        var view = Stretch(page.Node, "Pages", new Vector2(0, 0), new Vector2(0, -50));
        // Invisible graphic that takes the drags, since the cards and their pictures are not
        // raycast targets.
        view.Node.AddComponent<NonDrawingGraphic>();
        view.Node.AddComponent<RectMask2D>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        var content = RectTransform.Of(new Node("Row", view.Node));
        // Anchored to the view's left edge at full height with its pivot on the left, so the row
        // grows rightwards from there as it widens.
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 0.5f);
        content.SizeDelta = Vector2.Zero;
        scroll.Content = content;
        var row = content.Node.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleLeft;
        var snap = view.Node.AddComponent<SnapScroll>();
        snap.layout = row;

        // Pages step s apart with s = V (0.75 n − 1) / (n − 1), which the content's width of 0.75 V n just holds.
        var viewWidth = view.Rect.Width;
        // Solves V + (n − 1)s = 0.75 V n, half a view being needed on either side of the outer
        // page centres. With V = 900 and n = 4, s = 900 × 2 / 3 = 600: centres run from 450 to
        // 2250, and 2250 + 450 = 2700 = 0.75 × 900 × 4. A single page takes the whole view width,
        // which avoids dividing by zero. The page must already have its size here, because V is
        // measured from it.
        var step = pages > 1 ? viewWidth * ((0.75f * pages) - 1) / (pages - 1) : viewWidth;
        // Leaves a gap of at least 40 between cards and 60 at each side of a centred one. For V =
        // 900 and four pages this is min(560, 780) = 560; a single page gets 780 from the second
        // term.
        var width = MathF.Min(step - 40, viewWidth - 120);
        // Puts the first card in the middle of the view at rest: (900 − 560) / 2 = 170 on the
        // left.
        row.PaddingLeft = (viewWidth - width) / 2;
        // Card plus spacing must equal the step, or the pages drift from the centres worked out
        // above: 560 + 40 = 600.
        row.Spacing = step - width;
        var height = view.Rect.Height - 20;
        for (var i = 0; i < pages; i++)
        {
            PageCard(content.Node, i + 1, new Vector2(width, height));
        }

        // Parented to the page rather than the row, so the arrows neither scroll nor get clipped.
        // The y of -25 is the view's middle, as its top edge sits 50 below the page's.
        Arrow(page.Node, "Previous", "UI/arrow_left", new Vector2(0, 0.5f), new Vector2(36, -25), snap.GoPrev);
        Arrow(page.Node, "Next", "UI/arrow_right", new Vector2(1, 0.5f), new Vector2(-36, -25), snap.GoNext);
        return snap;
    }

    /// <summary>
    /// The music and effect switches, each a touch area over its picture and name. They read and flip the player's
    /// record, so <c>PlayerDataManager.LoadData</c> must have run (the gallery scene does it).
    /// </summary>
    public static (ToggleBGM Music, ToggleSFX Effects) BuildToggles(RectTransform page)
    {
        Caption(page, "소리 · Sound");
        var panelRect = Stretch(page.Node, "Sound panel", new Vector2(0, 0), new Vector2(0, -50));
        Panel(panelRect.Node.AddComponent<Image>(), ShowcaseScene.Panel);
        var music = Toggle<ToggleBGM>(panelRect.Node, "Music", new Vector2(0.25f, 0.5f), "UI/icon_music_on", "UI/icon_music_off", "배경음 · Music");
        var effects = Toggle<ToggleSFX>(panelRect.Node, "Effects", new Vector2(0.75f, 0.5f), "UI/icon_sound_on", "UI/icon_sound_off", "효과음 · Effects");
        return (music, effects);
    }

    /// <summary>
    /// Builds one switch of the given toggle type. Both icons share one place, and RefreshImages
    /// runs after both are assigned so that the switch matches the stored setting from the start.
    /// </summary>
    private static T Toggle<T>(Node parent, string name, Vector2 anchor, string on, string off, string label) where T : ToggleSound, new()
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.SizeDelta = new Vector2(300, 120);
        // Gives the button its 300 by 120 touch area, since the icons and the label ignore
        // raycasts.
        rt.Node.AddComponent<NonDrawingGraphic>();
        rt.Node.AddComponent<Button>();
        var toggle = rt.Node.AddComponent<T>();
        toggle.imageOn = Icon(rt.Node, "On", on);
        toggle.imageOff = Icon(rt.Node, "Off", off);
        rt.Node.AddComponent<Audio.ButtonSFXPlay>().sfxType = (int)Audio.E_SFX.sfx_button;
        // The label spans 105 to 295 of the 300 wide switch, just right of the icon, which ends at
        // 103.
        var text = Text(rt.Node, "Label", label, Korean, 28, ShowcaseScene.Text, new Vector2(50, 0), new Vector2(190, 40));
        text.Alignment = TextAnchor.MiddleLeft;
        toggle.RefreshImages();
        return toggle;
    }

    private static Image Icon(Node parent, string name, string picture)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(55, 0);
        rt.SizeDelta = new Vector2(96, 96);
        var image = rt.Node.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>(picture);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Adds one card to the row, with the picture in the upper 70 percent and the label centred in
    /// the strip below. The row's layout group places it, so just its size is set here.
    /// </summary>
    private static void PageCard(Node row, int chapter, Vector2 size)
    {
        var card = RectTransform.Of(new Node($"Page {chapter}", row));
        card.SizeDelta = size;
        var back = card.Node.AddComponent<Image>();
        Panel(back, ShowcaseScene.Panel);
        back.RaycastTarget = false;
        var picture = RectTransform.Of(new Node("Picture", card.Node));
        picture.AnchorMin = new Vector2(0, 0.3f);
        picture.AnchorMax = Vector2.One;
        picture.OffsetMin = new Vector2(14, 0);
        picture.OffsetMax = new Vector2(-14, -14);
        var image = picture.Node.AddComponent<Image>();
        // Four pictures repeat in turn: chapter 4 gives (3 % 4) + 1 = 4, and chapter 5 gives (4 %
        // 4) + 1 = 1.
        image.Picture = Resources.Load<Picture>($"StageImage/chapter_{((chapter - 1) % 4) + 1}");
        image.RaycastTarget = false;
        var label = Text(card.Node, "Label", $"CHAPTER {chapter}", Latin, 34, ShowcaseScene.Accent, Vector2.Zero, new Vector2(size.X, 50));
        var labelRect = label.RectTransform;
        labelRect.AnchorMin = labelRect.AnchorMax = new Vector2(0.5f, 0.15f);
    }

    /// <summary>
    /// Makes a 72 by 72 picture button; unlike the other pictures here, its image stays a raycast
    /// target so that it can be pressed.
    /// </summary>
    private static void Arrow(Node parent, string name, string picture, Vector2 anchor, Vector2 position, Action onClick)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(72, 72);
        var image = rt.Node.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>(picture);
        rt.Node.AddComponent<Button>().OnClick.AddListener(onClick);
    }

    // Once: registering a path again would make a new template, and the pool's clones of the old one would not be reused.
    private static void RegisterTemplates()
    {
        // The row path stands for both templates, as they are registered together below.
        if (Resources.Exists(RowTemplate))
        {
            return;
        }

        Resources.RegisterTemplate(RowTemplate, static () =>
        {
            var rt = RectTransform.Of(new Node("Star row"));
            rt.SizeDelta = new Vector2(600, RowHeight);
            var background = rt.Node.AddComponent<Image>();
            Panel(background, GalleryListItem.Odd);
            background.RaycastTarget = false;
            var item = rt.Node.AddComponent<GalleryListItem>();
            item.background = background;
            var star = RectTransform.Of(new Node("Star", rt.Node));
            star.AnchorMin = star.AnchorMax = new Vector2(0, 0.5f);
            star.AnchoredPosition = new Vector2(48, 0);
            star.SizeDelta = new Vector2(52, 52);
            var starImage = star.Node.AddComponent<Image>();
            starImage.Picture = Resources.Load<Picture>("Particles/star");
            starImage.Color = ShowcaseScene.Accent;
            starImage.RaycastTarget = false;
            item.title = Text(rt.Node, "Title", "", Korean, 30, ShowcaseScene.Text, Vector2.Zero, new Vector2(380, 44));
            item.title.Alignment = TextAnchor.MiddleLeft;
            // 190 is half the title's width of 380, so its left edge lies 90 from the row's, clear
            // of the star, which ends at 74.
            Hang(item.title.RectTransform, new Vector2(0, 0.5f), new Vector2(90 + 190, 0));
            item.tag = Text(rt.Node, "Tag", "", Latin, 26, ShowcaseScene.Muted, Vector2.Zero, new Vector2(120, 40));
            item.tag.Alignment = TextAnchor.MiddleRight;
            // 60 is half the tag's width of 120, which leaves 24 between its right edge and the
            // row's.
            Hang(item.tag.RectTransform, new Vector2(1, 0.5f), new Vector2(-24 - 60, 0));
            return rt.Node;
        });
        Resources.RegisterTemplate(EndTemplate, static () =>
        {
            var rt = RectTransform.Of(new Node("Star list end"));
            rt.SizeDelta = new Vector2(600, RowHeight);
            Text(rt.Node, "Label", "— 끝 · The end —", Korean, 28, ShowcaseScene.Muted, Vector2.Zero, new Vector2(560, 44));
            return rt.Node;
        });
    }

    /// <summary>
    /// Pins a rectangle to one anchor point; its position is then measured from there, so it holds
    /// when the row is resized.
    /// </summary>
    private static void Hang(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = position;
    }

    private static void Caption(RectTransform page, string text)
    {
        var label = Text(page.Node, "Caption", text, Korean, 30, ShowcaseScene.Muted, Vector2.Zero, new Vector2(0, 40));
        var rt = label.RectTransform;
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        // With anchors at both sides, a width of 0 means as wide as the page. The height of 40
        // fits in the 50 that the views leave free at the top.
        rt.SizeDelta = new Vector2(0, 40);
    }

    /// <summary>A child that fills its parent, its edges moved by the two offsets.</summary>
    private static RectTransform Stretch(Node parent, string name, Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    /// <summary>
    /// Slicing keeps the rounded corners undistorted at any size, and the white picture takes on
    /// the given colour.
    /// </summary>
    private static void Panel(Image image, Color color)
    {
        image.Picture = Resources.Load<Picture>("UI/rounded_white");
        image.Type = ImageType.Sliced;
        image.Color = color;
    }

    /// <summary>
    /// Makes a centred, single-line text that lets touches through to what lies behind. Callers
    /// that need another alignment or anchor set it on the returned widget.
    /// </summary>
    private static TextWidget Text(Node parent, string name, string text, FontAsset? font, float size, Color color, Vector2 position, Vector2 box)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchoredPosition = position;
        rt.SizeDelta = box;
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Font = font;
        widget.FontSize = size;
        widget.Color = color;
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = false;
        widget.RaycastTarget = false;
        return widget;
    }
}
