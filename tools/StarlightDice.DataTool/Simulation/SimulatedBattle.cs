using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// A battle on its own headless host, as the simulator plays it: the given tables, units without animators, the
/// policy's dice, the practice manager on the chosen stage, game time running fast. The first frame has run when
/// the constructor returns; the caller steps the host.
/// </summary>
public sealed class SimulatedBattle : IDisposable
{
    // Game time runs this much faster than the frames: every pause of the turn loop passes within a frame.
    public const float TimeScale = 1000f;

    public SimulatedBattle(SpecData spec, int chapter, int stage, HeroPolicy policy, int seed, SortedDictionary<int, int>? damage = null)
    {
        Host = new HeadlessHost();
        AudioOutput.Use(new StageSimulator.SilentAudio());
        Preferences.Use(PreferencesStore.InMemory());
        PlayerDataManager.Instance.LoadData();
        SpecDataManager.specData = spec;
        GameDataManager.InitGameData();
        StageSimulator.RegisterTemplates(spec);
        GameRandom.Seed(seed);
        InGameDataStorage.SelectChapter(chapter);

        var board = new Node("Board").AddComponent<GameBoard>();
        board.background = new Node("Background", board.Node).AddComponent<GameBackground>();
        Dice = new Node("Dice").AddComponent<PolicyDiceMachine>();
        Dice.policy = policy;
        Dice.choices = new Random(seed ^ 0x5EED);
        Manager = new Node("GameManager").AddComponent<GameManager_Practice>();
        Manager.slotMachine = Dice;
        Manager.stageClearCount = stage - 1;
        Time.TimeScale = TimeScale;
        Host.Step();

        var tally = new StageSimulator.DamageTally(damage ?? []);
        Manager.AddEvent(GameManager.EventType.Slot_End, tally.Snapshot);
        Manager.AddEvent(GameManager.EventType.Hero_End, tally.OnHeroEnd);
        Manager.AddEvent(GameManager.EventType.Enemy_End, tally.OnEnemyEnd);
    }

    public HeadlessHost Host { get; }

    public GameManager_Practice Manager { get; }

    public PolicyDiceMachine Dice { get; }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
