using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// The battle's popups as the simulated player answers them in a whole chapter: dialogs end at once, the dice
/// upgrade between stages is taken by the policy (<see cref="UpgradePolicies.Apply"/>) and then closed, which
/// starts the next stage; the game-over popup's revive is taken when the run allows it. Every answer is given after
/// the frame that asked, as a player's press would be.
/// </summary>
public sealed class ChapterFlowPopups(HeroPolicy policy, bool revive, Random choices) : IBattlePopups
{
    /// <summary>Offers the upgrade popup draws, as in the game.</summary>
    public const int UpgradeOffers = 3;

    private readonly Queue<Action> _pending = new();

    public bool IsPopupOpen => false;

    /// <summary>The chapter-clear popup opened: the chapter's last stage was won.</summary>
    public bool ChapterCleared { get; private set; }

    /// <summary>Whether a fall now would be revived: the run allows it and the battle's one revive is unused.</summary>
    public bool ReviveAvailable => revive && GameManager.Instance.reviveCount == 0;

    public int UpgradesTaken { get; private set; }

    public void OpenOptionPopup()
    {
    }

    public void OpenCharacterDialog(int dialogGroup, Action? onEnd)
    {
        if (onEnd is not null)
        {
            _pending.Enqueue(onEnd);
        }
    }

    public void OpenGameOver()
    {
        if (ReviveAvailable)
        {
            _pending.Enqueue(static () => GameManager.Instance.ReviveGame());
        }
    }

    public void OpenChapterClear() => ChapterCleared = true;

    /// <summary>A daily challenge's battle is over (cleared, or fallen for good).</summary>
    public bool DailyOver { get; private set; }

    public void OpenDailyResult() => DailyOver = true;

    public bool OpenDiceUpgrade(HeroData hero)
    {
        // The popup draws its offers from the game's random source, each on its own.
        var offers = new List<ActionData>(UpgradeOffers);
        for (var i = 0; i < UpgradeOffers; i++)
        {
            offers.Add(new ActionData(GameDataManager.GetRandomAvailableAction([1], hero.specID).action_id, 1));
        }

        if (UpgradePolicies.Apply(policy, hero, offers, choices) > 0)
        {
            UpgradesTaken++;
            GameManager.Instance.PlayEvent(GameManager.EventType.Hero_Info_Change);
        }

        _pending.Enqueue(static () => ((GameManager_Normal)GameManager.Instance).StartNextStage());
        return true;
    }

    /// <summary>Gives the answers asked for in the frame that just ran.</summary>
    public void Answer()
    {
        var count = _pending.Count;
        for (var i = 0; i < count; i++)
        {
            _pending.Dequeue()();
        }
    }
}
