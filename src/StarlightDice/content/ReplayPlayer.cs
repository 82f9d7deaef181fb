using StarlightDice.Battle;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// Plays a replay's inputs into the battle scene as the player made them: locks, swaps and rolls when the dice
/// take touches, the revive in the game-over popup, upgrades in the dice upgrade (closed once its upgrades are
/// done), story dialogs skipped. One input every <see cref="stepSeconds"/> of real time, so a window shows them.
/// It ends when the battle does, or where the player left it, with <see cref="End"/>.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public BattleReplay replay = new();
    public GameManager_Normal? manager;
    public SlotMachine? dice;

    /// <summary>Real seconds between two inputs (0: as soon as the battle takes them).</summary>
    public float stepSeconds;

    private IReadOnlyList<ReplayInput> _inputs = [];
    private int _next;
    private double _readyAt;

    public ReplayEnd? End { get; private set; }

    /// <summary>Once, with the end reached.</summary>
    public event Action<ReplayEnd>? Finished;

    private TurnPoints? _points;
    private int _leaveAt = -1;

    protected override void Start()
    {
        _inputs = replay.ParsedInputs();
        if (_inputs is [.., { Kind: ReplayInputKind.Leave } leave])
        {
            _leaveAt = leave.A;
        }

        if (manager is not null)
        {
            _points = new TurnPoints(manager, () => dice?.rollCount ?? 0, replay.stage);
            _points.Reached += StopWhereLeft;
        }
    }

    // The player left at this turn point: the end is the battle as it stood there.
    private void StopWhereLeft()
    {
        if (End is null && _points!.Count == _leaveAt)
        {
            Finish(_points.AtLast with { Outcome = "left" });
        }
    }

    protected override void Update()
    {
        if (End is not null || Time.RealTime < _readyAt)
        {
            return;
        }

        if (manager is null || !IsAlive(manager) || dice is null || !IsAlive(dice))
        {
            Finish("left");
            return;
        }

        ReplayInput? next = _next < _inputs.Count ? _inputs[_next] : null;

        // Left at a point before the first turn point, or the count never reaching it: the battle stands as it is.
        if (next is { Kind: ReplayInputKind.Leave } && (_leaveAt <= (_points?.Count ?? 0)))
        {
            Finish("left");
            return;
        }

        if (BattleRecorder.ChapterCleared(manager))
        {
            Finish("won");
            return;
        }

        var popup = PopupManager.HasLiveInstance ? PopupManager.Instance.GetCurrentPopup() : null;
        switch (popup)
        {
            case PopupCharacterDialog dialog:
                dialog.SkipDialog();
                Pace();
                return;
            case PopupDiceUpgrade upgrade:
                if (next is { Kind: ReplayInputKind.Upgrade } change)
                {
                    Upgrade(upgrade, change);
                    _next++;
                }
                else
                {
                    upgrade.OnPopupClose();
                }

                Pace();
                return;
            case PopupGameOver over:
                if (next is { Kind: ReplayInputKind.Revive })
                {
                    over.ReviveGame();
                    _next++;
                    Pace();
                }
                else
                {
                    Finish("lost");
                }

                return;
            case PopupChapterClear:
                Finish("won");
                return;
            case not null:
                return;
        }

        // The revive was spent: the second fall goes back to the lobby.
        if (manager.IsGameOver && manager.reviveCount > 0)
        {
            Finish("lost");
            return;
        }

        if (!dice.isSlotActive || dice.IsRolling || manager.IsGameOver || manager.IsGameClear)
        {
            return;
        }

        if (next is not { } input)
        {
            Finish("left");
            return;
        }

        // Waiting for the turn point the player left at.
        if (input.Kind == ReplayInputKind.Leave)
        {
            return;
        }

        switch (input.Kind)
        {
            case ReplayInputKind.Lock:
                dice.SetLockedSlot(input.A);
                break;
            case ReplayInputKind.Unlock:
                dice.SetLockedSlot(-1);
                break;
            case ReplayInputKind.Swap when dice.GetReelByIndex(input.A) is { } a && dice.GetReelByIndex(input.B) is { } b:
                dice.ChangeSlotReelPos(a, b);
                break;
            case ReplayInputKind.Roll:
                dice.OnClickSlotStart(true);
                break;
            default:
                Log.Warning($"Replay: \"{input}\" cannot be played in the slot turn; skipped.");
                break;
        }

        _next++;
        Pace();
    }

    private static void Upgrade(PopupDiceUpgrade popup, ReplayInput change)
    {
        foreach (var offer in popup.upgradeActionUI)
        {
            if (offer.Node.ActiveSelf && offer.actionData is { } data && data.action_id == change.C && data.level == change.D)
            {
                popup.SetSelectedNewAction(offer);
                popup.SetSelectOriginAction(change.A, change.B);
                popup.ChangeHeroAction();
                return;
            }
        }

        Log.Warning($"Replay: the dice upgrade offers no action {change.C} at level {change.D}; \"{change}\" skipped.");
    }

    private void Pace() => _readyAt = Time.RealTime + stepSeconds;

    private void Finish(string outcome) =>
        Finish(manager is not null && IsAlive(manager)
            ? BattleRecorder.EndOf(manager, outcome, replay.stage, dice?.rollCount ?? 0)
            : new ReplayEnd(outcome, dice?.rollCount ?? 0, 0, 0));

    private void Finish(ReplayEnd end)
    {
        End = end;
        Log.Info($"Replay ended: {end}.");
        Finished?.Invoke(end);
    }
}
