using BenchmarkDotNet.Attributes;
using StarlightDice.Battle;
using StarlightDice.Bench.Battle;
using StarlightDice.Content;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Bench.Dice;

/// <summary>
/// The drawn battle of chapter 1 on the headless host with the player's dice machine: a frame with the three dice
/// tumbling (a new tumble started every 0.4 s, before the last one lands), after a few whole turns of warm-up.
/// </summary>
[MemoryDiagnoser]
public class DiceRollBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost _host = null!;
    private GameManager_Normal _manager = null!;
    private SlotMachine _machine = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();

        // The recording device of the headless host keeps every sound played; a real device keeps none.
        AudioOutput.Use(new HeadlessBattle.SilentAudioDevice());
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(1);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        _manager = SceneManager.FindFirst<GameManager_Normal>()!;
        _machine = (SlotMachine)_manager.slotMachine!;

        // Warm up: a few whole turns, so pools, lists and the texts of every action are there.
        for (var i = 0; i < 4; i++)
        {
            Roll();
        }

        _host.RunFor(1f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One frame of the battle while all three dice tumble.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int TumblingFrame()
    {
        for (var i = 0; i < Frames; i++)
        {
            // A new tumble before the last one lands: every frame is mid-roll.
            if (i % 24 == 0)
            {
                foreach (var reel in _machine.reels)
                {
                    ((SlotReel_Dice)reel).StartRollAnimation();
                }
            }

            _host.Step();
        }

        return _host.DrawList.Count;
    }

    // A press of start, the roll, the hero's and the enemies' turns, up to the next slot turn.
    private void Roll()
    {
        var frames = 0;
        _machine.slotStartButton!.Press();
        while (!_machine.isSlotActive && frames < 10_000)
        {
            _host.Step();
            frames++;
        }
    }
}
