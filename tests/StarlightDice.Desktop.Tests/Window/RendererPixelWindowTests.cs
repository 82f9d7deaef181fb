namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// The renderer draws the same pixels as the committed pictures of the same frames: each scene runs on a fixed frame
/// step with its looks' randomness seeded, so a frame is the same in every run, and any change in draw order, blend,
/// clip, off-screen scaling or vertex placement shows up as pixels that moved. The pictures in Frames/ were written
/// by the renderer before quads went into its own batch (run with STARLIGHTDICE_WRITE_FRAMES=1 to write them anew).
/// </summary>
public sealed class RendererPixelWindowTests
{
    private static readonly string FramesFolder = Path.Combine(AppContext.BaseDirectory, "Window", "Frames");
    private static readonly string ShotFolder = WindowShot.Folder("pixel-shots");

    public static TheoryData<string, string[]> Frames => new()
    {
        { "busy", ["--showcase", "busy", "--seed", "7", "--frames", "400", "--size", "450x800"] },
        // Letterboxed: bars beside the game area, the off-screen camera scaled into its picture.
        { "busy-wide", ["--showcase", "busy", "--seed", "7", "--frames", "400", "--size", "640x800"] },
        { "battle", ["--scene", "game", "--chapter", "1", "--seed", "3", "--frames", "300", "--size", "450x800"] },
        { "lobby", ["--scene", "lobby", "--lang", "ko", "--frames", "300", "--size", "450x800"] },
        { "title", ["--lang", "ja", "--frames", "300", "--size", "720x1280"] },
        // Captures every other frame, a two-pass screen material and a dissolving capture drawn premultiplied.
        { "showcase-soft", ["--showcase", "--frames", "90", "--size", "450x800", "--set", "showcase.screenMaterial=soft", "--set", "showcase.dissolve=0.45", "--set", "showcase.captureEvery=2"] },
    };

    [WindowTheory]
    [MemberData(nameof(Frames))]
    public void A_frame_draws_the_same_pixels_as_its_reference_picture(string name, string[] args)
    {
        Directory.CreateDirectory(ShotFolder);
        var dataDir = ShowcaseProcess.NewDataDir();
        var shot = Path.Combine(ShotFolder, name + ".png");
        using (var game = GameProcess.Start(dataDir, null, [.. args, "--no-audio", "--fps", "0", "--set", "window.frameStep=0.0166666", "--screenshot", shot]))
        {
            game.WaitForExit(60);
            Assert.Equal(0, game.ExitCode);
        }

        var reference = Path.Combine(FramesFolder, name + ".png");
        if (Environment.GetEnvironmentVariable("STARLIGHTDICE_WRITE_FRAMES") == "1")
        {
            File.Copy(shot, Path.Combine(SourceFrames(), name + ".png"), overwrite: true);
            return;
        }

        var (want, got) = (Png.Read(reference), Png.Read(shot));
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
            $"{moved} pixels differ from {reference} (by up to {worst}); the frame drawn is {shot}.");
    }

    private static string SourceFrames()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "StarlightDice.Desktop.Tests.csproj")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("The test project's folder was not found."), "Window", "Frames");
    }
}
