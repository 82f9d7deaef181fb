namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The renderer's quad batch draws the same pixels as raylib's own calls quad by quad (window.quadBatch=false, the
/// way every quad was drawn before the batch): each scene runs twice on a fixed frame step with its looks' randomness
/// seeded, so the frame is the same in both runs, and any change in draw order, blend, clip, off-screen drawing or
/// vertex placement shows up as pixels that moved. Comparing two runs of today's scenes keeps the test true when a
/// scene's look changes on purpose.
/// </summary>
public sealed class RendererPixelWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("pixel-shots");

    public static TheoryData<string, string[]> Frames => new()
    {
        { "busy", ["--showcase", "busy", "--seed", "7", "--frames", "400", "--size", "450x800"] },
        // Letterboxed: bars beside the game area, the off-screen camera drawn into its picture and back.
        { "busy-wide", ["--showcase", "busy", "--seed", "7", "--frames", "400", "--size", "640x800"] },
        { "battle", ["--scene", "game", "--chapter", "1", "--seed", "3", "--frames", "300", "--size", "450x800"] },
        { "lobby", ["--scene", "lobby", "--lang", "ko", "--frames", "300", "--size", "450x800"] },
        { "title", ["--lang", "ja", "--frames", "300", "--size", "720x1280"] },
        // Captures every other frame, a two-pass screen material and a dissolving capture drawn premultiplied.
        { "showcase-soft", ["--showcase", "--frames", "90", "--size", "450x800", "--set", "showcase.screenMaterial=soft", "--set", "showcase.dissolve=0.45", "--set", "showcase.captureEvery=2"] },
    };

    [WindowTheory]
    [MemberData(nameof(Frames))]
    public void The_quad_batch_draws_the_same_pixels_as_raylibs_own_calls(string name, string[] args)
    {
        Directory.CreateDirectory(ShotFolder);
        var want = Png.Read(Shot(name + "-raylib", args, batch: false));
        var got = Png.Read(Shot(name + "-batch", args, batch: true));
        Assert.Equal((want.Width, want.Height), (got.Width, got.Height));

        // Exact, but for a rounding step here and there: a changed order, blend or clip moves far more pixels, and
        // by far more.
        var (moved, worst) = (0, 0);
        for (var i = 0; i < want.Rgba.Length; i += 4)
        {
            var d = Math.Max(Math.Max(Math.Abs(want.Rgba[i] - got.Rgba[i]), Math.Abs(want.Rgba[i + 1] - got.Rgba[i + 1])), Math.Abs(want.Rgba[i + 2] - got.Rgba[i + 2]));
            moved += d > 0 ? 1 : 0;
            worst = Math.Max(worst, d);
        }

        Assert.True(worst <= 2 && moved <= want.Width * want.Height / 2000,
            $"{moved} pixels differ (by up to {worst}) between {name}-raylib.png and {name}-batch.png in {ShotFolder}.");
    }

    private static string Shot(string name, string[] args, bool batch)
    {
        var shot = Path.Combine(ShotFolder, name + ".png");
        using var game = GameProcess.Start(ShowcaseProcess.NewDataDir(), null,
            [.. args, "--no-audio", "--fps", "0", "--set", "window.frameStep=0.0166666", "--set", $"window.quadBatch={(batch ? "true" : "false")}", "--screenshot", shot]);
        game.WaitForExit(60);
        Assert.Equal(0, game.ExitCode);
        return shot;
    }
}
