/*
 * Fills an in-memory player record, loads the lobby on a headless host and opens the records
 * popup, throwing if it is not showing its totals. Only then does the benchmark step frames,
 * through the same Run that let the scene and popup settle. The wall clock is manual and moves one
 * host frame per step, so the time on screen depends on the frame count and not on the machine's
 * speed.
 */
using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Daily;
using StarlightDice.UI;

namespace StarlightDice.Bench.Screens;

/// <summary>
/// 600 headless frames of the lobby with the records popup open over it (the daily button and its streak beneath,
/// the coin counter, the energy gauge counting down). Divide by 600 for a frame; the allocation column should read 0.
/// </summary>
[MemoryDiagnoser]
public class LobbyRecordsFrameBenchmarks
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
        player.GainCoin(345);
        player.UseEnergy(4);
        player.RecordBattle(1, 1, won: true, stagesWon: 4, turns: 31, revives: 1);
        // The daily run is dated 3 January, the day before the clock's 4 January, so it is a past
        // day's result and not today's.
        player.StartDailyAttempt(new DateOnly(2027, 1, 3));
        player.RecordDailyResult(new DateOnly(2027, 1, 3), 3, 41, 4);
        LobbyScene.Register();
        ShellHolder.Ensure();
        SceneManager.LoadScene(LobbyScene.Name);
        Run(60);
        PopupManager.Instance.Open(E_Popup.PopupRecords, null);
        Run(60);
        // The pattern also fails on null, so no popup, another popup or an empty totals text all
        // end the setup here.
        if (PopupManager.Instance.GetCurrentPopup() is not PopupRecords records || records.textTotals!.Text.Length == 0)
        {
            throw new InvalidOperationException("The records popup is not open.");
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
            _clock.Advance(Frame);
            _host.Step();
        }
    }
}
