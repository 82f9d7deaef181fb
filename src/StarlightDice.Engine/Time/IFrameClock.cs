namespace StarlightDice.Engine;

/// <summary>The source of real (unscaled) seconds that the frame loop reads once per frame.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since the clock started.</summary>
    double Seconds { get; }
}

/// <summary>Real time from a monotonic stopwatch.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that only moves when told to; the headless host advances it frame by frame.</summary>
public sealed class ManualClock : IFrameClock
{
    public double Seconds { get; set; }

    public void Advance(double seconds)
    {
        if (seconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), "A clock does not run backwards.");
        }

        Seconds += seconds;
    }
}
