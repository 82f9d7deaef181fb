using System.Globalization;
using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A frame's drawing as lines of text, for a plain program to draw the same pictures and texts (the busy-frame
/// comparison). Screen pixels from the top-left; colours as bytes. One line a command, fields split by tabs:
/// <c>Q texture sx sy sw sh x y w h r g b a additive</c> (the quad's bounding box; a negative source width
/// mirrors), <c>R x y w h r g b a</c> (a plain fill), <c>T font size x y r g b a text</c>, <c>O</c> (draw off-screen,
/// cleared), <c>S</c> (draw on the screen again), <c>M pass</c> (the off-screen picture through the screen material's
/// pass). A cube writes its three front faces as quads over its box. The screen material's first pass source goes to
/// <see cref="Write"/>'s shader writer.
/// </summary>
public static class DrawListDump
{
    public static void Write(DrawList list, TextWriter lines, TextWriter shader)
    {
        ArgumentNullException.ThrowIfNull(list);
        var height = Platform.Screen.Height;
        var shaderWritten = false;
        foreach (ref readonly var c in list.Items)
        {
            switch (c.Kind)
            {
                case DrawKind.Target:
                    lines.WriteLine(c.Target is null ? "S" : "O");
                    break;
                case DrawKind.Quad when c.Material is { } material && c.Picture?.Target is not null:
                    lines.WriteLine(F("M", c.Pass));
                    if (!shaderWritten)
                    {
                        shader.Write(material.Shader.PassSource(0));
                        shaderWritten = true;
                    }

                    break;
                case DrawKind.Quad:
                    var box = Box(c.P0, c.P1, c.P2, c.P3, height);
                    if (c.Picture is { Target: null, IsCapture: false } p)
                    {
                        lines.WriteLine(Quad(p, c.Uv, box, c.Color, c.Blend == DrawBlend.Additive));
                    }
                    else if (c.Picture is null)
                    {
                        lines.WriteLine(F("R", box.X, box.Y, box.Z, box.W) + Rgba(c.Color));
                    }

                    break;
                case DrawKind.Text:
                    lines.WriteLine(F("T", c.Font?.FilePath ?? "", c.FontSize, c.P3.X, height - c.P3.Y) + Rgba(c.Color) + "\t" + c.Text);
                    break;
                case DrawKind.Cube when c.CubeFaces is { } faces:
                    var half = c.CubeSize / 2;
                    var cube = new Vector4(c.P0.X - half, height - c.P0.Y - half, c.CubeSize, c.CubeSize);
                    foreach (var face in (ReadOnlySpan<int>)[0, 2, 4])
                    {
                        if (face < faces.Length && faces[face] is { } picture)
                        {
                            lines.WriteLine(Quad(picture, new Vector4(0, 0, 1, 1), cube, c.Color, false));
                        }
                    }

                    break;
            }
        }
    }

    private static string Quad(Picture p, Vector4 uv, Vector4 box, Color color, bool additive)
    {
        var r = p.Region;
        return F("Q", p.TexturePath, r.X + (uv.X * r.Width), r.Y + (uv.Y * r.Height), (uv.Z - uv.X) * r.Width, (uv.W - uv.Y) * r.Height,
            box.X, box.Y, box.Z, box.W) + Rgba(color) + (additive ? "\t1" : "\t0");
    }

    private static Vector4 Box(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float height)
    {
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Vector4(min.X, height - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static string Rgba(Color c) => F("", (int)MathF.Round(Math.Clamp(c.R, 0, 1) * 255), (int)MathF.Round(Math.Clamp(c.G, 0, 1) * 255),
        (int)MathF.Round(Math.Clamp(c.B, 0, 1) * 255), (int)MathF.Round(Math.Clamp(c.A, 0, 1) * 255));

    private static string F(string head, params object[] fields)
    {
        var parts = new string[fields.Length];
        for (var i = 0; i < fields.Length; i++)
        {
            parts[i] = fields[i] is float f ? f.ToString("0.##", CultureInfo.InvariantCulture) : Convert.ToString(fields[i], CultureInfo.InvariantCulture)!;
        }

        return head + "\t" + string.Join('\t', parts);
    }
}
