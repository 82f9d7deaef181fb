/*
 * Awake wires the two buttons to SelectYes and SelectNo, which read the flags and actions held at
 * click time. The caller stores these through SetAskSetting after PopupManager.Open has returned
 * the popup. A tap on the back block runs neither action, only the close event.
 */
using StarlightDice.Data;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>A yes/no question. Each answer may close the popup (running its close event) and then runs its action.</summary>
public sealed class PopupAsk : Popup
{
    public Action? yesAction;
    public Action? noAction;
    public bool closePopupWhenYes = true;
    public bool closePopupWhenNo = true;
    public TextWidget? textDesc;
    public Button? buttonYes;
    public Button? buttonNo;

    public void SetAskSetting(string key, bool closePopupWhenYes, bool closePopupWhenNo, Action? yesAction, Action? noAction)
    {
        this.closePopupWhenYes = closePopupWhenYes;
        this.closePopupWhenNo = closePopupWhenNo;
        this.yesAction = yesAction;
        this.noAction = noAction;
        if (textDesc is not null)
        {
            LocalizingStringManager.Instance.SetLangValue(textDesc, key);
        }
    }

    public void SelectYes()
    {
        // Closing comes first because OnPopupClose ignores a popup that is not on top: if
        // yesAction opened another popup before it, this one would stay open.
        if (closePopupWhenYes)
        {
            OnPopupClose();
        }

        yesAction?.Invoke();
    }

    public void SelectNo()
    {
        if (closePopupWhenNo)
        {
            OnPopupClose();
        }

        // Runs even when the close request was ignored.
        noAction?.Invoke();
    }

    protected override void Awake()
    {
        base.Awake();
        buttonYes?.OnClick.AddListener(SelectYes);
        buttonNo?.OnClick.AddListener(SelectNo);
    }
}
