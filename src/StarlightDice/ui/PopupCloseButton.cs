using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>On a button inside a popup: a click asks the popup it belongs to to close.</summary>
public sealed class PopupCloseButton : Component
{
    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Close);

    private void Close() => Node.GetComponentInParent<Popup>()?.OnPopupClose();
}
