namespace StarlightDice.Engine;

/// <summary>Times of the current frame. Set by the frame loop once per frame, read by everyone.</summary>
public static class Time
{
    private static float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame (game time).</summary>
    public static float DeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Game time runs at this rate; 0 pauses game timers while real-time animations go on.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Seconds of game time since start.</summary>
    public static double GameTime { get; internal set; }

    /// <summary>Seconds of real time since start, as of the start of this frame.</summary>
    public static double RealTime { get; internal set; }

    /// <summary>Seconds since the app started, read from the frame clock.</summary>
    public static double RealtimeSinceStartup => EngineState.Clock?.Seconds - EngineState.ClockStart ?? 0;

    /// <summary>Frames completed before this one; the first frame is 0... then counts up.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>Length of one physics step.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>A frame longer than this (a stall, a breakpoint) counts as this long.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal static void Reset()
    {
        _timeScale = 1f;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        GameTime = 0;
        RealTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
    }
}
