/*
 * Clicks the window and size buttons of the option popup in an opened lobby and checks the result
 * on screen, in the static options and in the settings file. The constructor puts in use a
 * settings table over a file in a temporary folder, so a press is saved there, and a second table
 * loaded from that file shows what the next start would read. A test opens the lobby, opens the
 * popup and runs it for 0.3 s before it looks up nodes by path and clicks them.
 */
using System.Numerics;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Tests.Data;
using StarlightDice.Tests.Screens;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>The window mode and the popup size in the option popup: applied at once, kept for the next start.</summary>
[Collection(DataStatics.Collection)]
public sealed class DisplayOptionsTests : IDisposable
{
    private readonly LobbyFixture _f = new();
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("sd-display-");

    /// <summary>
    /// The field initialisers run before this body, so the folder exists and the table is in use
    /// before a test opens the lobby.
    /// </summary>
    public DisplayOptionsTests() => Settings.Use(SettingsTable.Load(null, SettingsFile, null, []));

    private string SettingsFile => Path.Combine(_folder.FullName, Settings.FileName);

    public void Dispose()
    {
        _f.Dispose();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void The_window_button_switches_borderless_and_back_through_the_backend_and_saves_it()
    {
        _f.Open();
        var popup = PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!;
        _f.Host.RunFor(0.3f);
        var button = popup.Node.Find("Panel/Window Button")!;
        var caption = button.Find("Caption")!.GetComponent<TextWidget>()!;
        Assert.Equal("Windowed", caption.Text);

        _f.Click(button);
        Assert.True(WindowModes.Borderless);
        Assert.Equal("Borderless", caption.Text);
        // The fallback is the opposite of the expected value, so a key missing from the file fails
        // the check; after the second click it is true for the same reason.
        Assert.True(SettingsTable.Load(null, SettingsFile, null, []).GetBool(GameOptions.BorderlessSetting, false));

        _f.Click(button);
        Assert.False(WindowModes.Borderless);
        Assert.Equal(2, ((RecordingWindowModes)WindowModes.Current).Switches);
        Assert.False(SettingsTable.Load(null, SettingsFile, null, []).GetBool(GameOptions.BorderlessSetting, true));
    }

    [Theory]
    [InlineData(1920, 1080, 1.15f)] // a wide window (filled): room to spare
    [InlineData(720, 1280, 1.125f)] // the 9:16 screen: as large as the widest popup still fits
    public void The_size_button_enlarges_the_popups_as_far_as_the_screen_has_room_and_steps_round(int width, int height, float shown)
    {
        Screen.SetSize(width, height);
        _f.Open();
        var popup = PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!;
        _f.Host.RunFor(0.3f);
        var panel = RectTransform.Of(popup.Node.Find("Panel")!);
        var before = panel.GetWorldRect().Size;

        _f.Click(popup.Node.Find("Panel/Scale Button")!);
        _f.Host.Step();

        // The chosen step stays 1.15 on the narrow screen too, where only 1.125 is shown.
        Assert.Equal(1.15f, GameOptions.UiScale);
        Assert.Equal("115%", popup.Node.Find("Panel/Scale Button/Caption")!.GetComponent<TextWidget>()!.Text);
        Assert.Equal(before.Y * shown, panel.GetWorldRect().Size.Y, 1f);
        // A smaller reference resolution draws everything larger: 720 × 1280 ÷ 1.125 is 640 ×
        // 1137.8.
        Assert.Equal(UIManager.DesignResolution / shown, UIManager.Instance.referenceResolution);

        // Three presses go round to the design size.
        _f.Click(popup.Node.Find("Panel/Scale Button")!);
        _f.Click(popup.Node.Find("Panel/Scale Button")!);
        _f.Host.Step();
        Assert.Equal(1f, GameOptions.UiScale);
        Assert.Equal(before, panel.GetWorldRect().Size);
        Assert.Equal(new Vector2(720, 1280), UIManager.Instance.referenceResolution);
    }
}
