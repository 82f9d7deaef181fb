using System.Collections;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>
/// Runs the battle of the game scene: lays out each stage, spawns its units and runs the hero's game sequence
/// (slot turn, hero turn, enemy turn) phase after phase until the stage is won or lost. Phases, the dice machine
/// and the tutorial signal each other through its event table. What a won or lost stage leads to is the
/// concrete kind's (<see cref="OnGameClear"/>, <see cref="OnGameOver"/>).
/// </summary>
public abstract partial class GameManager : ComponentSingleton<GameManager>
{
    /// <summary>Battle events; the numbers are stored by scenes and must not change.</summary>
    public enum EventType
    {
        Slot_End = 0,
        Enemy_End = 1,
        Slot_Available = 2,
        Hero_End = 3,
        Hero_Info_Change = 4,
        Init_Game = 5,
    }

    /// <summary>A chain of listeners. A delegate chain is immutable, so an invocation runs over the chain as it was when it began.</summary>
    public delegate void DataChangeEvent();

    /// <summary>Chapter whose last stage the most recent battle cleared; -1 when none. Read by the lobby.</summary>
    public static int recentClearChapter = -1;

    static GameManager() => StaticReset.Register(static () => recentClearChapter = -1);

    public bool isTutorialPlaying;
    public int currentChapter;
    public int reviveCount;
    public int stageClearCount;
    public int sequenceIndex;
    public GameState[]? gameSequence;
    public List<int> totalMapIDList = [];
    public Hero? hero;
    public List<Enemy> enemies = [];
    public List<Obstacle> obstacles = [];
    public ITutorial[] gameTutorialList = [];
    public Camera? gameCamera;
    public TextWidget? textStage;
    public IHeroHpBar? heroHpBar;
    public IDiceMachine? slotMachine;
    public IBattlePopups? popups;
    public Dictionary<EventType, DataChangeEvent?> eventList = [];

    private RoutineHandle? _gameLoop;
    private bool _enemyTurnRunning;
    private readonly List<(Node effect, double due)> _effects = [];

    // Set once the current map's clear has been counted; a later revive on the emptied board must not count it again.
    private bool _clearCounted;

    public bool IsGameOver { get; protected set; }

    public bool IsGameClear { get; protected set; }

    /// <summary>What the stage label shows ("STAGE 2/5"); also written into <see cref="textStage"/>.</summary>
    public string stageText { get; private set; } = string.Empty;

    protected abstract void OnGameOver();

    protected abstract void OnGameClear();

    protected abstract void OnGameStart();

    protected override void Start() => InitGame();

    // ---- event table ----

    public void AddEvent(EventType type, DataChangeEvent action)
    {
        eventList.TryGetValue(type, out var chain);
        eventList[type] = chain + action;
    }

    /// <summary>Takes out the most recently added equal listener (same target and method); nothing if there is none.</summary>
    public void RemoveEvent(EventType type, DataChangeEvent action)
    {
        if (eventList.TryGetValue(type, out var chain))
        {
            eventList[type] = chain - action;
        }
    }

    /// <summary>Runs the chain synchronously; an event with no listener does nothing.</summary>
    public void PlayEvent(EventType type)
    {
        if (eventList.TryGetValue(type, out var chain) && chain is not null)
        {
            chain();
        }
    }

    // ---- the turn loop ----

    /// <summary>(Re)starts the current stage's loop from its first phase; the first phase begins inside this call.</summary>
    public void GameStart()
    {
        sequenceIndex = 0;
        IsGameOver = false;
        IsGameClear = false;
        recentClearChapter = -1;
        StopRoutine(_gameLoop);
        _gameLoop = StartRoutine(GameLoop());
        OnGameStart();
        hero?.PlayAppearEffect(1);
        SetTextStage();
    }

    private IEnumerator GameLoop()
    {
        var sequence = gameSequence;
        if (sequence is null || sequence.Length == 0)
        {
            throw new GameDataException("정해진 게임 시퀀스가 없습니다. Hero클래스에 게임 시퀀스를 지정하세요.");
        }

        while (true)
        {
            // A board without enemies (a map that lists none, a revive after the last one fell) is won, never played on;
            // one whose listed enemies all failed to spawn is broken data, never counted as a win.
            if (!IsGameClear && !IsGameOver && CheckIsEnemyAllDie())
            {
                if (EnemiesMissing)
                {
                    OnStageDataBroken();
                    yield break;
                }

                IsGameClear = true;
            }

            if (IsGameClear)
            {
                GameClear();
                if (IsGameOver)
                {
                    GameOVer();
                }

                yield break;
            }

            if (IsGameOver)
            {
                GameOVer();
                yield break;
            }

            var phase = sequence[sequenceIndex];
            phase.TurnStart();

            // The flags wait: a stage always finishes the phase it is in.
            while (!phase.isTurnEnd)
            {
                yield return null;
            }

            phase.TurnEnd();
            sequenceIndex = (sequenceIndex + 1) % sequence.Length;
        }
    }

    /// <summary>The stage cannot be played: its map lists enemies and none could be placed. Nothing is recorded.</summary>
    protected virtual void OnStageDataBroken() =>
        Log.Error($"Stage {stageClearCount + 1} of chapter {currentChapter}: the battle could not place any of the enemies its map lists.");

    /// <summary>Ends a won stage: the end dialog first if the stage has one, then the count and the concrete kind's reaction.</summary>
    public void GameClear()
    {
        if (!PlayEndDialog(CountClearAndReact))
        {
            CountClearAndReact();
        }
    }

    private void CountClearAndReact()
    {
        _clearCounted = true;
        stageClearCount += 1;
        OnGameClear();
    }

    public void GameOVer() => OnGameOver();

    public void RegisterGameOver() => IsGameOver = true;

    public void RegisterGameClear() => IsGameClear = true;

    public bool CheckIsEnemyAllDie() => enemies.Count == 0 && hero is { hp: > 0 };

    /// <summary>
    /// Starts every enemy's action at once and raises <see cref="EventType.Enemy_End"/> when none is acting: at
    /// once when every action ended as it started, otherwise in the first frame that finds them all done.
    /// </summary>
    public void ActAllEnemy()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            enemies[i].StartAction();
        }

        _enemyTurnRunning = true;
        CheckEnemyTurnEnd();
    }

    private void CheckEnemyTurnEnd()
    {
        if (_enemyTurnRunning && !AnyEnemyActing())
        {
            _enemyTurnRunning = false;
            PlayEvent(EventType.Enemy_End);
        }
    }

    protected override void Update()
    {
        CheckEnemyTurnEnd();
        ReturnDueEffects();
    }

    /// <summary>Hands an effect back to the pool after <paramref name="seconds"/> of game time.</summary>
    public void ReturnEffectLater(Node effect, float seconds) => _effects.Add((effect, Time.GameTime + seconds));

    // The effects go with the battle: a scene switch parks them all at once, and none is handed back twice.
    private void ReturnDueEffects()
    {
        for (var i = _effects.Count - 1; i >= 0; i--)
        {
            var (effect, due) = _effects[i];
            if (Time.GameTime >= due)
            {
                _effects.RemoveAt(i);
                if (!effect.IsDestroyed && effect.ActiveSelf)
                {
                    ObjectGenerator.Instance.UnActiveObject(effect);
                }
            }
        }
    }

    private bool AnyEnemyActing()
    {
        for (var i = 0; i < enemies.Count; i++)
        {
            // Ask each action itself, so the answer does not depend on which Update ran first this frame.
            enemies[i].CheckActionEnd();
            if (enemies[i].isActing)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Brings the hero back and goes on with the same stage from a new slot turn. With no enemy left the stage is
    /// won instead; if its clear was already counted (the last enemy fell before the hero in one turn), the hero
    /// only gets up and the clear's own continuation goes on.
    /// </summary>
    public void ReviveGame()
    {
        reviveCount += 1;
        Audio.SoundManager.Instance.PlaySFX(Audio.E_SFX.revive);
        Audio.SoundManager.Instance.ResumeBGM();
        hero?.Revive();
        if (_clearCounted && CheckIsEnemyAllDie())
        {
            return;
        }

        GameStart();
    }

    // ---- what others ask of the battle ----

    public List<Enemy> GetEnemyList() => enemies;

    public Hero? GetHero() => hero;

    public Camera? GetGameCamera() => gameCamera;

    public IDiceMachine GetSlotMachine() =>
        slotMachine ?? throw new InvalidOperationException("The battle has no dice machine: the game scene must give GameManager.slotMachine.");

    public List<Obstacle> GetAllObstaclesInPos(GamePos pos)
    {
        var found = new List<Obstacle>();
        foreach (var obstacle in obstacles)
        {
            if (obstacle.Covers(pos))
            {
                found.Add(obstacle);
            }
        }

        return found;
    }

    /// <summary>Takes an object off the board and out of the battle's lists (a dead enemy).</summary>
    public void RemoveBoardObject(GameBoardObject obj)
    {
        GameBoard.Instance.RemoveBoardObject(obj);
        if (ReferenceEquals(obj, hero))
        {
            hero = null;
        }

        for (var i = 0; i < enemies.Count; i++)
        {
            if (ReferenceEquals(enemies[i].Node, obj.Node))
            {
                enemies.RemoveAt(i);
                i--;
            }
        }

        for (var i = 0; i < obstacles.Count; i++)
        {
            if (ReferenceEquals(obstacles[i].Node, obj.Node))
            {
                obstacles.RemoveAt(i);
                i--;
            }
        }
    }

    public void SetHeroHpBar()
    {
        if (hero is not null)
        {
            heroHpBar?.SetHpBar(hero.hp, hero.GetMaxHP(), hero.shield);
        }
    }

    /// <summary>
    /// A short shake of the battle camera, unless the player turned screen shake off. A shake still running is finished
    /// first, so shakes never leave the camera off its place.
    /// </summary>
    public void ShakeCamera()
    {
        if (gameCamera is null || !Player.GameOptions.ScreenShake)
        {
            return;
        }

        var node = gameCamera.Node;
        Tweens.Kill(node, complete: true);
        node.DoShakePosition(0.1f, 0.1f, 10, 90f, fadeOut: true);
    }

    public void OpenOptionPopup()
    {
        if (isTutorialPlaying)
        {
            return;
        }

        if (popups is null)
        {
            Log.Info("The option popup is not available in this scene.");
            return;
        }

        popups.OpenOptionPopup();
    }

    public void SetTutorialPlaying(bool isPlay)
    {
        isTutorialPlaying = isPlay;
        Log.Info($"Tutorial playing: {(isPlay ? "yes" : "no")}.");
    }
}
