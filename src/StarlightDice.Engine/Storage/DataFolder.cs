using System.Runtime.InteropServices;

namespace StarlightDice.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files (preferences, user settings, logs): the <c>--data-dir</c> option,
/// else the <c>STARLIGHTDICE_DATA_DIR</c> environment variable, else the platform's per-user data folder.
/// </summary>
public static class DataFolder
{
    /// <summary>The command-line option naming the folder (<c>--data-dir PATH</c> or <c>--data-dir=PATH</c>).</summary>
    public const string Option = "--data-dir";

    /// <summary>The environment variable naming the folder.</summary>
    public const string EnvironmentVariable = "STARLIGHTDICE_DATA_DIR";

    /// <summary>The folder name under the platform's data folder.</summary>
    public const string AppFolderName = "StarlightDice";

    /// <summary>Resolves the folder for this process from its options and environment; the result is absolute.</summary>
    public static string Resolve(IReadOnlyList<string> args) => Resolve(args, Environment.GetEnvironmentVariable, CurrentPlatform());

    /// <summary>Resolves the folder with an injected environment and platform (tests).</summary>
    public static string Resolve(IReadOnlyList<string> args, Func<string, string?> environment, OSPlatform platform)
    {
        var chosen = FindOption(args);
        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = environment(EnvironmentVariable);
        }

        if (string.IsNullOrWhiteSpace(chosen))
        {
            chosen = PlatformDefault(environment, platform);
        }

        return Path.GetFullPath(chosen);
    }

    /// <summary>The value of <c>--data-dir</c> in <paramref name="args"/>, the last one winning; null when absent.</summary>
    public static string? FindOption(IReadOnlyList<string> args)
    {
        string? found = null;
        for (var i = 0; i < args.Count; i++)
        {
            if (args[i] == Option && i + 1 < args.Count)
            {
                found = args[++i];
            }
            else if (args[i].StartsWith(Option + "=", StringComparison.Ordinal))
            {
                found = args[i][(Option.Length + 1)..];
            }
        }

        return found;
    }

    /// <summary>The per-user data folder of the platform, with the game's folder name appended.</summary>
    public static string PlatformDefault(Func<string, string?> environment, OSPlatform platform)
    {
        if (platform == OSPlatform.Windows)
        {
            var appData = environment("APPDATA");
            if (string.IsNullOrEmpty(appData))
            {
                appData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
            }

            return Path.Combine(appData, AppFolderName);
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (platform == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", AppFolderName);
        }

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = environment("XDG_DATA_HOME");
        var dataHome = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(dataHome, AppFolderName);
    }

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold the player's files (null when it can): it is a file, a file stands
    /// where one of its parents should be, it cannot be created, or nothing can be written in it. Creates the folder
    /// when it is missing, and leaves nothing else behind.
    /// </summary>
    public static string? FindProblem(string folder)
    {
        folder = Path.GetFullPath(folder);
        if (File.Exists(folder))
        {
            return "it is a file, not a folder";
        }

        for (var parent = Path.GetDirectoryName(folder); parent is not null; parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                return $"{parent} is a file, so no folder can be made inside it";
            }

            if (Directory.Exists(parent))
            {
                break;
            }
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be created ({ex.Message})";
        }

        var probe = Path.Combine(folder, $".write-test-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it is not writable ({ex.Message})";
        }

        return null;
    }

    private static OSPlatform CurrentPlatform() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
