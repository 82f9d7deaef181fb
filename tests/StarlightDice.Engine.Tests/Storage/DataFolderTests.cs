/*
 * Checks which folder is chosen for saved data: the command-line option first, then the
 * environment variable, then the platform's own folder. Arguments, environment and platform are
 * all passed in, so the rules of each system can be tested on any machine without touching real
 * variables.
 */
using System.Runtime.InteropServices;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// Builds a lookup over fixed pairs. An unknown name finds the default tuple, whose Value is
    /// null, just like an unset variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// In the "environment" case the option comes last with no value after it, so it is passed over
    /// and the variable decides.
    /// </summary>
    public static TheoryData<string, string[], (string, string)[], string> Cases => new()
    {
        { "option wins", ["--data-dir", "/opt/saves"], [("STARLIGHTDICE_DATA_DIR", "/env/saves"), ("HOME", "/home/p")], "/opt/saves" },
        { "option with =", ["--width", "3", "--data-dir=/opt/eq"], [("HOME", "/home/p")], "/opt/eq" },
        { "last option wins", ["--data-dir", "/a", "--data-dir", "/b"], [("HOME", "/home/p")], "/b" },
        { "environment", ["--data-dir"], [("STARLIGHTDICE_DATA_DIR", "/env/saves"), ("HOME", "/home/p")], "/env/saves" },
        { "xdg data home", [], [("XDG_DATA_HOME", "/xdg"), ("HOME", "/home/p")], "/xdg/StarlightDice" },
        { "relative xdg ignored", [], [("XDG_DATA_HOME", "rel"), ("HOME", "/home/p")], "/home/p/.local/share/StarlightDice" },
        { "home fallback", [], [("HOME", "/home/p")], "/home/p/.local/share/StarlightDice" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Resolves_option_then_environment_then_platform_folder(string why, string[] args, (string, string)[] env, string expected)
    {
        _ = why; // names the case in the test list
        Assert.Equal(expected, DataFolder.Resolve(args, Env(env), OSPlatform.Linux));
    }

    [Fact]
    public void Mac_and_windows_use_their_own_folders()
    {
        Assert.Equal("/Users/p/Library/Application Support/StarlightDice",
            DataFolder.PlatformDefault(Env(("HOME", "/Users/p")), OSPlatform.OSX));
        // Path.Combine builds the expected text because the separator depends on the system
        // running the tests.
        Assert.Equal(Path.Combine("C:/Users/p/AppData/Roaming", "StarlightDice"),
            DataFolder.PlatformDefault(Env(("APPDATA", "C:/Users/p/AppData/Roaming")), OSPlatform.Windows));
    }

    [Fact]
    public void A_relative_option_becomes_absolute()
    {
        var resolved = DataFolder.Resolve(["--data-dir", "saves"], Env(), OSPlatform.Linux);

        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), resolved);
    }
}
