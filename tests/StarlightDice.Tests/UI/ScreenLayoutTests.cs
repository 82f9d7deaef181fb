/*
 * Checks how notches, banners and simulated insets turn into canvas offsets and safe areas, on a
 * headless 720 × 1280 screen unless a test resizes it. Tests set the static screen, settings or ad
 * network first and then create the canvas and components, since the components read that state as
 * they come alive. Notch components act on activation, whereas banner panels are checked after a
 * host step. Each test gets its own host, and disposal clears the ad network.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Ads;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

public sealed class ScreenLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        AdNetworkManager.UseNetwork(null);
        _host.Dispose();
    }

    /// <summary>
    /// Builds a panel stretched over the whole canvas. Both offsets start at zero, so any offset
    /// seen later was made by the component under test.
    /// </summary>
    private static RectTransform Panel(Node canvas, string name)
    {
        var rt = RectTransform.Of(new Node(name, canvas));
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    private static Node Canvas()
    {
        var node = new Node("Canvas");
        node.AddComponent<Canvas>();
        node.AddComponent<DynamicCanvasScaler>();
        return node;
    }

    /// <summary>
    /// The band is the screen height above the safe area, scaled by reference height over screen
    /// height: 2400 - 2320 = 80 pixels, and 80 × 1280 / 2400 = 42.6667 units. A safe area reaching
    /// the top gives 0.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, 2320, 42.6667f)]
    [InlineData(1080, 2400, 2400, 0f)]
    [InlineData(720, 1280, 1200, 80f)]
    public void The_notch_band_is_measured_in_reference_units(int width, int height, float safeTop, float expected)
    {
        Screen.SetSize(width, height);
        Screen.SetSafeArea(new Rect(0, 0, width, safeTop));
        Assert.Equal(expected, UIManager.Instance.GetNotchHeight(), 3);
    }

    /// <summary>
    /// With a safe height of 1200 out of 1280 the band is 80 units. The default type lowers the top
    /// edge, IncreaseBottom moves the bottom edge 80 units down, and the position component shifts
    /// its node from 300 to 220.
    /// </summary>
    [Fact]
    public void Notch_panels_give_up_the_band_once_and_do_nothing_without_a_notch()
    {
        Screen.SetSafeArea(new Rect(0, 0, 720, 1200));
        var canvas = Canvas();
        var top = Panel(canvas, "Top");
        top.Node.AddComponent<NotchScreenPanel>();
        var bottom = Panel(canvas, "Bottom");
        // The node is inactive while the component is added, so the notch type is already set when
        // activation runs it.
        bottom.Node.SetActive(false);
        bottom.Node.AddComponent<NotchScreenPanel>().supportNotchType = NotchScreenPanel.SupportNotchType.IncreaseBottom;
        bottom.Node.SetActive(true);
        var mark = RectTransform.Of(new Node("Mark", canvas));
        mark.AnchoredPosition = new Vector2(10, 300);
        mark.Node.AddComponent<NotchScreenPosition>();

        Assert.Equal(new Vector2(0, -80), top.OffsetMax);
        Assert.Equal(Vector2.Zero, top.OffsetMin);
        Assert.Equal(new Vector2(0, -80), bottom.OffsetMin);
        Assert.Equal(Vector2.Zero, bottom.OffsetMax);
        Assert.Equal(new Vector2(10, 220), mark.AnchoredPosition);

        Screen.SetSafeArea(null);
        var plain = Panel(canvas, "Plain");
        plain.Node.AddComponent<NotchScreenPanel>();
        Assert.Equal(Vector2.Zero, plain.OffsetMax);
        Assert.Equal(new Vector2(0, -80), top.OffsetMax); // made once, not undone
    }

    /// <summary>
    /// At 1600 pixels high a unit is 1.25 pixels, so 160 pixels become 128 units. Viewport points
    /// are fractions of the 720 × 1280 reference, so one half each way gives (360, 640).
    /// </summary>
    [Fact]
    public void Screen_and_viewport_points_convert_to_canvas_units()
    {
        Screen.SetSize(900, 1600);
        var scaler = Canvas().GetComponent<DynamicCanvasScaler>()!;
        Assert.Equal(new Vector2(0, 128), scaler.ScreenToCansvasPos(new Vector2(0, 160)));
        Assert.Equal(new Vector2(360, 640), scaler.ViewPortToCansvasPos(new Vector2(0.5f, 0.5f)));
        Assert.Equal(new Vector2(720, 1280), scaler.scaler!.ReferenceResolution);

        // A new resolution must also reach a scaler that already exists.
        UIManager.Instance.SetResolution(new Vector2(1080, 1920));
        Assert.Equal(new Vector2(1080, 1920), scaler.scaler.ReferenceResolution);
    }

    /// <summary>
    /// Size raises only the bottom edge, which shrinks the panel; Pos raises both edges by 50,
    /// which moves it at the same size.
    /// </summary>
    [Theory]
    [InlineData(BannerScreenPanel.ApplyType.Size, 50f, 0f)]
    [InlineData(BannerScreenPanel.ApplyType.Pos, 50f, 50f)]
    public void A_banner_panel_makes_room_for_the_banner_when_it_starts(BannerScreenPanel.ApplyType type, float bottom, float top)
    {
        // A banner 50 units high: 50 screen pixels on the 720 × 1280 headless screen.
        AdNetworkManager.UseNetwork(() => new FixedBannerNetwork(50));
        var canvas = Canvas();
        var panel = Panel(canvas, "Panel");
        // Kept inactive until applyType is set, so the panel does not start with the default type.
        panel.Node.SetActive(false);
        panel.Node.AddComponent<BannerScreenPanel>().applyType = type;
        panel.Node.SetActive(true);
        _host.Step();
        Assert.Equal(bottom, panel.OffsetMin.Y, 3);
        Assert.Equal(top, panel.OffsetMax.Y, 3);
    }

    [Theory]
    [InlineData(BannerScreenPanel.ApplyType.Size, 50f, 0f)]
    [InlineData(BannerScreenPanel.ApplyType.Pos, 50f, 50f)]
    public void A_banner_that_comes_after_the_panel_started_still_gets_its_room_once(BannerScreenPanel.ApplyType type, float bottom, float top)
    {
        // The network is still starting when the scene opens: no banner yet, then one 50 units high.
        var network = new FixedBannerNetwork(0);
        AdNetworkManager.UseNetwork(() => network);
        var canvas = Canvas();
        var panel = Panel(canvas, "Panel");
        panel.Node.SetActive(false);
        panel.Node.AddComponent<BannerScreenPanel>().applyType = type;
        panel.Node.SetActive(true);
        _host.Step();
        Assert.Equal((0f, 0f), (panel.OffsetMin.Y, panel.OffsetMax.Y));

        network.Pixels = 50;
        // The second step guards against adding the height every frame, which would give 100
        // instead of 50.
        _host.Step();
        _host.Step();
        Assert.Equal(bottom, panel.OffsetMin.Y, 3);
        Assert.Equal(top, panel.OffsetMax.Y, 3);
    }

    /// <summary>
    /// Four values are read as top, right, bottom, left: "80, 10, 40, 20" leaves x 20, y 40, width
    /// 720 - 20 - 10 = 690 and height 1280 - 80 - 40 = 1160. With two values the first cuts the
    /// top. An inset larger than the screen stops at height 0 rather than going negative.
    /// </summary>
    [Theory]
    [InlineData("80,0", 0, 0, 720, 1200)]
    [InlineData("80, 10, 40, 20", 20, 40, 690, 1160)]
    [InlineData("2000,0", 0, 0, 720, 0)]
    public void Simulated_insets_cut_the_safe_area(string insets, float x, float y, float w, float h)
    {
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", $"{SafeAreaSimulation.InsetsKey}={insets}"]));
        SafeAreaSimulation.Apply();
        Assert.Equal(new Rect(x, y, w, h), Screen.SafeArea);
    }

    /// <summary>
    /// Covers one value, non-numbers, a negative and three values. Each must keep the full screen
    /// and log a warning that names the setting's key.
    /// </summary>
    [Theory]
    [InlineData("80")]
    [InlineData("a,b")]
    [InlineData("-5,0")]
    [InlineData("1,2,3")]
    public void Bad_insets_leave_the_safe_area_alone_with_a_warning(string insets)
    {
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", $"{SafeAreaSimulation.InsetsKey}={insets}"]));
        SafeAreaSimulation.Apply();
        Assert.Equal(new Rect(0, 0, 720, 1280), Screen.SafeArea);
        Assert.Contains(_host.Warnings, w => w.Message.Contains(SafeAreaSimulation.InsetsKey, StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for an ad network whose banner height a test can change while the panel is live; 0
    /// means no banner yet.
    /// </summary>
    private sealed class FixedBannerNetwork(float pixels) : IAdNetwork
    {
        public float Pixels { get; set; } = pixels;

        public void Init()
        {
        }

        public void ShowBannerAd()
        {
        }

        public void HideBannerAd()
        {
        }

        /// <summary>
        /// Converts pixels through the caller's canvas, so the result is in units; at 1280 pixels
        /// high the two are equal.
        /// </summary>
        public float GetBannerHeight(ICanvasUnits canvasScaler) => canvasScaler.ScreenToCansvasPos(new Vector2(0, Pixels)).Y;

        public bool ShowInterstitial() => false;

        public bool ShowRewardAd() => false;

        public bool IsRewardAdWatchingComplete() => false;

        public bool IsRewardAdClosed() => false;

        public bool IsInterstitialWatchingComplete() => false;

        public bool IsBannerClicked() => false;

        public void Update()
        {
        }
    }
}
