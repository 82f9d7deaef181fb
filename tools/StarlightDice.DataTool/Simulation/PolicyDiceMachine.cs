using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// The hero's dice as the player's machine rolls them, without the reels: before each roll the policy locks one
/// die (or none); the locked die keeps its face, every other die takes a face from the game's random source in slot
/// order. It rolls in the first frame of each slot turn.
/// </summary>
public sealed class PolicyDiceMachine : Component, IDiceMachine
{
    private GameAction[][] _faces = [];
    private int[] _shown = [];
    private GameAction?[] _result = [];
    private GameManager? _registeredWith;
    private GameManager.DataChangeEvent? _reload;

    public HeroPolicy policy;

    /// <summary>The policy's own choices; the dice themselves roll from the game's random source.</summary>
    public Random choices = new(0);

    /// <summary>Locks to play instead of the policy's, one per roll (−1: none); past its end no die is locked.</summary>
    public IReadOnlyList<int>? lockScript;

    /// <summary>The lock of every roll so far, the player's input a replay keeps.</summary>
    public readonly List<int> lockLog = [];

    public bool isSlotActive { get; private set; }

    public int rollCount { get; private set; }

    protected override void Start()
    {
        _registeredWith = GameManager.Instance;
        _reload = LoadHeroDice;
        _registeredWith.AddEvent(GameManager.EventType.Init_Game, _reload);
        _registeredWith.AddEvent(GameManager.EventType.Hero_Info_Change, _reload);
    }

    protected override void OnDestroy()
    {
        if (_registeredWith is not null && _reload is not null && IsAlive(_registeredWith))
        {
            _registeredWith.RemoveEvent(GameManager.EventType.Init_Game, _reload);
            _registeredWith.RemoveEvent(GameManager.EventType.Hero_Info_Change, _reload);
        }
    }

    public void SetActiveMachine(bool isActive)
    {
        if (!isSlotActive && isActive)
        {
            GameManager.Instance.PlayEvent(GameManager.EventType.Slot_Available);
        }

        isSlotActive = isActive;
    }

    public GameAction?[] GetSlotResult() => _result;

    // Reloading shows face 0 on every die, as the player's machine does.
    private void LoadHeroDice()
    {
        if (GameManager.Instance.GetHero()?.heroData is not { } data)
        {
            return;
        }

        _faces = new GameAction[data.reelData.Length][];
        for (var i = 0; i < _faces.Length; i++)
        {
            var faces = data.reelData[i].actionList;
            _faces[i] = new GameAction[faces.Length];
            for (var f = 0; f < faces.Length; f++)
            {
                _faces[i][f] = (GameAction)GameDataManager.GetGameAction(faces[f]);
            }
        }

        _shown = new int[_faces.Length];
        _result = new GameAction?[_faces.Length];
        for (var i = 0; i < _faces.Length; i++)
        {
            _result[i] = _faces[i][0];
        }
    }

    protected override void Update()
    {
        var manager = GameManager.Instance;
        if (!isSlotActive || manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        if (_faces.Length == 0)
        {
            LoadHeroDice();
        }

        var locked = lockScript is { } script
            ? (rollCount < script.Count ? script[rollCount] : -1)
            : HeroPolicies.ChooseLock(policy, _result, choices);
        lockLog.Add(locked);
        for (var i = 0; i < _faces.Length; i++)
        {
            if (i != locked)
            {
                _shown[i] = GameRandom.Range(0, _faces[i].Length);
            }

            _result[i] = _faces[i][_shown[i]];
        }

        rollCount++;
        SetActiveMachine(false);
        manager.PlayEvent(GameManager.EventType.Slot_End);
    }
}
