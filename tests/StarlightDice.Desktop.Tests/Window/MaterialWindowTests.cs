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

        // Pass 2 reads what pass 1 wrote: its vignette darkens the corners of the world and its warm tint takes blue out
        // of the night sky, and neither would show over an empty picture. (The moving hero, die and twinkles make the
        // blur itself a poor thing to measure across two runs; the still sky is compared.)
        var (plainCorner, softCorner) = (Mean(a, 0, 0, 24, 24), Mean(b, 0, 0, 24, 24));
        Assert.True(softCorner < plainCorner * 0.8, $"The top-left corner did not darken: {softCorner:F1} against {plainCorner:F1}.");
        Assert.True(softCorner > 2, "The world came out black.");
        var (plainBlue, softBlue) = (BlueOverRed(a, 0, 300, 90, 400), BlueOverRed(b, 0, 300, 90, 400));
        Assert.True(softBlue < plainBlue * 0.85, $"No warm tint: blue/red {softBlue:F2} against {plainBlue:F2}.");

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

        // The world draws as it does with no material: the still sky keeps its brightness and colour.
        var a = Png.Read(Path.Combine(plain.DataDir, "plain.png"));
        var b = Png.Read(Path.Combine(broken.DataDir, "broken.png"));
        Assert.Equal(Mean(a, 0, 0, 24, 24), Mean(b, 0, 0, 24, 24), 0);
        Assert.Equal(BlueOverRed(a, 0, 300, 90, 400), BlueOverRed(b, 0, 300, 90, 400), 1);
    }

    private static double BlueOverRed(Png png, int x0, int y0, int x1, int y1)
    {
        double blue = 0, red = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                blue += png[x, y].B;
                red += png[x, y].R;
            }
        }

        return blue / Math.Max(1, red);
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
