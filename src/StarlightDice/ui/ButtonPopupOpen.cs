using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>On a button: a click opens a popup of <see cref="popupType"/>.</summary>
public sealed class ButtonPopupOpen : Component
{
    public E_Popup popupType;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(OpenPopup);

    private void OpenPopup() => PopupManager.Instance.Open(popupType, null);
}
