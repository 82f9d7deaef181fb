using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;
using StarlightDice.UI.Focus;

namespace StarlightDice.Fx;

/// <summary>
/// The card of the unit the mouse rests on, or that has the focus: its name, hit points of its maximum, attack and
/// shields, and what it does: an enemy's actions with the one it will take this turn, the hero's dice and the
/// boosters in force. It stands in the dice band, so it never covers the board; hidden while a popup is open or a
/// die is held.
/// </summary>
public sealed class UnitCard : Component
{
    public Camera? battleCamera;

    /// <summary>The player's dice (none while scripted dice roll by themselves): a held die hides the card; the hero's card shows their faces.</summary>
    public SlotMachine? dice;

    public Node? panel;
    public TextWidget? nameText;
    public TextWidget? hpText;
    public TextWidget? atkText;
    public TextWidget? shieldText;
    public TextWidget? turnText;
    public TextWidget? detailText;
    public Image? turnIcon;

    /// <summary>The repertoire's icons (an enemy's actions, the hero's three dice); the one it will take is ringed.</summary>
    public Image[] actionIcons = [];

    public Image[] actionRings = [];

    /// <summary>Real-time seconds the mouse rests on a unit before its card shows.</summary>
    public float delay = 0.25f;

    private GameUnit? _hovered;
    private double _hoverSince;
    private GameUnit? _shownUnit;
    private GameAction? _shownTurn;
    private int _shownSignature;

    /// <summary>The unit whose card is shown, or none.</summary>
    public GameUnit? Shown => _shownUnit;

    protected override void Start() => Hide();

    protected override void LateUpdate()
    {
        var unit = FocusedUnit() ?? RestingUnit();
        if (unit is null)
        {
            if (_shownUnit is not null)
            {
                Hide();
            }

            return;
        }

        var turn = TurnAction(unit);
        var signature = HashCode.Combine(unit.hp, unit.GetMaxHP(), unit.shield, unit.GetAtk(), InGameDataStorage.applyAttackBooster, InGameDataStorage.applyHPBooster);
        if (!ReferenceEquals(unit, _shownUnit) || !ReferenceEquals(turn, _shownTurn) || signature != _shownSignature)
        {
            Show(unit, turn, signature);
        }
    }

    private static GameUnit? FocusedUnit()
    {
        if (!FocusNavigator.HasLiveInstance || FocusNavigator.Instance is not { RingVisible: true, Current: { } node })
        {
            return null;
        }

        return node.GetComponent<UnitFocus>()?.unit is { hp: > 0 } unit ? unit : null;
    }

    private GameUnit? RestingUnit()
    {
        GameUnit? under = null;
        if (battleCamera is { IsDestroyed: false } camera && GameManager.HasLiveInstance && !Input.PointerHeld
            && (!PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null)
            && dice is not { selectedReel: not null })
        {
            var world = camera.ScreenToWorldPoint(new Vector3(Input.PointerPosition, 0));
            var manager = GameManager.Instance;
            under = Covers(manager.hero, world) ? manager.hero : null;
            foreach (var enemy in manager.enemies)
            {
                under ??= Covers(enemy, world) ? enemy : null;
            }
        }

        if (!ReferenceEquals(under, _hovered))
        {
            _hovered = under;
            _hoverSince = Time.RealTime;
        }

        return under is not null && Time.RealTime - _hoverSince >= delay ? under : null;
    }

    // The unit's own cell.
    private static bool Covers(GameUnit? unit, Vector3 world)
    {
        if (unit is not { hp: > 0 } || !unit.Node.ActiveInHierarchy)
        {
            return false;
        }

        var half = GameSettings.cellSize / 2;
        var at = unit.Node.Position;
        return MathF.Abs(world.X - at.X) <= half && MathF.Abs(world.Y - at.Y) <= half;
    }

    /// <summary>What the unit does this turn as its sign shows it; none for the hero and for an enemy that has had its go.</summary>
    private static GameAction? TurnAction(GameUnit unit) =>
        unit is Enemy enemy ? EnemyIntent.Of(enemy)?.shownAction : null;

    private void Show(GameUnit unit, GameAction? turn, int signature)
    {
        _shownUnit = unit;
        _shownTurn = turn;
        _shownSignature = signature;
        Set(nameText, UnitNames.Of(unit));
        Set(hpText, $"{unit.hp}/{unit.GetMaxHP()}");
        Set(atkText, UnitTags.Number(unit.GetAtk()));
        Set(shieldText, UnitTags.Number(unit.shield));

        var actions = ActionsOf(unit);
        for (var i = 0; i < actionIcons.Length; i++)
        {
            var action = i < actions.Count ? actions[i] : null;
            actionIcons[i].Picture = action?.GetActionSprite();
            actionIcons[i].Enabled = action is not null;
            if (i < actionRings.Length)
            {
                actionRings[i].Enabled = action is not null && ReferenceEquals(action, turn);
            }
        }

        if (turnIcon is not null)
        {
            turnIcon.Picture = turn?.GetActionSprite();
            turnIcon.Enabled = turn is not null;
        }

        Set(turnText, unit switch
        {
            Hero => CardTexts.HeroTurn,
            Enemy when turn is null => CardTexts.Done,
            Enemy enemy when EnemyIntent.Of(enemy) is { tiedActions.Count: > 1 } sign => CardTexts.OneOf(sign.tiedActions),
            _ when turn is GameAction_Normal_Attack => CardTexts.Attack(unit.GetAtk()),
            _ => CardTexts.ActionName(turn!),
        });
        Set(detailText, unit is Hero ? CardTexts.Boosters() : CardTexts.Repertoire);
        panel?.SetActive(true);
        Log.Info($"Unit card: {UnitNames.Of(unit)}, hp {unit.hp}/{unit.GetMaxHP()}, atk {unit.GetAtk()}, shields {unit.shield}.");
    }

    private List<GameAction> ActionsOf(GameUnit unit)
    {
        var list = new List<GameAction>();
        if (unit is Enemy enemy)
        {
            list.AddRange(enemy.actions);
        }
        else if (dice is { } machine)
        {
            foreach (var reel in machine.reels)
            {
                if (reel.GetAction(reel.resultIndex) is { } face)
                {
                    list.Add(face);
                }
            }
        }

        return list;
    }

    private static void Set(TextWidget? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private void Hide()
    {
        _shownUnit = null;
        _shownTurn = null;
        panel?.SetActive(false);
    }
}

/// <summary>Marks a focus stop on the board: the unit whose card it shows.</summary>
public sealed class UnitFocus : Component
{
    public GameUnit? unit;
}
