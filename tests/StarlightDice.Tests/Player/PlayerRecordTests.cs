/*
 * Pins down the saved player record: its defaults, its exact JSON form, and what loading does with
 * missing, damaged or extreme values. Most tests put a text into the fixture's in-memory store
 * under SaveKey, call Boot to load it and look at the manager or at the store afterwards. The
 * clock is fixed, so login dates and the names of backup keys can be compared as exact strings.
 * The store changes through SaveData or through a backup, not through the setters, and several
 * tests rely on the save key being absent until then.
 */
using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Tests.Player;

public sealed class PlayerRecordTests : IDisposable
{
    /// <summary>
    /// Backup keys are built from this time: 09:30:15 on 10 May 2024 becomes 20240510-093015.
    /// </summary>
    private static readonly DateTime Start = new(2024, 5, 10, 9, 30, 15);
    private readonly PlayerFixture _f = new(Start);

    public void Dispose() => _f.Dispose();

    [Fact]
    public void First_start_makes_a_new_record_and_counts_login_day_one()
    {
        var m = _f.Boot();
        var d = m.userData!;
        Assert.Equal(20, d.commonData.energy);
        Assert.Equal(0, d.commonData.coin);
        Assert.True(d.settingData.SFXOn);
        Assert.True(d.settingData.BGMOn);
        Assert.Equal(1, d.loginData.loginDayCount);
        Assert.Equal(Start, d.loginData.RegisterTime);
        Assert.Equal(Start, d.loginData.LastAccessTime);
        // Year one stands for no earlier access, and it is what makes IsFirstPlay true below.
        Assert.Equal(1, d.loginData.PrevAccessTime.Year);
        // The fixture sets the version to 1.0.3, which the record keeps as the number 10003.
        Assert.Equal(10003, d.loginData.lastAccessVersion);
        Assert.True(m.IsFirstPlay());
    }

    [Fact]
    public void A_new_record_starts_with_20_energy_whatever_the_cap_says()
    {
        // A cap of 30 differs from the starting 20, so a start taken from the cap would show.
        OptionDataManager.options["MAX_ENERGY"] = "30";
        Assert.Equal(20, _f.Boot().GetEnergyAmount());
    }

    [Fact]
    public void The_json_form_has_the_fields_in_order_and_the_best_scores_as_keys_and_values()
    {
        var m = _f.Boot();
        // The arguments are chapter, score and stage: this call puts 101 into clearStageList and 3
        // under key 1 of highScore.
        m.StageClear(1, 3, 101);
        m.StageClear(2, 1, 201);
        m.SaveData();

        var json = _f.Store.GetString(PlayerDataManager.SaveKey);
        // Compares a prefix only, which stops inside runsData, so fields after battles can change
        // without touching this test. The order of the fields before it is fixed.
        Assert.StartsWith("{\"commonData\":{\"coin\":0,\"energy\":20,\"isRated\":false,\"energyRecoverStartTime\":\"\"}," +
                          "\"dailyData\":{},\"loginData\":{\"loginDayCount\":1,\"prevAccessVersion\":0,\"lastAccessVersion\":10003," +
                          "\"registerTime\":\"2024-05-10 09:30:15\",\"prevAccessTime\":\"0001-01-01 00:00:00\"," +
                          "\"lastAccessTime\":\"2024-05-10 09:30:15\"},\"settingData\":{\"SFXOn\":true,\"BGMOn\":true}," +
                          "\"stageData\":{\"clearStageList\":[101,201],\"clearChapterList\":[],\"highScore\":{\"keys\":[1,2],\"values\":[3,1]}," +
                          "\"showedPrologueChapterList\":[],\"showedEpilogueChapterList\":[]}," +
                          "\"heroData\":{\"selectedHeroID\":0,\"unlockedHeroList\":[],\"introducedHeroList\":[]},\"runsData\":{\"battles\":0,", json);

        var back = JsonRecords.FromJson<UserData>(json);
        Assert.Equal(new Dictionary<int, int> { [1] = 3, [2] = 1 }, back.stageData.highScore);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_stored_nulls_do_not_break_the_record()
    {
        // Three situations in one text: energy is missing, stageData is an explicit null, and
        // settingData gives only one of its two fields.
        _f.Store.SetString(PlayerDataManager.SaveKey,
            "{\"commonData\":{\"coin\":7},\"stageData\":null,\"settingData\":{\"BGMOn\":false}}");
        var m = _f.Boot();
        Assert.Equal(7, m.GetCoinAmount());
        Assert.Equal(20, m.GetEnergyAmount());
        Assert.False(m.IsBGMOn());
        Assert.True(m.IsSFXOn());
        Assert.Equal(0, m.GetBestScore(1));
        // Writing to the section that was stored as null shows that it was replaced by a usable
        // one.
        m.StageClear(1, 1, 101);
        Assert.True(m.IsClearStage(101));
    }

    /// <summary>
    /// The cases fail at different depths: no JSON, JSON that is no object, a field of the wrong
    /// type, and a score table whose lists differ in length or repeat a key.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"commonData\":{\"energy\":\"lots\"}}")]
    [InlineData("{\"stageData\":{\"highScore\":{\"keys\":[1,2],\"values\":[3]}}}")]
    [InlineData("{\"stageData\":{\"highScore\":{\"keys\":[1,1],\"values\":[3,4]}}}")]
    public void An_unreadable_record_is_kept_under_a_timed_backup_key_and_the_game_starts_fresh(string stored)
    {
        _f.Store.SetString(PlayerDataManager.SaveKey, stored);
        // Announced before the boot, because loading logs the error.
        _f.Host.ExpectError("unreadable");

        var m = _f.Boot();

        // Energy 20 and login day 1 are the values of a new record, so nothing of the unreadable
        // text was taken over.
        Assert.Equal(20, m.GetEnergyAmount());
        Assert.Equal(1, m.userData!.loginData.loginDayCount);
        Assert.Equal(stored, _f.Store.GetString("UserData.unreadable-20240510-093015"));
        Assert.Contains(_f.Host.Errors, e => e.Message.Contains("UserData.unreadable-20240510-093015", StringComparison.Ordinal));
        Assert.Equal("UserData.unreadable-20240510-093015", m.KeptAsideKey);

        // The next save replaces the unreadable text; the backup stays.
        m.SaveData();
        // Saving writes a readable record to the main key and must leave the backup alone, as it
        // is the only copy of the old text.
        Assert.True(JsonRecords.TryFromJson<UserData>(_f.Store.GetString(PlayerDataManager.SaveKey), out _));
        Assert.Equal(stored, _f.Store.GetString("UserData.unreadable-20240510-093015"));
    }

    [Fact]
    public void A_record_holding_a_lone_surrogate_is_kept_aside_instead_of_failing_the_boot()
    {
        // Arbitrary UTF-16 in the stored text, as a hand-edited or damaged store can hold it.
        var stored = "{\"loginData\":{\"registerTime\":\"" + '\ud83d' + "\"}}";
        // The surrogate stands in the text as a raw character, not as a JSON escape, so the stored
        // string itself is not valid UTF-16.
        _f.Store.SetString(PlayerDataManager.SaveKey, stored);
        _f.Host.ExpectError("unreadable");

        var m = _f.Boot();

        Assert.Equal(stored, _f.Store.GetString("UserData.unreadable-20240510-093015"));
        Assert.Equal(20, m.GetEnergyAmount());
    }

    /// <summary>
    /// Values beyond the int range go to the nearest end, so 99999999999 reads as 2147483647. Coins
    /// may be negative, but energy stops at 0.
    /// </summary>
    [Theory]
    [InlineData("{\"commonData\":{\"coin\":99999999999,\"energy\":7}}", int.MaxValue, 7)]
    [InlineData("{\"commonData\":{\"coin\":-99999999999,\"energy\":7}}", int.MinValue, 7)]
    [InlineData("{\"commonData\":{\"coin\":12,\"energy\":-5}}", 12, 0)]
    [InlineData("{\"commonData\":{\"coin\":12,\"energy\":1e12}}", 12, int.MaxValue)]
    public void Counts_beyond_the_integer_range_clamp_and_negative_energy_reads_as_0_keeping_the_record(string common, int coin, int energy)
    {
        // Cuts the last closing brace and adds a second section before closing again, so each case
        // also carries chapters that must survive the clamping.
        var stored = common[..^1] + ",\"stageData\":{\"clearChapterList\":[1,2]}}";
        _f.Store.SetString(PlayerDataManager.SaveKey, stored);

        var m = _f.Boot();

        Assert.Equal((coin, energy), (m.GetCoinAmount(), m.GetEnergyAmount()));
        Assert.Equal([1, 2], m.userData!.stageData.clearChapterList);
        // A clamped number is not an unreadable record: no backup is made and no error is logged.
        Assert.Null(m.KeptAsideKey);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_second_unreadable_record_in_the_same_second_gets_its_own_backup_key()
    {
        // Takes the key the backup would get at this clock time, so the loader has to add the
        // ending -2 and must not overwrite the older text.
        _f.Store.SetString("UserData.unreadable-20240510-093015", "older");
        _f.Store.SetString(PlayerDataManager.SaveKey, "{broken");
        _f.Host.ExpectError("unreadable");
        _f.Boot();
        Assert.Equal("older", _f.Store.GetString("UserData.unreadable-20240510-093015"));
        Assert.Equal("{broken", _f.Store.GetString("UserData.unreadable-20240510-093015-2"));
    }

    [Fact]
    public void Mismatched_key_and_value_lists_raise_the_serializable_message()
    {
        // Two keys but one value: the lists are matched by position, so unequal lengths cannot
        // form a dictionary.
        var ex = Assert.Throws<SerializableDictionaryException>(() =>
            JsonRecords.FromJson<DictionaryOfintAndint>("{\"keys\":[1,2],\"values\":[5]}"));
        Assert.Equal("Make sure that both key and value types are serializable.", ex.Message);
    }

    [Fact]
    public void Save_goes_through_the_store_and_survives_a_restart()
    {
        var m = _f.Boot();
        m.GainCoin(5);
        m.SetSFXOn(false);
        m.ClearChapter(1);
        m.ShowPrologue(2);
        // Restart saves by itself and destroys the manager's node before loading, so the values
        // below come from the store and not from memory.
        var again = _f.Restart();
        Assert.Equal(5, again.GetCoinAmount());
        Assert.False(again.IsSFXOn());
        Assert.True(again.IsClearedChapter(1));
        Assert.True(again.IsShowedPrologue(2));
        Assert.False(again.IsShowedEpilogue(2));
    }

    [Fact]
    public void A_stray_copy_never_saves()
    {
        _f.Boot();
        // Boot has already made the real instance, so this component is a second one. Its SaveData
        // must write nothing, or its coins would replace the player's record.
        var stray = new StarlightDice.Engine.Node("stray").AddComponent<PlayerDataManager>();
        stray.userData = new UserData();
        stray.userData.commonData.coin = 999;
        stray.SaveData();
        Assert.False(_f.Store.HasKey(PlayerDataManager.SaveKey));
    }

    [Theory]
    [InlineData("")]
    [InlineData("yesterday")]
    [InlineData("2024-13-45 99:00:00")]
    public void A_date_that_does_not_parse_reads_as_year_one_and_counts_as_a_first_play(string prev)
    {
        var m = _f.Boot();
        // SetLoginData moves the last access to the previous one, so a bad text here ends up as
        // PrevAccessTime and reads as year one.
        m.userData!.loginData.lastAccessTime = prev;
        // An old but valid date, so the assertion below can tell that the register time was set
        // again.
        m.userData.loginData.registerTime = "2020-01-01 00:00:00";
        _f.Clock.Advance(TimeSpan.FromMinutes(5));
        m.SetLoginData();
        Assert.True(m.IsFirstPlay());
        Assert.Equal(_f.Clock.Now, m.userData.loginData.RegisterTime);
        // Only five minutes passed on the same day, yet the count goes from 1 to 2, because a last
        // access in year one is not today.
        Assert.Equal(2, m.userData.loginData.loginDayCount);
    }

    [Fact]
    public void Dates_read_back_to_the_second_whatever_the_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        var record = new UserLoginData();
        // The 750 milliseconds are there to be lost: the text form ends at the seconds.
        var when = new DateTime(2024, 2, 29, 23, 59, 58, 750);
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("ko-KR");
            record.LastAccessTime = when;
            // Written under one culture and read under another. The default calendar of ar-SA is
            // not the Gregorian one, so parsing by the current culture would not give the same
            // date back.
            CultureInfo.CurrentCulture = new CultureInfo("ar-SA");
            Assert.Equal(new DateTime(2024, 2, 29, 23, 59, 58), record.LastAccessTime);
            Assert.Equal("2024-02-29 23:59:58", record.lastAccessTime);
        }
        finally
        {
            // The culture belongs to the thread, which later tests may share.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Setters_do_not_save_by_themselves()
    {
        var m = _f.Boot();
        m.SetSFXOn(false);
        m.GainCoin(3);
        // Neither Boot nor the setters write to the store; a change lasts only once SaveData is
        // called.
        Assert.False(_f.Store.HasKey(PlayerDataManager.SaveKey));
    }
}
