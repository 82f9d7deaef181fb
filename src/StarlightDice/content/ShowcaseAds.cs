using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;

namespace StarlightDice.Content;

/// <summary>
/// The showcase's advert corner: a "Watch ad" button that shows a rewarded video and counts the rewards, and the
/// test banner shown at the bottom.
/// </summary>
public sealed class ShowcaseAds : Component
{
    private Button _button = null!;
    private TextWidget _counter = null!;
    private int _frames;

    public int Rewards { get; private set; }

    public Button Button => _button;

    /// <summary>Adds the button under <paramref name="canvas"/>, <paramref name="top"/> units below its top edge.</summary>
    public static ShowcaseAds Add(Node canvas, float top)
    {
        var korean = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        var rt = RectTransform.Of(new Node("Watch Ad", canvas));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(0, -top);
        rt.SizeDelta = new Vector2(360, 96);
        var image = rt.Node.AddComponent<Image>();
        image.Picture = Resources.Load<Picture>("UI/button_secondary");
        if (image.Picture is { HasBorder: true })
        {
            image.Type = ImageType.Sliced;
        }

        var ads = rt.Node.AddComponent<ShowcaseAds>();
        ads._button = rt.Node.AddComponent<Button>();
        ads._button.TargetGraphic = image;
        ads._button.OnClick.AddListener(ads.OnClick);
        Label(rt.Node, "광고 보기 · Watch ad", korean, 30, new Vector2(0, 9));
        ads._counter = Label(rt.Node, "rewards 0", korean, 24, new Vector2(0, -26));
        return ads;
    }

    protected override void Start() => AdNetworkManager.Instance.ShowBannerAd();

    protected override void Update()
    {
        if (++_frames == 5)
        {
            var rect = RectTransform.Of(Node).GetWorldRect();
            var centre = Node.GetComponentInParent<Canvas>()!.WorldToScreen(new Vector3(rect.Center, 0));
            Log.Info($"Showcase: watch-ad button at screen {centre.X:F0},{centre.Y:F0}.");
        }
    }

    private void OnClick()
    {
        var shown = AdNetworkManager.Instance.ShowRewardAd(() =>
        {
            Rewards++;
            _counter.Text = $"rewards {Rewards}";
            Log.Info($"Showcase: reward {Rewards} granted");
        });
        Log.Info(shown ? "Showcase: rewarded advert shown" : "Showcase: no rewarded advert to show");
    }

    private static TextWidget Label(Node parent, string text, FontAsset? font, float size, Vector2 position)
    {
        var rt = RectTransform.Of(new Node("Label", parent));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(360, 40);
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Font = font;
        widget.FontSize = size;
        widget.Color = Color.FromHex("#F5F3FF");
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = false;
        widget.RaycastTarget = false;
        return widget;
    }
}
