using StarlightDice.Data;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// The chapter carousel: one item per chapter row and an extra one after the last, starting centred on the newest
/// playable chapter. The previous and next buttons show while there is somewhere to go.
/// </summary>
public sealed class ChapterListScroll : DynamicScroll<SpecChapter>
{
    public Button? buttonNext;
    public Button? buttonPrev;
    public ChapterListScrollItem? scrollItem;
    public RectTransform? lastItem;

    /// <summary>Seconds of the glide of the previous and next buttons.</summary>
    public const float MoveSeconds = 0.5f;

    protected override void Awake()
    {
        base.Awake();
        buttonNext?.OnClick.AddListener(MoveNext);
        buttonPrev?.OnClick.AddListener(MovePrev);
    }

    protected override void Start()
    {
        base.Start();
        var chapters = GameDataManager.GetChapterList();
        SetScroll(chapters, scrollItem, lastItem, null);
        var player = PlayerDataManager.Instance;
        var index = -1;
        for (var i = 0; i < chapters.Count; i++)
        {
            if (player.CanPlayChapter(chapters[i].chapter_id))
            {
                index = i;
            }
        }

        MoveScrollByIndex(index, false, MoveSeconds, MoveScrollIndexType.Center);
        SetButtons();
    }

    /// <summary>The chapter id of the selected item; −1 for the extra item or nothing selected.</summary>
    public int GetSelectedChapter() =>
        Records is { } records && snapSelectItem >= 0 && snapSelectItem < records.Count ? records[snapSelectItem].chapter_id : -1;

    public void MoveNext()
    {
        MoveScrollByIndex(snapSelectItem + 1, true, MoveSeconds, MoveScrollIndexType.Center);
        SetButtons();
    }

    public void MovePrev()
    {
        MoveScrollByIndex(snapSelectItem - 1, true, MoveSeconds, MoveScrollIndexType.Center);
        SetButtons();
    }

    protected override void SnapItem()
    {
        base.SnapItem();
        SetButtons();
    }

    // The arrow keys and the wheel step through here too, so the buttons follow every move.
    public override void MoveScrollByIndex(int index, bool isAnimation, float duration, MoveScrollIndexType moveScrollIndexType)
    {
        base.MoveScrollByIndex(index, isAnimation, duration, moveScrollIndexType);
        SetButtons();
        Log.Info($"Lobby carousel: chapter {GetSelectedChapter()} selected.");
    }

    public void SetButtons()
    {
        var count = Records?.Count ?? 0;
        buttonNext?.Node.SetActive(snapSelectItem < count);
        buttonPrev?.Node.SetActive(snapSelectItem > 0);
    }
}
