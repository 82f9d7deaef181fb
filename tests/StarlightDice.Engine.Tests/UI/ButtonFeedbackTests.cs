/*
 * Checks how a button reacts to the pointer by moving, pressing and releasing it on a headless
 * host and reading the quads drawn after a step. Build makes a 200 by 100 button in the middle of
 * a canvas, with a label off to one side. State changes show on the next frame, while size and
 * colour ease over several, so the tests step ten more frames before measuring a settled look.
 * Clicks are counted through OnClick.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

/// <summary>A button drawn bigger under the mouse, smaller and darker when held, and hit where it stands all along.</summary>
public sealed class ButtonFeedbackTests : IDisposable
{
    /// <summary>
    /// Screen position of the button's centre, where the zero offset in Build puts it.
    /// </summary>
    private static readonly Vector2 Middle = new(360, 640);
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The label sits 50 right of the centre, so scaling about the wrong point would show. It is no
    /// raycast target, so it cannot take the pointer from the button.
    /// </summary>
    private (Button Button, Image Image, Image Label) Build()
    {
        var canvas = UiBuild.Canvas();
        var image = UiBuild.Box(canvas.Node, "button", Vector2.Zero, new(200, 100));
        var button = image.Node.AddComponent<Button>();
        var label = UiBuild.Box(image.Node, "label", new(50, 0), new(40, 20));
        label.RaycastTarget = false;
        return (button, image, label);
    }

    /// <summary>
    /// Quads of the last frame in drawing order: for one button, its image comes first and then its
    /// label.
    /// </summary>
    private DrawCommand[] Quads() => _host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Quad).ToArray();

    private static float Width(DrawCommand q) => q.P1.X - q.P0.X;

    [Fact]
    public void Hover_grows_a_press_shrinks_and_darkens_and_children_follow_about_the_centre()
    {
        var (button, _, _) = Build();
        // The button covers x 260 to 460 and y 590 to 690, so this point is well outside it.
        _host.PointerMove(new Vector2(5, 5));
        _host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        Assert.Equal(200, Width(Quads()[0]), 3);

        _host.PointerMove(Middle);
        _host.Step();
        Assert.Equal(ButtonState.Hovered, button.State);
        for (var i = 0; i < 10; i++)
        {
            _host.Step();
        }

        var hovered = Quads();
        Assert.Equal(200 * button.HoveredScale, Width(hovered[0]), 2);
        Assert.Equal(Color.White, hovered[0].Color);
        // The label scales about the button's centre, not its own.
        Assert.Equal(360 + (50 * button.HoveredScale), (hovered[1].P0.X + hovered[1].P1.X) / 2, 2);

        _host.PointerPress(Middle);
        for (var i = 0; i < 10; i++)
        {
            _host.Step();
        }

        Assert.Equal(ButtonState.Pressed, button.State);
        var pressed = Quads();
        Assert.Equal(200 * button.PressedScale, Width(pressed[0]), 2);
        Assert.True(pressed[0].Color.R < 0.9f, $"a held button should darken, drew {pressed[0].Color}");
        // The centre stays at 360, so the button shrinks evenly and does not slide towards one
        // side.
        Assert.Equal(360f, (pressed[0].P0.X + pressed[0].P1.X) / 2, 2);

        // Dragged off while held: back to rest, and no click on release there.
        var clicks = 0;
        // Only the release matters for a click, so the listener can be added while the button is
        // already held.
        button.OnClick.AddListener(() => clicks++);
        _host.PointerMove(new Vector2(5, 5));
        _host.Step();
        Assert.Equal(ButtonState.Normal, button.State);
        _host.PointerRelease(new Vector2(5, 5));
        _host.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void The_size_eases_on_real_time_and_a_shrunk_button_still_takes_a_press_at_its_old_edge()
    {
        var (button, _, _) = Build();
        _host.PointerPress(Middle);
        _host.Step(0.02f);
        _host.Step(0.02f);
        var partWay = Width(Quads()[0]);
        // After 0.04 s the width must have left 200 without having reached the pressed size; a
        // jump to either end fails.
        Assert.InRange(partWay, 200 * button.PressedScale + 0.5f, 199.5f);
        _host.PointerRelease(Middle);
        _host.Step();

        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // The click lands 98 from the centre, 2 inside the laid-out half width of 100. It must
        // count whatever size is being drawn.
        _host.Click(Middle + new Vector2(98, 0));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_kept_at_its_size_or_not_interactable_does_not_move()
    {
        var (button, _, _) = Build();
        // KeepSize turns off the scaling only; the button still goes to Pressed.
        button.KeepSize();
        _host.PointerPress(Middle);
        for (var i = 0; i < 10; i++)
        {
            _host.Step();
        }

        Assert.Equal(ButtonState.Pressed, button.State);
        Assert.Equal(200, Width(Quads()[0]), 3);
        _host.PointerRelease(Middle);
        _host.Step();

        // The first button stays in the scene, so four quads are drawn from here on.
        var (other, _, _) = Build();
        other.Interactable = false;
        _host.PointerMove(Middle);
        for (var i = 0; i < 10; i++)
        {
            _host.Step();
        }

        Assert.Equal(ButtonState.Disabled, other.State);
        // The second canvas is drawn last, so its button image is the last quad but one, before
        // its label.
        Assert.Equal(200, Width(Quads()[^2]), 3);
    }
}
