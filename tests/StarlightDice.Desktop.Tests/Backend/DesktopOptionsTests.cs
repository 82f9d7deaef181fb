/*
 * Pins down how the command line is parsed: each test hands an argument array to
 * DesktopOptions.Parse and checks either the resulting options or the FormatException that refuses
 * them. Parse can also be given the known setting names and the chapter numbers, and the tests
 * that pass them check the refusals that depend on those lists. One test compares the usage text
 * with the README instead, so changing an option's help means changing both.
 */
namespace StarlightDice.Desktop.Tests.Backend;

public class DesktopOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        // The second --set is split at its first equals sign, leaving b=2 as the value. No known
        // names are passed, so the made-up settings a and b are accepted.
        var o = DesktopOptions.Parse(["--showcase", "--lang", "JA", "--data-dir=/tmp/x", "--set", "a=1", "--set=b=2",
            "--frames", "30", "--screenshot", "s.png", "--size", "600x900", "--no-audio", "--fullscreen"]);
        Assert.True(o.Showcase);
        Assert.Equal("ja", o.Language);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(["a=1", "b=2"], o.Sets);
        Assert.Equal(30, o.Frames);
        Assert.Equal("s.png", o.ScreenshotPath);
        Assert.Equal((600, 900), (o.Width, o.Height));
        Assert.True(o.NoAudio && o.Fullscreen && !o.Help);
    }

    [Theory]
    [InlineData("--lang", "fr")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "600")]
    [InlineData("--size", "0x800")]
    [InlineData("--set", "novalue")]
    [InlineData("--set", "=x")]
    [InlineData("--data-dir", " ")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--fps", "-1")]
    [InlineData("--showcase", "scrol")]
    public void Refuses_bad_values_with_a_message(string option, string value)
    {
        // Assert.Throws accepts only this exact exception type, so a parsing failure of another
        // kind, such as an overflow, fails the test.
        var ex = Assert.Throws<FormatException>(() => DesktopOptions.Parse([option, value]));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void The_showcase_opens_a_gallery_by_name_and_the_plain_showcase_without_one()
    {
        Assert.Equal("scroll", DesktopOptions.Parse(["--showcase", "scroll", "--frames", "3"]).ShowcasePage);
        Assert.Equal("scroll", DesktopOptions.Parse(["--showcase=scroll"]).ShowcasePage);
        Assert.Equal("dialog", DesktopOptions.Parse(["--showcase", "dialog"]).ShowcasePage);
        // The page name is optional: a following word that starts with dashes is read as the next
        // option and leaves the page null.
        var plain = DesktopOptions.Parse(["--showcase", "--no-audio"]);
        Assert.True(plain.Showcase);
        Assert.Null(plain.ShowcasePage);
    }

    [Theory]
    [InlineData("2", null)]
    [InlineData("4", null)]
    [InlineData("5", "--chapter 5: there is no chapter 5; the chapters are 1, 2, 4.")]
    [InlineData("3", "--chapter 3: there is no chapter 3; the chapters are 1, 2, 4.")]
    [InlineData("0", "--chapter needs a positive whole number, not '0'.")]
    public void A_chapter_is_checked_against_the_chapters_of_the_tables(string chapter, string? refusal)
    {
        // The chapters are passed as 4, 1, 2 but the message must list them in order. Chapter 4 is
        // accepted with only three chapters and 3 is refused, so membership counts, not the range.
        // Zero gets a different message, as it is no positive number.
        string[] args = ["--scene", "game", "--chapter", chapter];
        if (refusal is null)
        {
            Assert.Equal(int.Parse(chapter, System.Globalization.CultureInfo.InvariantCulture), DesktopOptions.Parse(args, null, [4, 1, 2]).Chapter);
            return;
        }

        Assert.Equal(refusal, Assert.Throws<FormatException>(() => DesktopOptions.Parse(args, null, [4, 1, 2])).Message);
    }

    [Fact]
    public void The_readme_lists_the_options_as_help_prints_them()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from the test's output folder to the nearest folder with a README; at the root
        // Parent is null, which ends the loop and fails the assertion below.
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        var readme = File.ReadAllText(Path.Combine(dir.FullName, "README.md")).ReplaceLineEndings("\n");
        var section = readme[readme.IndexOf("## Command line", StringComparison.Ordinal)..];
        // Adding 4 skips the three backticks and the line break. The fence must carry no language
        // tag, or this search passes over it.
        var start = section.IndexOf("```\n", StringComparison.Ordinal) + 4;
        var block = section[start..section.IndexOf("\n```", start, StringComparison.Ordinal)];
        // The first usage line is left out because the README block does not carry it. Spaces at
        // line ends are ignored, but indentation, order and number of lines must match.
        var help = DesktopOptions.Usage.ReplaceLineEndings("\n").Split('\n').Skip(1);
        Assert.Equal(help.Select(l => l.TrimEnd()), block.Split('\n').Select(l => l.TrimEnd()));
    }

    [Fact]
    public void An_option_without_its_value_is_refused()
        => Assert.Throws<FormatException>(() => DesktopOptions.Parse(["--frames"]));

    /// <summary>
    /// Deliberately not in alphabetical order: the refusal expected below lists the names sorted.
    /// </summary>
    private static readonly string[] Known = ["spec.host", "spec.documentKey", "spec.timeoutSeconds", "support.email", "language"];

    [Theory]
    [InlineData(new[] { "--set", "spec.host=http://127.0.0.1:8765" }, null)]
    [InlineData(new[] { "--set=language=en" }, null)]
    [InlineData(new[] { "--set", "nosuch.key=1" }, "Known settings: language, spec.documentKey, spec.host, spec.timeoutSeconds, support.email")]
    [InlineData(new[] { "--set", "spec.hots=x" }, "Did you mean 'spec.host'?")]
    [InlineData(new[] { "--set", "spec.documentkey=x" }, "Did you mean 'spec.documentKey'?")]
    [InlineData(new[] { "--set", "spec.retries=3" }, null)]
    [InlineData(new[] { "--set", "nosuch=1" }, "Known settings:")]
    [InlineData(new[] { "--showcase", "--player" }, "give one of them")]
    [InlineData(new[] { "--player", "--no-audio", "--showcase" }, "give one of them")]
    [InlineData(new[] { "--player" }, null)]
    public void Settings_are_checked_against_the_known_names_and_scenes_are_exclusive(string[] args, string? refusal)
    {
        // With no refusal expected, the test passes if Parse does not throw. That includes
        // spec.retries, which is not among the known names, whereas nosuch.key is refused.
        if (refusal is null)
        {
            DesktopOptions.Parse(args, Known);
            return;
        }

        var ex = Assert.Throws<FormatException>(() => DesktopOptions.Parse(args, Known));
        Assert.Contains(refusal, ex.Message, StringComparison.Ordinal);
    }
}
