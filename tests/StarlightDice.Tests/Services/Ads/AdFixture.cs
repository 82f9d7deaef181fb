using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Services;
using StarlightDice.Services.Ads;
using StarlightDice.Services.Ads.Simulated;

namespace StarlightDice.Tests.Services.Ads;

/// <summary>A headless game with the simulated network (events waited for, so every flag is seen the next frame).</summary>
internal sealed class AdFixture : IDisposable
{
    public AdFixture(double failRate = 0, params string[] settings)
    {
        Host = new HeadlessHost();
        Settings.Use(SettingsTable.Load(null, null, null, settings.SelectMany(s => new[] { "--set", s }).ToArray()));
        Sdk = SimulatedAdService.Use(new SimulatedAdService(failRate, seed: 7) { WaitForEvents = true });
        PlayerNotice.Use(Notices.Add);
    }

    public HeadlessHost Host { get; }

    public SimulatedAdService Sdk { get; }

    public List<string> Notices { get; } = [];

    public AdNetworkManager Facade => AdNetworkManager.Instance;

    /// <summary>Makes the facade and runs until the network has started and its first adverts have loaded.</summary>
    public AdNetworkManager StartAndLoad()
    {
        var facade = Facade;
        Host.RunFor(3);
        Assert.True(Sdk.IsInitialized);
        return facade;
    }

    /// <summary>Runs frames until the rewarded video's countdown is over.</summary>
    public void WatchToTheEnd() => Host.RunUntil(() => Sdk.Showing is { CountdownDone: true }, 30);

    /// <summary>Clicks the full-screen advert's close button through the pointer, as a player would.</summary>
    public void ClickClose()
    {
        var screen = SimulatedAdScreen.Current!;
        var rect = RectTransform.Of(screen.CloseButton.Node).GetWorldRect();
        Host.Click(screen.Canvas.WorldToScreen(new Vector3(rect.Center, 0)));
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A canvas as tall as the screen is in pixels divided by <paramref name="pixelsPerUnit"/>.</summary>
internal sealed class FixedCanvasUnits(float pixelsPerUnit) : ICanvasUnits
{
    public Vector2 ScreenToCansvasPos(Vector2 screenPos) => screenPos / pixelsPerUnit;
}
