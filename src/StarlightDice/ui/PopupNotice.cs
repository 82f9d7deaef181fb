using StarlightDice.Data;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>A message with one button that closes it.</summary>
public sealed class PopupNotice : Popup
{
    public TextWidget? textDesc;

    public void SetNoticeDesc(string key)
    {
        if (textDesc is not null)
        {
            LocalizingStringManager.Instance.SetLangValue(textDesc, key);
        }
    }
}
