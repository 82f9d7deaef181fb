using System.Diagnostics;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// What the window's frames cost: the time to the first frame on screen, work and period per frame (the last
/// <see cref="Capacity"/> frames, in a ring, so a long session holds no growing list), bytes the main thread
/// allocates per frame once warmed up, and the process's peak memory.
/// </summary>
public sealed class FrameStats
{
    public const int Capacity = 4096;

    /// <summary>Frames after which the allocation count starts (start-up, first scene and first glyphs are over).</summary>
    public const int WarmUpFrames = 120;

    private readonly double[] _work = new double[Capacity];
    private readonly double[] _period = new double[Capacity];
    private int _frames;
    private long _allocatedAtWarmUp;
    private long _allocatedNow;
    private long _windowAllocated;

    /// <summary>Milliseconds from the process's start to the end of the first frame's presentation.</summary>
    public double FirstFrameMs { get; private set; }

    public int Frames => _frames;

    /// <summary>Records one frame; call after it was presented. <paramref name="windowBytes"/>: what the window's own
    /// part of the frame allocated (input, drawing, presenting; the game's frame left out).</summary>
    public void Add(double workMs, double periodMs, long windowBytes)
    {
        if (_frames >= WarmUpFrames)
        {
            _windowAllocated += windowBytes;
        }

        var i = _frames % Capacity;
        _work[i] = workMs;
        _period[i] = periodMs;
        _frames++;
        if (_frames == 1)
        {
            FirstFrameMs = (DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalMilliseconds;
        }

        if (_frames == WarmUpFrames)
        {
            _allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
        }

        _allocatedNow = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Bytes allocated on the main thread per frame after the warm-up (NaN before it ends).</summary>
    public double AllocatedBytesPerFrame => _frames > WarmUpFrames
        ? (_allocatedNow - _allocatedAtWarmUp) / (double)(_frames - WarmUpFrames)
        : double.NaN;

    /// <summary>Bytes the window's own part of a frame allocated per frame after the warm-up (NaN before it ends).</summary>
    public double WindowBytesPerFrame => _frames > WarmUpFrames ? _windowAllocated / (double)(_frames - WarmUpFrames) : double.NaN;

    /// <summary>The allocation figures for the log, or that none were counted (a run no longer than the warm-up).</summary>
    public string AllocationSummary() => _frames > WarmUpFrames
        ? $"{AllocatedBytesPerFrame:F1} bytes allocated per frame after {WarmUpFrames} ({WindowBytesPerFrame:F1} by the window's own part)"
        : $"bytes allocated per frame: none counted: the count starts after {WarmUpFrames} frames";

    public double MedianWorkMs => Median(_work);

    /// <summary>The median period, the first frame (which has none) left out.</summary>
    public double MedianPeriodMs => Median(_period, skipFirst: true);

    /// <summary>The process's peak resident memory in MiB (Linux; NaN elsewhere).</summary>
    public static double PeakMemoryMiB()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                {
                    var kb = long.Parse(line.AsSpan(6).Trim().TrimEnd(" kB"), System.Globalization.CultureInfo.InvariantCulture);
                    return kb / 1024.0;
                }
            }
        }
        catch (IOException)
        {
        }

        return double.NaN;
    }

    private double Median(double[] values, bool skipFirst = false)
    {
        var count = Math.Min(_frames, Capacity);
        var first = skipFirst && _frames <= Capacity ? 1 : 0;
        if (count - first <= 0)
        {
            return 0;
        }

        var sorted = values.AsSpan(first, count - first).ToArray();
        Array.Sort(sorted);
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
    }
}
