/*
 * Checks which text and font a localized label gets for a language, and what it shows when a key
 * or a translation is missing. The constructor puts four known rows into the static spec data,
 * hands the shared manager three fonts that differ by name, and has it build its lookup. Each test
 * then chooses a language, through the manager's delegate or through SystemInfo, and reads the
 * result from a label or from the manager. That state is static, so the class joins the data
 * collection, whose test classes xUnit does not run in parallel.
 */
using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Tests.Data;

[Collection(DataStatics.Collection)]
public sealed class LocalizingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FontAsset _default = new("Quicksand", "q.ttf");
    private readonly FontAsset _korean = new("Nanum", "n.ttf");
    private readonly FontAsset _japanese = new("MPlus", "m.ttf");

    public LocalizingTests()
    {
        // Best_Score appears twice so that each expected text also proves the first row wins.
        // Untranslated has an empty jp cell and Unset leaves jp unassigned, the two ways a
        // Japanese text can be absent.
        SpecDataManager.specData = new SpecData
        {
            specLocalize =
            [
                new() { key = "Best_Score", kr = "최고 기록 {0}", en = "Best {0}", jp = "ベスト {0}" },
                new() { key = "Best_Score", kr = "두 번째", en = "second", jp = "二" },
                new() { key = "Untranslated", kr = "번역 전", en = "Not yet translated", jp = "" },
                new() { key = "Unset", kr = "없음", en = "No Japanese cell" },
            ],
        };
        var manager = LocalizingStringManager.Instance;
        (manager.defaultFont, manager.koreanFont, manager.japaneseFont) = (_default, _korean, _japanese);
        // Must come after the table and the fonts are set, since the lookup is built from whatever
        // the table holds at this moment.
        manager.InitLocalizing();
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("ko", "최고 기록 2/5", "Nanum")]
    [InlineData("en", "Best 2/5", "Quicksand")]
    [InlineData("fr", "Best 2/5", "Quicksand")]
    [InlineData("ja", "ベスト 2/5", "MPlus")]
    public void Language_picks_the_column_and_the_font(string language, string text, string font)
    {
        // The language is set after InitLocalizing, so these cases pass only if it is consulted at
        // lookup time. "fr" has no column and gets the en text with the default font.
        LocalizingStringManager.SystemLanguage = () => language;
        var label = new Node("label").AddComponent<LocalizingText>();
        // The parameter replaces {0}, so "Best {0}" becomes "Best 2/5".
        LocalizingStringManager.Instance.SetLangValueParam(label, "Best_Score", "2/5");
        Assert.Equal(text, label.Text);
        Assert.Equal(font, label.Font!.Name);
    }

    [Theory]
    [InlineData("Untranslated", "Not yet translated")]
    [InlineData("Unset", "No Japanese cell")]
    public void Japanese_without_a_jp_text_shows_the_english_one(string key, string text)
    {
        LocalizingStringManager.SystemLanguage = () => "ja";
        Assert.Equal(text, LocalizingStringManager.Instance.GetLangValue(key));
        // LocalText carries its own three texts and needs no table, yet it follows the same rule:
        // an empty Japanese text yields the English one.
        Assert.Equal("Not yet", new StarlightDice.Content.LocalText("아직", "Not yet", "").Current);
    }

    [Theory]
    [InlineData(SystemLanguage.Korean, "최고 기록 {0}", "Nanum")]
    [InlineData(SystemLanguage.Japanese, "ベスト {0}", "MPlus")]
    [InlineData(SystemLanguage.English, "Best {0}", "Quicksand")]
    public void The_platform_language_choice_reaches_the_texts(SystemLanguage language, string text, string font)
    {
        // The manager's delegate is not assigned here, so the choice has to travel from SystemInfo
        // to the lookup by itself.
        SystemInfo.OverrideLanguage(language); // what --lang does
        var label = new Node("label").AddComponent<LocalizingText>();
        LocalizingStringManager.Instance.SetLangValue(label, "Best_Score");
        Assert.Equal(text, label.Text);
        Assert.Equal(font, label.Font!.Name);
    }

    [Fact]
    public void Another_language_reads_as_english_even_when_the_thread_culture_is_korean()
    {
        var previous = CultureInfo.CurrentUICulture;
        try
        {
            // The two cultures differ on purpose: a lookup that read the thread's culture would
            // give the Korean text and Nanum, while fr-FR has to end in English and Quicksand.
            CultureInfo.CurrentUICulture = new CultureInfo("ko-KR");
            SystemInfo.UseCulture(new CultureInfo("fr-FR")); // the device's locale, as the platform reads it
            var label = new Node("label").AddComponent<LocalizingText>();
            LocalizingStringManager.Instance.SetLangValue(label, "Best_Score");
            Assert.Equal("Best {0}", label.Text);
            Assert.Equal("Quicksand", label.Font!.Name);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even after a failed assertion;
            // otherwise later tests could inherit Korean.
            CultureInfo.CurrentUICulture = previous;
        }
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("Chapter_{1}_Name")]
    public void Missing_keys_stay_visible(string key)
    {
        var manager = LocalizingStringManager.Instance;
        Assert.Equal("Key : " + key, manager.GetLangValue(key));
        // The key with {1} gets one argument only. Passing it through string.Format would throw,
        // as index 1 has no value, so the fallback text must come back unformatted.
        Assert.Equal("Key : " + key, manager.GetLangValueParam(key, 3));
    }

    [Fact]
    public void A_text_localizes_itself_when_it_starts_and_no_table_keeps_the_old_texts()
    {
        LocalizingStringManager.SystemLanguage = () => "ko";
        var node = new Node("title");
        var text = node.AddComponent<LocalizingText>();
        // The key is assigned after AddComponent, so the component can only localize itself later,
        // during the first Step.
        text.key = "Best_Score";
        _host.Step();
        Assert.Equal("최고 기록 {0}", text.Text);
        Assert.Equal("Nanum", text.Font!.Name);

        // With the table gone, a second InitLocalizing must leave the earlier lookup in place
        // rather than empty it.
        SpecDataManager.specData!.specLocalize = null!;
        LocalizingStringManager.Instance.InitLocalizing();
        Assert.Equal("최고 기록 {0}", LocalizingStringManager.Instance.GetLangValue("Best_Score"));
    }

    [Fact]
    public void Every_built_in_key_has_three_languages()
    {
        // Reads the JSON file beside the test assembly, not the four rows from the constructor.
        // Each assertion passes row.key as its message, so a failure names the row.
        var data = SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        Assert.All(data.specLocalize, row =>
        {
            Assert.False(string.IsNullOrWhiteSpace(row.kr), row.key);
            Assert.False(string.IsNullOrWhiteSpace(row.en), row.key);
            Assert.False(string.IsNullOrWhiteSpace(row.jp), row.key);
        });
    }
}
