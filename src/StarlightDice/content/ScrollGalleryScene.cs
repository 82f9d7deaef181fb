/*
 * Builds the scroll gallery in code and logs its state, so that a window test can drive it without
 * reading pixels. Register ties the scene name to Build, which lays three fixed bands on one
 * canvas, fills them through ScrollGallery and hands the resulting widgets to a
 * ScrollGalleryController on the canvas node. From then on the controller only watches: LateUpdate
 * polls the list, the pages and the player's sound settings, compares them with the values it last
 * logged, and writes a line when one differs. The screen points come first in the log, and change
 * lines follow only from that frame on.
 */
using System.Globalization;
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The scroll gallery (<c>--showcase scroll</c>): the 1,000-star list, the chapter pages and the sound switches on
/// one screen, over the lobby's music, with the player's record loaded for the switches.
/// </summary>
public static class ScrollGalleryScene
{
    public const string Name = "ScrollGallery";

    /// <summary>
    /// The shell gallery's Scroll button asks SceneManager for this name first, and does nothing
    /// until it has been registered.
    /// </summary>
    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static ScrollGalleryController Build()
    {
        var player = PlayerDataManager.Instance;
        // A record already in memory is kept, so arriving here from another scene does not read it
        // again over the live one.
        if (player.userData is null)
        {
            player.LoadData();
        }

        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();
        // Region supplies the node, but its anchors and size are then replaced: corner-to-corner
        // anchors with a zero SizeDelta make the sky follow the canvas at whatever shape the
        // window has.
        var sky = Region(canvasNode, "Sky", 0, 1280, 0);
        sky.AnchorMin = Vector2.Zero;
        sky.AnchorMax = Vector2.One;
        sky.SizeDelta = Vector2.Zero;
        var skyImage = sky.Node.AddComponent<Image>();
        skyImage.Picture = Resources.Load<Picture>("Backgrounds/night_sky");
        skyImage.RaycastTarget = false;

        var title = RectTransform.Of(new Node("Title", canvasNode));
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 1);
        title.AnchoredPosition = new Vector2(0, -60);
        title.SizeDelta = new Vector2(680, 56);
        var titleText = title.Node.AddComponent<TextWidget>();
        titleText.Text = "스크롤 갤러리 · Scroll gallery";
        titleText.Font = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        titleText.FontSize = 40;
        titleText.Color = ShowcaseScene.Accent;
        titleText.Alignment = TextAnchor.MiddleCenter;
        titleText.RaycastTarget = false;

        // The bands leave 20 units between them: the list ends at 110 + 600 = 710, the pages run
        // from 730 to 1050, and the switches from 1070 to 1250.
        var list = ScrollGallery.BuildStarList(Region(canvasNode, "List page", 110, 600, 640));
        var pages = ScrollGallery.BuildPages(Region(canvasNode, "Pages page", 730, 320, 640));
        var (music, effects) = ScrollGallery.BuildToggles(Region(canvasNode, "Sound page", 1070, 180, 640));

        var controller = canvasNode.AddComponent<ScrollGalleryController>();
        controller.list = list;
        controller.pages = pages;
        controller.music = music;
        controller.effects = effects;
        return controller;
    }

    /// <summary>A page rectangle <paramref name="top"/> units below the top of the 720 × 1280 screen.</summary>
    private static RectTransform Region(Node canvas, string name, float top, float height, float width)
    {
        // Anchor and pivot both sit at the top centre and y grows upwards, hence the minus sign:
        // top 730 with height 320 covers 730 to 1050 units below the edge.
        var rt = RectTransform.Of(new Node(name, canvas));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -top);
        rt.SizeDelta = new Vector2(width, height);
        return rt;
    }
}

/// <summary>Tells a window test where things are, and what the list and the pages show as they change.</summary>
public sealed class ScrollGalleryController : Component
{
    public GalleryList? list;
    public SnapScroll? pages;
    public ToggleBGM? music;
    public ToggleSFX? effects;

    private int _frames;
    /// <summary>
    /// Both start at -1, which no star number or page index uses, so the first settled star and
    /// page count as changes and get logged.
    /// </summary>
    private int _shownFirst = -1;
    private int _shownPage = -1;
    private bool _musicOn;
    private bool _effectsOn;

    /// <summary>
    /// Takes the switches' starting state as the baseline, so only a later flip is logged.
    /// </summary>
    protected override void Start()
    {
        _musicOn = PlayerDataManager.Instance.IsBGMOn();
        _effectsOn = PlayerDataManager.Instance.IsSFXOn();
    }

    protected override void LateUpdate()
    {
        if (list is null || pages is null || music is null || effects is null)
        {
            return;
        }

        // Frames count only once all four widgets are set, and the equality test makes this line
        // appear once.
        if (++_frames == 5)
        {
            Log.Info("Scroll gallery ready. " + At("List", list.ViewRect) + " " + At("Pages", pages.scrollRect!.ViewRect) + " "
                + At("Music", RectTransform.Of(music.Node)) + " " + At("Effects", RectTransform.Of(effects.Node))
                + " " + At("Next", RectTransform.Of(pages.Node.Parent!.Find("Next")!)));
        }

        if (_frames < 5)
        {
            return;
        }

        // Reported only when it changes, after the glides have settled.
        var first = list.LiveItems.Count > 0 ? FirstShown() : -1;
        // While the list still moves, the old value stays in place and the difference stays
        // pending. A fling from star 1 to star 40 therefore logs 40 alone, and one that returns to
        // star 1 logs nothing.
        if (first != _shownFirst && list.Velocity == Vector2.Zero && list.snapTween is not { IsActive: true })
        {
            _shownFirst = first;
            Log.Info($"Scroll gallery: list shows star {first} first");
        }

        var page = pages.GetNearestObjectIndex();
        // The same waiting rule for pages: no glide target, no snap pending and no speed left. The
        // index counts from 0, the logged page from 1.
        if (page != _shownPage && pages.GlideTarget < 0 && !pages.snapReady && pages.scrollRect!.Velocity == Vector2.Zero)
        {
            _shownPage = page;
            Log.Info($"Scroll gallery: page {page + 1} in the centre");
        }

        var player = PlayerDataManager.Instance;
        if (player.IsBGMOn() != _musicOn || player.IsSFXOn() != _effectsOn)
        {
            _musicOn = player.IsBGMOn();
            _effectsOn = player.IsSFXOn();
            Log.Info($"Scroll gallery: music {(_musicOn ? "on" : "off")}, effects {(_effectsOn ? "on" : "off")}");
        }
    }

    /// <summary>The number of the first star whose row reaches into the viewport by more than a few units.</summary>
    private int FirstShown()
    {
        // The first match in LiveItems order wins, so the answer is the topmost row only while
        // that list runs from top to bottom. With a view from 100 to 700, a row spanning 698 to
        // 780 is passed over, since 698 is not below 696, while one spanning 690 to 770 counts.
        var view = list!.ViewRect.GetWorldRect();
        for (var i = 0; i < list.LiveItems.Count; i++)
        {
            var item = list.LiveItems[i];
            var r = RectTransform.Of(item.Node).GetWorldRect();
            if (r.YMin < view.YMax - 4 && r.YMax > view.YMin)
            {
                return item.index + 1;
            }
        }

        return -1;
    }

    private string At(string what, RectTransform rt)
    {
        var canvas = rt.Node.GetComponentInParent<Canvas>()!;
        var p = canvas.WorldToScreen(new Vector3(rt.GetWorldRect().Center, 0));
        return string.Create(CultureInfo.InvariantCulture, $"{what} at screen {p.X:F0},{p.Y:F0}.");
    }
}
