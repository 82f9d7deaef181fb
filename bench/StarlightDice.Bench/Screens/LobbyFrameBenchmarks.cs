using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Daily;
using StarlightDice.Screens.Lobby;
using StarlightDice.UI;

namespace StarlightDice.Bench.Screens;

/// <summary>
/// 600 headless frames of the lobby: left alone (the carousel, coins, and the energy gauge counting down to the next
/// point: the wall clock moves with the frames, so its "mm:ss" changes every second), with the hero choice open over
/// it (chapter 1 cleared: one hero locked, the chosen one checked), or with the records popup open (a battle and a
/// daily behind it). Divide by 600 for a frame; the allocation column should read 0.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private ManualWallClock _clock = null!;
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(HeadlessHost.DefaultFrame);

    [Params("lobby", "hero choice", "records")]
    public string Open { get; set; } = "lobby";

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
        player.GainCoin(12345);
        player.UseEnergy(4);
        if (Open == "hero choice")
        {
            player.ClearChapter(1);
            player.SelectHero(2);
        }
        else if (Open == "records")
        {
            player.RecordBattle(1, 1, won: true, stagesWon: 4, turns: 31, revives: 1);
            player.StartDailyAttempt(new DateOnly(2027, 1, 3));
            player.RecordDailyResult(new DateOnly(2027, 1, 3), 3, 41, 4);
        }

        LobbyScene.Register();
        ShellHolder.Ensure();
        SceneManager.LoadScene(LobbyScene.Name);
        Run(120);
        var gauge = SceneManager.FindFirst<GuageEnergy>() ?? throw new InvalidOperationException("No energy gauge.");
        if (gauge.textRemainTime!.Text.Length == 0 || gauge.textEnergy!.Text != "16/20")
        {
            throw new InvalidOperationException("The gauge is not counting down.");
        }

        if (Open == "hero choice")
        {
            PopupManager.Instance.Open(E_Popup.PopupHeroSelect, null);
            Run(60);
            var choice = SceneManager.FindFirst<PopupHeroSelect>() ?? throw new InvalidOperationException("No hero choice.");
            if (choice.rows.Count(r => r.imageLock!.Enabled) != 1 || PopupManager.Instance.GetCurrentPopupType() != E_Popup.PopupHeroSelect)
            {
                throw new InvalidOperationException("The hero choice is not showing one locked hero.");
            }
        }
        else if (Open == "records")
        {
            PopupManager.Instance.Open(E_Popup.PopupRecords, null);
            Run(60);
            if (PopupManager.Instance.GetCurrentPopup() is not PopupRecords records || records.textTotals!.Text.Length == 0)
            {
                throw new InvalidOperationException("The records popup is not open.");
            }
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
