/*
 * Starts the built game as a child process with arguments or environment it cannot work with, and
 * checks its exit code and what it writes to stderr. Every test goes through RunGame, which sets
 * the environment, drains both output streams and waits for the exit. Cases that depend on /proc,
 * Unix file modes or X displays return early on other systems than Linux. The tests look for short
 * messages and, where a crash is the worry, for the absence of stack trace lines.
 */
using System.Diagnostics;
using StarlightDice.Desktop.Tests.Window;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>What the player reads when the game cannot start: one line that says why, and exit code 1.</summary>
public sealed class StartupFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees files another one left, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _temp = Directory.CreateTempSubdirectory("starlightdice-sf-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// Each row holds a folder and a part of the expected reason. Relative folders are placed under
    /// the temp folder; the rooted /proc one is used as it is.
    /// </summary>
    public static TheoryData<string, string> UnusableFolders => new()
    {
        { "file", "it is a file, not a folder" },
        { "file/inside", "is a file, so no folder can be made inside it" },
        { "/proc/starlightdice-nope/save", "it cannot be created" },
        { "read-only", "it is not writable" },
    };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void An_unusable_save_folder_is_named_with_the_reason_and_the_game_exits_1(string folder, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The file and the read-only folder are made for every row, whichever one is tested.
        // "file/inside" needs "file" to exist as a plain file, or the game could simply create
        // both folders.
        File.WriteAllText(Path.Combine(_temp, "file"), "not a folder");
        var readOnly = Path.Combine(_temp, "read-only");
        Directory.CreateDirectory(readOnly);
        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        // Root writes anywhere it has a mode bit for; the kernel's own folders refuse even root.
        var path = folder == "read-only" && Environment.UserName == "root" ? "/sys" : Path.IsPathRooted(folder) ? folder : Path.Combine(_temp, folder);

        var (code, stderr) = RunGame(null, "--data-dir", path, "--no-audio", "--frames", "2");
        Assert.Equal(1, code);
        // Single makes a second line on stderr a failure; dropping empty entries keeps the closing
        // line break from counting as one.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The save folder {path} cannot be used: ", line, StringComparison.Ordinal);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", stderr, StringComparison.Ordinal);
        // Gives the owner write permission back before Dispose deletes the tree.
        File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    [Fact]
    public void A_home_folder_that_cannot_exist_is_reported_the_same_way()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The null entries remove variables the test run may have inherited, so that the expected
        // path can only come from HOME plus .local/share.
        var env = new Dictionary<string, string?> { ["HOME"] = "/proc/starlightdice-nohome", ["XDG_DATA_HOME"] = null, ["STARLIGHTDICE_DATA_DIR"] = null };
        var (code, stderr) = RunGame(env, "--no-audio", "--frames", "2");
        Assert.Equal(1, code);
        Assert.Contains("The save folder /proc/starlightdice-nohome/.local/share/StarlightDice cannot be used: it cannot be created", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_that_does_not_answer_ends_with_one_line_instead_of_a_crash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (code, stderr) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = ":4321" }, "--data-dir", _temp, "--no-audio", "--frames", "3");
        Assert.Equal(1, code);
        // Only lines marked [Error] are counted here, so other output on stderr does not fail the
        // test.
        var errors = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("[Error]", StringComparison.Ordinal)).ToList();
        Assert.Equal("[Error] The display :4321 does not answer (no X server there, or access refused): the window cannot open. Check DISPLAY, or run under xvfb-run.", Assert.Single(errors));
        // .NET begins each stack frame with this indented "at", so its absence means no trace was
        // printed.
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void No_display_prints_no_stack_trace()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Both variables go, since a desktop session may set either one.
        var (code, stderr) = RunGame(new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null }, "--data-dir", _temp, "--no-audio", "--frames", "3");
        Assert.Equal(1, code);
        Assert.Contains("There is no display", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("99", "--scene", "game")]
    [InlineData("5")]
    public void A_chapter_the_tables_do_not_have_is_refused_in_one_line_naming_it_before_any_window(string chapter, params string[] more)
    {
        var (code, stderr) = RunGame(null, ["--data-dir", _temp, "--no-audio", "--frames", "3", .. more, "--chapter", chapter]);
        // A refused argument exits with 2, unlike the start failures above, which exit with 1.
        Assert.Equal(2, code);
        var line = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Assert.Equal($"--chapter {chapter}: there is no chapter {chapter}; the chapters are 1, 2, 3, 4.", line);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        // No preferences file in the data folder shows that the refusal came before the game saved
        // any.
        Assert.False(File.Exists(Path.Combine(_temp, "prefs.json")));
    }

    [WindowFact]
    public void A_screenshot_path_that_cannot_be_written_is_one_line_and_exit_1()
    {
        var (code, stderr) = RunGame(null, "--data-dir", _temp, "--no-audio", "--frames", "5", "--screenshot", "/proc/nope/x.png");
        Assert.Equal(1, code);
        Assert.Contains("[Error] The screenshot could not be written to /proc/nope/x.png", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("Exception", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null environment changes nothing beyond the LocalCheck entry. In a given one, a null value
    /// removes the variable and any other value, an empty one included, sets it.
    /// </summary>
    private static (int Code, string Stderr) RunGame(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "StarlightDice.Desktop"))
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // Set before the caller's entries, so a caller that names the same key wins.
        info.Environment[GameProcess.LocalCheck.Key] = GameProcess.LocalCheck.Value;
        foreach (var (key, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                info.Environment.Remove(key);
            }
            else
            {
                info.Environment[key] = value;
            }
        }

        using var p = Process.Start(info)!;
        // Both pipes are read while the game runs; a full one would block its writes and turn into
        // a false timeout. The stdout text itself is dropped.
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the game did not exit");
        p.WaitForExit();
        return (p.ExitCode, stderr.Result);
    }
}
