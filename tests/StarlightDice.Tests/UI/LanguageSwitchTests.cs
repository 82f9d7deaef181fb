/*
 * Drives a language change through the lobby and checks what is on screen, which fonts are used
 * and what reaches the settings file. Each test starts in Korean with settings kept in a temporary
 * folder, then opens the lobby through the shared fixture. One test clicks a language in the
 * option popup, the other calls the option directly after overwriting a text by hand. Settings and
 * language are static state, so the constructor sets them before a test opens the lobby.
 */
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Lobby;
using StarlightDice.Tests.Data;
using StarlightDice.Tests.Screens;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>The language chosen in the option popup re-renders what is on screen at once and is saved for the next start.</summary>
[Collection(DataStatics.Collection)]
public sealed class LanguageSwitchTests : IDisposable
{
    private readonly LobbyFixture _f = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("sd-language-");

    /// <summary>
    /// Field initialisers run first, so the temporary folder exists by the time the settings path
    /// is built from it.
    /// </summary>
    public LanguageSwitchTests()
    {
        // The language as the game reads it: the --lang override, here Korean.
        LocalizingStringManager.SystemLanguage = null!;
        SystemInfo.OverrideLanguage(SystemLanguage.Korean);
        Settings.Use(SettingsTable.Load(null, SettingsFile, null, []));
    }

    private string SettingsFile => Path.Combine(_folder.FullName, Settings.FileName);

    /// <summary>
    /// The fixture goes first, so the folder behind the active settings outlives it.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _folder.Delete(recursive: true);
    }

    /// <summary>
    /// Single makes the lookup fail if no card, or more than one, shows the chapter; cards without
    /// a chapter never match.
    /// </summary>
    private static ChapterListScrollItem Card(int chapter) =>
        SceneManager.FindAll<ChapterListScrollItem>().Single(i => i.Chapter?.chapter_id == chapter);

    private static string TextOf(Node root, string path) => root.Find(path)!.GetComponent<TextWidget>()!.Text;

    /// <summary>
    /// The title and the chapter name have separate font expectations because they differ in
    /// English, while Japanese uses one font for both.
    /// </summary>
    [Theory]
    [InlineData("en", "Options", "Close", "Fonts/Quicksand-Bold", "Fonts/NanumGothicBold", "Best 0/")]
    [InlineData("ja", "設定", "閉じる", "Fonts/Mplus1-Bold", "Fonts/Mplus1-Bold", "ベスト 0/")]
    public void A_language_pressed_in_the_options_rewrites_the_popup_and_the_lobby_behind_it(string code, string title, string close, string font, string titleFont, string best)
    {
        _f.Open();

        // Japanese shows the table's jp column, in the Japanese font.
        var name = LocalizingStringManager.Instance.dicStringByKey[Card(3).Chapter!.chapter_name!];
        var popup = PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!;
        _f.Host.RunFor(0.3f);
        // Pins the Korean starting state, so the later assertions can only pass if the click
        // changed the texts.
        Assert.Equal(("설정", "닫기", name.kr), (TextOf(popup.Node, "Panel/Title"), TextOf(popup.Node, "Panel/Close/Caption"), Card(3).textChapterName!.Text));
        Assert.StartsWith("최고 기록 0/", Card(3).textBestScore!.Text);

        _f.Click(popup.Node.Find("Panel/Language " + code)!);

        Assert.Equal((title, close), (TextOf(popup.Node, "Panel/Title"), TextOf(popup.Node, "Panel/Close/Caption")));
        Assert.Equal(titleFont, popup.Node.Find("Panel/Title")!.GetComponent<TextWidget>()!.Font?.Name);
        Assert.Equal(code == "ja" ? name.jp : name.en, Card(3).textChapterName!.Text);
        Assert.StartsWith(best, Card(3).textBestScore!.Text);
        Assert.Equal(font, Card(3).textChapterName!.Font?.Name);
        Assert.Equal(code, Settings.Get("language", ""));
        // Loading a second table from the file proves the choice reached the disk and not just the
        // table in memory.
        Assert.Equal(code, SettingsTable.Load(null, SettingsFile, null, []).Get("language", ""));

        // A popup opened afterwards, from the pool or anew, is in the new language too.
        popup.OnPopupClose();
        _f.Host.RunFor(0.5f);
        var again = PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!;
        _f.Host.Step();
        Assert.Equal(title, TextOf(again.Node, "Panel/Title"));
        var notice = PopupManager.Instance.Open(E_Popup.PopupNotice, null)!;
        _f.Host.Step();
        Assert.Equal("OK", TextOf(notice.Node, "Panel/Close/Caption"));
        _f.Host.AssertNoUnexpectedErrors();
    }

    /// <summary>
    /// The hand-written name must survive the switch, while the untouched score text on the same
    /// card is translated.
    /// </summary>
    [Fact]
    public void A_text_written_since_by_other_means_keeps_its_words_and_only_follows_the_font()
    {
        _f.Open();
        var card = Card(1);
        card.textChapterName!.Text = "written by hand";

        GameOptionsLanguage(SystemLanguage.English);

        Assert.Equal("written by hand", card.textChapterName.Text);
        Assert.Equal("Fonts/Quicksand-Bold", card.textChapterName.Font?.Name);
        Assert.StartsWith("Best 0/", card.textBestScore!.Text);
    }

    private static void GameOptionsLanguage(SystemLanguage language) => StarlightDice.Player.GameOptions.ChooseLanguage(language);
}
