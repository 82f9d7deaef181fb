using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.Player;

// The heroes: which are open, which one the next battle uses. A hero opens when the chapter its row names is
// cleared, or early through UnlockHero (the coin price is the lobby's business).
public sealed partial class PlayerDataManager
{
    /// <summary>The chapter whose clear opens the hero; 0 when it is open from the start.</summary>
    public static int GetHeroUnlockChapter(int heroID) => GameDataManager.GetSpecHero(heroID).unlock_chapter;

    public bool IsHeroUnlocked(int heroID)
    {
        var chapter = GetHeroUnlockChapter(heroID);
        return chapter <= 0 || IsClearedChapter(chapter) || Data.heroData.unlockedHeroList.Contains(heroID);
    }

    /// <summary>Opens a locked hero before its chapter is cleared; false (and nothing changes) when it was open already.</summary>
    public bool UnlockHero(int heroID)
    {
        if (IsHeroUnlocked(heroID))
        {
            return false;
        }

        Data.heroData.unlockedHeroList.Add(heroID);
        return true;
    }

    /// <summary>
    /// The hero the next battle uses: the saved choice while it is in the tables and open, else the first hero
    /// (a record from before heroes, or tables that dropped the chosen one).
    /// </summary>
    public int GetSelectedHeroID()
    {
        var id = Data.heroData.selectedHeroID;
        return id > 0 && GameDataManager.heroList.ContainsKey(id) && IsHeroUnlocked(id) ? id : GameDataManager.DefaultHeroID;
    }

    /// <summary>Chooses a hero for the battles to come; a locked or unknown hero is refused (false).</summary>
    public bool SelectHero(int heroID)
    {
        if (!GameDataManager.heroList.ContainsKey(heroID) || !IsHeroUnlocked(heroID))
        {
            return false;
        }

        Data.heroData.selectedHeroID = heroID;
        return true;
    }

    /// <summary>The chosen hero's record with its dice, for <see cref="InGameDataStorage.SetSelectedHero"/>.</summary>
    public HeroData GetSelectedHeroData() => GameDataManager.GetHeroData(GetSelectedHeroID());

    public bool IsHeroIntroduced(int heroID) => Data.heroData.introducedHeroList.Contains(heroID);

    public void IntroduceHero(int heroID) => AddOnce(Data.heroData.introducedHeroList, heroID);
}
