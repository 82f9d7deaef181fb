/*
 * Checks which heroes a player may choose and what a saved choice turns into when it no longer
 * holds. The constructor replaces the static spec tables with three heroes and three chapters, and
 * the tests then go through PlayerDataManager: chapters are cleared or heroes unlocked, and the
 * open heroes and the selected one are read back. The last test loads a record that has no hero
 * data and follows it through a load and a save.
 */
using StarlightDice.Data;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

/// <summary>
/// The tables are static and shared with other test classes. Classes in one xUnit collection do not
/// run in parallel, so none sees the tables of another.
/// </summary>
[Collection(StarlightDice.Tests.Data.DataStatics.Collection)]
public sealed class HeroUnlockTests : IDisposable
{
    /// <summary>
    /// The day after the last access in the old record below, so loading that record counts a new
    /// login day.
    /// </summary>
    private static readonly DateTime Start = new(2027, 1, 4, 9, 30, 15);
    private readonly PlayerFixture _f = new(Start);

    public HeroUnlockTests()
    {
        // Hero 1 names no chapter and is open from the start; heroes 2 and 3 wait for chapters 1
        // and 2. InitGameData comes after the assignment so that it works from these tables.
        SpecDataManager.specData = new SpecData
        {
            specHero =
            [
                new SpecHero { hero_id = 1, resource_name = "Hero_Warrior", hp = 6, atk = 1 },
                new SpecHero { hero_id = 2, resource_name = "Hero_Guardian", hp = 8, atk = 1, unlock_chapter = 1 },
                new SpecHero { hero_id = 3, resource_name = "Hero_Scout", hp = 5, atk = 1, unlock_chapter = 2 },
            ],
            specChapter = [new SpecChapter { chapter_id = 1 }, new SpecChapter { chapter_id = 2 }, new SpecChapter { chapter_id = 3 }],
        };
        GameDataManager.InitGameData();
    }

    public void Dispose()
    {
        _f.Dispose();
        // Puts the static tables back for the next class in the collection.
        StarlightDice.Tests.Data.DataStatics.Reset();
    }

    private static bool[] Open(PlayerDataManager m) => [m.IsHeroUnlocked(1), m.IsHeroUnlocked(2), m.IsHeroUnlocked(3)];

    [Fact]
    public void Each_hero_opens_with_the_clear_of_its_chapter_and_only_an_open_one_can_be_chosen()
    {
        var m = _f.Boot();
        Assert.Equal([true, false, false], Open(m));
        Assert.False(m.SelectHero(2));
        // Hero 9 is not in the tables; the refusal looks the same as for a locked hero.
        Assert.False(m.SelectHero(9));
        Assert.Equal(1, m.GetSelectedHeroID());

        m.ClearChapter(2); // out of order: only the named chapter counts
        Assert.Equal([true, false, true], Open(m));
        m.ClearChapter(1);
        Assert.Equal([true, true, true], Open(m));
        Assert.True(m.SelectHero(2));
        Assert.Equal(2, m.GetSelectedHeroID());
        Assert.Equal(2, m.GetSelectedHeroData().specID);
        // 8 is the hp of hero 2 in the tables above, so the data belongs to the chosen hero and
        // not to the first one.
        Assert.Equal(8, m.GetSelectedHeroData().GetMaxHP());
    }

    [Fact]
    public void UnlockHero_opens_a_locked_hero_once_and_the_choice_survives_a_restart()
    {
        var m = _f.Boot();
        Assert.True(m.UnlockHero(3));
        // The result tells whether the call opened something: false for a hero unlocked before and
        // for hero 1, which was open anyway.
        Assert.False(m.UnlockHero(3));
        Assert.False(m.UnlockHero(1));
        Assert.True(m.SelectHero(3));

        m = _f.Restart();
        Assert.Equal([true, false, true], Open(m));
        Assert.Equal(3, m.GetSelectedHeroID());
        // The refused second call left no duplicate in the list, and hero 1 was not added.
        Assert.Equal([3], _f.Data.heroData.unlockedHeroList);
    }

    [Fact]
    public void A_saved_choice_the_tables_no_longer_have_or_that_is_no_longer_open_plays_the_first_hero()
    {
        var m = _f.Boot();
        _f.Data.heroData.selectedHeroID = 9;
        Assert.Equal(1, m.GetSelectedHeroID());
        // Hero 3 is in the tables, but chapter 2 is not cleared, so the choice falls back just as
        // for the unknown 9.
        _f.Data.heroData.selectedHeroID = 3;
        Assert.Equal(1, m.GetSelectedHeroID());
    }

    [Fact]
    public void A_record_saved_before_heroes_loads_as_the_warrior_with_every_old_field_kept()
    {
        // Has no heroData key at all, while the other sections carry values unlike the defaults,
        // so a field lost on the way would show.
        const string old = "{\"commonData\":{\"coin\":7,\"energy\":20,\"isRated\":true,\"energyRecoverStartTime\":\"\"}," +
                           "\"dailyData\":{},\"loginData\":{\"loginDayCount\":4,\"prevAccessVersion\":10002,\"lastAccessVersion\":10003," +
                           "\"registerTime\":\"2026-12-30 10:00:00\",\"prevAccessTime\":\"2027-01-02 10:00:00\"," +
                           "\"lastAccessTime\":\"2027-01-03 20:00:00\"},\"settingData\":{\"SFXOn\":false,\"BGMOn\":true}," +
                           "\"stageData\":{\"clearStageList\":[101,102,103,104,201],\"clearChapterList\":[1],\"highScore\":{\"keys\":[1,2],\"values\":[4,1]}," +
                           "\"showedPrologueChapterList\":[1,2],\"showedEpilogueChapterList\":[1]}}";
        _f.Store.SetString(PlayerDataManager.SaveKey, old);

        var m = _f.Boot();
        Assert.Equal(1, m.GetSelectedHeroID());
        Assert.Empty(_f.Data.heroData.unlockedHeroList);
        // Hero 2 is open because the old record lists chapter 1 as cleared; no unlock entry is
        // needed for it.
        Assert.Equal([true, true, false], Open(m));

        m.SaveData();
        var saved = _f.Store.GetString(PlayerDataManager.SaveKey)!;
        var back = JsonRecords.FromJson<UserData>(saved);
        Assert.Equal((7, 20, true), (back.commonData.coin, back.commonData.energy, back.commonData.isRated));
        // Today is a new login day.
        Assert.Equal(("2026-12-30 10:00:00", 5), (back.loginData.registerTime, back.loginData.loginDayCount));
        Assert.Equal((false, true), (back.settingData.SFXOn, back.settingData.BGMOn));
        Assert.Equal([101, 102, 103, 104, 201], back.stageData.clearStageList);
        Assert.Equal([1], back.stageData.clearChapterList);
        Assert.Equal(new Dictionary<int, int> { [1] = 4, [2] = 1 }, back.stageData.highScore);
        Assert.Equal([1, 2], back.stageData.showedPrologueChapterList);
        Assert.Equal([1], back.stageData.showedEpilogueChapterList);
        // The fallback to hero 1 happens on reading only; the saved field stays 0.
        Assert.Equal(0, back.heroData.selectedHeroID);
    }
}
