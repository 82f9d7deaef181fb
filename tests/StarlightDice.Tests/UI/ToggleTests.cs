/*
 * Checks the music and effect toggles against the stored settings, their on and off pictures and
 * the calls that reach the audio device. Each test places toggles on a canvas built by the
 * constructor, then taps them through the host's pointer or presses them directly. The settings
 * live in the fixture's manager and are shared by the toggles, while the pictures belong to each
 * one. The recording device takes the place of real output, so silence can be asserted as a volume
 * or as an absence of calls.
 */
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.Tests.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly RecordingAudioDevice _device = new();
    private readonly Node _canvas;

    public ToggleTests()
    {
        // The recorder goes in before Boot, so it is already the output while the game starts.
        // Tests that read Plays[0] or expect no calls rely on booting to play nothing.
        AudioOutput.Use(_device);
        _f.Boot();
        _canvas = new Node("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
        _canvas.AddComponent<UIHitTester>();
    }

    public void Dispose() => _f.Dispose();

    /// <summary>A toggle as an option popup holds it: a button with an on and an off picture under it.</summary>
    private static T MakeToggle<T>(Node parent, string name, Vector2 position) where T : ToggleSound, new()
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(160, 100);
        rt.Node.AddComponent<Image>();
        rt.Node.AddComponent<Button>();
        // The component is added before its pictures exist, so they are assigned afterwards and
        // RefreshImages is called to bring them in line with the setting.
        var toggle = rt.Node.AddComponent<T>();
        toggle.imageOn = Picture(rt.Node, "On");
        toggle.imageOff = Picture(rt.Node, "Off");
        toggle.RefreshImages();
        return toggle;
    }

    private static Image Picture(Node parent, string name)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.SizeDelta = new Vector2(80, 80);
        var image = rt.Node.AddComponent<Image>();
        // The picture lies over the middle of the toggle, exactly where Tap clicks, so it must not
        // take the hit meant for the button.
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// Clicks the centre of the component's rectangle, converted from canvas to screen coordinates,
    /// so the tap passes through hit testing as a player's would. The component needs a Canvas
    /// above it.
    /// </summary>
    private void Tap(Component c)
    {
        var rt = c.Node.GetComponent<RectTransform>()!;
        var canvas = c.Node.GetComponentInParent<Canvas>()!;
        _f.Host.Click(canvas.WorldToScreen(new Vector3(rt.GetWorldRect().Center, 0)));
    }

    /// <summary>
    /// Reads each picture's own switch, so the result does not depend on whether a parent is
    /// hidden.
    /// </summary>
    private static (bool On, bool Off) Shown(ToggleSound t) => (t.imageOn!.Node.ActiveSelf, t.imageOff!.Node.ActiveSelf);

    [Fact]
    public void Tapping_the_music_toggle_mutes_the_music_and_a_second_tap_returns_setting_images_and_sound()
    {
        // Half volume, so that the second tap has to restore 0.5 and not simply full volume.
        SoundManager.Instance.PlayBGM(E_BGM.bgm_lobby_1, 0.5f);
        var toggle = MakeToggle<ToggleBGM>(_canvas, "Music", Vector2.Zero);
        _f.Host.Step();
        var voice = _device.Plays[0].Voice;
        Assert.Equal((true, false), Shown(toggle));

        Tap(toggle);
        Assert.False(_f.Manager.IsBGMOn());
        Assert.Equal((false, true), Shown(toggle));
        Assert.Equal(0f, _device.VolumeOf(voice));
        // Muting lowers the volume to zero but keeps the track playing, which is why the same
        // voice can be checked again after the second tap.
        Assert.True(SoundManager.Instance.AS_BGM!.IsPlaying);

        Tap(toggle);
        Assert.True(_f.Manager.IsBGMOn());
        Assert.Equal((true, false), Shown(toggle));
        Assert.Equal(0.5f, _device.VolumeOf(voice));
    }

    [Fact]
    public void The_effect_toggle_only_stores_the_switch_and_effects_stop_playing()
    {
        var toggle = MakeToggle<ToggleSFX>(_canvas, "Effects", Vector2.Zero);
        _f.Host.Step();
        Tap(toggle);
        Assert.False(_f.Manager.IsSFXOn());
        Assert.Equal((false, true), Shown(toggle));
        // No call of any kind, so the tap neither changes a volume nor plays a click of its own.
        Assert.Empty(_device.Calls);

        SoundManager.Instance.PlaySFX(E_SFX.sfx_button);
        Assert.Empty(_device.Plays);
    }

    [Fact]
    public void A_toggle_shown_again_shows_the_setting_changed_while_it_was_hidden()
    {
        var popup = RectTransform.Of(new Node("Option popup", _canvas)).Node;
        popup.AddComponent<Image>();
        var music = MakeToggle<ToggleBGM>(popup, "Music", new Vector2(-100, 0));
        var effects = MakeToggle<ToggleSFX>(popup, "Effects", new Vector2(100, 0));
        // Hidden before the settings change, and no frame runs between showing it again and the
        // checks, so the refresh has to happen as the popup becomes active.
        popup.SetActive(false);

        _f.Manager.SetBGMOn(false);
        _f.Manager.SetSFXOn(false);
        popup.SetActive(true);
        Assert.Equal((false, true), Shown(music));
        Assert.Equal((false, true), Shown(effects));
    }

    [Fact]
    public void A_pooled_clone_of_a_toggle_flips_once_per_tap_and_only_its_own_images()
    {
        var template = MakeToggle<ToggleBGM>(_canvas, "Music template", new Vector2(0, 300));
        var clone = ObjectGenerator.Instance.GenerateObject<ToggleBGM>(template.Node, _canvas)!;
        _f.Host.Step();

        Tap(clone);
        // One flip turns the music off. If the clone also ran a handler copied from the template,
        // the second flip would turn it back on and this would fail.
        Assert.False(_f.Manager.IsBGMOn());
        Assert.Equal((false, true), Shown(clone));
        Assert.NotSame(template.imageOn, clone.imageOn);

        // The template's own press handler still works on the template alone.
        template.Node.GetComponent<Button>()!.Press();
        // Both toggles switch the same setting, so this press turns on the music that the clone
        // turned off.
        Assert.True(_f.Manager.IsBGMOn());
        Assert.Equal((true, false), Shown(template));
    }

    [Fact]
    public void An_image_on_the_toggles_own_node_is_hidden_by_itself_not_with_the_node()
    {
        var rt = RectTransform.Of(new Node("Music", _canvas));
        rt.SizeDelta = new Vector2(160, 100);
        var own = rt.Node.AddComponent<Image>();
        rt.Node.AddComponent<Button>();
        var toggle = rt.Node.AddComponent<ToggleBGM>();
        toggle.imageOn = own;
        toggle.imageOff = Picture(rt.Node, "Off");

        toggle.Press();
        Assert.True(rt.Node.ActiveSelf);
        // The node also carries the button and is the parent of the off picture. Deactivating it
        // would hide both, so only the image component is disabled.
        Assert.False(own.Enabled);
        Assert.True(toggle.imageOff.Node.ActiveSelf);
    }
}
