/*
 * Starts battles with and without a hero handed over from the lobby and compares the battle's hero
 * with the chosen one and with its table row. The hand-over runs in the callback given to the
 * fixture's Start, since the catalogue GetHeroData reads must exist first.
 */
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.Tests.Battle;

[Collection(StarlightDice.Tests.Data.DataStatics.Collection)]
public sealed class HeroChoiceBattleTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Writes the dice as text, faces joined by commas and dice by slashes, so that two separate
    /// copies can be compared by content.
    /// </summary>
    private static string Faces(HeroData hero) =>
        string.Join("/", hero.reelData.Select(r => string.Join(",", r.actionList.Select(a => a.action_id))));

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_battle_plays_the_handed_over_hero_with_its_dice_hp_and_attack_on_its_own_copy(int heroID)
    {
        HeroData chosen = null!;
        var row = _f.Spec.specHero.Single(h => h.hero_id == heroID);

        // The catalogue is built as the battle starts; the lobby's hand-over comes after it.
        _f.Start(1, _ => InGameDataStorage.SetSelectedHero(chosen = GameDataManager.GetHeroData(heroID)));

        Assert.Same(chosen, InGameDataStorage.selectedHero);
        Assert.Equal(heroID, _f.Hero.heroData!.specID);
        // A different object with equal faces: the battle works on a copy of the choice.
        Assert.NotSame(chosen, _f.Hero.heroData);
        Assert.Equal(Faces(chosen), Faces(_f.Hero.heroData!));
        Assert.Equal((row.hp, row.hp, row.atk), (_f.Hero.GetMaxHP(), _f.Hero.hp, _f.Hero.GetAtk()));
        Assert.Equal(row.resource_name, _f.Hero.Node.Name);
    }

    [Fact]
    public void A_battle_opened_without_a_chosen_hero_plays_the_warrior()
    {
        _f.Start(1);

        Assert.Equal(1, _f.Hero.heroData!.specID);
        Assert.Equal(Faces(GameManager.GetTestHeroData()), Faces(_f.Hero.heroData!));
    }
}
