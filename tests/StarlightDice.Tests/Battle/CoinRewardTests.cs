/*
 * Plays whole battles with the end-of-battle fixture and checks the coins paid and the run
 * statistics kept. A tally component watches the manager and settles the battle once, when it is
 * won or when the battle is left. The tests compare the player record in memory with what was
 * written to storage, since the two can differ after a loss.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Player;

namespace StarlightDice.Tests.Battle;

/// <summary>Coins and records earned in battle: first wins pay more than repeats, a chapter clear pays a bonus, a loss pays nothing.</summary>
public sealed class CoinRewardTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The roll count is passed as a function, so the tally reads the current number of turns when
    /// it needs it, not the value at the start.
    /// </summary>
    private BattleTally Tally(GameManager manager)
    {
        var tally = new Node("Tally").AddComponent<BattleTally>();
        tally.Begin(manager, () => _f.Battle.Dice.rollCount);
        return tally;
    }

    [Fact]
    public void A_first_chapter_clear_pays_each_first_stage_and_the_bonus_and_a_second_pays_the_repeat_amounts()
    {
        var chapter = _f.SlimeChapter((0, 0), (0, 0));
        var m = _f.Start(chapter, BattleEndFixture.Attack);
        var tally = Tally(m);
        _f.Host.RunUntil(() => tally.Counted, 30);
        // Two stages, each won for the first time, plus one chapter bonus.
        var first = (2 * CoinPrices.FirstStageClear) + CoinPrices.FirstChapterClear;
        Assert.Equal(first, PlayerDataManager.Instance.GetCoinAmount());
        Assert.Equal(first, _f.Saved().commonData.coin);

        var runs = _f.Saved().runsData;
        Assert.Equal((1, 1, 0, 0), (runs.battles, runs.wins, runs.losses, runs.revives));
        Assert.Equal(2, runs.turns);
        Assert.Equal(2, runs.chapterBestTurns[chapter]);
        // Keyed by hero id: hero 1 has passed both stages.
        Assert.Equal(2, runs.heroBestStages[1]);
        Assert.Equal(1, runs.heroWins[1]);

        // The same chapter again, in a new battle: the maps were won before.
        _f.Top<StarlightDice.UI.Popup>()!.OnPopupClose();
        _f.Host.RunFor(0.5f);
        // The first battle and its tally are removed and a step is run before the next start, so
        // that the old tally cannot count the second battle.
        Node.Destroy(m.Node);
        Node.Destroy(tally.Node);
        _f.Host.Step();
        StarlightDice.Data.GameDataManager.Reset();
        var again = _f.Start(chapter, BattleEndFixture.Attack);
        var second = Tally(again);
        _f.Host.RunUntil(() => second.Counted, 30);
        // The total is cumulative, so the first payment stays in the sum and only the repeat
        // prices are added.
        Assert.Equal(first + (2 * CoinPrices.RepeatStageClear) + CoinPrices.RepeatChapterClear, PlayerDataManager.Instance.GetCoinAmount());
        Assert.Equal((2, 2), (_f.Record.runsData.battles, _f.Record.runsData.wins));
    }

    [Fact]
    public void A_lost_battle_pays_nothing_and_counts_as_a_loss_once_it_is_left()
    {
        var chapter = _f.Battle.AddMap(5, 5, (0, 0), BattleEndFixture.FourStars);
        var m = _f.Start(chapter, BattleEndFixture.Rest);
        var tally = Tally(m);
        _f.Host.RunUntil(() => m.IsGameOver, 30);
        _f.Host.RunFor(1.5f);
        // Game over alone does not settle the battle. Even after 1.5 seconds the tally has counted
        // nothing.
        Assert.Equal(0, PlayerDataManager.Instance.GetCoinAmount());
        Assert.False(tally.Counted);

        // Leaving the battle (the scene goes) ends it for good: counted, but a loss saves nothing; the next save point keeps it.
        Node.Destroy(tally.Node);
        _f.Host.Step();
        Assert.True(tally.Counted);
        var runs = _f.Record.runsData;
        Assert.Equal((1, 0, 1), (runs.battles, runs.wins, runs.losses));
        Assert.Equal(1, runs.turns);
        // Only wins may set a best turn count, so a loss after one turn must not appear as a
        // record.
        Assert.Empty(runs.chapterBestTurns);
        Assert.Equal("", Engine.Storage.Preferences.GetString(PlayerDataManager.SaveKey));
        PlayerDataManager.Instance.SaveData();
        Assert.Equal((1, 1), (_f.Saved().runsData.battles, _f.Saved().runsData.losses));
        Assert.Equal(0, _f.Saved().commonData.coin);
    }
}
