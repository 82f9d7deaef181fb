/*
 * Builds the lobby on a headless host, opens the hero popup over it and throws unless the popup is
 * in the expected state, so a wrong scene stops the run before anything is timed. The benchmark
 * then only steps frames through Run, which moves the manual clock and the host together. Host and
 * clock are kept between invocations, so each one continues from where the last stopped.
 */
using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Lobby;
using StarlightDice.UI;

namespace StarlightDice.Bench.Screens;

/// <summary>
/// 600 headless frames of the lobby with the hero choice open over it (chapter 1 cleared: one hero locked, the
/// chosen one checked), the gauge counting down beneath. Divide by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class LobbyHeroChoiceBenchmarks
{
    private HeadlessHost _host = null!;
    private ManualWallClock _clock = null!;
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(HeadlessHost.DefaultFrame);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _clock = new ManualWallClock(new DateTime(2027, 1, 4, 12, 0, 0));
        WallClock.Use(_clock);
        Preferences.Use(PreferencesStore.InMemory());
        SpecDataManager.LoadSpecData(null, Resources.LoadText(SpecDataManager.BuiltInPath));
        OptionDataManager.InitOption();
        GameDataManager.InitGameData();
        GameManagers.Ensure();
        LocalizingStringManager.Instance.InitLocalizing();
        var player = PlayerDataManager.Instance;
        player.LoadData();
        player.ClearChapter(1);
        player.SelectHero(2);
        // Leaves the gauge below full, at 16 of 20, so it has a countdown to show during the
        // measured frames.
        player.UseEnergy(4);
        LobbyScene.Register();
        ShellHolder.Ensure();
        SceneManager.LoadScene(LobbyScene.Name);
        Run(120);
        PopupManager.Instance.Open(E_Popup.PopupHeroSelect, null);
        Run(60);
        var choice = SceneManager.FindFirst<PopupHeroSelect>() ?? throw new InvalidOperationException("No hero choice.");
        // Exactly one locked row is required: zero or two fail as well, as does another popup
        // being the current one.
        if (choice.rows.Count(r => r.imageLock!.Enabled) != 1 || PopupManager.Instance.GetCurrentPopupType() != E_Popup.PopupHeroSelect)
        {
            throw new InvalidOperationException("The hero choice is not showing one locked hero.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void SixHundredFrames() => Run(600);

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves first, so the step that follows already sees the new time.
            _clock.Advance(Frame);
            _host.Step();
        }
    }
}
