using System.Diagnostics;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using Xunit.Abstractions;

namespace StarlightDice.Tests.Player;

/// <summary>
/// A child process saves the player record in a loop; it is killed with SIGKILL at random moments, again and again.
/// After every kill the save must read back whole, as the last record the child reported saved or the one after it.
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int DefaultKills = 120;

    [Fact]
    public void A_save_killed_at_any_moment_reads_back_as_the_old_or_the_new_record()
    {
        var kills = int.TryParse(Environment.GetEnvironmentVariable("STARLIGHTDICE_KILLS"), out var k) && k > 0 ? k : DefaultKills;
        var folder = Directory.CreateTempSubdirectory("sd-kill-").FullName;
        var random = new Random(20240229);
        var expected = 0;
        var killedWhileSaving = 0;
        try
        {
            for (var i = 0; i < kills; i++)
            {
                // Most kills land in the save loop; every tenth lands while the child is still starting and loading.
                var (acknowledged, wasSaving) = RunAndKill(folder, random.Next(0, 40), afterFirstSave: i % 10 != 0);
                killedWhileSaving += wasSaving ? 1 : 0;
                var previous = expected;
                expected = Math.Max(expected, acknowledged);

                var coin = ReadBack(folder, i);
                Assert.True(coin == expected || coin == expected + 1,
                    $"kill {i}: the save holds coin {coin}, but the child had reported {expected} saved (before: {previous}).");
                expected = coin;
            }

            Assert.Empty(Directory.GetFiles(folder, "prefs.corrupt-*"));
            output.WriteLine($"{kills} kills, {killedWhileSaving} of them inside the save loop; the record reached coin {expected}.");
            Assert.True(killedWhileSaving >= kills * 8 / 10, $"only {killedWhileSaving} of {kills} kills landed while the child was saving");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_copy_of_the_game_cannot_save_over_the_first_ones_record()
    {
        var folder = Directory.CreateTempSubdirectory("sd-two-").FullName;
        try
        {
            using var first = Start(folder);
            Assert.StartsWith("ready", first.StandardOutput.ReadLine());
            Assert.StartsWith("saved", first.StandardOutput.ReadLine());

            using var second = Start(folder);
            Assert.True(second.WaitForExit(30_000));
            Assert.Equal(3, second.ExitCode);
            Assert.Contains("held by another process", second.StandardError.ReadToEnd(),
                StringComparison.Ordinal);

            first.Kill();
            first.WaitForExit();
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static Process Start(string folder)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "StarlightDice.Tests.SaveLoop.dll"));
        start.ArgumentList.Add(folder);
        return Process.Start(start)!;
    }

    /// <summary>Starts the child, lets it save for a random number of milliseconds, kills it; returns the last coin it reported saved.</summary>
    private static (int Acknowledged, bool WasSaving) RunAndKill(string folder, int millisecondsOfSaving, bool afterFirstSave)
    {
        using var child = Start(folder);
        var acknowledged = -1;
        var ready = new ManualResetEventSlim();
        var saves = 0;
        var gate = new object();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            var parts = e.Data.Split(' ');
            lock (gate)
            {
                acknowledged = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] == "saved")
                {
                    saves++;
                }
            }

            if (!afterFirstSave || parts[0] == "saved")
            {
                ready.Set();
            }
        };
        child.BeginOutputReadLine();
        var stderr = child.StandardError.ReadToEndAsync();

        if (!ready.Wait(TimeSpan.FromSeconds(30)))
        {
            child.Kill();
            child.WaitForExit();
            throw new TimeoutException($"the save loop did not start: {stderr.Result}");
        }

        Thread.Sleep(millisecondsOfSaving);
        child.Kill(); // SIGKILL on Unix: no handler, no flush, no cleanup runs
        child.WaitForExit();
        Assert.NotEqual(0, child.ExitCode);
        lock (gate)
        {
            return (acknowledged, saves > 0);
        }
    }

    /// <summary>Opens the folder as the next start of the game would and returns the saved coin count.</summary>
    private static int ReadBack(string folder, int kill)
    {
        using var store = PreferencesStore.Open(folder);
        Assert.False(store.IsReadOnly, $"kill {kill}: the dead child's lock was not released");
        var json = store.GetString(PlayerDataManager.SaveKey);
        if (json.Length == 0)
        {
            return 0; // killed before the first save ever landed
        }

        var record = JsonRecords.FromJson<UserData>(json);
        var coin = record.commonData.coin;
        Assert.Equal(coin, record.stageData.clearStageList.Count);
        Assert.Equal(coin == 0 ? 0 : 100_000 + coin, record.stageData.clearStageList.LastOrDefault());
        Assert.Equal(coin, record.stageData.highScore.Values.DefaultIfEmpty(0).Max());
        return coin;
    }

    private static string DotnetHost()
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host))
        {
            return host;
        }

        var process = Environment.ProcessPath;
        return process is not null && Path.GetFileNameWithoutExtension(process) == "dotnet" ? process : "dotnet";
    }
}
