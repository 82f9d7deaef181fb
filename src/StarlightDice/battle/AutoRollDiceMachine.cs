using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// Rolls the hero's dice by itself, <see cref="rollDelay"/> seconds after each slot turn switches it on: each die
/// shows a face drawn from the game's random source, or, with a <see cref="script"/>, the scripted action ids of
/// that turn (cycled). It stands where the player's dice machine goes and speaks the same events, and like it
/// rolls no dice while a popup is open.
/// </summary>
public sealed class AutoRollDiceMachine : Component, IDiceMachine
{
    public float rollDelay = 0.6f;

    /// <summary>Action ids per turn, one per die; none rolls the hero's dice instead.</summary>
    public List<int[]>? script;

    private GameAction[][] _faces = [];
    private readonly Dictionary<(int slot, int id), GameAction> _scripted = [];
    private GameAction?[] _result = [];
    private double _activeSince;
    private int _turn;
    private GameManager? _registeredWith;
    private GameManager.DataChangeEvent? _reload;

    public bool isSlotActive { get; private set; }

    /// <summary>Turns rolled so far.</summary>
    public int rollCount => _turn;

    protected override void Start()
    {
        if (GameManager.HasLiveInstance)
        {
            _registeredWith = GameManager.Instance;
            _reload = LoadHeroDice;
            _registeredWith.AddEvent(GameManager.EventType.Init_Game, _reload);
            _registeredWith.AddEvent(GameManager.EventType.Hero_Info_Change, _reload);
        }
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
            _activeSince = Time.GameTime;
        }

        isSlotActive = isActive;
    }

    /// <summary>One action per die, in slot order. The array is reused by the next roll (the hero reads it once per turn).</summary>
    public GameAction?[] GetSlotResult() => _result;

    /// <summary>One action object per face of each of the hero's dice, as the dice machine makes them.</summary>
    public void LoadHeroDice()
    {
        var hero = GameManager.Instance.GetHero();
        if (hero?.heroData is not { } data)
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

        _result = new GameAction?[_faces.Length];
    }

    protected override void Update()
    {
        if (!isSlotActive || Time.GameTime - _activeSince < rollDelay)
        {
            return;
        }

        var manager = GameManager.Instance;

        // Like the player's dice these wait while a popup is open, and give the player the whole delay again after it.
        if (manager.popups is { IsPopupOpen: true })
        {
            _activeSince = Time.GameTime;
            return;
        }

        // A won or lost stage rolls no more.
        if (manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        Roll();
        SetActiveMachine(false);
        manager.PlayEvent(GameManager.EventType.Slot_End);
    }

    private void Roll()
    {
        if (script is { Count: > 0 })
        {
            var ids = script[_turn % script.Count];
            if (_result.Length != ids.Length)
            {
                _result = new GameAction?[ids.Length];
            }

            for (var i = 0; i < ids.Length; i++)
            {
                if (!_scripted.TryGetValue((i, ids[i]), out var action))
                {
                    action = (GameAction)GameDataManager.GetGameAction(new ActionData(ids[i], 1));
                    _scripted[(i, ids[i])] = action;
                }

                _result[i] = action;
            }
        }
        else
        {
            if (_faces.Length == 0)
            {
                LoadHeroDice();
            }

            for (var i = 0; i < _faces.Length; i++)
            {
                _result[i] = _faces[i][GameRandom.Range(0, _faces[i].Length)];
            }
        }

        _turn++;
    }
}
