namespace StarlightDice.Battle;

/// <summary>
/// The popups the battle manager opens: the in-game option popup, the character dialog and the two end-of-battle
/// popups (game over, chapter clear). The popup manager
/// serves them; until one is plugged in, none open (no start dialog plays, the option key does nothing).
/// </summary>
public interface IBattlePopups
{
    /// <summary>Whether any popup is open now.</summary>
    bool IsPopupOpen { get; }

    void OpenOptionPopup();

    /// <summary>Opens the character dialog of <paramref name="dialogGroup"/>; <paramref name="onEnd"/> runs when it ends.</summary>
    void OpenCharacterDialog(int dialogGroup, Action? onEnd);

    /// <summary>The game-over popup with its revive.</summary>
    void OpenGameOver();

    /// <summary>The chapter-clear popup of the chapter just played.</summary>
    void OpenChapterClear();

    /// <summary>The daily challenge's result, once its battle is over (cleared, or fallen with the revive used).</summary>
    void OpenDailyResult();

    /// <summary>A notice of <paramref name="text"/> as it stands; <paramref name="onClose"/> runs when it closes. True when it opened (without notices, false).</summary>
    bool OpenNotice(string text, Action onClose) => false;

    /// <summary>The dice upgrade on <paramref name="hero"/> (the battle's own record); true when it opened.</summary>
    bool OpenDiceUpgrade(HeroData hero);
}
