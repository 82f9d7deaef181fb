using BenchmarkDotNet.Attributes;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Bench.Battle;

/// <summary>
/// The drawn battle on the headless host, chapter 3's first map (7 × 5: two slimes, three traps): a frame of the slot turn with every unit
/// bobbing, the enemies' signs, the warning hatch, the hearts and the draw (allocations per frame), and a frame
/// while every unit plays through its six states.
/// </summary>
[MemoryDiagnoser]
public class BattleSceneBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost _host = null!;
    private GameManager_Normal _manager = null!;
    private List<GameUnit> _units = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(3);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _manager = SceneManager.FindFirst<GameManager_Normal>()!;
        // The dice wait for the player's press: the battle stays in its first slot turn.
        _host.RunFor(3f);
        _units = SceneManager.FindAll<GameUnit>();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the waiting slot turn.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int SlotTurnFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            _host.Step();
        }

        return _host.DrawList.Count;
    }

    private static readonly string[] States = ["move", "attack", "hurt", "die", "clear", "idle"];

    /// <summary>One frame while every unit runs through its states (each state entered every 0.25 s).</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int AnimatedFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            if (i % 15 == 0)
            {
                var state = States[(i / 15) % States.Length];
                foreach (var u in _units)
                {
                    u.anim?.Play(state, 0, 0f);
                }
            }

            _host.Step();
        }

        return _host.DrawList.Count;
    }
}
