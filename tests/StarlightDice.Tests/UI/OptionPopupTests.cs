/*
 * Clicks the controls of both option popups on a headless host and follows the effect into the
 * player's settings, the saved data and the active scene. The fixture boots the player data first,
 * then the test scenes start on the same host. Tests open popups through the shared manager, run
 * frames until the opening animation is over, and click the centre of a control's world rectangle.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Shell;
using StarlightDice.Tests.Player;
using StarlightDice.Tests.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

public sealed class OptionPopupTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));

    public OptionPopupTests()
    {
        _f.Boot();
        ShellTestScenes.Start(_f.Host);
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Parses the saved record instead of asking the manager, so a flip that stayed in memory would
    /// be noticed.
    /// </summary>
    private static bool SavedMusicOn()
        => JsonRecords.FromJson<UserData>(Preferences.GetString(PlayerDataManager.SaveKey)!)!.settingData.BGMOn;

    [Theory]
    [InlineData(E_Popup.PopupLobbyOption)]
    [InlineData(E_Popup.PopupIngameOption)]
    public void The_music_toggle_flips_the_setting_saves_it_and_shows_its_picture(E_Popup kind)
    {
        var popup = PopupManager.Instance.Open(kind, null)!;
        _f.Host.RunFor(0.3f);
        var music = popup.Node.GetComponentInChildren<ToggleBGM>()!;
        Assert.True(music.imageOn!.Node.ActiveSelf);
        Assert.False(music.imageOff!.Node.ActiveSelf);

        _f.Host.Click(UISystemCentre(music.Node));
        Assert.False(_f.Manager.IsBGMOn());
        Assert.False(SavedMusicOn());
        Assert.True(music.imageOff.Node.ActiveSelf);

        // The second click brings both the setting and the picture back, which shows a flip rather
        // than a one-way switch.
        _f.Host.Click(UISystemCentre(music.Node));
        Assert.True(_f.Manager.IsBGMOn());
        Assert.True(SavedMusicOn());
        Assert.True(music.imageOn.Node.ActiveSelf);

        var effects = popup.Node.GetComponentInChildren<ToggleSFX>()!;
        _f.Host.Click(UISystemCentre(effects.Node));
        Assert.False(_f.Manager.IsSFXOn());
    }

    [Fact]
    public void The_battle_option_leads_back_to_the_lobby_once()
    {
        SceneControlManager.Instance.LoadScene(E_SCENE.Game);
        _f.Host.Step();
        var popup = PopupManager.Instance.Open(E_Popup.PopupIngameOption, null)!;
        _f.Host.RunFor(0.3f);
        var toLobby = popup.Node.Find("Panel/ToLobby")!;
        _f.Host.Click(UISystemCentre(toLobby));
        // A second click while the first one's scene change is under way must not start another;
        // the single creation call checked below proves it.
        _f.Host.Click(UISystemCentre(toLobby));
        _f.Host.RunUntil(() => !SceneControlManager.Instance.IsSwitching);
        Assert.Equal("Lobby", SceneManager.ActiveSceneName);
        Assert.Single(RecordingSceneRoot.Calls, c => c.EndsWith("Lobby created", StringComparison.Ordinal));
        // The scene change must also leave no popup open.
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
    }

    /// <summary>
    /// Reads the rectangle at the moment of the call, so it has to be called after the popup has
    /// reached its final size.
    /// </summary>
    private static Vector2 UISystemCentre(Node node)
    {
        var r = RectTransform.Of(node).GetWorldRect();
        return r.Center;
    }
}
