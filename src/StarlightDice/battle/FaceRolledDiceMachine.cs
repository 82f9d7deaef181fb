using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// A dice machine without reels, for battles nobody drives by hand (the scripted and self-rolling scenes, the balance
/// simulator): it keeps one action object per face of each of the hero's dice, reloaded when the game starts or the
/// hero's dice change, and speaks the slot events as the player's machine does. Subclasses decide when and how to roll.
/// </summary>
public abstract class FaceRolledDiceMachine : Component, IDiceMachine
{
    private GameManager? _registeredWith;
    private GameManager.DataChangeEvent? _reload;

    /// <summary>The actions on each die's faces, in slot order; empty until the hero's dice are loaded.</summary>
    protected GameAction[][] faces = [];

    /// <summary>One action per die, in slot order; reused from roll to roll (the hero reads it once per turn).</summary>
    protected GameAction?[] result = [];

    public bool isSlotActive { get; private set; }

    /// <summary>Turns rolled so far.</summary>
    public int rollCount { get; protected set; }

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
            OnSlotAvailable();
        }

        isSlotActive = isActive;
    }

    public GameAction?[] GetSlotResult() => result;

    /// <summary>Builds the face actions of the hero's dice as the dice machine makes them; nothing without a hero.</summary>
    public void LoadHeroDice()
    {
        if (GameManager.Instance.GetHero()?.heroData is not { } data)
        {
            return;
        }

        faces = new GameAction[data.reelData.Length][];
        for (var i = 0; i < faces.Length; i++)
        {
            var actions = data.reelData[i].actionList;
            faces[i] = new GameAction[actions.Length];
            for (var f = 0; f < actions.Length; f++)
            {
                faces[i][f] = (GameAction)GameDataManager.GetGameAction(actions[f]);
            }
        }

        result = new GameAction?[faces.Length];
        OnDiceLoaded();
    }

    /// <summary>Called when a slot turn switches the machine on.</summary>
    protected virtual void OnSlotAvailable()
    {
    }

    /// <summary>Called after <see cref="faces"/> and <see cref="result"/> were rebuilt.</summary>
    protected virtual void OnDiceLoaded()
    {
    }

    /// <summary>Hands the rolled result to the battle: the machine switches off and the slot turn ends.</summary>
    protected void EndRoll()
    {
        rollCount++;
        SetActiveMachine(false);
        GameManager.Instance.PlayEvent(GameManager.EventType.Slot_End);
    }
}
