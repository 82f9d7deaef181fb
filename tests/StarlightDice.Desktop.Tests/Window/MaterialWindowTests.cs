namespace StarlightDice.Desktop.Tests.Window;

/// <summary>Materials and off-screen pictures on the real GPU: the shaders compile, draw, and leave nothing behind.</summary>
public sealed class MaterialWindowTests
{
    [WindowFact]
    public void The_soft_focus_blurs_and_darkens_the_world_and_the_dissolve_burns_the_capture_with_its_edge_colour()
    {
        using var plain = ShowcaseProcess.Start("--frames", "90", "--no-audio", "--screenshot", "plain.png");
        plain.WaitForExit(20);
        Assert.Equal(0, plain.ExitCode);

        // A capture every other frame, each replacing and releasing the last: 45 captures in all.
        using var soft = ShowcaseProcess.Start("--frames", "90", "--no-audio", "--screenshot", "soft.png",
            "--set", "showcase.screenMaterial=soft", "--set", "showcase.dissolve=0.45", "--set", "showcase.captureEvery=2");
        soft.WaitForExit(20);
        Assert.Equal(0, soft.ExitCode);
        Assert.DoesNotContain(soft.Lines, l => l.Contains("did not compile", StringComparison.Ordinal));
        Assert.Equal(45, soft.CountLines("Showcase: captured"));

        // Only the capture on show and the camera's two buffers are alive at the end.
        Assert.Contains(soft.Lines, l => l.Contains("GPU pictures alive at quit: 1 captures, 2 off-screen", StringComparison.Ordinal));
        Assert.Contains(plain.Lines, l => l.Contains("GPU pictures alive at quit: 0 captures, 0 off-screen", StringComparison.Ordinal));

        var a = Png.Read(Path.Combine(plain.DataDir, "plain.png"));
        var b = Png.Read(Path.Combine(soft.DataDir, "soft.png"));

        // Still sky left of the hero, between the title and the button: the blur takes the edge off the stars.
        var sharp = Detail(a, 10, 160, 200, 290);
        var blurred = Detail(b, 10, 160, 200, 290);
        Assert.True(blurred < sharp * 0.7, $"Detail {blurred:F0} with the soft focus against {sharp:F0} without.");

        // The vignette darkens the corners of the world.
        var (plainCorner, softCorner) = (Mean(a, 0, 0, 24, 24), Mean(b, 0, 0, 24, 24));
        Assert.True(softCorner < plainCorner * 0.8, $"The top-left corner did not darken: {softCorner:F1} against {plainCorner:F1}.");

        // The thumbnail burns at its threshold with cyan edges (a colour the scene has nowhere else).
        var edges = Count(b, 205, 405, 280, 525, p => p.G > 200 && p.B > 190 && p.R < 170);
        Assert.True(edges > 25, $"Only {edges} edge pixels in the dissolving thumbnail.");
        Assert.Equal(0, Count(a, 205, 405, 280, 525, p => p.G > 200 && p.B > 190 && p.R < 170));
    }

    [WindowFact]
    public void A_shader_that_does_not_compile_is_logged_once_and_the_camera_draws_without_it()
    {
        using var plain = ShowcaseProcess.Start("--frames", "40", "--no-audio", "--screenshot", "plain.png");
        plain.WaitForExit(20);
        using var broken = ShowcaseProcess.Start("--frames", "40", "--no-audio", "--screenshot", "broken.png", "--set", "showcase.screenMaterial=broken");
        broken.WaitForExit(20);
        Assert.Equal(0, broken.ExitCode);
        Assert.Equal(1, broken.CountLines("Shader 'broken' pass 0 did not compile"));

        // The camera's buffers went with the material.
        Assert.Equal(1, broken.CountLines("GPU pictures alive at quit: 0 captures, 0 off-screen"));

        // The world draws as it does with no material: the still sky keeps its stars.
        var a = Png.Read(Path.Combine(plain.DataDir, "plain.png"));
        var b = Png.Read(Path.Combine(broken.DataDir, "broken.png"));
        var (sharp, shown) = (Detail(a, 10, 160, 200, 290), Detail(b, 10, 160, 200, 290));
        Assert.True(Math.Abs(shown - sharp) < sharp * 0.1, $"Detail {shown:F0} with the broken material against {sharp:F0} without.");
        Assert.Equal(Mean(a, 0, 0, 24, 24), Mean(b, 0, 0, 24, 24), 0);
    }

    private static double Detail(Png png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1 - 1; x++)
            {
                sum += Math.Abs(Luma(png[x, y]) - Luma(png[x + 1, y])) + Math.Abs(Luma(png[x, y]) - Luma(png[x, y + 1]));
            }
        }

        return sum;
    }

    private static double Mean(Png png, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                sum += Luma(png[x, y]);
            }
        }

        return sum / ((x1 - x0) * (y1 - y0));
    }

    private static int Count(Png png, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> match)
    {
        var n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (match(png[x, y]))
                {
                    n++;
                }
            }
        }

        return n;
    }

    private static double Luma((byte R, byte G, byte B, byte A) p) => (0.299 * p.R) + (0.587 * p.G) + (0.114 * p.B);
}
