using System.Globalization;

namespace StarlightDice.Player;

/// <summary>
/// The text form of the record's dates: one fixed, culture-independent pattern to the second, so a save reads back
/// the same on any device and in any language. Text that does not parse reads as year 1 ("never").
/// </summary>
public static class SavedDate
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    public static DateTime Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return DateTime.MinValue;
        }

        if (DateTime.TryParseExact(text.Trim(), Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var exact))
        {
            return exact;
        }

        // Lenient for hand-edited or older texts; still culture-independent.
        return DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AllowWhiteSpaces, out var loose)
            ? DateTime.SpecifyKind(loose, DateTimeKind.Unspecified)
            : DateTime.MinValue;
    }

    /// <summary>True for the year-1 value that stands for "never set".</summary>
    public static bool IsNever(DateTime value) => value.Year == 1;
}
