namespace StarlightDice.Content;

/// <summary>A built-in text in Korean, English and Japanese; a plain string reads the same in all three.</summary>
public readonly record struct LocalText(string Ko, string En, string Ja)
{
    /// <summary>The same in every language: nothing to follow.</summary>
    public bool IsFixed => Ko == En && En == Ja;

    /// <summary>The text for the language now in force; Japanese not written yet reads as English, as the tables do.</summary>
    public string Current => Data.LocalizingStringManager.SystemLanguage() switch
    {
        "ko" => Ko,
        "ja" when !string.IsNullOrEmpty(Ja) => Ja,
        _ => En,
    };

    public static implicit operator LocalText(string text) => new(text, text, text);

    public static implicit operator string(LocalText text) => text.Current;
}
