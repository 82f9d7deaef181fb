/*
 * Starts the built starlight-data executable as a child process and checks its exit code, its two
 * output streams and the files it leaves. Run goes through Start, waits for the tool to end and
 * hands back its code and text. The serve test calls Start itself, since a server does not end by
 * itself, and kills the process when it has read enough. Sheets for the tool are made in process
 * by SpecSheets.Export from the built-in tables.
 */
using System.Diagnostics;
using StarlightDice.Data;
using StarlightDice.DataTool;

namespace StarlightDice.Tests.Tools;

/// <summary>The data tool as its user runs it: exit codes, what it writes and what it says.</summary>
public sealed class DataToolProcessTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share this folder, and
    /// Dispose removes it even when the case failed.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("starlight-tool-").FullName;

    private static string BuiltInPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Import_with_lint_problems_writes_nothing_names_the_cells_and_fails_unless_forced()
    {
        var data = SpecDataJson.Read(File.ReadAllText(BuiltInPath));
        // The three faults sit in three tables so that each gives one problem in its own sheet. A
        // sheet's row number is the list index plus 2, because the header is row 1: specMap[0] is
        // row 2, specEnemy[1] row 3 and specLocalize[2] row 4.
        data.specMap[0].enemy_list = "0,1,77,1";                  // no enemy 77
        data.specEnemy[1].hp = 0;
        data.specLocalize[2].jp = "";
        var sheets = Path.Combine(_folder, "sheets");
        SpecSheets.Export(data, sheets);
        var output = Path.Combine(_folder, "out.json");

        var (code, stdout, stderr) = Run("import", sheets, output);
        Assert.Equal(1, code);
        Assert.False(File.Exists(output), "a refused import must not write the copy");
        // The problems themselves go to stderr, each led by its sheet, row and column; only the
        // count, checked last, goes to stdout.
        Assert.Contains("map.csv, row 2, column enemy_list: map 101: enemy 77 is not in the enemy table", stderr, StringComparison.Ordinal);
        Assert.Contains($"enemy.csv, row 3, column hp: enemy {data.specEnemy[1].enemy_id}: hp must be above 0", stderr, StringComparison.Ordinal);
        Assert.Contains($"localize.csv, row 4, column jp: localize: \"{data.specLocalize[2].key}\" has no jp text", stderr, StringComparison.Ordinal);
        Assert.Contains("was not written", stderr, StringComparison.Ordinal);
        Assert.Contains("lint: 3 problem(s)", stdout, StringComparison.Ordinal);

        (code, _, _) = Run("import", sheets, output, "--force");
        Assert.Equal(0, code);
        // The forced import keeps the bad value as it stands: the hp of 0 comes back out of the
        // written copy, neither dropped nor repaired.
        Assert.Equal(0, SpecDataJson.Read(File.ReadAllText(output)).specEnemy[1].hp);
    }

    [Fact]
    public void A_clean_import_writes_the_copy()
    {
        var sheets = Path.Combine(_folder, "sheets");
        SpecSheets.Export(SpecDataJson.Read(File.ReadAllText(BuiltInPath)), sheets);
        var output = Path.Combine(_folder, "out.json");
        var (code, stdout, _) = Run("import", sheets, output);
        Assert.Equal(0, code);
        Assert.Contains("lint: clean", stdout, StringComparison.Ordinal);
        Assert.True(File.Exists(output));
    }

    /// <summary>
    /// Three ways to fail: a file that does not exist, a folder that does not exist, and a file
    /// that exists on Linux but holds plain text instead of JSON.
    /// </summary>
    [Theory]
    [InlineData("lint", "/nonexistent/SpecData.json")]
    [InlineData("import", "/nonexistent", "/tmp/never.json")]
    [InlineData("export", "/proc/version", "/tmp/never-sheets")]
    public void Failures_are_one_line_without_a_stack_trace(params string[] args)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(1, code);
        // Splitting leaves an empty piece after the closing newline; dropping it lets Single count
        // only lines with text.
        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("error: ", lines[0], StringComparison.Ordinal);
        // .NET starts each frame of a printed stack trace with this indented "at".
        Assert.DoesNotContain("   at ", stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Help_puts_each_command_on_a_line_of_its_own()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        var lines = stdout.Split('\n');
        foreach (var command in new[] { "import", "export", "lint", "serve", "simulate", "replay" })
        {
            // The two leading spaces and the one after the name matter: a command merely mentioned
            // inside another line, or a longer word that starts the same, does not match.
            Assert.Contains(lines, l => l.StartsWith($"  {command} ", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Help is asked for alone, after another option, after a positional argument and as a leading
    /// word. Each line is split at its spaces, so no case can carry an argument that contains one.
    /// </summary>
    [Theory]
    [InlineData("simulate", "simulate --help")]
    [InlineData("simulate", "simulate --runs 5 --help")]
    [InlineData("lint", "lint SpecData.json --help")]
    [InlineData("replay", "replay --help")]
    [InlineData("serve", "serve folder --help")]
    [InlineData("import", "help import")]
    public void Help_after_a_command_prints_that_command_only(string command, string line)
    {
        var (code, stdout, stderr) = Run(line.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // A command's usage line is indented by exactly two spaces. Lines indented by three or
        // more are left out, since they need not start with the command's name.
        var usage = stdout.Split('\n').Where(l => l.StartsWith("  ", StringComparison.Ordinal) && !l.StartsWith("   ", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so without this check a help text with no usage
        // lines would pass as well.
        Assert.NotEmpty(usage);
        Assert.All(usage, l => Assert.StartsWith($"  {command} ", l, StringComparison.Ordinal));
    }

    [Fact]
    public void Serve_advises_the_settings_the_game_reads()
    {
        var sheets = Path.Combine(_folder, "sheets");
        SpecSheets.Export(SpecDataJson.Read(File.ReadAllText(BuiltInPath)), sheets);
        // The upper bound is exclusive, so the port lies between 20000 and 39999, and test runs
        // side by side seldom pick the same one.
        var port = 20000 + Random.Shared.Next(20000);
        using var process = Start("serve", sheets, "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--key", "abc");
        try
        {
            // The advice is the second line the server prints; this read drops the first. Both
            // reads block until a line arrives, or return null if the tool ends early, in which
            // case the empty string makes the assertions below fail.
            process.StandardOutput.ReadLine();
            var advice = process.StandardOutput.ReadLine() ?? "";
            Assert.Contains($"--set {DataSettings.HostKey}=http://127.0.0.1:{port}", advice, StringComparison.Ordinal);
            Assert.Contains($"--set {DataSettings.DocumentKeyKey}=abc", advice, StringComparison.Ordinal);
        }
        finally
        {
            // Killed in the finally block so that a failed assertion leaves no server running, and
            // waited for so that the process is gone before Dispose deletes the folder it serves.
            process.Kill();
            process.WaitForExit();
        }

        // The same names in the shipped settings file and the README.
        var shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "settings.json"));
        // The name is searched with its quotes, as it stands in JSON, so a longer name that merely
        // contains it does not count.
        Assert.Contains($"\"{DataSettings.HostKey}\"", shipped, StringComparison.Ordinal);
        Assert.Contains($"\"{DataSettings.DocumentKeyKey}\"", shipped, StringComparison.Ordinal);
        var readme = File.ReadAllText(Path.Combine(RepoRoot(), "README.md"));
        Assert.Contains($"--set {DataSettings.HostKey}=", readme, StringComparison.Ordinal);
        Assert.Contains($"--set {DataSettings.DocumentKeyKey}=", readme, StringComparison.Ordinal);
        Assert.DoesNotContain("STARLIGHT_SPREADSHEET_HOST", readme, StringComparison.Ordinal);
    }

    /// <summary>
    /// Climbs from the test's output folder to the nearest folder that holds a README.md. The
    /// nearest one wins, so a README.md copied into the output would be taken for the repository's.
    /// Above the file system's root Parent is null, which ends the loop and throws.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "README.md")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("No README.md above the test folder.");
    }

    /// <summary>
    /// Expects the executable beside the test assembly. ArgumentList passes each argument whole, so
    /// paths with spaces need no quoting, and redirecting the streams requires UseShellExecute to
    /// be false. The caller owns the process and disposes it.
    /// </summary>
    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "starlight-data"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return Process.Start(info)!;
    }

    private static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        using var p = Start(args);
        // Both streams are read while the tool runs. Waiting first, or reading one to its end
        // before the other, could hang: a child blocks once the pipe nobody reads is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "the tool did not finish");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
