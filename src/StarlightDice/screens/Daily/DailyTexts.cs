using System.Globalization;

namespace StarlightDice.Screens.Daily;

/// <summary>The daily challenge's and the records' own texts in the player's language (kr, en, ja).</summary>
internal static class DailyTexts
{
    public static string Pick(string ko, string en, string ja) => Data.LocalizingStringManager.SystemLanguage() switch
    {
        "ko" => ko,
        "ja" => ja,
        _ => en,
    };

    public static string Format(string ko, string en, string ja, params object[] args) =>
        string.Format(CultureInfo.InvariantCulture, Pick(ko, en, ja), args);
}
