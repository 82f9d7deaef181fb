using StarlightDice.Engine;
using System.Globalization;

namespace StarlightDice.Data;

/// <summary>Turns "a.b.c" into a × 10000 + b × 100 + c, so versions compare as integers.</summary>
public static class VersionNumberParser
{
    public static readonly Dictionary<string, int> parsedVersions = new(StringComparer.Ordinal);

    static VersionNumberParser() => StaticReset.Register(Reset);

    internal static void Reset() => parsedVersions.Clear();

    /// <summary>Raises on fewer than three parts or a part that is not an integer; parts after the third are ignored.</summary>
    public static int StringToVersionNumber(string version) => StringArrayToVersionNumber(version.Split('.'));

    public static int StringArrayToVersionNumber(string[] splitVersion)
    {
        if (splitVersion.Length < 3)
        {
            throw new FormatException($"version \"{string.Join('.', splitVersion)}\" needs three parts");
        }

        var inv = CultureInfo.InvariantCulture;
        var a = int.Parse(splitVersion[0], NumberStyles.Integer, inv);
        var b = int.Parse(splitVersion[1], NumberStyles.Integer, inv);
        var c = int.Parse(splitVersion[2], NumberStyles.Integer, inv);
        // Saturated: "300000.0.0" must not wrap round to a negative number and compare as older than 0.0.0.
        var number = (a * 10000L) + (b * 100L) + c;
        return (int)Math.Clamp(number, int.MinValue, int.MaxValue);
    }

    /// <summary>As <see cref="StringToVersionNumber"/>, cached, and 0 for an absent or malformed text.</summary>
    public static int ParseVersionNumber(string? versionNumberString)
    {
        if (versionNumberString is null)
        {
            return 0;
        }

        if (parsedVersions.TryGetValue(versionNumberString, out var cached))
        {
            return cached;
        }

        try
        {
            var number = StringToVersionNumber(versionNumberString);
            parsedVersions[versionNumberString] = number;
            return number;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return 0;
        }
    }
}
