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
/// policy's dice, the game's battle manager on the chosen stage (no popups unless given: no dialogs, upgrades or game-over popup), game time running fast. The first frame has run when
/// the constructor returns; the caller steps the host.
/// </summary>
public sealed class SimulatedBattle : IDisposable
{
    // Game time runs this much faster than the frames: every pause of the turn loop passes within a frame.
    public const float TimeScale = 1000f;

    public SimulatedBattle(SpecData spec, int chapter, int stage, HeroPolicy policy, int seed, SortedDictionary<int, int>? damage = null,
        IReadOnlyList<int>? lockScript = null, IBattlePopups? popups = null, int? hero = null)
    {
        Host = new HeadlessHost();
        AudioOutput.Use(new StageSimulator.SilentAudio());
        Preferences.Use(PreferencesStore.InMemory());
        PlayerDataManager.Instance.LoadData();
        SpecDataManager.specData = spec;
        GameDataManager.InitGameData();
        OptionDataManager.InitOption();
        StageSimulator.RegisterTemplates(spec);
        GameRandom.Seed(seed);
        InGameDataStorage.SelectChapter(chapter);
        InGameDataStorage.SetSelectedHero(GameDataManager.GetHeroData(hero ?? GameDataManager.DefaultHeroID));

        var board = new Node("Board").AddComponent<GameBoard>();
        board.background = new Node("Background", board.Node).AddComponent<GameBackground>();
        Dice = new Node("Dice").AddComponent<PolicyDiceMachine>();
        Dice.policy = policy;

        // Before the first frame: the first roll may come in it.
        Dice.lockScript = lockScript;
        Dice.choices = new Random(seed ^ 0x5EED);
        Manager = new Node("GameManager").AddComponent<GameManager_Normal>();
        Manager.slotMachine = Dice;
        Manager.popups = popups;
        Manager.stageClearCount = stage - 1;
        Time.TimeScale = TimeScale;
        Host.Step();

        _tally = new StageSimulator.DamageTally(damage ?? []);
        var tally = _tally;
        Manager.AddEvent(GameManager.EventType.Slot_End, tally.Snapshot);
        Manager.AddEvent(GameManager.EventType.Hero_End, tally.OnHeroEnd);
        Manager.AddEvent(GameManager.EventType.Enemy_End, tally.OnEnemyEnd);
    }

    private readonly StageSimulator.DamageTally _tally;

    public HeadlessHost Host { get; }

    public GameManager_Normal Manager { get; }

    public PolicyDiceMachine Dice { get; }

    /// <summary>True once the stage is won, false once lost, none while it goes on (a clear counts even if the hero fell with the last enemy).</summary>
    public bool? Outcome => Manager.IsGameClear ? true : Manager.IsGameOver ? false : null;

    /// <summary>
    /// Books the hits of the phase the stage ended in: the flags are up as soon as the hero or the last enemy
    /// falls, before the phase's own end.
    /// </summary>
    public void SettleDamage()
    {
        if (Manager.gameSequence is { Length: > 0 } sequence && sequence[Manager.sequenceIndex] is GameState_EnemyTurn)
        {
            _tally.OnEnemyEnd();
        }
        else
        {
            _tally.OnHeroEnd();
        }
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
