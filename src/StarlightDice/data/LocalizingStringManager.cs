using System.Globalization;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Data;

/// <summary>
/// The localized texts and the three fonts. The system language is read anew at every call: Korean shows the
/// kr column in the Korean font, Japanese the jp column (en where a row has none) in the Japanese font, every other
/// language en.
/// </summary>
public sealed class LocalizingStringManager : ComponentSingleton<LocalizingStringManager>
{
    private static Func<string> _systemLanguage = DefaultSystemLanguage;

    static LocalizingStringManager() => StaticReset.Register(static () => _systemLanguage = DefaultSystemLanguage);

    public FontAsset? defaultFont;
    public FontAsset? koreanFont;
    public FontAsset? japaneseFont;
    public readonly List<TextWidget> sizeChangedTextList = [];
    public Dictionary<string, SpecLocalize> dicStringByKey = new(StringComparer.Ordinal);

    /// <summary>The device language: "ko", "ja", "en", or "other" for the rest; replaceable for tests.</summary>
    public static Func<string> SystemLanguage
    {
        get => _systemLanguage;
        set => _systemLanguage = value ?? DefaultSystemLanguage;
    }

    // The platform's language honours --lang and STARLIGHTDICE_LANG before the OS locale. Any other language is
    // just "not ko/ja/en": asking the thread's culture again could contradict what the platform decided.
    private static string DefaultSystemLanguage() => SystemInfo.Language switch
    {
        Engine.Platform.SystemLanguage.Korean => "ko",
        Engine.Platform.SystemLanguage.Japanese => "ja",
        Engine.Platform.SystemLanguage.English => "en",
        _ => "other",
    };

    /// <summary>Rebuilds the texts from the live tables; the first row of a key wins. No table keeps the old texts.</summary>
    public void InitLocalizing()
    {
        var rows = SpecDataManager.specData?.specLocalize;
        if (rows is null)
        {
            return;
        }

        dicStringByKey = new Dictionary<string, SpecLocalize>(StringComparer.Ordinal);
        foreach (var row in rows)
        {
            if (row.key is not null)
            {
                dicStringByKey.TryAdd(row.key, row);
            }
        }
    }

    public void SetFont(TextWidget text) => text.Font = SystemLanguage() switch
    {
        "ja" => japaneseFont,
        "ko" => koreanFont,
        _ => defaultFont,
    };

    /// <summary>The text of <paramref name="key"/>; a missing key stays visible as "Key : " and the key. A none key (an
    /// empty cell of a downloaded row) answers as a missing one.</summary>
    public string GetLangValue(string? key)
    {
        if (key is null || !dicStringByKey.TryGetValue(key, out var row))
        {
            return "Key : " + key;
        }

        return SystemLanguage() switch
        {
            "ko" => row.kr,
            "ja" when !string.IsNullOrEmpty(row.jp) => row.jp,
            _ => row.en,
        } ?? "";
    }

    /// <summary>The text of <paramref name="key"/> with {0} = <paramref name="param"/>. A missing key shows as in
    /// <see cref="GetLangValue"/>, unformatted: a key holding braces must not turn the visible fallback into a crash.</summary>
    public string GetLangValueParam(string? key, object? param) =>
        key is not null && dicStringByKey.ContainsKey(key) ? string.Format(CultureInfo.CurrentCulture, GetLangValue(key), param) : GetLangValue(key);

    // Each of these binds the widget to what it shows, so a change of language re-renders it (LanguageBinding).
    public void SetLangValue(TextWidget text, string? key) => LanguageBinding.Of(text).BindKey(this, key, false, null);

    /// <summary>For texts that are not looked up: numbers, stage counters.</summary>
    public void SetTextString(TextWidget text, string textString) => LanguageBinding.Of(text).BindFixed(this, textString);

    public void SetLangValueParam(TextWidget text, string? key, object? param) => LanguageBinding.Of(text).BindKey(this, key, true, param);
}
