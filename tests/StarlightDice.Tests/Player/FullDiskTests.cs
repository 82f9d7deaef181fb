using System.Diagnostics;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Services;

namespace StarlightDice.Tests.Player;

/// <summary>Runs only as root, which may mount the small file system the test fills; otherwise it is skipped with that reason.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            Skip = "needs root on Linux: it mounts a small tmpfs to fill it as a real full disk";
        }
    }
}

/// <summary>
/// A real full file system under the save folder and the log file: the game keeps running, tells the player once,
/// the log goes quiet after one line on standard error, and the save is tried again and written once there is room.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _mount = Directory.CreateTempSubdirectory("sd-full-disk-").FullName;
    private bool _mounted;

    private void Mount()
    {
        using var mount = Process.Start("mount", ["-t", "tmpfs", "-o", "size=256k", "tmpfs", _mount]);
        mount.WaitForExit();
        Assert.Equal(0, mount.ExitCode);
        _mounted = true;
    }

    public void Dispose()
    {
        if (_mounted)
        {
            using var umount = Process.Start("umount", [_mount]);
            umount.WaitForExit();
        }

        Directory.Delete(_mount, recursive: true);
    }

    /// <summary>Writes a file until the file system is full.</summary>
    private static void Fill(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Create);
            var chunk = new byte[4096];
            while (true)
            {
                stream.Write(chunk);
                stream.Flush(flushToDisk: true);
            }
        }
        catch (IOException)
        {
            // Full.
        }
    }

    [RootFact]
    public void On_a_full_disk_the_player_is_told_once_the_game_runs_on_and_the_save_is_written_when_space_returns()
    {
        Mount();
        using var store = PreferencesStore.Open(_mount);
        using var f = new PlayerFixture(new DateTime(2026, 3, 4, 10, 0, 0));
        Preferences.Use(store);
        var notices = new List<string>();
        PlayerNotice.Use(notices.Add);
        using var sink = new FileLogSink(FileLogSink.PathIn(_mount)) { RetryDelay = TimeSpan.FromMilliseconds(200) };
        Log.AddSink(sink);
        var console = new StringWriter();
        var stderr = Console.Error;
        Console.SetError(console);
        try
        {
            f.Boot();
            f.Manager.SaveData();
            Assert.Empty(notices);

            var filler = Path.Combine(_mount, "filler");
            Fill(filler);
            f.Host.ExpectError("the previous save is kept");
            f.Data.commonData.coin = 4321;
            f.Manager.SaveData();
            for (var i = 0; i < 50; i++)
            {
                Log.Info(new string('x', 200));
                f.Manager.SaveData();
                f.Host.Step();
            }

            Assert.Equal([SaveGuard.FailedText], notices);
            Assert.True(sink.IsStopped);
            Assert.Single(console.ToString().Split('\n'), l => l.Contains(sink.Path, StringComparison.Ordinal));
            Assert.DoesNotContain("4321", File.ReadAllText(Path.Combine(_mount, PreferencesStore.FileName)), StringComparison.Ordinal);

            // Room again: no save point comes, the retry writes the record; the log file picks up again.
            File.Delete(filler);
            f.Host.RunFor((float)SaveGuard.RetrySeconds + 1);
            Assert.Contains("4321", File.ReadAllText(Path.Combine(_mount, PreferencesStore.FileName)), StringComparison.Ordinal);
            Assert.False(SaveGuard.IsFailing);
            Thread.Sleep(300);
            Log.Info("after the full disk");
            Assert.False(sink.IsStopped);
            Assert.Contains("after the full disk", File.ReadAllText(sink.Path), StringComparison.Ordinal);
            Assert.Single(notices);
        }
        finally
        {
            Console.SetError(stderr);
            Log.RemoveSink(sink);
        }
    }
}
