using BenchmarkDotNet.Attributes;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Bench.Battle;

/// <summary>
/// A 50-turn battle of chapter 1 played back headless from its replay in the real battle scene (animators, popups,
/// drawing), 0.1 s frames, as <c>--replay FILE --headless</c> plays it; a fresh host per playback.
/// </summary>
[MemoryDiagnoser]
public class GameReplayBenchmarks
{
    public const int Turns = 50;

    private BattleReplay _replay = null!;

    [GlobalSetup]
    public void Setup()
    {
        // Fifty rolls and nothing else: a seed whose hero lasts them ends "left" after the fiftieth.
        for (var seed = 1; ; seed++)
        {
            var replay = new BattleReplay { chapter = 1, seed = seed, outcome = "left" };
            replay.inputs.AddRange(Enumerable.Repeat("roll", Turns));
            replay.tables = Fingerprint(replay);

            var end = PlayBack(replay);
            if (end.Turns == Turns)
            {
                _replay = replay;
                _replay.End = end;
                _replay.tables = Fingerprint(_replay);
                Console.WriteLine($"// replay: seed {seed}, {end}");
                return;
            }
        }
    }

    [Benchmark]
    public int PlayBack() => PlayBack(_replay).Turns;

    private static ReplayEnd PlayBack(BattleReplay replay)
    {
        using var host = NewHost();
        return ReplayPlayback.Run(replay, () => host.Step(0.1f), 40_000);
    }

    private static string Fingerprint(BattleReplay replay)
    {
        using var host = NewHost();
        GameScene.EnsureGameData();
        return replay.FingerprintOf(SpecDataManager.specData!);
    }

    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        StarlightDice.Player.PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        GameScene.Register();
        return host;
    }
}
