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

    /// <summary>The text of <paramref name="key"/> in the player's language, Japanese included (the table's other texts answer in English there).</summary>
    public static string GetWithJapanese(string key, string fallback)
    {
        Get(key, fallback);
        if (!LocalizingStringManager.Instance.dicStringByKey.TryGetValue(key, out var row))
        {
            return fallback;
        }

        var text = LocalizingStringManager.SystemLanguage() switch
        {
            "ko" => row.kr,
            "ja" => row.jp,
            _ => row.en,
        };
        return string.IsNullOrEmpty(text) ? row.en ?? fallback : text;
    }
}
