using System.Globalization;
using ScottPlot;

namespace StarlightDice.DataTool.Simulation;

/// <summary>One stage's place on the chart: its column and, when it has one, its band in percent.</summary>
public readonly record struct ChartStage(int Chapter, int Stage, double? BandMin, double? BandMax)
{
    public string Label => string.Create(CultureInfo.InvariantCulture, $"{Chapter}-{Stage}");
}

/// <summary>The win % of one policy per column of the chart; null where that policy did not play the stage.</summary>
public sealed record ChartSeries(HeroPolicy Policy, double?[] WinPercent);

/// <summary>What the picture shows: every simulated or banded stage in play order, the bands and one line per policy.</summary>
public sealed record WinRateChart(IReadOnlyList<ChartStage> Stages, IReadOnlyList<ChartSeries> Series);

/// <summary>
/// The difficulty curve as a picture: win % per stage for each policy over the committed bands, so a designer sees at a
/// glance where a stage leaves its band and how the chapters step.
/// </summary>
public static class WinRatePlot
{
    public const int Width = 1400;
    public const int Height = 700;

    /// <summary>
    /// Lines the stages up. A stage that has a band but no simulated battles (another chapter was asked for, or the
    /// tables lack it) keeps its column only when its chapter was simulated, so a one-chapter run draws one chapter.
    /// </summary>
    public static WinRateChart Build(IReadOnlyList<StageSummary> stages, IReadOnlyList<WinBand> bands)
    {
        var chapters = stages.Select(s => s.Chapter).ToHashSet();
        var keys = stages.Select(s => (s.Chapter, s.Stage))
            .Concat(bands.Where(b => chapters.Contains(b.Chapter)).Select(b => (b.Chapter, b.Stage)))
            .Distinct().Order().ToList();
        var columns = keys.Select(k =>
        {
            var band = bands.FirstOrDefault(b => b.Chapter == k.Chapter && b.Stage == k.Stage);
            var banded = band != default;
            return new ChartStage(k.Chapter, k.Stage, banded ? band.Min * 100 : null, banded ? band.Max * 100 : null);
        }).ToList();
        var series = stages.Select(s => s.Policy).Distinct().Order().Select(policy => new ChartSeries(policy,
            [.. keys.Select(k => stages.FirstOrDefault(s => s.Policy == policy && s.Chapter == k.Chapter && s.Stage == k.Stage) is { } s
                ? s.WinRate * 100 : (double?)null)])).ToList();
        return new WinRateChart(columns, series);
    }

    public static void Save(WinRateChart chart, string path)
    {
        var plot = new Plot();
        plot.Title("Simulated win % per stage, over the win bands");
        plot.YLabel("win %");
        plot.XLabel("chapter-stage");

        var bandFill = Color.FromHex("#7FC97F").WithAlpha(0.35);
        for (var i = 0; i < chart.Stages.Count; i++)
        {
            if (chart.Stages[i] is { BandMin: { } min, BandMax: { } max })
            {
                var band = plot.Add.Rectangle(i - 0.4, i + 0.4, min, max);
                band.FillStyle.Color = bandFill;
                band.LineStyle.Width = 0;
            }

            if (i > 0 && chart.Stages[i].Chapter != chart.Stages[i - 1].Chapter)
            {
                var split = plot.Add.VerticalLine(i - 0.5);
                split.LineStyle.Pattern = LinePattern.Dashed;
                split.LineStyle.Width = 1;
                split.LineStyle.Color = Colors.Gray;
            }
        }

        if (chart.Stages.Any(s => s.BandMin is not null))
        {
            // A legend entry for the bands, drawn off the chart.
            var key = plot.Add.Rectangle(-10, -9, -10, -9);
            key.FillStyle.Color = bandFill;
            key.LineStyle.Width = 0;
            key.LegendText = "win band";
        }

        // One colour per policy, whichever policies were played, so two pictures compare at a glance.
        var palette = new[] { Color.FromHex("#D95F02"), Color.FromHex("#1B5E9E"), Color.FromHex("#7570B3"), Color.FromHex("#E7298A") };
        foreach (var series in chart.Series)
        {
            var points = series.WinPercent.Select((v, i) => (X: (double)i, Y: v)).Where(p => p.Y is not null).ToList();
            var line = plot.Add.Scatter(points.Select(p => p.X).ToArray(), points.Select(p => p.Y!.Value).ToArray(), palette[(int)series.Policy % palette.Length]);
            line.LegendText = series.Policy.ToString().ToLowerInvariant();
            line.LineWidth = 2;
            line.MarkerSize = 8;
        }

        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (var i = 0; i < chart.Stages.Count; i++)
        {
            ticks.AddMajor(i, chart.Stages[i].Label);
        }

        plot.Axes.Bottom.TickGenerator = ticks;
        plot.Axes.SetLimits(-0.6, Math.Max(chart.Stages.Count, 1) - 0.4, 0, 102);
        plot.ShowLegend(Alignment.LowerLeft);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        plot.SavePng(path, Width, Height);
    }
}
