/*
 * Sets up a whole battle without a window and gives tests the means to drive it. The constructor
 * prepares the host, an empty player store, the data tables and the unit templates; a test then
 * adds its maps and calls Start or StartBattle, which indexes the tables, wires board, dice and
 * manager together and runs the first frame. After that, RunTurns and RunUntilPhase step the host
 * while watching the recording manager. Preferences, tables and templates are static state, so use
 * one fixture at a time and add maps before starting.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// A headless battle: the built-in tables (plus any test maps), small unit templates with the six animation
/// states, a board with drawn cells, a recording battle manager and a dice machine that plays a script.
/// </summary>
public sealed class BattleFixture : IDisposable
{
    public const float MoveLength = 0.3f;
    public const float AttackLength = 0.25f;

    public BattleFixture()
    {
        Host = new HeadlessHost();
        // Must come before LoadData, so that the player record is read from this empty store.
        Preferences.Use(PreferencesStore.InMemory());
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json"));
        SpecDataManager.LoadSpecData(null, text);
        // Comes after the tables are loaded, because it registers a template for each enemy row.
        RegisterTemplates();
    }

    public HeadlessHost Host { get; }

    public SpecData Spec => SpecDataManager.specData!;

    /// <summary>
    /// Set only when the battle runs on a RecordingGameManager. After StartBattle with another kind
    /// it stays null, and Hero, RunUntilPhase and RunTurns, which read it, cannot be used.
    /// </summary>
    public RecordingGameManager Manager { get; private set; } = null!;

    public GameBoard Board { get; private set; } = null!;

    public AutoRollDiceMachine Dice { get; private set; } = null!;

    public Hero Hero => Manager.hero!;

    /// <summary>The map row of a chapter's stage (1-based).</summary>
    public SpecMap MapRow(int chapter, int stage = 1) => Spec.specMap.Where(m => m.chapter == chapter).ElementAt(stage - 1);

    /// <summary>Adds a one-stage chapter 90 with this map; returns the chapter number.</summary>
    public int AddMap(int width, int height, (int x, int y) start, string enemies, string obstacles = "", int stages = 1)
    {
        // Numbers test chapters from 90 by counting those already there: the first call gives 90,
        // the next 91.
        var chapter = 90 + Spec.specChapter.Count(c => c.chapter_id >= 90);
        // The stages argument only sets the declared count. This method adds the first map alone,
        // so a chapter of three stages needs two more AddStage calls.
        Spec.specChapter = [.. Spec.specChapter, new SpecChapter { chapter_id = chapter, stage_count = stages, chapter_name = "Test" }];
        AddStage(chapter, width, height, start, enemies, obstacles);
        return chapter;
    }

    public void AddStage(int chapter, int width, int height, (int x, int y) start, string enemies, string obstacles = "")
    {
        // The id is the chapter times 100 plus the row's place in it: chapter 90 gets 9001, then
        // 9002. Rows are appended, so MapRow finds the stages in the order they were added.
        var id = (chapter * 100) + Spec.specMap.Count(m => m.chapter == chapter) + 1;
        Spec.specMap = [.. Spec.specMap, new SpecMap
        {
            map_id = id, chapter = chapter, map_width = width, map_height = height,
            start_position_x = start.x, start_position_y = start.y, enemy_list = enemies, obstacle_list = obstacles,
        }];
    }

    /// <summary>Indexes the tables, builds the scene and runs the first frame, in which the battle starts.</summary>
    public RecordingGameManager Start(int chapter, params int[][] script) => Start(chapter, null, script);

    /// <summary>As <see cref="Start(int, int[][])"/>, with a chance to set up the manager before it starts.</summary>
    public RecordingGameManager Start(int chapter, Action<RecordingGameManager>? configure, params int[][] script) =>
        Manager = StartBattle(chapter, configure, script);

    /// <summary>As <see cref="Start(int, Action{RecordingGameManager}, int[][])"/> with a battle manager of any kind.</summary>
    public T StartBattle<T>(int chapter, Action<T>? configure, params int[][] script) where T : GameManager, new()
    {
        // Indexes the tables as they stand now, which is why test maps have to be added earlier.
        GameDataManager.InitGameData();
        InGameDataStorage.SelectChapter(chapter);

        var boardNode = new Node("Board");
        Board = boardNode.AddComponent<GameBoard>();
        var background = new Node("Background", boardNode).AddComponent<GameBackground>();
        background.cellTemplate = Resources.Load<Node>("Test/Cell")!.GetComponent<GameBackgroundCell>();
        Board.background = background;

        Dice = new Node("Dice").AddComponent<AutoRollDiceMachine>();
        Dice.rollDelay = 0.2f;
        // An empty script becomes null rather than an empty list, so a caller that passes none
        // leaves the machine unscripted.
        Dice.script = script.Length > 0 ? [.. script] : null;

        var managerNode = new Node("GameManager");
        var manager = managerNode.AddComponent<T>();
        manager.slotMachine = Dice;
        // Null for a manager that does not show hearts itself; configure can still put another
        // display here.
        manager.heroHpBar = manager as IHeroHpBar;
        if (manager is RecordingGameManager recording)
        {
            // Assigned before configure and the first frame, so code that runs during either can
            // already read Manager.
            Manager = recording;
        }

        // Runs after the default wiring, so it can replace any of it, and before the step in which
        // the battle starts.
        configure?.Invoke(manager);
        Host.Step();
        return manager;
    }

    /// <summary>Runs frames until the loop is in the given phase kind (or past the timeout).</summary>
    public void RunUntilPhase<T>(float timeout = 10f) where T : GameState =>
        Host.RunUntil(() => Manager.CurrentPhase is T, timeout);

    /// <summary>
    /// Counts turns by dice rolls: with 2 rolls made, RunTurns(3) waits for the fifth and then for
    /// the loop to return to the slot turn. It also stops once the battle ends, so fewer turns may
    /// have been played.
    /// </summary>
    public void RunTurns(int turns, float timeout = 30f)
    {
        var target = Dice.rollCount + turns;
        Host.RunUntil(() => Dice.rollCount >= target && Manager.CurrentPhase is GameState_SlotTurn || Manager.Ended, timeout);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Builds the six states that the unit templates share. The only transition leads from hurt
    /// back to idle at the end of its clip; no other state is given a way out here.
    /// </summary>
    public static AnimatorController UnitController()
    {
        var controller = new AnimatorController("test-unit");
        controller.AddState("idle", 1f, loop: true);
        controller.AddState("move", MoveLength);
        controller.AddState("attack", AttackLength);
        controller.AddState("hurt", 0.2f);
        controller.AddState("die", 0.5f);
        controller.AddState("clear", 1f);
        controller.SetInitialState("idle");
        controller.AddTransition("hurt", "idle").WithExitTime(1f);
        controller.AddFloat("Random");
        return controller;
    }

    private void RegisterTemplates()
    {
        var controller = UnitController();
        foreach (var hero in new[] { "Hero_Warrior", "Hero_Guardian", "Hero_Scout" })
        {
            // All three hero names build a Hero_Warrior, so in these battles the heroes differ by
            // name and table data, not by class.
            Resources.RegisterTemplate($"GameBoardObject/Hero/{hero}", () => Unit<Hero_Warrior>(hero, controller));
        }

        // Covers the enemies in the table at construction; a row that a test adds later under a
        // new resource name needs a template of its own.
        foreach (var enemy in Spec.specEnemy)
        {
            Resources.RegisterTemplate($"GameBoardObject/Enemy/{enemy.resource_name}", () => Unit<Enemy_Slime>(enemy.resource_name!, controller));
        }

        // Belongs to no row of the loop above: a plain Enemy whose shape is given the offset (1,
        // 0), for battles with a unit wider than one cell.
        Resources.RegisterTemplate("GameBoardObject/Enemy/Test_TwoCell", () =>
        {
            var node = Unit<Enemy>("Test_TwoCell", controller);
            node.GetComponent<Enemy>()!.SetShape([new GamePos(1, 0)]);
            return node;
        });

        Resources.RegisterTemplate("GameBoardObject/Obstacle/Obstacle_ThornTrap", () =>
        {
            var node = new Node("Obstacle_ThornTrap");
            node.AddComponent<Obstacle_ThornTrap>().isFilledObject = false;
            return node;
        });

        Resources.RegisterTemplate("Test/Cell", () =>
        {
            var node = new Node("Cell");
            node.AddComponent<SpriteRenderer>();
            var cell = node.AddComponent<GameBackgroundCell>();
            cell.sprite = node.GetComponent<SpriteRenderer>();
            cell.idleColor = new Color(1, 1, 1, 1);
            cell.warningColor = new Color(1, 0, 0, 0.8f);
            return node;
        });
    }

    /// <summary>
    /// Puts the animator on a child body and the unit on the root, then links them by hand, since
    /// no prefab does it here. Every unit gets the same controller object.
    /// </summary>
    private static Node Unit<T>(string name, AnimatorController controller) where T : GameUnit, new()
    {
        var node = new Node(name);
        var body = new Node("Body", node);
        var animator = body.AddComponent<Animator>();
        animator.Controller = controller;
        var unit = node.AddComponent<T>();
        unit.anim = animator;
        // Only heroes carry the action icon, so the extra child and its renderer are made for them
        // alone.
        if (unit is Hero hero)
        {
            var icon = new Node("ActionResult", node);
            icon.AddComponent<SpriteRenderer>();
            hero.actionResult = icon.AddComponent<ActionResult>();
            hero.actionResult.actionIcon = icon.GetComponent<SpriteRenderer>();
        }

        return node;
    }
}

/// <summary>A battle manager that remembers how stages ended and what the hearts display was told.</summary>
public sealed class RecordingGameManager : GameManager, IHeroHpBar
{
    public readonly List<string> Outcomes = [];
    public (int hp, int max, int shield) LastHpBar;
    public bool Ended => Outcomes.Count > 0;

    /// <summary>
    /// Null before the sequence exists and after an outcome is recorded, so a wait for a phase
    /// cannot match a battle that is already over.
    /// </summary>
    public GameState? CurrentPhase =>
        gameSequence is { Length: > 0 } s && !Ended ? s[sequenceIndex] : null;

    protected override void OnGameOver() => Outcomes.Add("over");

    protected override void OnGameClear() => Outcomes.Add("clear");

    protected override void OnGameStart()
    {
    }

    /// <summary>
    /// Keeps just the latest values; each call overwrites the one before.
    /// </summary>
    public void SetHpBar(int currentHP, int maxHP, int shield) => LastHpBar = (currentHP, maxHP, shield);
}
