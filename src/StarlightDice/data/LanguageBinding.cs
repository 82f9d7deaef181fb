using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Data;

/// <summary>
/// What a text widget shows, kept so that a change of language re-renders it at once: a key of the localize table
/// (with its {0}), one text written in Korean, English and Japanese, or a fixed text whose font follows the
/// language (numbers, stage counters). Shown bindings are re-applied by <see cref="RefreshAll"/>; a hidden one (a
/// pooled popup, a template's clone) catches up when it is shown. A widget whose text was since set some other way is
/// left as it is, apart from its font.
/// </summary>
public sealed class LanguageBinding : Component
{
    private static readonly HashSet<LanguageBinding> Shown = [];

    static LanguageBinding() => StaticReset.Register(static () => Shown.Clear());

    public TextWidget? text;

    /// <summary>Shows the table's text of <see cref="key"/> (a none key shows as a missing one).</summary>
    public bool keyed;

    /// <summary>A key of the localize table.</summary>
    public string? key;

    /// <summary>The {0} of a keyed text, when <see cref="hasParam"/>.</summary>
    public object? param;
    public bool hasParam;

    /// <summary>Built-in texts (no key): the text in each language.</summary>
    public string? ko;
    public string? en;
    public string? ja;

    /// <summary>Table texts take the language's font; built-in labels keep the font they were made with (<see cref="ownFont"/>), but for Japanese.</summary>
    public bool followFont = true;

    public FontAsset? ownFont;

    private string? _applied;
    private string? _language;

    /// <summary>The binding on <paramref name="widget"/>'s node, added on first use.</summary>
    public static LanguageBinding Of(TextWidget widget)
    {
        var binding = widget.Node.GetComponent<LanguageBinding>() ?? widget.Node.AddComponent<LanguageBinding>();
        binding.text = widget;
        return binding;
    }

    /// <summary>Re-renders every shown bound text in the language now in force.</summary>
    public static void RefreshAll()
    {
        foreach (var binding in Shown.ToArray())
        {
            binding.Apply(Strings);
        }
    }

    /// <summary>The widget shows the table's text of <paramref name="textKey"/> (formatted with a parameter when given).</summary>
    public void BindKey(LocalizingStringManager strings, string? textKey, bool withParam, object? parameter)
    {
        keyed = true;
        key = textKey;
        hasParam = withParam;
        param = parameter;
        ko = en = ja = null;
        followFont = true;
        Apply(strings, force: true);
    }

    /// <summary>The widget shows <paramref name="value"/> whatever the language; only its font follows.</summary>
    public void BindFixed(LocalizingStringManager strings, string value)
    {
        keyed = false;
        key = null;
        ko = en = ja = null;
        followFont = true;
        if (text is not null)
        {
            text.Text = value;
        }

        Apply(strings, force: true);
    }

    /// <summary>The widget shows the built-in text for the language, in the font it has.</summary>
    public void BindTexts(string korean, string english, string japanese)
    {
        keyed = false;
        key = null;
        ko = korean;
        en = english;
        ja = japanese;
        followFont = false;
        ownFont ??= text?.Font;
        Apply(Strings, force: true);
    }

    /// <summary>The text this binding gives for <paramref name="language"/> ("ko", "en", "ja", "other"), or null for a fixed one.</summary>
    public string? TextFor(string language) => TextFor(language, Strings);

    private static LocalizingStringManager? Strings => LocalizingStringManager.HasLiveInstance ? LocalizingStringManager.Instance : null;

    private string? TextFor(string language, LocalizingStringManager? strings)
    {
        if (ko is not null || en is not null || ja is not null)
        {
            return language switch
            {
                "ko" => ko,
                "ja" when !string.IsNullOrEmpty(ja) => ja,
                _ => en,
            } ?? "";
        }

        if (!keyed || strings is null)
        {
            return null;
        }

        return hasParam ? strings.GetLangValueParam(key, param) : strings.GetLangValue(key);
    }

    protected override void OnEnable()
    {
        Shown.Add(this);
        if (_language != LocalizingStringManager.SystemLanguage())
        {
            Apply(Strings);
        }
    }

    protected override void OnDisable() => Shown.Remove(this);

    protected override void OnDestroy() => Shown.Remove(this);

    private void Apply(LocalizingStringManager? strings, bool force = false)
    {
        var language = LocalizingStringManager.SystemLanguage();
        if (text is not { IsDestroyed: false } widget || (!force && language == _language))
        {
            return;
        }

        _language = language;
        if (followFont)
        {
            strings?.SetFont(widget);
        }
        else
        {
            // Kana drawn by the Korean font stand apart like a typewriter's; Japanese reads best in its own font.
            widget.Font = language == "ja" && strings?.japaneseFont is { } japaneseFont ? japaneseFont : ownFont;
        }

        // Someone wrote another text since: theirs to keep, so from now on only the font follows.
        if (!force && _applied is not null && widget.Text != _applied)
        {
            keyed = false;
            key = ko = en = ja = null;
        }

        if (TextFor(language, strings) is { } value)
        {
            widget.Text = value;
        }

        _applied = widget.Text;
    }
}
