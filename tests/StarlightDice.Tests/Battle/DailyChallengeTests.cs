/*
 * Checks the daily challenge in two parts: the run computed from a date, and the battle played
 * from that run. A run holds the day, its map ids, a hero and a seed, and must depend only on the
 * date and the tables passed in. The battle tests select a run in the in-game storage during
 * setup, before the manager starts, so that it replaces the chapter's own maps. The last class
 * plays a scored daily to its end and checks the popup, the clipboard and the saved record.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Player;
using StarlightDice.Screens.Daily;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>The daily challenge: the run a date makes, and its battle from the first stage to the result.</summary>
public sealed class DailyChallengeTests
{
    /// <summary>
    /// Reads the table copied next to the test assembly and parses it anew on each call, so no test
    /// sees another's changes.
    /// </summary>
    private static SpecData BuiltIn()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json"));
        return SpecDataJson.Read(text);
    }

    /// <summary>
    /// Only hero 1 is offered, so the hero is fixed and the date decides the rest.
    /// </summary>
    private static DailyRun Run(int year, int month, int day) =>
        DailyChallenge.For(new DateOnly(year, month, day), BuiltIn().specMap, [1]);

    // Pinned: any machine, runtime or later build must make these same runs of these days.
    [Theory]
    [InlineData(2027, 1, 4, "daily 2027-01-04: maps 102,203,404, hero 1, seed 288119376")]
    [InlineData(2027, 1, 5, "daily 2027-01-05: maps 102,203,305, hero 1, seed 652663913")]
    public void A_date_always_makes_the_same_run(int year, int month, int day, string expected)
    {
        Assert.Equal(expected, Run(year, month, day).ToString());
        // Each call loads its own table, so the equality must come from the run's contents, not
        // from shared table objects.
        Assert.Equal(Run(year, month, day), Run(year, month, day));
    }

    [Fact]
    public void Different_dates_make_different_runs_each_getting_harder_stage_by_stage()
    {
        var spec = BuiltIn();
        var chapterOf = spec.specMap.ToDictionary(m => m.map_id, m => m.chapter);
        // 2027 has 365 days, so this covers the whole year from 1 January to 31 December.
        var runs = Enumerable.Range(0, 365).Select(d => DailyChallenge.For(new DateOnly(2027, 1, 1).AddDays(d), spec.specMap, [1])).ToList();
        Assert.Equal(365, runs.Select(r => r.Seed).Distinct().Count());
        Assert.True(runs.Select(r => string.Join(",", r.MapIds)).Distinct().Count() > 150, "map triples repeat too often");
        Assert.All(runs, r =>
        {
            Assert.Equal(DailyChallenge.StageCount, r.MapIds.Distinct().Count());
            // Equal chapters are allowed for neighbouring stages; the order must only never go
            // down.
            Assert.True(chapterOf[r.MapIds[0]] <= chapterOf[r.MapIds[1]] && chapterOf[r.MapIds[1]] <= chapterOf[r.MapIds[2]], r.ToString());
        });

        // Every built-in map turns up on some day.
        Assert.Equal(spec.specMap.Select(m => m.map_id).Order(), runs.SelectMany(r => r.MapIds).Distinct().Order());
    }

    [Fact]
    public void More_heroes_change_only_the_hero_and_small_tables_still_make_a_run()
    {
        var maps = BuiltIn().specMap;
        var days = Enumerable.Range(0, 30).Select(d => new DateOnly(2027, 1, 1).AddDays(d)).ToList();
        var one = days.Select(d => DailyChallenge.For(d, maps, [1])).ToList();
        var three = days.Select(d => DailyChallenge.For(d, maps, [1, 2, 3])).ToList();
        // Offering three heroes instead of one must leave each day's maps and seed as they were,
        // so unlocking a hero does not change the day's challenge.
        Assert.All(one.Zip(three), p => Assert.Equal((string.Join(",", p.First.MapIds), p.First.Seed), (string.Join(",", p.Second.MapIds), p.Second.Seed)));
        Assert.All(one, r => Assert.Equal(1, r.HeroId));
        Assert.Equal([1, 2, 3], three.Select(r => r.HeroId).Distinct().Order());

        // Two maps cannot fill three stages without a repeat, so only membership is checked here.
        // With no maps at all there is nothing to choose, and the call throws.
        var two = maps.Take(2).ToArray();
        Assert.All(DailyChallenge.For(days[0], two, [1]).MapIds, id => Assert.Contains(id, two.Select(m => m.map_id)));
        Assert.Throws<ArgumentException>(() => DailyChallenge.For(days[0], [], [1]));
    }

    // The same day and the same inputs play the same battle, whatever the game's random source was before; its replay keeps the day and plays back to the same end.
    [Fact]
    public void A_days_battle_is_the_same_for_the_same_inputs_and_its_replay_reaches_the_same_end()
    {
        var run = Run(2027, 1, 4);
        // Swaps the first two reels on even turns. It depends on the turn number alone, so both
        // recordings get the same inputs.
        static void Swaps(int turn, StarlightDice.Dice.SlotMachine dice)
        {
            if (turn % 2 == 0)
            {
                dice.ChangeSlotReelPos(dice.reels[0], dice.reels[1]);
            }
        }

        var first = ReplayBattle.Record(new ReplayBattle.Plan(1, 3, Swaps, Daily: run));
        // Only the second number differs, 3 against 99, and it must have no effect because the
        // daily's own seed takes over.
        var second = ReplayBattle.Record(new ReplayBattle.Plan(1, 99, Swaps, Daily: run));
        Assert.Equal(("2027-01-04", run.Seed), (first.daily, first.seed));
        // Comparing the full text covers everything the replay records, not just the result.
        Assert.Equal(first.ToJson(), second.ToJson());
        // Two battles without any turns would also be equal, so this keeps the comparison
        // meaningful.
        Assert.True(first.turns > 0, "the daily's battle played no turn");
        // The replay goes through JSON and back before it is played, so a value lost in writing or
        // reading would show as a different end.
        Assert.Equal(first.End, ReplayBattle.Play(BattleReplay.Read(first.ToJson())));
    }

    [Theory]
    [InlineData("2027-01-04", 3, 41, 4, "Starlight Dice daily 2027-01-04 · 3/3 · 41 turns · ♥4")]
    [InlineData("2027-12-31", 1, 7, 0, "Starlight Dice daily 2027-12-31 · 1/3 · 7 turns · ♥0")]
    public void The_shared_line_says_the_day_the_stages_the_turns_and_the_hp(string day, int cleared, int turns, int hp, string expected)
    {
        // The run supplies only the day for the line; the stages, turns and hp come from the other
        // arguments. Parsing with the invariant culture keeps the test independent of the
        // machine's settings.
        var run = DailyChallenge.For(DateOnly.Parse(day, System.Globalization.CultureInfo.InvariantCulture), BuiltIn().specMap, [1]);
        Assert.Equal(expected, DailyChallenge.ShareLine(run, cleared, turns, hp));
    }

    // Playable: every day's maps lay out as one battle, the hero and the enemies on the board, and turns go on.
    [Theory]
    [InlineData(2027, 1, 4)]
    [InlineData(2027, 1, 5)]
    [InlineData(2027, 3, 1)]
    [InlineData(2028, 2, 29)]
    public void A_days_run_lays_out_each_of_its_maps_and_plays(int year, int month, int day)
    {
        var run = Run(year, month, day);
        foreach (var stage in Enumerable.Range(0, DailyChallenge.StageCount))
        {
            // Each stage gets its own fixture, disposed at the end of the pass, so one stage's
            // battle cannot affect the next.
            using var f = new BattleFixture();
            GameRandom.Seed(run.Seed);
            var m = f.Start(1, manager =>
            {
                // Selecting the daily overrides the chapter 1 passed to the start, which is why
                // the current chapter reads 0 below. Setting the clear count then opens the battle
                // directly at the wanted stage: 2 gives "STAGE 3/3".
                InGameDataStorage.SelectDaily(run, 1, scored: false);
                manager.stageClearCount = stage;
            });
            Assert.Equal(0, m.currentChapter);
            Assert.Equal(run.MapIds, m.totalMapIDList);
            Assert.Equal($"STAGE {stage + 1}/3", m.stageText);
            Assert.NotEmpty(m.enemies);
            f.RunTurns(3);
            // A battle may end before three rolls, so an early end also counts as having played.
            Assert.True(f.Dice.rollCount >= 3 || m.Ended, $"stage {stage + 1} of {run} did not play");
            f.Host.AssertNoUnexpectedErrors();
        }
    }
}

/// <summary>A daily's battle in the game's own battle manager: no chapter progress or coins, and the result at its end.</summary>
public sealed class DailyBattleTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_cleared_daily_shows_its_result_copies_the_line_and_keeps_the_best_but_records_no_chapter_and_pays_nothing()
    {
        // The popup's template must be registered before the battle ends, because the result is
        // opened by path at that moment.
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupDailyResult), StarlightDice.Content.DailyTemplates.BuildDailyResult);
        var chapter = _f.SlimeChapter((0, 0), (0, 0), (0, 0));
        // Uses the three easy maps just built as the daily's maps, so the end is known: one attack
        // per stage, three turns in all.
        var maps = _f.Battle.Spec.specMap.Where(m => m.chapter == chapter).Select(m => m.map_id).ToList();
        var day = new DateOnly(2027, 1, 4);
        var run = new DailyRun(day, maps, 1, 7);
        var clipboard = new RecordingClipboard();
        Clipboard.Use(clipboard);
        // The attempt is opened before the battle starts, and the run is selected as scored, so
        // that this result can become the day's best.
        PlayerDataManager.Instance.StartDailyAttempt(day);
        var m = _f.Start(chapter, 0, () => InGameDataStorage.SelectDaily(run, 1, scored: true), BattleEndFixture.Attack);
        var tally = new Node("Tally").AddComponent<BattleTally>();
        tally.Begin(m, () => _f.Battle.Dice.rollCount);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupDailyResult, 30);
        _f.Host.RunFor(0.5f);

        var popup = _f.Top<PopupDailyResult>()!;
        Assert.Equal("Starlight Dice daily 2027-01-04 · 3/3 · 3 turns · ♥6", popup.ShareLine);
        // The test presses nothing, so the line is copied by the popup itself, and exactly once.
        Assert.Equal([popup.ShareLine], clipboard.Texts);
        Assert.Equal(("Daily 2027-01-04", "Stages 3/3", "3 turns", "6 hp left"), (popup.textTitle!.Text, popup.textStages!.Text, popup.textTurns!.Text, popup.textHp!.Text));
        Assert.Equal("Result copied to the clipboard", popup.textCopied!.Text);
        Assert.Equal(PopupDailyResult.StarLit, popup.imageStar!.Color);

        var saved = _f.Saved();
        // The three wins must leave no trace in chapter progress or coins, even though these maps
        // belong to a chapter.
        Assert.Empty(saved.stageData.clearStageList);
        Assert.Empty(saved.stageData.clearChapterList);
        Assert.Equal(0, saved.commonData.coin);
        Assert.Equal(("2027-01-04", 3, 3, 6), (saved.runsData.dailyBestDate, saved.runsData.dailyBestStages, saved.runsData.dailyBestTurns, saved.runsData.dailyBestHp));
        // The battle still counts in the general statistics, as one battle and one win for the
        // whole daily, not one for each stage.
        Assert.Equal((1, 1), (saved.runsData.battles, saved.runsData.wins));
        Assert.Equal(0, _f.Review.ApiRequests);
    }
}
