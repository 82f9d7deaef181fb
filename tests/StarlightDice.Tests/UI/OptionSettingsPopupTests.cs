/*
 * Operates sliders, the speed button and switches in the option popups with a simulated pointer,
 * then compares the live option with what was written to disk. The constructor opens a preferences
 * store in a temporary folder and puts it in use before the player boots and the scenes start.
 * Tests change options through the popup or directly, and Stored reads the store's file back
 * independently of the store object.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Tests.Player;
using StarlightDice.Tests.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

/// <summary>The desktop options in both option popups, driven by the pointer: each changes its option and is written out.</summary>
public sealed class OptionSettingsPopupTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("sd-option-popup-");
    private readonly PreferencesStore _store;

    public OptionSettingsPopupTests()
    {
        // A store on disk, so the test reads what a next start would.
        _store = PreferencesStore.Open(_folder.FullName);
        Preferences.Use(_store);
        _f.Boot();
        ShellTestScenes.Start(_f.Host);
    }

    public void Dispose()
    {
        // The store is disposed after the fixture that uses it and before its folder is deleted.
        _f.Dispose();
        _store.Dispose();
        _folder.Delete(recursive: true);
    }

    [Theory]
    [InlineData(E_Popup.PopupLobbyOption)]
    [InlineData(E_Popup.PopupIngameOption)]
    public void Sliders_the_speed_button_and_the_switches_change_their_options_and_save_them(E_Popup kind)
    {
        var popup = PopupManager.Instance.Open(kind, null)!;
        _f.Host.RunFor(0.3f);

        // A press a quarter of the way along the music bar, dragged to three quarters, then let go.
        var music = popup.Node.Find("Panel/Music Volume")!;
        // Slider values follow the fraction of the bar's width: a press at XMin plus 0.25 of the
        // width gives a volume of 0.25.
        var bar = RectTransform.Of(music).GetWorldRect();
        var y = bar.Center.Y;
        _f.Host.PointerPress(new Vector2(bar.XMin + (bar.Width * 0.25f), y));
        _f.Host.Step();
        Assert.Equal(0.25f, GameOptions.MusicVolume, 2);
        // While the pointer is held the volume already applies, but nothing is written yet; Stored
        // answers an empty string for that.
        Assert.Equal("", Stored(GameOptions.MusicVolumeKey));
        _f.Host.PointerMove(new Vector2(bar.XMin + (bar.Width * 0.75f), y));
        _f.Host.Step();
        _f.Host.PointerRelease(new Vector2(bar.XMin + (bar.Width * 0.75f), y));
        // Letting go is what saves the value, so the file is checked after this frame.
        _f.Host.Step();
        Assert.Equal(0.75f, GameOptions.MusicVolume, 2);
        // The file holds text with a decimal point, so it is parsed with the invariant culture to
        // pass on any machine.
        Assert.Equal(0.75f, float.Parse(Stored(GameOptions.MusicVolumeKey), System.Globalization.CultureInfo.InvariantCulture), 2);
        // Dragging the music slider must not move the effect volume.
        Assert.Equal(1f, GameOptions.EffectVolume);

        var speed = popup.Node.Find("Panel/Speed Button")!;
        _f.Host.Click(RectTransform.Of(speed).GetWorldRect().Center);
        Assert.Equal(1.5f, GameOptions.AnimationSpeed);
        // The speed option works through the global time scale, so both must agree after the
        // press.
        Assert.Equal(1.5f, Time.TimeScale);
        Assert.Equal("1.5×", speed.Find("Caption")!.GetComponent<TextWidget>()!.Text);
        Assert.Equal("1.5", Stored(GameOptions.AnimationSpeedKey));

        var shake = popup.Node.GetComponentInChildren<ToggleScreenShake>()!;
        _f.Host.Click(RectTransform.Of(shake.Node).GetWorldRect().Center);
        Assert.False(GameOptions.ScreenShake);
        Assert.Equal("false", Stored(GameOptions.ScreenShakeKey));
        Assert.True(shake.imageOff!.Node.ActiveSelf);

        var background = popup.Node.GetComponentInChildren<ToggleMuteInBackground>()!;
        _f.Host.Click(RectTransform.Of(background.Node).GetWorldRect().Center);
        Assert.False(GameOptions.MuteInBackground);
        Assert.Equal("false", Stored(GameOptions.MuteInBackgroundKey));
    }

    [Fact]
    public void A_popup_opened_again_shows_the_options_as_they_are()
    {
        // Set through the options before any popup exists, so the slider and caption can get these
        // values just by reading them on opening.
        GameOptions.EffectVolume = 0.2f;
        GameOptions.AnimationSpeed = 2f;
        var popup = PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!;
        _f.Host.RunFor(0.3f);
        Assert.Equal(0.2f, popup.Node.Find("Panel/Effects Volume")!.GetComponent<Slider>()!.Value, 3);
        Assert.Equal("2×", popup.Node.Find("Panel/Speed Button/Caption")!.GetComponent<TextWidget>()!.Text);
    }

    // What the data folder's file holds.
    private string Stored(string key)
    {
        var file = Path.Combine(_folder.FullName, PreferencesStore.FileName);
        // Before the first save there may be no file; that reads the same as a key that was never
        // written.
        if (!File.Exists(file))
        {
            return "";
        }

        // The file is one flat JSON object whose values are strings, which is why switches are
        // compared with "false" and speeds with "1.5".
        var all = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(file))!;
        return all.GetValueOrDefault(key, "");
    }
}
