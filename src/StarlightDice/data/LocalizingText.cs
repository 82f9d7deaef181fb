using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Data;

/// <summary>
/// A text that localizes itself from <see cref="key"/> when it starts. It carries the font and text that the text
/// widget draws; it becomes the widget itself once the UI widgets exist.
/// </summary>
public class LocalizingText : Component, ILocalizableText
{
    public string key = "";

    public FontAsset? Font { get; set; }

    public string Text { get; set; } = "";

    protected override void Start()
    {
        base.Start();
        if (!string.IsNullOrEmpty(key))
        {
            LocalizingStringManager.Instance.SetLangValue(this, key);
        }
    }
}
