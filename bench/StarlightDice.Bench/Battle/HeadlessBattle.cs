/*
 * Sets up a battle on the headless host and lets benchmarks advance it turn by turn. The
 * constructor loads the built-in tables, changes them in memory, builds the scene nodes and steps
 * one frame; RunTurn then steps the host until the dice have rolled again. The order matters:
 * tables are changed before they are indexed, and templates, seed and chapter are set before the
 * first step. Tables, preferences, audio output and time scale are static, so a second instance
 * replaces those of the first.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Bench.Battle;

/// <summary>
/// A battle with no window: the built-in tables, game time running 100 times faster than the frames, and every
/// unit's hp raised so far that the battle never ends. The board is 7 × 7 with every enemy kind of chapter 4 on it.
/// Without animations the units carry no animator, so moves and attacks end in the frame after they start; with
/// them, each unit plays states of the game's lengths (a walk is a tween of its position).
/// </summary>
public sealed class HeadlessBattle : IDisposable
{
    /// <summary>
    /// Number of the chapter the constructor adds to the tables; its only map gets the id 95 × 100
    /// + 1 = 9501.
    /// </summary>
    public const int Chapter = 95;

    public HeadlessBattle(int seed, bool animated = false)
    {
        Host = new HeadlessHost();
        AudioOutput.Use(new SilentAudioDevice());
        Preferences.Use(PreferencesStore.InMemory());
        PlayerDataManager.Instance.LoadData();
        // Passing null for the cached copy leaves the built-in file as the only source.
        SpecDataManager.LoadSpecData(null, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        var spec = SpecDataManager.specData!;
        // Raised in the tables rather than on the units. A billion still fits in an int, whose
        // limit is about 2.1 billion.
        foreach (var hero in spec.specHero)
        {
            hero.hp = 1_000_000_000;
        }

        foreach (var enemy in spec.specEnemy)
        {
            enemy.hp = 1_000_000_000;
        }

        // One id per kind, in the order the kinds first appear on the maps of chapter 4.
        var kinds = spec.specMap.Where(m => m.chapter == 4)
            .SelectMany(m => MapData.ParsePlacements(m.enemy_list!)).Select(p => p.id).Distinct().ToArray();
        // Kind i stands on cell i, so there can be at most nine kinds; a tenth would throw. Cells
        // run from -3 to 3 on both axes, and these avoid the hero's start at (0, -3) and the four
        // obstacles.
        var cells = new[] { (-3, 3), (3, 3), (0, 2), (-2, 1), (2, 1), (0, 0), (-3, -1), (3, -1), (-1, 3) };
        // Entries are x,y,id,1 joined by slashes: kinds 3 and 5 give "-3,3,3,1/3,3,5,1".
        var enemies = string.Join('/', kinds.Select((id, i) => $"{cells[i].Item1},{cells[i].Item2},{id},1"));
        spec.specChapter = [.. spec.specChapter, new SpecChapter { chapter_id = Chapter, stage_count = 1, chapter_name = "Bench" }];
        spec.specMap = [.. spec.specMap, new SpecMap
        {
            map_id = (Chapter * 100) + 1, chapter = Chapter, map_width = 7, map_height = 7, start_position_x = 0, start_position_y = -3,
            enemy_list = enemies, obstacle_list = "-1,0,1,1/1,0,1,1/-2,-1,1,1/2,-1,1,1",
        }];
        EnemyCount = kinds.Length;
        // Runs after the chapter and the map are added, so that the indexed data includes them.
        GameDataManager.InitGameData();
        RegisterTemplates(spec, animated ? UnitController() : null);

        GameRandom.Seed(seed);
        InGameDataStorage.SelectChapter(Chapter);
        var board = new Node("Board").AddComponent<GameBoard>();
        board.background = new Node("Background", board.Node).AddComponent<GameBackground>();
        Dice = new Node("Dice").AddComponent<AutoRollDiceMachine>();
        Dice.rollDelay = 0;
        Manager = new Node("GameManager").AddComponent<GameManager_Normal>();
        // The dice are attached before the first step, so the manager has them from its first
        // frame.
        Manager.slotMachine = Dice;
        Time.TimeScale = 100f;
        Host.Step();
        // Stops here if the first step did not bring every enemy and the hero onto the board, as a
        // benchmark would otherwise measure an empty battle.
        if (Manager.enemies.Count != EnemyCount || Manager.hero is null)
        {
            throw new InvalidOperationException("the bench battle did not start");
        }
    }

    public HeadlessHost Host { get; }

    public GameManager_Normal Manager { get; }

    public AutoRollDiceMachine Dice { get; }

    public int EnemyCount { get; }

    /// <summary>Steps frames until the dice have rolled once more: one slot, hero and enemy turn.</summary>
    public int RunTurn()
    {
        // The target is relative to the current count, so calls can follow one another. There is
        // no frame limit: the loop ends only when a roll happens, and the result is at least 1.
        var target = Dice.rollCount + 1;
        var frames = 0;
        while (Dice.rollCount < target)
        {
            Host.Step();
            frames++;
        }

        return frames;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Only idle loops, and only hurt has a transition: it goes back to idle when its clip has
    /// played to the end (exit time 1). The other states stay until something else is played.
    /// </summary>
    private static AnimatorController UnitController()
    {
        var controller = new AnimatorController("bench-unit");
        controller.AddState("idle", 1f, loop: true);
        controller.AddState("move", 0.35f);
        controller.AddState("attack", 0.4f);
        controller.AddState("hurt", 0.3f);
        controller.AddState("die", 0.6f);
        controller.AddState("clear", 1f);
        controller.SetInitialState("idle");
        controller.AddTransition("hurt", "idle").WithExitTime(1f);
        return controller;
    }

    /// <summary>
    /// With a null controller no Body child is made and anim is left unset, which gives the battle
    /// without animations.
    /// </summary>
    private static Node Unit<T>(string name, AnimatorController? controller) where T : GameUnit, new()
    {
        var node = new Node(name);
        var unit = node.AddComponent<T>();
        if (controller is not null)
        {
            var animator = new Node("Body", node).AddComponent<Animator>();
            animator.Controller = controller;
            unit.anim = animator;
        }

        return node;
    }

    /// <summary>
    /// Each factory call builds a new node, while all units share the one controller.
    /// </summary>
    private static void RegisterTemplates(SpecData spec, AnimatorController? controller)
    {
        Resources.RegisterTemplate("GameBoardObject/Hero/Hero_Warrior", () => Unit<Hero_Warrior>("Hero_Warrior", controller));
        foreach (var enemy in spec.specEnemy)
        {
            // All enemy kinds get the Enemy_Slime component; only the name and the table row they
            // are registered for differ.
            Resources.RegisterTemplate($"GameBoardObject/Enemy/{enemy.resource_name}", () => Unit<Enemy_Slime>(enemy.resource_name!, controller));
        }

        Resources.RegisterTemplate("GameBoardObject/Obstacle/Obstacle_ThornTrap", () =>
        {
            var node = new Node("Obstacle_ThornTrap");
            node.AddComponent<Obstacle_ThornTrap>().isFilledObject = false;
            return node;
        });
        // Effects are bare nodes, so that they can be looked up and spawned without any drawing
        // work. fx is a new variable in each pass, so each factory keeps its own name.
        foreach (var fx in new[] { "FX/FX_heal", "FX/FX_shield", "FX/FX_clear", "FX/FX_bless", "FX/FX_death" })
        {
            Resources.RegisterTemplate(fx, () => new Node(fx));
        }
    }

    /// <summary>
    /// Keeps no record of what is played, so long runs do not gather memory. Every Play returns
    /// voice 0, and IsPlaying is false at once, so no sound ever counts as still running. Other
    /// benchmarks in this assembly use it too.
    /// </summary>
    internal sealed class SilentAudioDevice : IAudioDevice
    {
        public bool IsAvailable => false;

        public int Play(AudioClip clip, float volume, bool loop) => 0;

        public void Stop(int voice)
        {
        }

        public void Pause(int voice)
        {
        }

        public void Resume(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void Update()
        {
        }
    }
}
