namespace StarlightDice.UI;

/// <summary>Popup kinds; every value but <see cref="Null"/> has one template in the popup list.</summary>
public enum E_Popup
{
    Null = 0,
    PopupAsk = 1,
    PopupNotice = 2,
    PopupDiceUpgrade = 3,
    PopupIngameOption = 4,
    PopupLobbyOption = 5,
    PopupGameOver = 6,
    PopupChapterClear = 7,
    PopupBuyEnergy = 8,
    PopupBuyAttackBooster = 9,
    PopupBuyHPBooster = 10,
    PopupCharacterDialog = 11,
    PopupHighlight = 12,
    PopupReviewAsk = 13,
    PopupDailyResult = 14,
    PopupRecords = 15,
    PopupHeroSelect = 16,
}
