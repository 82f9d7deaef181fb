/*
 * Plays one lost and one won battle to their end popups and compares the picture on the popup's
 * "Hero" node with the one loaded from that hero's folder. The comparison is by reference, so it
 * relies on Resources.Load giving the same object for the same path.
 */
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>The end-of-battle popups picture the hero who played, not always the warrior.</summary>
public sealed class HeroEndPopupTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static Picture? HeroPicture(Popup popup) =>
        popup.Node.GetComponentsInChildren<Image>().First(i => i.Node.Name == "Hero").Picture;

    [Fact]
    public void The_game_over_popup_shows_the_guardian_down_when_she_fell()
    {
        // Hero 2 gets the test hero's dice, so the id is what must lead to the guardian's picture.
        // It is set before Start, which begins the battle.
        InGameDataStorage.SetSelectedHero(new HeroData(2, GameManager.GetTestHeroData().reelData));
        var chapter = _f.Battle.AddMap(5, 5, (0, 0), BattleEndFixture.FourStars);
        _f.Start(chapter, BattleEndFixture.Rest);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupGameOver, 40);
        _f.Host.RunFor(0.3f);

        Assert.Same(Resources.Load<Picture>("Units/Hero_Guardian/down"), HeroPicture(_f.Top<PopupGameOver>()!));
    }

    [Fact]
    public void The_chapter_clear_popup_shows_the_warrior_cheering_when_he_played()
    {
        _f.Start(_f.SlimeChapter((0, 0)), BattleEndFixture.Attack);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupChapterClear, 30);
        _f.Host.RunFor(0.3f);

        Assert.Same(Resources.Load<Picture>("Units/Hero_Warrior/cheer"), HeroPicture(_f.Top<PopupChapterClear>()!));
    }
}
