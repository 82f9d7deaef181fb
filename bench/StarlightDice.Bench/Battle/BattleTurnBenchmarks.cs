using BenchmarkDotNet.Attributes;

namespace StarlightDice.Bench.Battle;

/// <summary>
/// A never-ending headless battle on a 7 × 7 board with every enemy kind of chapter 4: one full turn (slot, hero,
/// enemies) per operation, and one frame of it.
/// </summary>
[MemoryDiagnoser]
public class BattleTurnBenchmarks
{
    private HeadlessBattle _battle = null!;

    /// <summary>Off: animations skipped (the target case). On: units animate, walks are tweens.</summary>
    [Params(false, true)]
    public bool Animated { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _battle = new HeadlessBattle(seed: 7, Animated);

        // Warm up: pools fill, lists grow to their size, every kind of action has run.
        var hero = _battle.Manager.hero!;
        var startHp = hero.hp;
        var startCells = string.Join(' ', _battle.Manager.enemies.Select(e => e.currentPos));
        for (var i = 0; i < 300; i++)
        {
            _battle.RunTurn();
        }

        // The battle must really be fought: enemies walk and hit, the hero is hurt.
        if (hero.hp >= startHp || startCells == string.Join(' ', _battle.Manager.enemies.Select(e => e.currentPos)))
        {
            throw new InvalidOperationException("the bench battle is not being fought");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _battle.Dispose();

    [Benchmark]
    public int FullTurn() => _battle.RunTurn();

    [Benchmark]
    public void Frame() => _battle.Host.Step();
}
