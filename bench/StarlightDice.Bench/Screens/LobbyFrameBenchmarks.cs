using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Lobby;

namespace StarlightDice.Bench.Screens;

/// <summary>
/// 600 headless frames of the lobby left alone: the carousel, coins, and the energy gauge counting down to the next
/// point (the wall clock moves with the frames, so its "mm:ss" changes every second). Divide by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private ManualWallClock _clock = null!;
    private static readonly TimeSpan Frame = TimeSpan.FromSeconds(HeadlessHost.DefaultFrame);

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _clock = new ManualWallClock(new DateTime(2024, 5, 10, 12, 0, 0));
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
        LobbyScene.Register();
        ShellHolder.Ensure();
        SceneManager.LoadScene(LobbyScene.Name);
        Run(120);
        var gauge = SceneManager.FindFirst<GuageEnergy>() ?? throw new InvalidOperationException("No energy gauge.");
        if (gauge.textRemainTime!.Text.Length == 0 || gauge.textEnergy!.Text != "16/20")
        {
            throw new InvalidOperationException("The gauge is not counting down.");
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
