/*
 * Draws one carousel item from its chapter record and the player's progress. Refresh does all the
 * work: it reads the lock, clear and best score state from PlayerDataManager on each call and
 * writes it to the widgets. Nothing here listens for changes, so new progress shows only after
 * another Refresh. Single widget fields may be null and are then skipped.
 */
using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>One chapter of the carousel: its picture (grey and padlocked while locked), number, name, best score and clear mark.</summary>
public sealed class ChapterListScrollItem : DynamicScrollItem<SpecChapter>
{
    public const string BestScoreKey = "Best_Score";

    public static readonly Color LockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    public TextWidget? textChapterNum;
    public TextWidget? textChapterName;
    public TextWidget? textBestScore;
    public Image? imageClear;
    public Image? imageNotClear;
    public Image? imageChapter;
    public Image? imageLock;

    /// <summary>One mark per stage, lit up to the best score (content sets as many as the longest chapter has stages).</summary>
    public Image[] stageMarks = [];

    /// <summary>Distance between the centres of two marks; the marks of a chapter are centred as a row.</summary>
    public float stageMarkSpacing = 58;

    public static readonly Color MarkLit = Color.FromHex("#FFD66B");
    public static readonly Color MarkDim = Color.FromHex("#B9B4E0").WithAlpha(0.3f);

    /// <summary>The record shown.</summary>
    public SpecChapter? Chapter => data;

    public override void Refresh()
    {
        if (data is null)
        {
            return;
        }

        var player = PlayerDataManager.Instance;
        var unlocked = player.CanPlayChapter(data.chapter_id);
        var cleared = player.IsClearedChapter(data.chapter_id);
        SetShown(imageClear, cleared);
        SetShown(imageNotClear, !cleared);
        if (imageChapter is not null)
        {
            imageChapter.Picture = Resources.Load<Picture>("StageImage/" + data.resource_name);
            // White is set explicitly, or the grey of an earlier locked Refresh would stay on the
            // picture.
            imageChapter.Color = unlocked ? Color.White : LockedTint;
        }

        SetShown(imageLock, !unlocked);
        var strings = LocalizingStringManager.Instance;
        if (textChapterNum is not null)
        {
            strings.SetTextString(textChapterNum, string.Format(CultureInfo.InvariantCulture, "CHAPTER {0}", data.chapter_id));
        }

        if (textChapterName is not null)
        {
            strings.SetLangValue(textChapterName, data.chapter_name);
        }

        var best = player.GetBestScore(data.chapter_id);
        if (textBestScore is not null)
        {
            var score = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", best, data.stage_count);
            strings.SetLangValueParam(textBestScore, BestScoreKey, score);
        }

        // Kept between 0 and the number of marks: a chapter with more stages than marks shows only
        // the marks there are.
        var shown = Math.Min(stageMarks.Length, Math.Max(0, data.stage_count));
        for (var i = 0; i < stageMarks.Length; i++)
        {
            var mark = stageMarks[i];
            mark.Enabled = i < shown;
            // With a best score of 3 in a five-stage chapter, marks 0 to 2 are lit and 3 and 4 are
            // dim.
            mark.Color = i < best ? MarkLit : MarkDim;
            var rt = mark.RectTransform;
            // Centres the row on X = 0 and leaves Y alone. At spacing 58, five marks sit at -116,
            // -58, 0, 58 and 116, four at -87, -29, 29 and 87; the float division keeps that half
            // step.
            rt.AnchoredPosition = new System.Numerics.Vector2((i - ((shown - 1) / 2f)) * stageMarkSpacing, rt.AnchoredPosition.Y);
        }
    }

    private static void SetShown(Image? image, bool shown)
    {
        if (image is not null)
        {
            image.Enabled = shown;
        }
    }
}
