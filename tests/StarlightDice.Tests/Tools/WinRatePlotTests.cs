/*
 * Checks the win-rate chart at two levels. WinRatePlot.Build is called directly with made-up
 * summaries and bands, to see which columns, bands and gaps come out; then the real tool is run as
 * a process and the PNG it writes is opened and measured. The last test pins down that the chapter
 * flow does not accept a plot.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using StarlightDice.DataTool.Simulation;

namespace StarlightDice.Tests.Tools;

/// <summary>The win-rate picture: which stage stands in which column, and that the commands write it.</summary>
public sealed class WinRatePlotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("starlight-plot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Ten battles per summary, and those not won are counted as lost, so each win is worth 10
    /// points on the chart.
    /// </summary>
    private static StageSummary Played(int chapter, int stage, HeroPolicy policy, int wins) =>
        new(chapter, stage, policy, 10, wins, 10 - wins, 0, 0, 5, 3, -1, 0, null);

    [Fact]
    public void Columns_follow_play_order_and_every_policy_and_band_lines_up_with_its_stage()
    {
        // Summaries out of order, chapter 2 stage 10 after stage 2 (not "10" before "2"), a stage only one policy
        // played, a banded stage nobody played, and a band of a chapter that was not simulated.
        StageSummary[] stages =
        [
            Played(2, 10, HeroPolicy.Greedy, 3),
            Played(1, 1, HeroPolicy.Random, 9),
            Played(1, 1, HeroPolicy.Greedy, 10),
            Played(2, 2, HeroPolicy.Greedy, 6),
            Played(2, 2, HeroPolicy.Random, 4),
        ];
        // Stage 1-2 was not played but gets a column, because chapter 1 was simulated and the band
        // names the stage. Chapter 3 has no summary at all, so its band adds nothing.
        WinBand[] bands = [new(2, 2, 0.5, 0.7), new(1, 2, 0.8, 0.9), new(1, 1, 0.9, 1), new(3, 1, 0.1, 0.2)];

        var chart = WinRatePlot.Build(stages, bands);

        Assert.Equal(["1-1", "1-2", "2-2", "2-10"], chart.Stages.Select(s => s.Label));
        // Bands are given as fractions and come out as percentages; 2-10 has no band, so both of
        // its ends are null.
        Assert.Equal([(90.0, 100.0), (80.0, 90.0), (50.0, 70.0), ((double?)null, (double?)null)],
            chart.Stages.Select(s => (s.BandMin, s.BandMax)).Select(b => (b.BandMin, b.BandMax)).ToArray());
        // Random comes first although the first summary above is Greedy's, so the series do not
        // follow the order of the input.
        Assert.Equal([HeroPolicy.Random, HeroPolicy.Greedy], chart.Series.Select(s => s.Policy));
        // Null marks a stage the policy did not play, which is not the same as 0 percent. Each
        // list has one entry per column, so Random's 40 stands under 2-2.
        Assert.Equal([90.0, null, 40.0, null], chart.Series[0].WinPercent);
        Assert.Equal([100.0, null, 60.0, 30.0], chart.Series[1].WinPercent);
    }

    /// <summary>
    /// Attribute arguments must be constants, while the path of the tables is known only at run
    /// time, so "{tables}" is replaced when the arguments are added.
    /// </summary>
    [Theory]
    [InlineData("simulate", "--runs", "3", "--chapter", "1", "--jobs", "2", "--quiet")]
    [InlineData("lint", "{tables}", "--win-bands", "builtin", "--runs", "3", "--chapter", "1", "--jobs", "2", "--quiet")]
    public async Task The_commands_write_the_picture(params string[] args)
    {
        // The folder "nested" does not exist yet, so the tool has to create it before it can write
        // the picture.
        var picture = Path.Combine(_folder, "nested", "win.png");
        var tables = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "starlight-data"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args.Select(a => a == "{tables}" ? tables : a).Append("--plot").Append(picture))
        {
            info.ArgumentList.Add(a);
        }

        using var tool = Process.Start(info)!;
        // Both pipes are drained while the tool runs, or a full one would stall it until the
        // timeout.
        var stdout = tool.StandardOutput.ReadToEndAsync();
        var stderr = tool.StandardError.ReadToEndAsync();
        Assert.True(tool.WaitForExit(120_000), "the tool did not finish");
        Assert.Contains($"wrote {picture}", await stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("error", await stderr, StringComparison.Ordinal);

        var png = File.ReadAllBytes(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        // In a PNG, 8 bytes of signature, 4 of chunk length and 4 of chunk type come before the
        // width, which therefore starts at byte 16 and the height at byte 20, both big-endian.
        Assert.Equal(WinRatePlot.Width, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(WinRatePlot.Height, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    [Fact]
    public void The_chapter_flow_refuses_a_plot()
    {
        // Run in process, because the exception itself is checked.
        var e = Assert.Throws<FormatException>(() => SimulateCommand.Run(["--flow", "chapter", "--plot", "x.png", "--runs", "1", "--quiet"]));
        Assert.Contains("--plot", e.Message, StringComparison.Ordinal);
    }
}
