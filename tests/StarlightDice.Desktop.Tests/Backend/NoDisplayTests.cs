/*
 * Starts the built desktop program as a child process and judges it from outside, by its exit code
 * and what it prints. One test takes DISPLAY out of the child's environment and expects exit code
 * 1 with a readable message; the other asks for help and expects exit code 0 with the paths
 * spelled out. Both give the child its own data folder under the temp directory.
 */
using System.Diagnostics;

namespace StarlightDice.Desktop.Tests.Backend;

public class NoDisplayTests
{
    [Fact]
    public async Task Without_a_display_the_game_says_so_and_exits_instead_of_crashing()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var dataDir = Path.Combine(Path.GetTempPath(), "starlightdice-nd-" + Guid.NewGuid().ToString("N")[..8]);
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "StarlightDice.Desktop"))
        {
            ArgumentList = { "--no-audio", "--data-dir", dataDir, "--frames", "3" },
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment.Remove("DISPLAY");
        using var p = Process.Start(info)!;
        // Reading stderr starts before stdout is awaited, so both pipes are drained together and a
        // full one cannot block the child.
        var stderr = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(15_000));
        Assert.Equal(1, p.ExitCode);
        Assert.Contains("There is no display", await stderr, StringComparison.Ordinal);
        // Delete throws when the folder is missing, so the test also relies on the game having
        // made its data folder before giving up.
        Directory.Delete(dataDir, recursive: true);
    }

    [Fact]
    public void Help_names_the_data_folder_and_the_log_file()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "starlightdice-help");
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "StarlightDice.Desktop"))
        {
            ArgumentList = { "--help", "--data-dir", dataDir },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(15_000));
        Assert.Equal(0, p.ExitCode);
        Assert.Contains("--showcase", output, StringComparison.Ordinal);
        Assert.Contains($"data folder: {dataDir}", output, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(dataDir, "logs", "starlightdice.log"), output, StringComparison.Ordinal);
        // Holds only if no earlier run left a logs folder here, as this folder name is the same on
        // each run.
        Assert.False(Directory.Exists(Path.Combine(dataDir, "logs")), "--help must not create the data folder");
    }
}
