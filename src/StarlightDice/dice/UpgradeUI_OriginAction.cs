using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Dice;

/// <summary>One face of one die in the upgrade popup: the face under the pointer is where a held offer lands.</summary>
public sealed class UpgradeUI_OriginAction : Component, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
{
    public PopupDiceUpgrade? popup;
    public int reelIndex;
    public int actionIndex;
    public Image? reelIcon;

    public void SetInfo(ActionData action, PopupDiceUpgrade popup, int reelIndex, int actionIndex)
    {
        this.popup = popup;
        this.reelIndex = reelIndex;
        this.actionIndex = actionIndex;
        if (reelIcon is null)
        {
            return;
        }

        var picture = action.GetActionSprite();
        reelIcon.Picture = picture;
        reelIcon.Enabled = picture is not null;
        if (picture is not null)
        {
            reelIcon.SetNativeSize();
        }
    }

    public void OnPointerEnter(PointerEventData e) => popup?.SetSelectOriginAction(reelIndex, actionIndex);

    public void OnPointerExit(PointerEventData e) => popup?.UnselectOriginAction();

    // The desktop's second click of click-then-click: a picked offer lands on this face.
    public void OnPointerClick(PointerEventData e) => popup?.PlacePickedAction(reelIndex, actionIndex);
}
