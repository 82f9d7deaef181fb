using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Dice;

/// <summary>
/// The odds of the coming roll for the current lock and dice order, from the faces alone (<see cref="RollOdds"/>):
/// each action's chance of coming up on at least one die, and the chance that the rolled moves leave the hero next to
/// an enemy. Shown in the slot turn while the option is on and no popup is open; the O key turns the option on and
/// off. Worked out again only when the lock, the order, the faces or the board change.
/// </summary>
public sealed class RollOddsPanel : Component
{
    public SlotMachine? dice;

    /// <summary>The panel itself, shown and hidden.</summary>
    public Node? panel;

    public TextWidget? nextToEnemyText;

    /// <summary>One chip per action (an icon and its chance), filled in action id order; the rest hidden.</summary>
    public Node[] chips = [];

    public Image[] chipIcons = [];
    public TextWidget[] chipTexts = [];

    private int _signature;

    /// <summary>The chances last worked out: action id → at least once.</summary>
    public SortedDictionary<int, double> ActionChances { get; private set; } = [];

    /// <summary>The chance last worked out that the hero ends next to an enemy.</summary>
    public double NextToEnemyChance { get; private set; }

    public bool IsShown => panel is { ActiveSelf: true };

    protected override void Start() => panel?.SetActive(false);

    protected override void Update()
    {
        if (!Input.Locked && Input.GetKeyDown(Key.O))
        {
            GameOptions.RollOdds = !GameOptions.RollOdds;
            GameOptions.Save();
        }

        var show = GameOptions.RollOdds && InSlotTurn();
        if (panel is not null && panel.ActiveSelf != show)
        {
            panel.SetActive(show);
            _signature = 0;
            Log.Info(show ? "Roll odds panel shown." : "Roll odds panel hidden.");
        }

        if (show && Signature() is var signature && signature != _signature)
        {
            _signature = signature;
            Refresh();
        }
    }

    private bool InSlotTurn()
    {
        if (dice is null || !IsAlive(dice) || !dice.isSlotActive || dice.IsRolling || !GameManager.HasLiveInstance)
        {
            return false;
        }

        var manager = GameManager.Instance;
        return !manager.IsGameOver && !manager.IsGameClear && manager.hero is not null
            && (!PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null);
    }

    // What the odds depend on: the lock and the face it holds, each slot's faces, the hero's cell and the enemies' cells.
    private int Signature()
    {
        var hash = new HashCode();
        var reels = dice!.reels;
        for (var i = 0; i < reels.Length; i++)
        {
            hash.Add(reels[i].isLock ? reels[i].resultIndex : -1);
            foreach (var action in reels[i].actions)
            {
                hash.Add(action?.actionID ?? -1);
            }
        }

        // A change of language writes the label again.
        hash.Add(LocalizingStringManager.SystemLanguage());
        var manager = GameManager.Instance;
        hash.Add(manager.hero!.currentPos);
        foreach (var enemy in manager.enemies)
        {
            hash.Add(enemy.currentPos);
            hash.Add(enemy.shape.Count);
        }

        // Never 0, which stands for "not worked out yet".
        return hash.ToHashCode() | 1;
    }

    /// <summary>Works the odds out for the dice and board as they are, and shows them.</summary>
    public void Refresh()
    {
        if (dice is null || !GameManager.HasLiveInstance || GameManager.Instance.hero is not { } hero)
        {
            return;
        }

        var reels = dice.reels;
        var faces = new GameAction[reels.Length][];
        var shown = new int[reels.Length];
        for (var i = 0; i < reels.Length; i++)
        {
            faces[i] = [.. reels[i].actions.OfType<GameAction>()];
            shown[i] = Math.Clamp(reels[i].resultIndex, 0, Math.Max(0, faces[i].Length - 1));
        }

        var locked = dice.LockedSlot();
        ActionChances = RollOdds.ActionChances(faces, shown, locked);
        var enemies = GameManager.Instance.enemies;
        NextToEnemyChance = RollOdds.ChanceNextToEnemy(faces, shown, locked, hero.currentPos, p => CanStand(p, hero), p => NextToEnemy(p, enemies));
        Show();
    }

    /// <summary>A cell the hero could step onto: on the board and free (the cell it left counts as free).</summary>
    public static bool CanStand(GamePos cell, Hero hero)
    {
        var board = GameBoard.Instance;
        if (board.currentMapData is not { } map || !map.IsDrawnCell(cell))
        {
            return false;
        }

        return board.GetBoardObjectByGamePos(cell) is not { } holder || ReferenceEquals(holder, hero);
    }

    public static bool NextToEnemy(GamePos cell, List<Enemy> enemies)
    {
        foreach (var enemy in enemies)
        {
            foreach (var offset in enemy.shape)
            {
                var part = enemy.currentPos + offset;
                if (Math.Abs(part.x - cell.x) + Math.Abs(part.y - cell.y) == 1)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A chance as the panel writes it: whole percents, never rounded to 0 % or 100 % when it is neither.</summary>
    public static string Percent(double chance)
    {
        var percent = (int)Math.Round(chance * 100, MidpointRounding.AwayFromZero);
        percent = chance > 0 ? Math.Max(1, percent) : 0;
        percent = chance < 1 ? Math.Min(99, percent) : 100;
        return percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void Show()
    {
        var slot = 0;
        foreach (var (id, chance) in ActionChances)
        {
            if (slot >= chips.Length)
            {
                break;
            }

            chips[slot].SetActive(true);
            if (slot < chipIcons.Length)
            {
                chipIcons[slot].Picture = new ActionData(id, 1).GetActionSprite();
            }

            if (slot < chipTexts.Length)
            {
                chipTexts[slot].Text = Percent(chance);
            }

            slot++;
        }

        for (; slot < chips.Length; slot++)
        {
            chips[slot].SetActive(false);
        }

        if (nextToEnemyText is not null)
        {
            nextToEnemyText.Text = $"{DiceTexts.GetWithJapanese("RollOdds_NextToEnemy", "Next to an enemy")}  {Percent(NextToEnemyChance)}";
        }

        // For the window tests: what the panel now says.
        var line = new System.Text.StringBuilder("Roll odds:");
        foreach (var (id, chance) in ActionChances)
        {
            line.Append(' ').Append(GameDataManager.GetSpecAction(id).action_name).Append(' ').Append(Percent(chance));
        }

        Log.Info(line.Append("; next to an enemy ").Append(Percent(NextToEnemyChance)).ToString());
    }
}
