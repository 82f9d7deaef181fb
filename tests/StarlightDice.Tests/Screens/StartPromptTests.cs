/*
 * Runs the game to its title prompt in English, then chooses a language and checks that the prompt
 * and the window title have both changed one frame later, without a restart. The language is
 * static state, so the class shares an xUnit collection.
 */
using StarlightDice.Data;
using StarlightDice.Engine.Platform;
using StarlightDice.Player;
using StarlightDice.Tests.Data;

namespace StarlightDice.Tests.Screens;

/// <summary>The title screen asks for a click or a key, and the window is named, in the language in force.</summary>
[Collection(DataStatics.Collection)]
public sealed class StartPromptTests : IDisposable
{
    private readonly BootFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(SystemLanguage.Korean, "클릭하거나 키를 눌러 시작", "별빛주사위")]
    [InlineData(SystemLanguage.English, "CLICK OR PRESS ANY KEY", "Starlight Dice")]
    [InlineData(SystemLanguage.Japanese, "クリックかキーでスタート", "星明かりダイス")]
    public void The_prompt_and_the_window_title_follow_the_language_chosen(SystemLanguage language, string prompt, string title)
    {
        // Clears any language left by another test, so that the start takes the overridden system
        // language.
        LocalizingStringManager.SystemLanguage = null!;
        SystemInfo.OverrideLanguage(SystemLanguage.English);
        _f.Start();
        _f.RunToPrompt();
        Assert.Equal("CLICK OR PRESS ANY KEY", _f.Boot!.textTouchToStart!.Text);

        GameOptions.ChooseLanguage(language);
        _f.Step();

        Assert.Equal(prompt, _f.Boot.textTouchToStart.Text);
        Assert.Equal(title, WindowModes.Title);
    }
}
