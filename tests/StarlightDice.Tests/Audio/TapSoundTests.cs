/*
 * Checks the tap sound components through real clicks instead of direct OnClick calls. The
 * constructor installs the recorder, boots the fixture and builds a canvas with a hit tester. Each
 * test places buttons, runs a frame, clicks at their screen centres through the host and reads the
 * clip names from the recorder.
 */
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.UI;
using StarlightDice.Tests.Player;

namespace StarlightDice.Tests.Audio;

public sealed class TapSoundTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly RecordingAudioDevice _device = new();
    private readonly Node _canvas;

    public TapSoundTests()
    {
        AudioOutput.Use(_device);
        _f.Boot();
        _canvas = new Node("Canvas");
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
        _canvas.AddComponent<UIHitTester>();
    }

    public void Dispose() => _f.Dispose();

    private Node ButtonAt(Vector2 anchored)
    {
        var node = new Node("Button", _canvas);
        var rt = RectTransform.Of(node);
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = new Vector2(200, 100);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        return node;
    }

    /// <summary>
    /// The host clicks in screen coordinates, so the rectangle's world centre is converted by the
    /// canvas above the node. A node outside a canvas would fail here on null.
    /// </summary>
    private static Vector2 Centre(Node node)
    {
        var r = node.GetComponent<RectTransform>()!.GetWorldRect();
        return node.GetComponentInParent<Canvas>()!.WorldToScreen(new Vector3(r.Center, 0));
    }

    private IEnumerable<string> Played => _device.Plays.Select(p => p.Clip.Name);

    [Fact]
    public void Each_tap_sound_component_plays_its_effect_when_its_element_is_clicked()
    {
        // The buttons are 100 high and 300 apart, so no click can land on two of them, and the
        // order of names shows which click made which sound.
        var a = ButtonAt(new Vector2(0, 300));
        a.AddComponent<ClickSound>().sfx = (int)E_SFX.sfx_button;
        var b = ButtonAt(new Vector2(0, 0));
        b.AddComponent<TouchSound>().soundKey = (int)E_SFX.popup_open;
        var c = ButtonAt(new Vector2(0, -300));
        c.AddComponent<ButtonSFXPlay>().sfxType = (int)E_SFX.heal;
        _f.Host.Step();

        _f.Host.Click(Centre(a));
        _f.Host.Click(Centre(b));
        _f.Host.Click(Centre(c));

        Assert.Equal(["sfx_button", "popup_open", "heal"], Played);
    }

    [Fact]
    public void A_button_that_is_not_interactable_stays_silent()
    {
        var node = ButtonAt(Vector2.Zero);
        node.AddComponent<ButtonSFXPlay>().sfxType = (int)E_SFX.sfx_button;
        // The component and the click are the same as in the sounding case; the flag alone
        // accounts for the silence.
        node.GetComponent<Button>()!.Interactable = false;
        _f.Host.Step();

        _f.Host.Click(Centre(node));

        Assert.Empty(Played);
    }
}
