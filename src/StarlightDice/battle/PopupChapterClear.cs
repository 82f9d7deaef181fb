using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Battle;

/// <summary>
/// The end of a chapter: its number and name, and a notice that the next chapter is open when the table has one.
/// The player leaves it through its button to the lobby; the back key and the back block do not close it.
/// </summary>
public sealed class PopupChapterClear : Popup
{
    public TextWidget? textChapter;
    public TextWidget? textChapterName;
    public Node? textNextChapterOpened;

    /// <summary>The way back to the lobby (its position is logged for the window tests).</summary>
    public Button? buttonLobby;

    public PopupChapterClear()
    {
        canBackButtonClose = false;
        useBackBlockClose = false;
    }

    protected override void OnOpenAnimationEnd() => ScreenPoints.Log("Chapter clear popup open: lobby button", buttonLobby);

    public override void OnPopupShow()
    {
        SetUILayer();
        var chapter = InGameDataStorage.selectedChapter;
        var texts = LocalizingStringManager.Instance;
        if (textChapter is not null)
        {
            texts.SetTextString(textChapter, string.Create(CultureInfo.InvariantCulture, $"CHAPTER {chapter}"));
        }

        if (textChapterName is not null && GameDataManager.GetChapterData(chapter)?.chapter_name is { } name)
        {
            texts.SetLangValue(textChapterName, name);
        }

        textNextChapterOpened?.SetActive(GameDataManager.GetChapterData(chapter + 1) is not null);
    }
}
