using StarlightDice.Data;

namespace StarlightDice.Dice;

/// <summary>The dice machine's texts from the localization table, read in when the scene was opened without the boot.</summary>
public static class DiceTexts
{
    public static string Get(string key, string fallback)
    {
        var texts = LocalizingStringManager.Instance;
        if (texts.dicStringByKey.Count == 0)
        {
            texts.InitLocalizing();
        }

        return texts.dicStringByKey.ContainsKey(key) ? texts.GetLangValue(key) : fallback;
    }

    /// <summary>The text of <paramref name="key"/> in the player's language, as <see cref="Get"/> but with <paramref name="fallback"/> for an empty cell.</summary>
    public static string GetWithJapanese(string key, string fallback)
    {
        var (ko, en, ja) = Texts(key, fallback);
        return LocalizingStringManager.SystemLanguage() switch
        {
            "ko" => ko,
            "ja" => ja,
            _ => en,
        };
    }

    /// <summary>The row of <paramref name="key"/> in Korean, English and Japanese; an empty cell reads as the English one, a missing row as <paramref name="fallback"/>.</summary>
    public static (string Ko, string En, string Ja) Texts(string key, string fallback)
    {
        Get(key, fallback);
        if (!LocalizingStringManager.Instance.dicStringByKey.TryGetValue(key, out var row))
        {
            return (fallback, fallback, fallback);
        }

        var en = string.IsNullOrEmpty(row.en) ? fallback : row.en;
        return (string.IsNullOrEmpty(row.kr) ? en : row.kr, en, string.IsNullOrEmpty(row.jp) ? en : row.jp);
    }
}
