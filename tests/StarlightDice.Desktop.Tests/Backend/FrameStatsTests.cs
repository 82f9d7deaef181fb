/*
 * Feeds a number of identical frames to FrameStats and checks which of two phrases its allocation
 * summary contains. The cases sit on both sides of the limit: exactly WarmUpFrames frames still
 * count as none, one more gives a figure.
 */
using StarlightDice.Engine.Raylib;

namespace StarlightDice.Desktop.Tests.Backend;

public class FrameStatsTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(FrameStats.WarmUpFrames, false)]
    [InlineData(FrameStats.WarmUpFrames + 1, true)]
    [InlineData(FrameStats.WarmUpFrames + 80, true)]
    public void The_allocation_figure_is_given_only_once_frames_past_the_warm_up_were_counted(int frames, bool counted)
    {
        var stats = new FrameStats();
        for (var i = 0; i < frames; i++)
        {
            stats.Add(1, 16, 0);
        }

        var text = stats.AllocationSummary();
        // With no frame counted, an average would be zero divided by zero, which prints as NaN.
        Assert.DoesNotContain("NaN", text, StringComparison.Ordinal);
        Assert.Equal(counted, text.Contains($"bytes allocated per frame after {FrameStats.WarmUpFrames}", StringComparison.Ordinal));
        Assert.Equal(!counted, text.Contains($"none counted: the count starts after {FrameStats.WarmUpFrames} frames", StringComparison.Ordinal));
    }
}
