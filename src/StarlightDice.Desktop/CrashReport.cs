using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace StarlightDice.Desktop;

/// <summary>
/// What a crash leaves behind: a text file in the data folder's logs (time, version, system, command line, the
/// trace) and one line for the player saying where it is. The trace goes into the file only, never to the console.
/// </summary>
internal static class CrashReport
{
    public const string FilePrefix = "crash-";

    /// <summary>Writes the report under <c>&lt;folder&gt;/logs</c>, or in the temporary folder when that cannot be written; null when neither can.</summary>
    public static string? TryWrite(string? dataFolder, Exception exception, string version, IReadOnlyList<string> args, DateTime utcNow)
    {
        var text = Text(exception, version, args, utcNow);
        var name = $"{FilePrefix}{utcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{Environment.ProcessId}.txt";
        foreach (var folder in new[] { dataFolder is null ? null : Path.Combine(dataFolder, "logs"), Path.GetTempPath() })
        {
            if (folder is null)
            {
                continue;
            }

            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, name);
                File.WriteAllText(path, text, new UTF8Encoding(false));
                KeepNewest(folder);
                return Path.GetFullPath(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
            {
                // Try the next place: the report matters more than where it lands.
            }
        }

        return null;
    }

    /// <summary>The reports kept: a game that crashes at every start must not fill the disk with them.</summary>
    public const int Kept = 20;

    private static void KeepNewest(string folder)
    {
        // The names sort by time; a report another copy is still writing is at the new end.
        foreach (var old in Directory.GetFiles(folder, FilePrefix + "*.txt").Order(StringComparer.Ordinal).SkipLast(Kept))
        {
            try
            {
                File.Delete(old);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // An old report that cannot go stays; the new one is written.
            }
        }
    }

    public static string Text(Exception exception, string version, IReadOnlyList<string> args, DateTime utcNow)
    {
        var text = new StringBuilder();
        text.Append("Starlight Dice crash report\n");
        text.Append("time:     ").Append(utcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("version:  ").Append(version).Append('\n');
        text.Append("system:   ").Append(RuntimeInformation.OSDescription).Append(' ').Append(RuntimeInformation.OSArchitecture)
            .Append(" (").Append(RuntimeInformation.RuntimeIdentifier).Append(", ").Append(RuntimeInformation.FrameworkDescription).Append(")\n");
        text.Append("options:  ").Append(string.Join(' ', args)).Append('\n');
        text.Append('\n').Append(exception.ToString().ReplaceLineEndings("\n")).Append('\n');
        return text.ToString();
    }

    /// <summary>The one line the player reads.</summary>
    public static string PlayerLine(Exception exception, string? reportPath) =>
        $"[Error] The game stopped on an error ({exception.GetType().Name}: {exception.Message.ReplaceLineEndings(" ")}). " +
        (reportPath is null ? "No crash report could be written." : $"The crash report is {reportPath}");
}
