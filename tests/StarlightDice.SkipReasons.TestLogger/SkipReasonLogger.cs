using Microsoft.VisualStudio.TestPlatform.ObjectModel;
using Microsoft.VisualStudio.TestPlatform.ObjectModel.Client;

namespace StarlightDice.SkipReasons;

/// <summary>
/// Prints why each skipped test skipped, one line a test. At its default verbosity <c>dotnet test</c> names a
/// skipped test but never its reason (xunit hands the reason over only as an informational message), so a player's
/// <c>dotnet test</c> without a display would not say what the window tests wait for.
/// </summary>
[FriendlyName(FriendlyName)]
[ExtensionUri("logger://starlightdice/skipreasons")]
public sealed class SkipReasonLogger : ITestLogger
{
    public const string FriendlyName = "skipreasons";

    public void Initialize(TestLoggerEvents events, string testRunDirectory)
    {
        ArgumentNullException.ThrowIfNull(events);
        events.TestResult += (_, e) =>
        {
            if (e.Result.Outcome == TestOutcome.Skipped && !string.IsNullOrWhiteSpace(e.Result.ErrorMessage))
            {
                Console.WriteLine(Line(e.Result.TestCase.DisplayName, e.Result.ErrorMessage));
            }
        };
    }

    /// <summary>The line for one skipped test: its name, then the reason.</summary>
    public static string Line(string test, string reason) => $"  Skips {test}: {reason.ReplaceLineEndings(" ").Trim()}";
}
