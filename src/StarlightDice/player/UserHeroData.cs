namespace StarlightDice.Player;

/// <summary>
/// The player's heroes: the one chosen for the next battle, those opened early (before their chapter was cleared),
/// and those whose first-choice story has been shown. A record saved before heroes existed has none of it and
/// reads as the first hero, nothing opened early.
/// </summary>
public sealed class UserHeroData
{
    /// <summary>Hero-table id; 0 = not chosen yet (the first hero).</summary>
    public int selectedHeroID;

    public List<int> unlockedHeroList = [];

    public List<int> introducedHeroList = [];
}
