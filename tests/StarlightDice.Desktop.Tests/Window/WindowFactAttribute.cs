namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// A test that needs a real window: skipped with a reason when there is no display, unless
/// STARLIGHTDICE_REQUIRE_WINDOW=1 (set by .ci/run), which makes it run and fail instead.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public const string RequireVariable = "STARLIGHTDICE_REQUIRE_WINDOW";

    public WindowFactAttribute()
    {
        if (!HasDisplay && !Required)
        {
            Skip = $"No DISPLAY: window tests need an X server (run under xvfb-run, or set {RequireVariable}=1 to fail instead of skipping).";
        }

        Timeout = 0;
    }

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool Required => Environment.GetEnvironmentVariable(RequireVariable) == "1";

    /// <summary>Fails with a clear message when the test runs without a display (required but missing).</summary>
    public static void EnsureDisplay()
    {
        if (!HasDisplay)
        {
            throw new InvalidOperationException($"{RequireVariable}=1 but DISPLAY is not set: run the tests under xvfb-run.");
        }
    }
}

/// <summary>A table of window cases: skipped or required like <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowFactAttribute.HasDisplay && !WindowFactAttribute.Required)
        {
            Skip = new WindowFactAttribute().Skip;
        }

        Timeout = 0;
    }
}
