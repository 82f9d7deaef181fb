using System.Numerics;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Hosting;

/// <summary>
/// The frame loop with no window, on a manual clock. Tests create one per test (which resets every static),
/// step frames, read the scene tree, and check the errors that were logged.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrame = 1f / 60f;

    private readonly ErrorCollector _errors = new();
    private readonly List<string> _expected = [];
    private bool _disposed;

    public HeadlessHost(bool resetStatics = true)
    {
        if (resetStatics)
        {
            StaticReset.ResetAll();
            PlatformBackend.Install(Backend);
        }

        Clock = new ManualClock();
        Loop = new GameLoop(Clock);
        Log.AddSink(_errors);
        Current = this;
    }

    /// <summary>The host of the running test, if any.</summary>
    public static HeadlessHost? Current { get; private set; }

    public ManualClock Clock { get; }

    /// <summary>The platform of a headless run (installed when the host resets the statics).</summary>
    public HeadlessBackend Backend { get; } = new();

    public GameLoop Loop { get; }

    /// <summary>What the last frame drew (screen pixels from the bottom-left, back to front).</summary>
    public DrawList DrawList => RenderSystem.DrawList;

    /// <summary>Every error logged since the host started.</summary>
    public IReadOnlyList<LogEntry> Errors => _errors.Entries;

    /// <summary>Every warning logged since the host started.</summary>
    public IReadOnlyList<LogEntry> Warnings => _errors.WarningEntries;

    /// <summary>Runs one frame after advancing the clock by <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt = DefaultFrame)
    {
        Clock.Advance(dt);
        PlatformBackend.RunFrame(Backend, Loop);
        Backend.Present();
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds, float dt = DefaultFrame)
    {
        var frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames until the condition holds; throws <see cref="TimeoutException"/> after <paramref name="timeoutSeconds"/>.</summary>
    public void RunUntil(Func<bool> condition, float timeoutSeconds = 10f, float dt = DefaultFrame)
    {
        var start = Clock.Seconds;
        while (!condition())
        {
            if (Clock.Seconds - start >= timeoutSeconds)
            {
                throw new TimeoutException($"The condition did not hold within {timeoutSeconds} s of game frames.");
            }

            Step(dt);
        }
    }

    /// <summary>
    /// Presses the primary pointer at a screen point (bottom-left origin), at a real time (default: now); seen
    /// from the next frame.
    /// </summary>
    public void PointerPress(Vector2 screen, double? time = null, PointerSource source = PointerSource.Mouse) => InputFeed.PointerPress(screen, time, source);

    public void PointerRelease(Vector2 screen, double? time = null, PointerSource source = PointerSource.Mouse) => InputFeed.PointerRelease(screen, time, source);

    public void PointerMove(Vector2 screen) => InputFeed.PointerMove(screen);

    /// <summary>A tap: press for one frame, release the next.</summary>
    public void Click(Vector2 screen)
    {
        InputFeed.PointerPress(screen);
        Step();
        InputFeed.PointerRelease(screen);
        Step();
    }

    /// <summary>A drag from one point to another over a number of frames, released at the end.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        InputFeed.PointerPress(from);
        Step();
        for (var i = 1; i <= frames; i++)
        {
            InputFeed.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }

        InputFeed.PointerRelease(to);
        Step();
    }

    /// <summary>Presses and releases a key; the press is seen in the next frame.</summary>
    public void PressKey(Key key)
    {
        InputFeed.KeyPress(key);
        Step();
        InputFeed.KeyRelease(key);
    }

    /// <summary>Presses and releases a gamepad button; the press is seen in the next frame.</summary>
    public void PressButton(GamepadButton button)
    {
        InputFeed.GamepadPress(button);
        Step();
        InputFeed.GamepadRelease(button);
    }

    /// <summary>Declares that an error containing this text is expected; returns whether one was logged so far.</summary>
    public bool ExpectError(string contains)
    {
        _expected.Add(contains);
        return _errors.Entries.Any(e => e.Message.Contains(contains, StringComparison.Ordinal)
            || (e.Exception?.Message.Contains(contains, StringComparison.Ordinal) ?? false));
    }

    /// <summary>Errors that no <see cref="ExpectError"/> call covers.</summary>
    public IReadOnlyList<LogEntry> UnexpectedErrors => _errors.Entries
        .Where(e => !_expected.Any(x => e.Message.Contains(x, StringComparison.Ordinal)
            || (e.Exception?.Message.Contains(x, StringComparison.Ordinal) ?? false)))
        .ToList();

    public void AssertNoUnexpectedErrors()
    {
        var unexpected = UnexpectedErrors;
        if (unexpected.Count > 0)
        {
            throw new InvalidOperationException("Unexpected errors were logged:" + Environment.NewLine
                + string.Join(Environment.NewLine, unexpected.Select(e => "  " + e.Message + (e.Exception is null ? "" : " — " + e.Exception))));
        }
    }

    /// <summary>Stops collecting and fails if an error was logged that the test did not expect.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.RemoveSink(_errors);
        if (ReferenceEquals(Current, this))
        {
            Current = null;
        }

        AssertNoUnexpectedErrors();
    }

    private sealed class ErrorCollector : ILogSink
    {
        private readonly object _gate = new();
        private readonly List<LogEntry> _errors = [];
        private readonly List<LogEntry> _warnings = [];

        public IReadOnlyList<LogEntry> Entries
        {
            get
            {
                lock (_gate)
                {
                    return [.. _errors];
                }
            }
        }

        public IReadOnlyList<LogEntry> WarningEntries
        {
            get
            {
                lock (_gate)
                {
                    return [.. _warnings];
                }
            }
        }

        public void Write(in LogEntry entry)
        {
            lock (_gate)
            {
                if (entry.Level == LogLevel.Error)
                {
                    _errors.Add(entry);
                }
                else if (entry.Level == LogLevel.Warning)
                {
                    _warnings.Add(entry);
                }
            }
        }
    }
}
