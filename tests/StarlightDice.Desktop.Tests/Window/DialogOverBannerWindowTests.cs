namespace StarlightDice.Desktop.Tests.Window;

/// <summary>The story dialog in a battle with the advert banner up: the banner cuts neither box nor portrait, and Skip lies on no other button.</summary>
public sealed class DialogOverBannerWindowTests
{
    private static readonly string ShotFolder = WindowShot.Folder("dialog-shots");

    [WindowFact]
    public void The_tutorials_dialog_stands_whole_above_the_banner_with_skip_clear_of_the_option_button()
    {
        Directory.CreateDirectory(ShotFolder);
        using var game = GameProcess.Start(ShowcaseProcess.NewDataDir(), null, ["--scene", "game", "--chapter", "1", "--seed", "7", "--no-audio", "--size", "450x800", "--lang", "en"]);
        game.WaitForLine("Popup PopupCharacterDialog open.", 20);
        game.WaitForLine("Simulated adverts: banner shown", 15);
        var window = game.FindWindow();
        Thread.Sleep(700);
        var shot = WindowShot.Grab(window, System.IO.Path.Combine(ShotFolder, "dialog-over-banner.png"));

        // The banner: 50 dp of a 360-dp-wide screen, 62 px at 450 wide, the near-white strip at the bottom.
        var bannerTop = shot.Height - 62;
        Assert.True(shot.MeanBrightness(60, bannerTop + 8, 440, shot.Height - 4, 2) > 200, "the banner is not at the bottom");
        // The box's violet panel and the portrait's green slime end above it, and reach down close to it.
        static bool Violet((byte R, byte G, byte B, byte A) p) => p.B > 90 && p.B > p.G + 30 && p.R < 140;
        static bool Slime((byte R, byte G, byte B, byte A) p) => p.G > 160 && p.G > p.B + 40 && p.R < 200;
        Assert.Equal(0, shot.Count(0, bannerTop + 2, shot.Width, shot.Height, p => Violet(p) || Slime(p)));
        Assert.True(shot.Count(10, bannerTop - 80, 300, bannerTop - 10, Violet) > 3000, "no dialog box just above the banner");
        Assert.True(shot.Count(280, bannerTop - 300, 450, bannerTop - 60, Slime) > 3000, "no portrait beside the box");

        // Skip (lavender) in the top-left corner; the option button's corner (top right) has none of it.
        static bool Lavender((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.R > 90 && p.R < 160 && p.G > 110 && p.G < 170;
        Assert.True(shot.Count(10, 70, 150, 130, Lavender) > 1500, "no skip button in the top-left corner");
        Assert.True(shot.Count(370, 0, 450, 130, Lavender) < 50, "the skip button lies over the option button");
        Assert.DoesNotContain(game.Lines, l => l.Contains("[Error]", StringComparison.Ordinal));
    }
}
