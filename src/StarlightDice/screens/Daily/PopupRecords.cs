/*
 * Turns the player's saved run data into the text blocks of the records popup. OnPopupShow fetches
 * the player record and hands it to the internal static builders, which only read it and return
 * finished strings in the language DailyTexts picks. Set then writes each string to its widget.
 * The builders touch no widget and keep no state, so they can be called without an open popup.
 */
using System.Text;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Screens.Daily;

/// <summary>
/// The records, from the lobby: battles, wins and losses, turns and revives; per chapter the best stage and the
/// fewest turns of a clear; per hero the best stages and the wins; the daily best and the streak. Written when shown.
/// </summary>
public sealed class PopupRecords : Popup
{
    public TextWidget? textTotals;
    public TextWidget? textChapters;
    public TextWidget? textHeroes;
    public TextWidget? textDaily;

    public override void OnPopupShow()
    {
        // Runs ahead of the check below, so the layer is set even when the texts are left as they
        // were.
        SetUILayer();

        // Opened before the boot loaded the record (a gallery, a test), there is nothing to show yet.
        if (!PlayerDataManager.HasLiveInstance || PlayerDataManager.Instance.userData is null)
        {
            return;
        }

        var player = PlayerDataManager.Instance;
        var runs = player.GetRunsData();
        Set(textTotals, Totals(runs));
        Set(textChapters, Chapters(player, runs));
        Set(textHeroes, Heroes(runs));
        Set(textDaily, Daily(player, runs));
    }

    internal static string Totals(UserRunsData runs) =>
        DailyTexts.Format("전투 {0} · 승리 {1} · 패배 {2}\n턴 {3} · 부활 {4}", "Battles {0} · Wins {1} · Losses {2}\nTurns {3} · Revives {4}",
            "バトル {0} · 勝利 {1} · 敗北 {2}\nターン {3} · 復活 {4}", runs.battles, runs.wins, runs.losses, runs.turns, runs.revives);

    internal static string Chapters(PlayerDataManager player, UserRunsData runs)
    {
        var text = new StringBuilder();
        foreach (var chapter in GameDataManager.GetChapterList())
        {
            var id = chapter.chapter_id;
            // The break goes before each chapter but the first, so the text has no empty line at
            // its end.
            if (text.Length > 0)
            {
                text.Append('\n');
            }

            text.Append(DailyTexts.Format("챕터 {0}: 최고 {1}/{2}", "Chapter {0}: best {1}/{2}", "チャプター {0}: 最高 {1}/{2}",
                id, player.GetBestScore(id), chapter.stage_count));
            // A chapter with no entry leaves the turns out instead of showing 0: chapter 2 with
            // best 7 of 10 stages reads "Chapter 2: best 7/10", and with an entry of 31 adds " ·
            // fewest 31 turns".
            if (runs.chapterBestTurns.TryGetValue(id, out var turns))
            {
                text.Append(DailyTexts.Format(" · 최소 {0}턴", " · fewest {0} turns", " · 最少 {0}ターン", turns));
            }
        }

        return text.ToString();
    }

    internal static string Heroes(UserRunsData runs)
    {
        // A hero may stand in just one of the two dictionaries, so their keys are merged without
        // duplicates and sorted: 3, 1 and 1, 2 give 1, 2, 3. The side that lacks the hero then
        // shows 0.
        var ids = runs.heroBestStages.Keys.Union(runs.heroWins.Keys).Order().ToList();
        if (ids.Count == 0)
        {
            return DailyTexts.Pick("영웅 기록 없음", "No hero records yet", "ヒーローの記録なし");
        }

        return string.Join('\n', ids.Select(id => DailyTexts.Format("{0}: 최고 {1}스테이지 · {2}승", "{0}: best {1} stages · {2} wins", "{0}: 最高 {1}ステージ · {2}勝",
            HeroName(id), runs.heroBestStages.GetValueOrDefault(id), runs.heroWins.GetValueOrDefault(id))));
    }

    internal static string Daily(PlayerDataManager player, UserRunsData runs)
    {
        // Built before the branch because both results end with it.
        var streak = DailyTexts.Format("연속 {0}일 (최고 {1}일)", "Streak {0} days (best {1})", "{0}日連続（最高 {1}日）",
            player.GetDailyStreak(DailyChallenge.Today()), runs.dailyBestStreak);
        // An empty date, not a zero score, marks that no daily best exists.
        if (runs.dailyBestDate.Length == 0)
        {
            return DailyTexts.Pick("오늘의 도전 기록 없음", "No daily played yet", "デイリーの記録なし") + "\n" + streak;
        }

        // The stage count is argument 4 though it is shown second; the numbers must match in all
        // three languages.
        return DailyTexts.Format("오늘의 도전 최고 {0}: {1}/{4} · {2}턴 · ♥{3}", "Daily best {0}: {1}/{4} · {2} turns · ♥{3}", "デイリー最高 {0}: {1}/{4} · {2}ターン · ♥{3}",
            runs.dailyBestDate, runs.dailyBestStages, runs.dailyBestTurns, runs.dailyBestHp, DailyChallenge.StageCount) + "\n" + streak;
    }

    private static string HeroName(int id) => id == 1
        ? DailyTexts.Pick("전사", "Warrior", "戦士")
        : DailyTexts.Format("영웅 {0}", "Hero {0}", "ヒーロー {0}", id);

    private static void Set(TextWidget? text, string value)
    {
        if (text is not null)
        {
            LocalizingStringManager.Instance.SetTextString(text, value);
        }
    }
}
