/*
 * Checks the showcase scene as a whole: its texts, pictures, music, button, die and answer to the
 * back key. Load registers the scene, runs one frame and returns its controller, whose click count
 * and current die face the tests read. Input goes in through the headless host as screen clicks
 * and key presses, and the effect is read from the controller or the draw list.
 */
using System.Numerics;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Tests.Content;

public sealed class ShowcaseSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private ShowcaseController Load()
    {
        ShowcaseScene.Register();
        SceneManager.LoadScene(ShowcaseScene.Name);
        _host.Step();
        return SceneManager.FindFirst<ShowcaseController>()!;
    }

    [Fact]
    public void Draws_its_texts_pictures_and_die_and_plays_its_music()
    {
        Load();
        var list = _host.DrawList;
        Assert.True(list.ContainsText("별빛주사위"));
        Assert.True(list.ContainsText("Starlight Dice"));
        Assert.True(list.ContainsText("1번째 별"));
        Assert.True(list.ContainsPicture("night_sky"));
        Assert.Equal(1, list.Items.ToArray().Count(c => c.Kind == DrawKind.Cube));
        var device = (RecordingAudioDevice)AudioOutput.Device;
        // Looping tells the music from one-off sounds, and exactly one loop may have been started.
        var music = Assert.Single(device.Plays, p => p.Loop);
        Assert.Equal("bgm_lobby_1", music.Clip!.Name);
    }

    [Fact]
    public void A_click_on_the_button_counts_and_a_click_beside_it_does_not()
    {
        var showcase = Load();
        var rect = showcase.Button.Node.GetComponent<RectTransform>()!.GetWorldRect();
        var canvas = showcase.Button.Node.GetComponentInParent<Canvas>()!;
        // The button's rectangle is in canvas space while the host clicks in screen space, so the
        // centre has to be converted first.
        var centre = canvas.WorldToScreen(new Vector3(rect.Center, 0));

        _host.Click(centre);
        // The offset of 200 misses the button. It sits between two hits, so a count of 2 shows
        // that the miss was ignored and that the button still works after it.
        _host.Click(centre + new Vector2(0, 200));
        _host.Click(centre);
        Assert.Equal(2, showcase.Clicks);
        Assert.True(_host.DrawList.ContainsText("clicked 2"));
    }

    [Fact]
    public void The_die_rests_on_each_face_with_that_face_in_front()
    {
        var showcase = Load();
        var die = SceneManager.FindFirst<DieCube>()!;
        for (var result = 0; result < ShowcaseScene.FaceRotations.Length; result++)
        {
            // Face alone is not enough, because it can already name the new result while the die
            // is still turning. Its rotation can be trusted only once the tween has ended.
            _host.RunUntil(() => showcase.Face == result && !Tweens.IsTweening(die.Node), 5f);
            var front = DieCube.FrontFace(die.Node.EulerAngles);
            // The picture in front is the one the table shows for this result.
            Assert.Equal(die.Faces[front]!.Name, ShowcaseScene.IconOf(result));
        }
    }

    [Fact]
    public void The_back_key_is_answered()
    {
        Load();
        // Checked before the key as well, so that the text found afterwards must come from the key
        // press.
        Assert.False(_host.DrawList.ContainsText("뒤로"));
        _host.PressKey(Key.Escape);
        _host.Step();
        Assert.True(_host.DrawList.ContainsText("뒤로"));
    }
}
