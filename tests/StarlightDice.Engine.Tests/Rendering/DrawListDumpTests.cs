/*
 * Fills a draw list by hand, writes it with DrawListDump and compares the tab-separated lines and
 * the shader text. The list draws a quad into a buffer, switches to the screen, draws that buffer
 * through a material and ends with a text. No frame is stepped, so the commands come straight from
 * the test.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Tests.Rendering;

public sealed class DrawListDumpTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_frame_is_written_top_down_with_its_source_rectangles_texts_and_the_screen_material()
    {
        var list = new DrawList();
        var buffer = new RenderTarget(720, 1280, "buffer");
        list.AddTarget(buffer, clear: true, Color.Clear);
        // The right half of an atlas entry, mirrored, on a quad 100 px wide at the screen's bottom-left.
        ref var quad = ref list.Add();
        // Commands are filled in through the ref that Add returns, and each is finished before the
        // next Add.
        quad.Kind = DrawKind.Quad;
        quad.Picture = new Picture("star", "Pictures/atlas.png", 256, 256, new RectI(64, 0, 128, 64));
        RenderSystem.SetRect(ref quad, new Rect(0, 0, 100, 50));
        // U runs from 1 to 0.5 over an entry at x 64, 128 wide: it starts at 64 + 128 = 192 and
        // spans -64, the negative width being the mirroring.
        quad.Uv = new Vector4(1, 0, 0.5f, 1);
        quad.Color = new Color(1, 0.5f, 0, 1);
        quad.Blend = DrawBlend.Additive;
        list.AddTarget(null, clear: false, Color.Clear);
        ref var pass = ref list.Add();
        pass.Kind = DrawKind.Quad;
        pass.Picture = buffer.Picture;
        pass.Material = new Material(new Shader("tint", "void main() { }"));
        ref var text = ref list.Add();
        text.Kind = DrawKind.Text;
        text.Text = "STAGE 1/5";
        text.Font = new FontAsset("Quicksand", "Fonts/Quicksand-Bold.ttf");
        text.FontSize = 25;
        text.P3 = new Vector2(10, 1280);
        text.Color = Color.White;

        var lines = new StringWriter();
        var shader = new StringWriter();
        DrawListDump.Write(list, lines, shader);

        // Heights flip to top-down: the quad's top edge at 50 becomes 1280 - 50 = 1230, and the
        // text at 1280 becomes 0. Colour 0.5 is rounded up to 128.
        Assert.Equal(
            [
                "O",
                "Q\tPictures/atlas.png\t192\t0\t-64\t64\t0\t1230\t100\t50\t255\t128\t0\t255\t1",
                "S",
                "M\t0",
                "T\tFonts/Quicksand-Bold.ttf\t25\t10\t0\t255\t255\t255\t255\tSTAGE 1/5",
            ],
            lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')));
        Assert.Equal("void main() { }", shader.ToString());
    }
}
