/*
 * Builds two service buttons and a reward counter under a canvas node and connects them to the
 * advert and review managers. Add creates the nodes, the component and its field values in one
 * call, so a component added any other way would hold null buttons. A press on the left button
 * runs OnWatch, and the advert manager's callback then raises Rewards and rewrites the counter. A
 * press on the right button goes to the review manager and changes nothing here.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.Services.Review;

namespace StarlightDice.Content;

/// <summary>
/// The showcase's services corner: "Watch ad" shows a rewarded video and counts the rewards, "Rate" asks for a
/// store rating, and the test banner runs along the bottom. The app holder comes too, for the notices.
/// </summary>
public sealed class ShowcaseAds : Component
{
    private Button _watch = null!;
    private Button _rate = null!;
    private TextWidget _counter = null!;
    private int _frames;

    public int Rewards { get; private set; }

    public Button WatchButton => _watch;

    /// <summary>Adds the buttons under <paramref name="canvas"/>, <paramref name="top"/> units below its top edge.</summary>
    public static ShowcaseAds Add(Node canvas, float top)
    {
        ShellHolder.Ensure();
        var holder = new Node("Services", canvas);
        var rt = RectTransform.Of(holder);
        // Both anchors sit at the canvas's top centre and y grows upward, so a distance below the
        // edge is negated: top 405 becomes y -405.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = new Vector2(0, -top);
        // Two 310-wide buttons centred at -165 and 165 span -320 to -10 and 10 to 320, leaving a
        // gap of 20 and a margin of 10 at each side.
        rt.SizeDelta = new Vector2(660, 96);

        var ads = holder.AddComponent<ShowcaseAds>();
        ads._watch = MakeButton(holder, "Watch Ad", -165, ads.OnWatch);
        Label(ads._watch.Node, "광고 보기 · Watch ad", 28, new Vector2(0, 9));
        ads._counter = Label(ads._watch.Node, "rewards 0", 24, new Vector2(0, -26));
        ads._rate = MakeButton(holder, "Rate", 165, ads.OnRate);
        Label(ads._rate.Node, "별점 주기 · Rate", 28, new Vector2(0, 9));
        Label(ads._rate.Node, "store review", 24, new Vector2(0, -26));
        return ads;
    }

    protected override void Start() => AdNetworkManager.Instance.ShowBannerAd();

    protected override void Update()
    {
        // The equality holds on the fifth update alone, so the positions are logged once.
        if (++_frames == 5)
        {
            Log.Info($"Showcase: watch-ad button at screen {ScreenCentre(_watch)}, rate button at screen {ScreenCentre(_rate)}.");
        }
    }

    private static string ScreenCentre(Button button)
    {
        var rect = RectTransform.Of(button.Node).GetWorldRect();
        // Needs a Canvas above the button, because only the canvas can turn its world rectangle
        // into screen pixels.
        var centre = button.Node.GetComponentInParent<Canvas>()!.WorldToScreen(new Vector3(rect.Center, 0));
        return $"{centre.X:F0},{centre.Y:F0}";
    }

    private void OnWatch()
    {
        // The count rises inside the callback, not here: the returned flag tells only whether an
        // advert was shown, not whether a reward was earned.
        var shown = AdNetworkManager.Instance.ShowRewardAd(() =>
        {
            Rewards++;
            _counter.Text = $"rewards {Rewards}";
            Log.Info($"Showcase: reward {Rewards} granted");
        });
        Log.Info(shown ? "Showcase: rewarded advert shown" : "Showcase: no rewarded advert to show");
    }

    private void OnRate()
    {
        Log.Info("Showcase: store review asked");
        AppReviewManager.GoToReview_API(null);
    }

    private static Button MakeButton(Node parent, string name, float x, Action onClick)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(x, 0);
        rt.SizeDelta = new Vector2(310, 96);
        var image = rt.Node.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>("UI/button_secondary");
        // The pattern also fails on a null picture, so a picture that did not load leaves the
        // image's type alone.
        if (image.Picture is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        return button;
    }

    private static TextWidget Label(Node parent, string text, float size, Vector2 position)
    {
        var rt = RectTransform.Of(new Node("Label", parent));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(310, 40);
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Font = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        widget.FontSize = size;
        widget.Color = Color.FromHex("#F5F3FF");
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = false;
        // The captions lie over the button's image; keeping them out of hit testing leaves the
        // press to the button's own graphic.
        widget.RaycastTarget = false;
        return widget;
    }
}
