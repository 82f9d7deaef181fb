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
}
