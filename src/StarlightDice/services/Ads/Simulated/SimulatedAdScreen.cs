/*
 * Gives the simulated network its picture and its clock. EnsureFor, called when a service
 * initialises, builds a persistent canvas bound to that service, and Release removes it when the
 * service is disposed. Update ticks the service first, then compares its visible banner and
 * showing advert with those last drawn and rewrites widgets where something changed. Taps and the
 * back key travel the other way, into the advert objects, which raise their events through the
 * service. The service owns the advert state; the fields here only remember what was last drawn.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Services.Ads.Simulated;

/// <summary>
/// Draws the simulated network's adverts over every scene and runs its clock: the test banner as a strip at the
/// bottom of the screen, interstitials and rewarded videos as a full-screen test card with a countdown and a close
/// button. Light cards with a teal "TEST AD" badge, so nobody takes them for the game; their texts follow the
/// player's language.
/// </summary>
public sealed class SimulatedAdScreen : Component
{
    /// <summary>Above the popups and the shell's screen covers: an advert covers the whole game.</summary>
    public const int SortingLayer = 100;

    public const int SortingOrder = 30000;

    internal static readonly Color Badge = Color.FromHex("#14A38B");
    private static readonly Color CardColor = Color.FromHex("#FAFAFC");
    private static readonly Color Ink = Color.FromHex("#22243A");
    private static readonly Color InkMuted = Color.FromHex("#5F6380");
    private static readonly Color StripColor = Color.FromHex("#EDEFF5");

    /// <summary>
    /// The one screen in use. The reference can outlast its node, so readers test IsAlive before
    /// they use it.
    /// </summary>
    private static SimulatedAdScreen? _current;

    private SimulatedAdService _service = null!;
    private Canvas _canvas = null!;
    private RectTransform _strip = null!;
    private Node _fullScreen = null!;
    private TextWidget _kind = null!;
    private TextWidget _title = null!;
    private TextWidget _subtitle = null!;
    private TextWidget _bannerLabel = null!;
    private TextWidget _countdown = null!;
    private Button _close = null!;
    private Image _closeImage = null!;
    private Button _cardButton = null!;
    /// <summary>
    /// The fields from here to _stripHeight cache what is on screen, so that the Sync methods can
    /// skip unchanged frames. The -1 values match no real countdown or height and so force the
    /// first write.
    /// </summary>
    private SimulatedFullScreenAd? _shownAd;
    private SimulatedBannerView? _shownBanner;
    private int _shownSeconds = -1;
    private bool _shownDone;
    private float _stripHeight = -1;

    /// <summary>
    /// Forgets the screen on a static reset, so that the next EnsureFor builds a new one.
    /// </summary>
    static SimulatedAdScreen() => StaticReset.Register(static () => _current = null);

    /// <summary>The close button of the full-screen advert (tests and window tests aim at it).</summary>
    public Button CloseButton => _close;

    /// <summary>The banner strip.</summary>
    public RectTransform Strip => _strip;

    public Canvas Canvas => _canvas;

    /// <summary>
    /// Leaves a living screen of the same service alone, so repeated Initialize calls cost nothing.
    /// A screen bound to another service is destroyed and replaced, because a screen keeps its
    /// service for life.
    /// </summary>
    internal static void EnsureFor(SimulatedAdService service)
    {
        if (IsAlive(_current) && ReferenceEquals(_current!._service, service))
        {
            return;
        }

        if (IsAlive(_current))
        {
            Node.Destroy(_current!.Node);
        }

        _current = Build(service);
    }

    /// <summary>
    /// Acts only if the living screen belongs to this service: disposing an old service after a new
    /// one has taken over must not remove the new one's screen.
    /// </summary>
    internal static void Release(SimulatedAdService service)
    {
        if (IsAlive(_current) && ReferenceEquals(_current!._service, service))
        {
            Node.Destroy(_current.Node);
            _current = null;
        }
    }

    /// <summary>The screen of the running network, if it has started.</summary>
    public static SimulatedAdScreen? Current => IsAlive(_current) ? _current : null;

    /// <summary>
    /// Builds the whole node tree once, with both adverts hidden; later code only switches nodes on
    /// and off and changes texts, colours and the strip's height.
    /// </summary>
    private static SimulatedAdScreen Build(SimulatedAdService service)
    {
        var korean = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        var rounded = Resources.Load<Picture>("UI/rounded_white");

        var root = new Node("Simulated Adverts") { HiddenFromListing = true };
        // Update drives the network's clock, so loads and countdowns would stop if this node went
        // away with a scene.
        SceneManager.MarkPersistent(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingLayer = SortingLayer;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        root.AddComponent<UIHitTester>();
        var screen = root.AddComponent<SimulatedAdScreen>();
        // Update uses _service and _canvas without a null check, so both must be set before the
        // first frame runs.
        screen._service = service;
        screen._canvas = canvas;

        // The banner: a full-width strip holding a 320 dp card, as a phone banner sits in its slot.
        var strip = Rect(root, "Banner", new(0, 0), new(1, 0), new(0.5f, 0), Vector2.Zero, new(0, 100));
        Paint(strip, null, StripColor);
        var stripLine = Rect(strip.Node, "Edge", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 3));
        // Decorations give up raycasts so that a tap on them reaches the strip's button.
        Paint(stripLine, null, Badge).RaycastTarget = false;
        var stripBadge = Rect(strip.Node, "Badge", new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(24, 0), new(150, 52));
        Paint(stripBadge, rounded, Badge).RaycastTarget = false;
        Text(stripBadge.Node, "TEST AD", korean, 26, Color.White);
        // Stretched across the strip but 230 narrower and shifted 95 right, which leaves 95 + 115
        // = 210 free on the left and 115 - 95 = 20 on the right. The badge ends at 24 + 150 = 174,
        // so the label clears it.
        var stripText = Rect(strip.Node, "Text", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(95, 0), new(-230, 0));
        var stripLabel = Text(stripText.Node, "", korean, 24, Ink);
        stripLabel.Alignment = TextAnchor.MiddleLeft;
        screen._bannerLabel = stripLabel;
        var stripButton = strip.Node.AddComponent<Button>();
        stripButton.KeepSize();
        stripButton.OnClick.AddListener(screen.OnBannerClicked);
        // Must start hidden to agree with _shownBanner being null: SyncBanner switches the strip
        // only when the banner changes.
        strip.Node.SetActive(false);
        screen._strip = strip;

        // The full-screen advert: a dim cover that swallows every touch, and the card.
        var cover = Rect(root, "Full Screen", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Paint(cover, null, Color.FromHex("#0B0C16").WithAlpha(0.92f));
        var card = Rect(cover.Node, "Card", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 0), new(620, 980));
        Paint(card, rounded, CardColor);
        screen._cardButton = card.Node.AddComponent<Button>();
        screen._cardButton.KeepSize();
        screen._cardButton.OnClick.AddListener(screen.OnCardClicked);

        var badge = Rect(card.Node, "Badge", new(0, 1), new(0, 1), new(0, 1), new(36, -36), new(210, 62));
        Paint(badge, rounded, Badge).RaycastTarget = false;
        Text(badge.Node, "TEST AD", korean, 30, Color.White);
        var kind = Rect(card.Node, "Kind", new(0, 1), new(1, 1), new(0.5f, 1), new(0, -120), new(-72, 50));
        screen._kind = Text(kind.Node, "", korean, 30, InkMuted);

        var art = Rect(card.Node, "Art", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(0, 150), new(440, 360));
        Paint(art, rounded, Color.FromHex("#2E2A5A"));
        var hero = Rect(art.Node, "Hero", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(-70, -10), new(200, 200));
        Paint(hero, Resources.Load<Picture>("Units/hero_warrior"), Color.White).RaycastTarget = false;
        var star = Rect(art.Node, "Star", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(110, 70), new(110, 110));
        Paint(star, Resources.Load<Picture>("Particles/star"), Color.FromHex("#FFD66B")).RaycastTarget = false;

        var title = Rect(card.Node, "Title", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, -80), new(-60, 70));
        screen._title = Text(title.Node, "", korean, 48, Ink);
        var subtitle = Rect(card.Node, "Subtitle", new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(0, -140), new(-60, 44));
        screen._subtitle = Text(subtitle.Node, "", korean, 28, InkMuted);

        var countdownBox = Rect(card.Node, "Countdown", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 70), new(540, 120));
        Paint(countdownBox, rounded, Color.FromHex("#E3F5F1")).RaycastTarget = false;
        screen._countdown = Text(countdownBox.Node, "", korean, 32, Ink);
        // Text turns wrapping off; the countdown sentences get it back so they can break inside
        // the 540-wide box.
        screen._countdown.WordWrap = true;

        var close = Rect(card.Node, "Close", new(1, 1), new(1, 1), new(1, 1), new(-28, -28), new(96, 96));
        screen._closeImage = Paint(close, Resources.Load<Picture>("UI/button_round"), Ink);
        Text(close.Node, "X", korean, 44, Color.White);
        screen._close = close.Node.AddComponent<Button>();
        screen._close.TargetGraphic = screen._closeImage;
        screen._close.OnClick.AddListener(screen.OnCloseClicked);

        // Hidden to agree with _shownAd being null, as with the strip above.
        cover.Node.SetActive(false);
        screen._fullScreen = cover.Node;
        return screen;
    }

    protected override void Update()
    {
        // Has to come before the two syncs: the tick finishes due loads and ends countdowns, and
        // the syncs then draw the result in the same frame.
        _service.Tick(Time.RealTime);
        SyncBanner();
        SyncFullScreen();

        // The back key closes a full-screen advert once it may be closed, as on a phone.
        if (_shownAd is { CanClose: true } && Input.BackKeyDown)
        {
            // A rewarded advert has CanClose true from its start, so the back key can end it early
            // and without reward; an interstitial ignores the key until its countdown is over.
            OnCloseClicked();
        }
    }

    private void SyncBanner()
    {
        // The newest banner that is loaded and shown, so hiding or destroying it can bring an
        // older one back into the strip.
        var banner = _service.VisibleBanner;
        if (!ReferenceEquals(banner, _shownBanner))
        {
            _shownBanner = banner;
            _strip.Node.SetActive(banner is not null);
            // Texts in the language of the moment the advert shows (the player may have changed it since the last).
            _bannerLabel.Text = ServiceTexts.AdBanner;
            Log.Info(banner is null ? "Simulated adverts: banner hidden." : $"Simulated adverts: banner shown ({banner.UnitId}).");
        }

        // Checked every frame, since screen width and canvas scale can change while the same
        // banner stays up. On a screen 1080 pixels wide the density is 3, so 50 dp make 150
        // pixels; at a scale factor of 1.5 the strip is 100 units tall. The lower bound on the
        // factor prevents a division by zero.
        if (banner is not null)
        {
            // The strip is as tall as the banner's pixels, in this canvas's units.
            var height = banner.GetHeightInPixels() / MathF.Max(0.0001f, _canvas.ScaleFactor);
            if (height != _stripHeight)
            {
                _stripHeight = height;
                _strip.SizeDelta = new Vector2(0, height);
            }
        }
    }

    /// <summary>
    /// Works in two steps: a change of advert switches the card and its fixed texts, then a change
    /// of second or of the done flag updates the countdown and close button.
    /// </summary>
    private void SyncFullScreen()
    {
        var ad = _service.Showing;
        if (!ReferenceEquals(ad, _shownAd))
        {
            _shownAd = ad;
            // Remaining is never below zero, so -1 makes the comparison below fail and the new
            // advert's countdown is written even if it starts at the number the last one showed.
            _shownSeconds = -1;
            _fullScreen.SetActive(ad is not null);
            if (ad is not null)
            {
                _kind.Text = ad.Kind == SimulatedAdKind.Rewarded ? ServiceTexts.AdRewardedKind : ServiceTexts.AdInterstitialKind;
                _title.Text = ServiceTexts.AdTitle;
                _subtitle.Text = ServiceTexts.AdSubtitle;
                Log.Info($"Simulated adverts: {ad.Kind.ToString().ToLowerInvariant()} advert on screen for {ad.Seconds:0.#} s ({ad.UnitId}).");
            }
        }

        if (ad is null)
        {
            return;
        }

        // Rounded up, so 4.2 seconds left reads 5 and 0 appears only when no time is left.
        var seconds = (int)MathF.Ceiling(ad.Remaining);
        // A 5-second advert passes this check at most six times, for 5 down to 1 and then for 0
        // with the countdown done. After that nothing changes, so the log line at the end is
        // written once per advert.
        if (seconds == _shownSeconds && ad.CountdownDone == _shownDone)
        {
            return;
        }

        _shownSeconds = seconds;
        _shownDone = ad.CountdownDone;
        // The arms with a discard serve the interstitial, as both rewarded cases are matched
        // before them.
        _countdown.Text = (ad.Kind, ad.CountdownDone) switch
        {
            (SimulatedAdKind.Rewarded, false) => ServiceTexts.AdRewardIn(seconds),
            (SimulatedAdKind.Rewarded, true) => ServiceTexts.AdRewardEarned,
            (_, false) => ServiceTexts.AdCloseIn(seconds),
            _ => ServiceTexts.AdMayClose,
        };
        // Refreshing this only on a countdown change is enough: CanClose depends on the kind, the
        // done flag and IsClosed, and closing takes the advert out of Showing.
        _close.Interactable = ad.CanClose;
        _closeImage.Color = ad.CanClose ? Ink : Ink.WithAlpha(0.3f);
        if (ad.CountdownDone)
        {
            var rect = RectTransform.Of(_close.Node).GetWorldRect();
            var centre = _canvas.WorldToScreen(new Vector3(rect.Center, 0));
            Log.Info($"Simulated adverts: countdown over, close button at screen {centre.X:F0},{centre.Y:F0}.");
        }
    }

    /// <summary>
    /// Shared by the close button and the back key. Close refuses while the advert may not be
    /// closed; on success it has already cleared Showing, so the direct SyncFullScreen call hides
    /// the card now and not a frame later. The log reads the local ad for the same reason.
    /// </summary>
    private void OnCloseClicked()
    {
        if (_service.Showing is { } ad && ad.Close())
        {
            Log.Info($"Simulated adverts: {ad.Kind.ToString().ToLowerInvariant()} advert closed{(ad.Kind == SimulatedAdKind.Rewarded && !ad.CountdownDone ? " early, without reward" : "")}.");
            SyncFullScreen();
        }
    }

    /// <summary>
    /// Interstitials ignore taps on the card. For a rewarded video only the leaving event is
    /// raised; the card stays up and its countdown runs on.
    /// </summary>
    private void OnCardClicked()
    {
        if (_service.Showing is { Kind: SimulatedAdKind.Rewarded })
        {
            // A tap on the advert itself would leave the game for the advertiser's page; ours only says so.
            _service.RewardedVideo.LeaveApplication();
        }
    }

    /// <summary>
    /// Uses the banner last drawn, the one the player saw, and not the service's current choice.
    /// Click checks again that it is still loaded, visible and not destroyed.
    /// </summary>
    private void OnBannerClicked()
    {
        if (_shownBanner is { } banner)
        {
            Log.Info("Simulated adverts: banner tapped.");
            banner.Click();
        }
    }

    /// <summary>
    /// Clears the reference only if it is still this screen, because EnsureFor may have stored a
    /// successor by the time this runs.
    /// </summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this))
        {
            _current = null;
        }
    }

    /// <summary>
    /// Where both anchors agree on an axis, size is the plain extent there; where they span the
    /// parent, it is added to the span, so -60 means 60 units narrower than the parent.
    /// </summary>
    private static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Without a picture the image is a flat colour. A picture with a border is sliced, so its
    /// corners keep their shape at any size. The image is returned so that callers can switch off
    /// its raycasts or recolour it.
    /// </summary>
    private static Image Paint(RectTransform rt, Picture? picture, Color color)
    {
        var image = rt.Node.AddComponent<Image>();
        image.Picture = picture;
        if (picture is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        image.Color = color;
        return image;
    }

    /// <summary>
    /// Puts the text on a child node that fills the parent, so the parent can carry an image of its
    /// own. Raycasts are off to let taps through to the button beneath; callers override alignment
    /// and wrapping where needed.
    /// </summary>
    private static TextWidget Text(Node parent, string text, FontAsset? font, float size, Color color)
    {
        var rt = RectTransform.Of(new Node("Label", parent));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = Vector2.Zero;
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
