using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Bench.Battle;

/// <summary>
/// The busy battle (<c>--showcase busy</c>: 7 × 7 board, every unit cycling its states, the dice tumbling, stardust
/// at 50 a second, the vignette) on the headless host, silent, with the desktop's file log taking the battle's log
/// lines: one frame, update and draw phase. The window's side of the same frame is <c>bench/busy/compare.sh</c>.
/// </summary>
[MemoryDiagnoser]
public class BusyBattleBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost _host = null!;
    private FileLogSink _log = null!;
    private string _logFolder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        AudioOutput.Use(new HeadlessBattle.SilentAudioDevice());
        _logFolder = Directory.CreateTempSubdirectory("busy-bench").FullName;
        _log = FileLogSink.TryOpen(_logFolder)!;
        Log.AddSink(_log);
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        GameScene.Register();
        BusyBattleScene.Register();
        SceneManager.LoadScene(BusyBattleScene.Name);
        // Warm-up: the stardust fills up, every state and roll has played, buffers settle.
        _host.RunFor(6f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Log.RemoveSink(_log);
        _log.Dispose();
        _host.Dispose();
        Directory.Delete(_logFolder, recursive: true);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public int Frame()
    {
        for (var i = 0; i < Frames; i++)
        {
            _host.Step();
        }

        return _host.DrawList.Count;
    }
}
