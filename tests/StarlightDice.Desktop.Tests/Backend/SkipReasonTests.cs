/*
 * Runs this project's QuitSignalWindowTests in a child "dotnet test" that has no display variable,
 * then reads the child's standard output. The names on its "Skipped" lines are collected first,
 * and each must turn up again in a line that gives the reason.
 */
using System.Diagnostics;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>What the README's <c>dotnet test</c> prints on a machine without a display.</summary>
public sealed class SkipReasonTests
{
    [Fact]
    public async Task Without_a_display_a_plain_dotnet_test_gives_each_skipped_window_test_its_reason_on_a_line_of_its_own()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory);
        // Climbs from bin/configuration/framework to the project folder; the configuration is the
        // middle name, so --no-build finds the build now running.
        var project = output.Parent!.Parent!.Parent!;
        var configuration = output.Parent!.Name;
        var info = new ProcessStartInfo("dotnet")
        {
            ArgumentList =
            {
                "test", Path.Combine(project.FullName, "StarlightDice.Desktop.Tests.csproj"), "--no-build", "-c", configuration,
                "--filter", "FullyQualifiedName~QuitSignalWindowTests",
            },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove(Window.WindowFactAttribute.RequireVariable);
        using var run = Process.Start(info)!;
        // Started before stdout is awaited, so a full stderr pipe cannot stall the child.
        var stderr = run.StandardError.ReadToEndAsync();
        var stdout = await run.StandardOutput.ReadToEndAsync();
        await stderr;
        await run.WaitForExitAsync();
        var lines = stdout.Split('\n', StringSplitOptions.TrimEntries);

        // "Skipped A.B [1 ms]" yields "A.B".
        var skipped = lines.Where(l => l.StartsWith("Skipped ", StringComparison.Ordinal))
            .Select(l => l["Skipped ".Length..l.LastIndexOf(" [", StringComparison.Ordinal)]).ToList();
        // With no skipped test the loop below would pass without checking anything.
        Assert.True(skipped.Count > 0, stdout + await stderr);
        foreach (var test in skipped)
        {
            Assert.Contains($"Skips {test}: No DISPLAY: window tests need an X server", stdout, StringComparison.Ordinal);
        }
    }
}
