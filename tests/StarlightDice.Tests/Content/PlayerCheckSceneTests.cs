/*
 * Loads the player check scene in four language settings and checks that its first frame shows the
 * right title, key help and coin line, in the font meant for that language. The language has to be
 * overridden before the scene is loaded, because a single step later the texts are read from the
 * draw list.
 */
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Tests.Content;

public sealed class PlayerCheckSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(SystemLanguage.Korean, "별빛주사위", "Space: 효과음 · Enter: 배경음 켜기/끄기", "코인 ", "NanumGothicBold")]
    [InlineData(SystemLanguage.English, "Starlight Dice", "Space: sound effect · Enter: music on/off", "Coins ", "Quicksand-Bold")]
    [InlineData(SystemLanguage.Japanese, "Starlight Dice", "Space: sound effect · Enter: music on/off", "Coins ", "Mplus1-Bold")]
    [InlineData(SystemLanguage.Other, "Starlight Dice", "Space: sound effect · Enter: music on/off", "Coins ", "Quicksand-Bold")]
    public void The_first_frame_speaks_the_chosen_language_in_its_font(SystemLanguage language, string title, string keys, string status, string font)
    {
        SystemInfo.OverrideLanguage(language);
        PlayerCheckScene.Register();
        SceneManager.LoadScene(PlayerCheckScene.Name);
        _host.Step();

        var texts = _host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text).ToList();
        Assert.Contains(texts, t => t.Text == title);
        Assert.Contains(texts, t => t.Text == keys);
        // Only the start is compared, because the number of coins follows it.
        Assert.Contains(texts, t => t.Text!.StartsWith(status, StringComparison.Ordinal));
        // Holds for every text drawn, so one label left in another language's font fails the case.
        // Japanese shows the English words but needs its own font, while an unlisted language
        // falls back to English in both.
        Assert.All(texts, t => Assert.EndsWith(font, t.Font!.Name, StringComparison.Ordinal));
    }
}
