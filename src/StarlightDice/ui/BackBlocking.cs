using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.UI;

/// <summary>
/// The dimming layer under a popup: a full-screen image on its own drawing layer just below its popup's, so that it
/// dims everything beneath (lower popups included) and, when its popup wants it, catches the touches meant for them.
/// </summary>
public sealed class BackBlocking : Component, IPointerClickHandler
{
    public const float FadeSeconds = 0.3f;

    public Popup? popup;
    public Image? image;

    /// <summary>Its own drawing layer (set in the template).</summary>
    public Canvas? canvas;

    public void SetBackBlock(Popup popup, int order)
    {
        this.popup = popup;
        var layer = Layer;
        layer.OverrideSorting = true;
        layer.SortingOrder = order * 2;
        if (image is not null)
        {
            image.RaycastTarget = popup.useBackBlockRayCastTarget;
            image.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        }

        OpenBackBlock();
    }

    public void OpenBackBlock()
    {
        if (image is null || popup is null)
        {
            return;
        }

        image.RaycastTarget = popup.useBackBlockRayCastTarget;

        if (!popup.isOpenTweening)
        {
            image.Color = popup.colorBackBlock;
            return;
        }

        Tweens.Kill(image);
        image.Color = popup.colorBackBlock.WithAlpha(0f);
        image.DoColor(popup.colorBackBlock, FadeSeconds).SetUpdate(true);
    }

    public void CloseBackBlock(bool isRemove)
    {
        // While it fades out it no longer stands in the way of taps (SetBackBlock and opening set it again).
        if (image is not null)
        {
            image.RaycastTarget = false;
        }

        if (image is null || popup is not { isCloseTweening: true })
        {
            Finish(isRemove);
            return;
        }

        Tweens.Kill(image);
        image.DoFade(0f, FadeSeconds).SetUpdate(true).OnComplete(() => Finish(isRemove));
    }

    public void OnClickBackBlock() => PopupManager.Instance.CloseByBackBlock();

    public void OnPointerClick(PointerEventData eventData) => OnClickBackBlock();

    protected override void Awake()
    {
        image ??= Node.GetComponent<Image>();
        _ = Layer;
        if (Node.GetComponent<UIHitTester>() is null)
        {
            Node.AddComponent<UIHitTester>();
        }
    }

    protected override void OnDisable()
    {
        if (image is not null)
        {
            Tweens.Kill(image);
        }
    }

    private Canvas Layer
    {
        get
        {
            if (!IsAlive(canvas))
            {
                canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
                canvas.OverrideSorting = true;
            }

            return canvas!;
        }
    }

    private void Finish(bool isRemove)
    {
        if (!isRemove)
        {
            Node.SetActive(false);
        }
        else if (ObjectGenerator.Instance.currentActivatedObjects.Contains(Node))
        {
            ObjectGenerator.Instance.UnActiveObject(Node);
        }
    }
}
