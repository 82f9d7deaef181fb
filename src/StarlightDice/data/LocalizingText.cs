using StarlightDice.Engine.UI;

namespace StarlightDice.Data;

/// <summary>A text widget that localizes itself from <see cref="key"/> when it starts.</summary>
public class LocalizingText : TextWidget
{
    public string key = "";

    protected override void Start()
    {
        base.Start();
        if (!string.IsNullOrEmpty(key))
        {
            LocalizingStringManager.Instance.SetLangValue(this, key);
        }
    }
}
