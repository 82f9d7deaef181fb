/*
 * Checks the battle value types and the hero copy handed to a fight. Cells are compared with fixed
 * texts, hash numbers and sums, and heroes are built from arrays and then altered to see which
 * objects are shared. The hero case goes through the static storage, so the statics are reset
 * before and after each test.
 */
using System.Globalization;
using StarlightDice.Battle;

namespace StarlightDice.Tests.Data;

/// <summary>
/// Tests in one xUnit collection run one after another, which keeps classes that write the same
/// statics from overlapping.
/// </summary>
[Collection(DataStatics.Collection)]
public sealed class BattleRecordsTests : IDisposable
{
    public BattleRecordsTests()
    {
        DataStatics.Reset();
    }

    public void Dispose() => DataStatics.Reset();

    // sv-SE and fi-FI write the minus sign as U+2212; cell texts and catalogue messages must not follow them.
    [Theory]
    [InlineData("")]
    [InlineData("sv-SE")]
    [InlineData("fi-FI")]
    public void Cells_format_the_same_in_every_culture(string culture)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal("(-1,2)", new GamePos(-1, 2).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>
    /// The numbers fit 681431525 + 883 * x + y in wrapping int arithmetic: (2, -1) adds 1766 - 1 =
    /// 1765, and int.MaxValue runs past the top into a negative hash.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 681431525)]
    [InlineData(2, -1, 681433290)]
    [InlineData(int.MaxValue, 0, -1466053006)]
    public void Cell_hash_is_the_stored_formula(int x, int y, int hash)
    {
        Assert.Equal(hash, new GamePos(x, y).GetHashCode());
    }

    [Fact]
    public void Cells_are_equal_exactly_when_both_fields_are()
    {
        object same = new GamePos(0, 0);
        Assert.True(new GamePos(0, 0).Equals(same));
        Assert.False(new GamePos(0, 0).Equals((0, 0)));
        Assert.False(new GamePos(0, 0).Equals(new GamePos(0, 1)));
        Assert.True(new GamePos(1, 0) != new GamePos(0, 0));
        Assert.Equal(new GamePos(3, -1), new GamePos(1, 1) + new GamePos(2, -2));
    }

    [Fact]
    public void The_battle_copy_of_the_hero_is_deep_and_the_plain_constructors_share()
    {
        var faces = new[] { new ActionData(1, 1), new ActionData(2, 1), new ActionData(3, 1) };
        var dice = new[] { new SlotReelData(faces) };
        var hero = new HeroData(1, dice);
        Assert.Same(faces, hero.reelData[0].actionList);
        Assert.Same(dice, hero.reelData);

        InGameDataStorage.SetSelectedHero(hero);
        var copy = InGameDataStorage.GetSelectedHeroDataClone();
        // One edit replaces an array element and the other changes an object inside the array, so
        // a copy that shared either the array or its items would show up in the stored hero.
        copy.reelData[0].actionList[2] = new ActionData(9, 1);
        copy.reelData[0].actionList[1].action_id = 8;
        Assert.Equal([1, 2, 3], InGameDataStorage.selectedHero!.reelData[0].actionList.Select(a => a.action_id));
    }
}
