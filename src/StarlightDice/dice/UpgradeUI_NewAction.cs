using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Dice;

/// <summary>
/// One offered action of the upgrade popup: pressed, it follows the pointer until released over a face (which
/// takes it) or elsewhere (it slides home). A click without a drag picks it instead (the desktop's click-then-click).
/// </summary>
public sealed class UpgradeUI_NewAction : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float ReturnSeconds = 0.5f;

    public ActionData? actionData { get; private set; }

    public PopupDiceUpgrade? popup;

    /// <summary>This object's own pointer events reach it directly; the relay is the component itself.</summary>
    public IEventHandler? eventTrigger;

    public Vector3 originLocalPos;
    public Image? buttonImage;
    public Image? icon;

    private bool _originTaken;

    protected override void Awake()
    {
        eventTrigger = this;
        buttonImage ??= Node.GetComponent<Image>();
    }

    protected override void Start()
    {
        if (icon is not null)
        {
            icon.RaycastTarget = false;
        }

        TakeOrigin();
    }

    // The layout places the offer before the popup first opens; a popup opened and dragged in the same frame it was
    // made records the place at the first press.
    private void TakeOrigin()
    {
        if (!_originTaken)
        {
            originLocalPos = Node.LocalPosition;
            _originTaken = true;
        }
    }

    public void InitData(ActionData data, PopupDiceUpgrade popup)
    {
        actionData = data;
        this.popup = popup;
        if (icon is null)
        {
            return;
        }

        var picture = data.GetActionSprite();
        icon.Picture = picture;
        icon.Enabled = picture is not null;
        if (picture is not null)
        {
            icon.SetNativeSize();
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (popup is null)
        {
            return;
        }

        TakeOrigin();
        Tweens.Kill(Node);

        // The faces under the held icon must see the pointer.
        if (buttonImage is not null)
        {
            buttonImage.RaycastTarget = false;
        }

        popup.SetSelectedNewAction(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (popup is null)
        {
            return;
        }

        // A release where it was pressed, over no face, is a click: the offer stays picked for the next click.
        if (!popup.HasOriginSelected && Vector2.Distance(e.Position, e.PressPosition) < EventSystem.PixelDragThreshold)
        {
            popup.PickNewAction(this);
            return;
        }

        popup.UnSelectNewAction();
    }

    public void ReturnToOriginPos()
    {
        if (buttonImage is not null)
        {
            buttonImage.RaycastTarget = true;
        }

        Tweens.Kill(Node);
        Node.DoLocalMove(originLocalPos, ReturnSeconds).SetUpdate(true);
    }
}
