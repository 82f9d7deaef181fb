/*
 * Starts the game headless on its first-load scene and follows it through the progress texts, the
 * table load and the update check to the touch prompt and the lobby. Each case begins with an
 * offline BootFixture; a test that needs the network swaps it through Online. Cached tables, a
 * stored record, the social SDK and the app version have to be set before Start, because the boot
 * uses them as it runs. RunToPrompt then steps frames until the prompt, and the test looks at
 * texts, popups, tables and the store, or sends a touch.
 */
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Screens.Boot;
using StarlightDice.Services.Social;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;
using StarlightDice.UI;

namespace StarlightDice.Tests.Screens;

/// <summary>
/// xUnit does not run tests of one collection side by side. The boot works through statics such as
/// Preferences, SocialSdk.Current and the scene and popup managers, which parallel tests would
/// change under each other.
/// </summary>
[Collection(DataStatics.Collection)]
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Online puts another fixture in its place; Dispose then closes
    /// whichever one is current.
    /// </summary>
    private BootFixture _f = new();

    public void Dispose() => _f.Dispose();

    private BootFixture Online(string? sheetHost = null)
    {
        // The offline fixture goes first, since both install themselves in the same statics, such
        // as the settings and the audio output. Call this before preparing anything else, or the
        // preparation is made on the fixture that is thrown away.
        _f.Dispose();
        return _f = new BootFixture(online: true, sheetHost);
    }

    /// <summary>A social SDK that reports back when told to (or never).</summary>
    private sealed class HeldSdk : ISocialSdk
    {
        /// <summary>
        /// Start only stores the callback, so the boot keeps counting this SDK as pending until
        /// Finish calls it. Finish does nothing if Start has not run.
        /// </summary>
        private Action<bool>? _done;

        public int Activations { get; private set; }

        public void Start(Action<bool> onComplete) => _done = onComplete;

        public void Finish() => _done?.Invoke(true);

        public void ReportAppActivation() => Activations++;
    }

    [Fact]
    public void Offline_the_boot_says_init_and_checking_then_prompts_with_the_lobby_music_and_a_touch_enters_the_lobby()
    {
        _f.Start();
        _f.RunToPrompt();

        // The prompt's own text is logged too, so texts starting with "touch" are left out and
        // just the steps are compared, in order.
        Assert.Equal([SceneFirstLoad.InitSdkText, SceneFirstLoad.CheckingVersionText], _f.Texts.Where(t => !t.StartsWith("touch", StringComparison.Ordinal)));
        Assert.DoesNotContain(_f.Texts, t => t.StartsWith(SceneFirstLoad.DownloadingText, StringComparison.Ordinal));
        Assert.True(_f.Boot!.textTouchToStart!.Node.ActiveInHierarchy);
        Assert.False(_f.Boot.textProgress!.Node.ActiveInHierarchy);
        // Exactly one looping sound may have been started, and its volume is read from the voice
        // that plays it.
        var music = Assert.Single(_f.Device.Plays, p => p.Loop);
        Assert.Equal((nameof(E_BGM.bgm_lobby_1), 0.5f), (music.Clip.Name, _f.Device.VolumeOf(music.Voice)));
        // The tables were saved as the cache and the catalogue built from them.
        Assert.True(Preferences.HasKey(SpecDataManager.CacheKey));
        Assert.Equal(4, GameDataManager.chapterList.Count);

        _f.Touch();
        // The lobby can be found while the switch is still running, so both conditions are
        // awaited. The 20 is a reading of the engine's clock, not a length of time from here.
        _f.StepUntil(() => _f.InLobby && !SceneControlManager.Instance.IsSwitching, 20);
        Assert.True(_f.InLobby);
        Assert.Equal(E_SCENE.Lobby, SceneControlManager.Instance.currentSceneType);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_progress_text_cycles_through_its_dots_every_0_15_s_and_a_press_before_the_prompt_does_nothing()
    {
        // A social SDK that never answers holds the boot until the engine's clock reaches 10 s.
        var sdk = new HeldSdk();
        SocialSdk.Current = sdk;
        _f.Start();
        _f.StepUntil(() => _f.Texts.Contains(SceneFirstLoad.CheckingVersionText), 2);
        // Frames of 1/32 s: a 0.15 s step is over in the fifth frame after it began.
        var shown = new List<string>();
        // Four frames make 0.125 s and five 0.156 s, so each text is seen five times. The four
        // texts take 20 samples, and the 21st shows the cycle starting over without dots.
        for (var i = 0; i < 21; i++)
        {
            shown.Add(_f.Boot!.textProgress!.Text);
            _f.Step(1 / 32f);
        }

        var cycle = new[] { "Checking Version", "Checking Version.", "Checking Version..", "Checking Version..." };
        Assert.Equal([.. cycle.SelectMany(t => Enumerable.Repeat(t, 5)), cycle[0]], shown);

        _f.Touch();
        Assert.False(SceneControlManager.Instance.IsSwitching);
        Assert.False(_f.Prompted);

        _f.RunToPrompt(dt: 0.1f);
        // The boot stops waiting for the SDK when the reserve for its last steps is all that
        // remains before the limit. The 0.3 s leaves room below that point, and the prompt must
        // still come within the limit itself.
        Assert.InRange(Time.RealtimeSinceStartup, SceneFirstLoad.TimeLimitSeconds - SceneFirstLoad.FinishReserveSeconds - 0.3, SceneFirstLoad.TimeLimitSeconds);
        // The SDK is still counted as pending: the boot went on without it instead of marking it
        // done.
        Assert.Equal(1, _f.Boot!.remainInitCount);
        Assert.False(SceneControlManager.Instance.IsSwitching);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "SDK 준비 중", "버전 확인 중")]
    [InlineData(SystemLanguage.English, "Init SDK", "Checking Version")]
    [InlineData(SystemLanguage.Japanese, "SDK を準備中", "バージョン確認中")]
    [InlineData(SystemLanguage.Other, "Init SDK", "Checking Version")]
    public void The_progress_texts_are_in_the_players_language(SystemLanguage language, string init, string checking)
    {
        // The progress texts follow this language and not the "en" that the fixture gives
        // LocalizingStringManager. A language without texts of its own, here Other, gets English.
        SystemInfo.OverrideLanguage(language);
        // An SDK that never answers keeps the boot at the checking step, so no later text gets
        // into the list.
        SocialSdk.Current = new HeldSdk();
        _f.Start();
        // The three frames that follow add up to 0.094 s, less than one 0.15 s dot step, so no
        // dotted text appears and Distinct leaves one entry for each step.
        var shown = new List<string> { _f.Boot!.textProgress!.Text };
        for (var i = 0; i < 3; i++)
        {
            _f.Step(1 / 32f);
            shown.Add(_f.Boot.textProgress.Text);
        }

        // The log keeps the steps' English names.
        Assert.Equal([SceneFirstLoad.InitSdkText, SceneFirstLoad.CheckingVersionText], _f.Texts);
        Assert.Equal([init, checking], shown.Distinct());
    }

    [Fact]
    public void A_social_sdk_that_reports_back_lets_the_boot_go_on_at_once_and_hears_the_activation()
    {
        var sdk = new HeldSdk();
        SocialSdk.Current = sdk;
        _f.Start();
        _f.StepUntil(() => _f.Texts.Contains(SceneFirstLoad.CheckingVersionText), 2);
        // Half a second without a prompt shows that the SDK is what the boot is waiting for.
        _f.Host.RunFor(0.5f);
        Assert.False(_f.Prompted);
        sdk.Finish();
        _f.Step();
        _f.Step();
        Assert.True(_f.Prompted);
        // Well below the time limit, so the prompt came from the SDK's answer and not from the
        // wait running out.
        Assert.True(Time.RealtimeSinceStartup < 2);
        Assert.Equal((0, 1), (_f.Boot!.remainInitCount, sdk.Activations));
    }

    [Fact]
    public void Online_with_nothing_newer_the_boot_never_says_downloading()
    {
        var f = Online();
        // Sheet "0" is the version table. It lists the built-in versions unchanged, so no table
        // counts as newer and no other sheet has to be served.
        f.Server!.Sheet("0", BootFixture.VersionSheet());
        f.Start();
        f.RunToPrompt();
        Assert.True(SpecDataManager.IsSpecLoadComplete());
        Assert.Equal(0, SpecDataManager.GetRemainSpecRemainCount());
        Assert.DoesNotContain(f.Texts, t => t.StartsWith(SceneFirstLoad.DownloadingText, StringComparison.Ordinal));
        Assert.True(Time.RealtimeSinceStartup < 5, "nothing to wait for, so no need to wait out the limit");
        f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Online_a_newer_table_is_downloaded_shown_as_downloading_and_used()
    {
        var f = Online();
        // Only localize has its version raised, by 1, so its sheet is the only other one the
        // server needs, published under that table's own gid.
        f.Server!.Sheet("0", BootFixture.VersionSheet("localize"));
        f.Server.Sheet(BootFixture.GidOf("localize"), BootFixture.BuiltInSheet("localize", d =>
            d.specLocalize.Single(r => r.key == "Best_Score").en = "Top {0}"));
        f.Start();
        f.RunToPrompt();
        Assert.Contains(f.Texts, t => t == SceneFirstLoad.DownloadingText);
        // The downloaded text "Top {0}" is in use, with "2/4" filled in. The cache must hold it
        // with the placeholder still open, as the next check shows.
        Assert.Equal("Top 2/4", LocalizingStringManager.Instance.GetLangValueParam("Best_Score", "2/4"));
        Assert.Contains("Top {0}", Preferences.GetString(SpecDataManager.CacheKey), StringComparison.Ordinal);
        f.Host.AssertNoUnexpectedErrors();
    }

    [Theory]
    [InlineData("1.0.4", "0.0.0", E_Popup.PopupAsk, "A new version is out!")]
    [InlineData("1.0.3", "1.1.0", E_Popup.PopupAsk, "A new version is available.")]
    [InlineData("0.0.0", "0.0.0", E_Popup.Null, null)]
    [InlineData("", "", E_Popup.Null, null)]
    public void The_update_check_asks_for_a_forced_or_recommended_update_or_nothing(string force, string recommend, E_Popup popup, string? text)
    {
        // A force version of 1.0.4 asks for the forced update; 1.0.3 does not, which leaves the
        // recommended 1.1.0 to be asked. Both "0.0.0" and an empty text ask nothing, and the
        // closing check requires that they log no error either.
        _f.CacheWith("option", d => d.specOption =
        [
            new() { option_id = "FORCE_UPDATE_VERSION", value = force },
            new() { option_id = "RECOMMEND_UPDATE_VERSION", value = recommend },
        ]);
        _f.Start();
        _f.RunToPrompt();
        Assert.Equal(popup, _f.TopPopup);
        if (text is not null)
        {
            // Both kinds of update use the same popup type, so only the start of the description
            // tells them apart.
            var ask = (PopupAsk)PopupManager.Instance.GetCurrentPopup()!;
            Assert.StartsWith(text, ask.textDesc!.Text, StringComparison.Ordinal);
        }

        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void While_the_forced_update_is_asked_no_touch_or_back_key_gets_past_it_and_its_no_quits()
    {
        _f.CacheWith("option", d => d.specOption = [new() { option_id = "FORCE_UPDATE_VERSION", value = "1.0.4" }]);
        _f.Start();
        _f.RunToPrompt();
        var ask = (PopupAsk)PopupManager.Instance.GetCurrentPopup()!;

        _f.Touch();
        _f.Host.PressKey(Key.Escape);
        _f.Step();
        ask.SelectYes();
        // A second of frames gives a scene switch or a closing popup time to show before the
        // checks.
        _f.Host.RunFor(1);
        Assert.False(SceneControlManager.Instance.IsSwitching);
        Assert.Same(ask, PopupManager.Instance.GetCurrentPopup());
        // Yes only opens the store page; the popup stays up, so the player cannot return from the
        // store and slip past it.
        Assert.Contains(((RecordingUrlOpener)UrlOpener.Current).Opened, u => u.Contains("/store/apps/details", StringComparison.Ordinal));

        // No asks the application to quit and leaves the popup open, so the game stays blocked
        // until it ends.
        ask.SelectNo();
        Assert.True(Application.QuitRequested);
        Assert.Same(ask, PopupManager.Instance.GetCurrentPopup());
    }

    [Fact]
    public void The_recommended_update_lets_any_press_or_its_no_enter_the_lobby()
    {
        _f.CacheWith("option", d => d.specOption = [new() { option_id = "RECOMMEND_UPDATE_VERSION", value = "1.1.0" }]);
        _f.Start();
        _f.RunToPrompt();
        ((PopupAsk)PopupManager.Instance.GetCurrentPopup()!).SelectNo();
        // The popup's No starts the switch by itself; no touch is sent.
        Assert.True(SceneControlManager.Instance.IsSwitching);
        _f.StepUntil(() => _f.InLobby, 20);
        Assert.True(_f.InLobby);
    }

    [Theory]
    [InlineData("1.2", "1.0.3")]
    [InlineData("1.x.0", "1.0.3")]
    [InlineData("1.0.4", "dev")]
    public void A_version_text_that_cannot_be_read_counts_as_no_update_instead_of_stopping_the_boot(string force, string app)
    {
        // The cases cover a version with two parts, one with a part that is not a number, and an
        // unreadable version on the app's side. In the last, 1.0.4 would otherwise be a candidate
        // for a forced update.
        SystemInfo.AppVersion = app;
        _f.CacheWith("option", d => d.specOption = [new() { option_id = "FORCE_UPDATE_VERSION", value = force }]);
        _f.Start();
        _f.RunToPrompt();
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        // The unreadable text is not passed over in silence: an error is logged while the boot
        // carries on.
        Assert.True(_f.Host.ExpectError("version text cannot be read"));
        _f.Touch();
        Assert.True(SceneControlManager.Instance.IsSwitching);
    }

    [Theory]
    [InlineData("prefs.json", "en", "Your save could not be read")]
    [InlineData("record", "ko", "저장된 기록을 읽을 수 없어서")]
    [InlineData("record", "ja", "セーブデータが読み込めなかったため")]
    public void A_save_kept_aside_is_told_to_the_player_once_with_where_the_copy_lies(string what, string language, string text)
    {
        var notices = new List<string>();
        StarlightDice.Services.PlayerNotice.Use(notices.Add);
        LocalizingStringManager.SystemLanguage = () => language;
        var folder = Directory.CreateTempSubdirectory("sd-kept-aside-").FullName;
        try
        {
            string where;
            if (what == "prefs.json")
            {
                // The JSON escape is one half of a surrogate pair without the other, which is not
                // valid text, so opening the store sets the whole file aside and gives its place
                // in KeptAsidePath. The file has to be there before Open.
                File.WriteAllText(Path.Combine(folder, PreferencesStore.FileName), "{\"UserData\":\"\\ud800\"}");
                var store = PreferencesStore.Open(folder);
                Preferences.Use(store);
                where = store.KeptAsidePath!.Replace("prefs.corrupt", "\nprefs.corrupt", StringComparison.Ordinal);
            }
            else
            {
                // Here the store itself is readable and only the player's record inside it is
                // broken, so the copy is kept under another key and not as a file.
                Preferences.SetString(StarlightDice.Player.PlayerDataManager.SaveKey, "{not json");
                _f.Host.ExpectError("unreadable");
                where = "UserData.unreadable-20240510-120000";
            }

            _f.Start();
            _f.RunToPrompt();

            var notice = Assert.Single(notices);
            Assert.StartsWith(text, notice, StringComparison.Ordinal);
            // For the file, the expected path has a line break before its name, as the notice
            // shows it. For the record, the key ends in the time on the fixture's clock.
            Assert.Contains(where, notice, StringComparison.Ordinal);
        }
        finally
        {
            // The store is closed before the folder it may have been opened on is deleted.
            Preferences.Current.Dispose();
            Directory.Delete(folder, recursive: true);
        }
    }

    // Sets an older build accepted and cached: each is dropped at load for the built-in copy.
    [Theory]
    [InlineData("map", "map.csv, row 2, column map_width")]
    [InlineData("option", "option.csv, row 4, column value")]
    [InlineData("chapter", "chapter.csv: chapter: the table has no rows")]
    public void A_cached_set_that_breaks_a_table_rule_is_dropped_at_load_for_the_built_in_copy(string table, string problem)
    {
        _f.CacheWith(table, d =>
        {
            // Each case breaks one table: a map of 1000 by 1000, an energy cost below zero, or no
            // chapters at all. Rows in the error count the header as row 1, so the first map is
            // row 2.
            switch (table)
            {
                case "map": (d.specMap[0].map_width, d.specMap[0].map_height) = (1000, 1000); break;
                case "option": d.specOption.Single(o => o.option_id == "PLAY_ENERGY_COST").value = "-1000000"; break;
                default: d.specChapter = []; break;
            }
        });
        _f.Start();
        _f.RunToPrompt();

        Assert.True(_f.Host.ExpectError("The cached game data breaks a table rule (" + problem));
        // These values are checked in every case, whichever table was broken, because the cached
        // set is dropped as a whole.
        Assert.Equal(4, GameDataManager.chapterList.Count);
        Assert.Equal(5, GameDataManager.GetSpecMapData(101).map_width);
        Assert.Equal(4, OptionDataManager.GetPlayEnergyCost());
        var cached = SpecDataJson.Read(Preferences.GetString(SpecDataManager.CacheKey));
        // CacheWith raised one table's version by 10. Equal versions show that the store was
        // written again from the built-in copy; a raised number left there would make that table
        // look newer than it is.
        Assert.Equal(SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath)!).specDataVersion.Select(v => v.table_version),
            cached.specDataVersion.Select(v => v.table_version));
    }

    [Fact]
    public void Cached_tables_that_cannot_be_built_are_replaced_by_the_built_in_copy_and_dropped_from_the_store()
    {
        // The four built-in chapters fill rows 2 to 5 under the header, so the added one, which
        // repeats id 1, is reported at row 6.
        _f.CacheWith("chapter", d => d.specChapter = [.. d.specChapter, new() { chapter_id = 1, chapter_name = "Twice" }]);
        _f.Start();
        _f.RunToPrompt();
        Assert.True(_f.Host.ExpectError("chapter.csv, row 6, column chapter_id: chapter: id 1 is used twice"));
        Assert.Equal(4, GameDataManager.chapterList.Count);
        // Chapter 1 has its built-in name, so neither of the two cached rows with that id was
        // used.
        Assert.Equal("Chapter_1_Name", GameDataManager.GetChapterData(1)!.chapter_name);
        // The cache that brought them is gone: what the store holds now is the built-in copy.
        Assert.DoesNotContain("Twice", Preferences.GetString(SpecDataManager.CacheKey), StringComparison.Ordinal);
        _f.Touch();
        Assert.True(SceneControlManager.Instance.IsSwitching);
    }
}
