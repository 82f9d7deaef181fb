namespace StarlightDice.Engine;

/// <summary>
/// The frame loop. One <see cref="RunFrame"/> is one frame, in this order:
/// input; main-thread queue and background scene loads; start hooks; physics steps; updates;
/// routines, then animations; late updates; drawing; end-of-frame routines.
/// The engine's systems of each phase run in the order <see cref="EngineSystems"/> lists them.
/// The desktop drives it with a real clock, tests with a manual one.
/// </summary>
public sealed class GameLoop
{
    private readonly IFrameClock _clock;
    private double _lastSeconds;
    private double _fixedAccumulator;

    public GameLoop(IFrameClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Platform.EngineModules.Install();
        EngineState.Clock = clock;
        EngineState.ClockStart = clock.Seconds;
        _lastSeconds = clock.Seconds;
    }

    public IFrameClock Clock => _clock;

    /// <summary>At most this many physics steps run in one frame, so a stall cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    public void RunFrame()
    {
        var now = _clock.Seconds;
        var unscaled = (float)Math.Min(Math.Max(0, now - _lastSeconds), Time.MaximumDeltaTime);
        _lastSeconds = now;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.DeltaTime = unscaled * Time.TimeScale;
        Time.GameTime += Time.DeltaTime;
        Time.RealTime = now - EngineState.ClockStart;

        RunSystems(FramePhase.Input);
        MainThread.RunPending();
        SceneManager.AdvanceLoads();
        EngineState.Components.RunStarts();

        var fixedStep = Time.FixedDeltaTime;
        if (fixedStep > 0)
        {
            _fixedAccumulator += Time.DeltaTime;
            var steps = 0;
            while (_fixedAccumulator >= fixedStep && steps < MaxFixedStepsPerFrame)
            {
                EngineState.Components.RunFixedUpdates();
                _fixedAccumulator -= fixedStep;
                steps++;
            }

            if (steps == MaxFixedStepsPerFrame)
            {
                _fixedAccumulator = 0;
            }
        }

        EngineState.Components.RunUpdates();
        EngineState.Routines.RunFramePass();
        RunSystems(FramePhase.Animation);
        EngineState.Components.RunLateUpdates();
        RunSystems(FramePhase.Draw);
        EngineState.Routines.RunEndOfFramePass();
    }

    private static void RunSystems(FramePhase phase)
    {
        var list = EngineSystems.ByPhase[(int)phase];
        for (var i = 0; i < list.Length; i++)
        {
            list[i]();
        }
    }
}
