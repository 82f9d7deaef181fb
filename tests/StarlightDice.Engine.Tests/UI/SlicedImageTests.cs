/*
 * Draws a bordered picture as a sliced image through a headless host and checks the quads that
 * reach the draw list. DrawSliced builds the canvas and image, steps one frame and returns that
 * picture's commands in draw order, which the tests index by position.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class SlicedImageTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Picture _panel = new("panel", "panel.png", 64, 64, new RectI(0, 0, 64, 64)) { Border = new Vector4(16) };

    public void Dispose() => _host.Dispose();

    private List<DrawCommand> DrawSliced(Vector2 size)
    {
        var canvas = UiBuild.Canvas();
        var image = UiBuild.Box(canvas.Node, "panel", Vector2.Zero, size);
        image.Picture = _panel;
        image.Type = ImageType.Sliced;
        _host.Step();
        return _host.DrawList.Items.ToArray().Where(c => c.Picture == _panel).ToList();
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var quads = DrawSliced(new Vector2(400, 200));

        Assert.Equal(9, quads.Count);
        var bottomLeft = quads[0];
        Assert.Equal(16f, bottomLeft.P1.X - bottomLeft.P0.X, 3);
        Assert.Equal(16f, bottomLeft.P3.Y - bottomLeft.P0.Y, 3);
        // A 16-pixel border on a 64-pixel picture is 0.25 in texture space, and V grows downward,
        // so the bottom row covers 0.75 to 1.
        Assert.Equal(new Vector4(0, 0.75f, 0.25f, 1f), bottomLeft.Uv);
        var middle = quads[4];
        Assert.Equal(400f - 32f, middle.P1.X - middle.P0.X, 3);
        Assert.Equal(new Vector4(0.25f, 0.25f, 0.75f, 0.75f), middle.Uv);
    }

    [Fact]
    public void A_rectangle_smaller_than_its_borders_shrinks_them_instead_of_folding()
    {
        var quads = DrawSliced(new Vector2(20, 200));

        // The side borders need 32 but get 20, so they take up the whole width: two columns by
        // three rows.
        Assert.Equal(6, quads.Count); // no middle column left
        Assert.All(quads, q => Assert.True(q.P1.X >= q.P0.X));
        Assert.Equal(20f, quads.Max(q => q.P1.X) - quads.Min(q => q.P0.X), 3);
    }
}
