using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.UI;

/// <summary>
/// Opens popups by kind on a stack, each over a dimming back block, and closes the top one on request, by the back
/// key or by a tap on its back block. Popups and back blocks are pool clones under <see cref="popupParent"/>; the
/// popup at stack position k draws at order 2k + 1 and its back block at 2k.
/// </summary>
public sealed class PopupManager : ComponentSingleton<PopupManager>
{
    public const string BackBlockPath = "Popup/BackBlock";

    public readonly Stack<Popup> openedPopupList = new();
    public readonly Stack<BackBlocking> backBlockingList = new();

    /// <summary>The camera that draws the popup layer.</summary>
    public Camera? popupCamera;

    /// <summary>The popup layer's scaler.</summary>
    public DynamicCanvasScaler? canvasScaler;

    /// <summary>Parent of every popup and back block.</summary>
    public Node? popupParent;

    public BackBlocking? backBlockTemplate;

    /// <summary>Opens a popup of a kind on top and returns it for the caller to configure; none (logged) without a template.</summary>
    public Popup? Open(E_Popup type, Action? closeEvent)
    {
        SetSceneUILayer();
        var template = PopupList.Current.GetPopup(type);
        if (template is null)
        {
            Log.Error($"No popup template is registered for {type} (resource path '{PopupList.TemplatePath(type)}'); nothing opens.");
            return null;
        }

        if (template.GetComponent<Popup>() is null)
        {
            Log.Error($"The template for {type} carries no Popup component; nothing opens.");
            return null;
        }

        var parent = EnsureLayer();
        var pool = ObjectGenerator.Instance;
        var clone = pool.GenerateObject(template, parent)!;
        var popup = clone.GetComponent<Popup>()!;
        popup.type = type;
        popup.closeEvent = closeEvent;
        var below = openedPopupList.Count;
        popup.SetSortingOrder(below);
        popup.PlayOpenSound();
        if (template.GetComponent<RectTransform>() is { } templateRect)
        {
            RectTransform.Of(clone).SizeDelta = templateRect.SizeDelta;
        }

        if (!popup.canOverlapPopup && openedPopupList.Count > 0)
        {
            openedPopupList.Peek().PlayCloseAnimation(false);
            if (backBlockingList.Count > 0)
            {
                backBlockingList.Peek().CloseBackBlock(false);
            }
        }

        openedPopupList.Push(popup);
        var block = pool.GenerateObject<BackBlocking>(EnsureBackBlockTemplate().Node, parent)!;
        block.SetBackBlock(popup, backBlockingList.Count);
        block.Node.SetSiblingIndex(parent.ChildCount - 2);
        backBlockingList.Push(block);

        Log.Info($"Popup {type} opening.");
        popup.OnPopupOpen();
        popup.OnPopupShow();
        popup.PlayOpenAnimation();
        return popup;
    }

    /// <summary>Closes the top popup (nothing when none is open) and shows the one below again.</summary>
    public void Close()
    {
        if (openedPopupList.Count == 0)
        {
            return;
        }

        SetSceneUILayer();
        var closed = openedPopupList.Pop();
        closed.PlayCloseSound();
        closed.PlayCloseAnimation(true);
        if (backBlockingList.Count > 0)
        {
            backBlockingList.Pop().CloseBackBlock(true);
        }

        if (openedPopupList.Count == 0 || backBlockingList.Count == 0)
        {
            return;
        }

        var below = openedPopupList.Peek();
        if (!closed.canOverlapPopup)
        {
            below.Node.SetActive(true);
            below.PlayOpenAnimation();
            var block = backBlockingList.Peek();
            block.Node.SetActive(true);
            block.OpenBackBlock();
        }

        below.OnPopupShow();
    }

    /// <summary>Closes the top popup if it lets its back block close it.</summary>
    public void CloseByBackBlock()
    {
        if (openedPopupList.TryPeek(out var top) && top.useBackBlockClose)
        {
            top.OnPopupClose();
        }
    }

    /// <summary>Every popup and back block straight back to the pool: no sounds, animations, hooks or close events.</summary>
    public void DeleteAllPopup()
    {
        var pool = ObjectGenerator.Instance;
        while (openedPopupList.TryPop(out var popup))
        {
            if (IsAlive(popup))
            {
                pool.UnActiveObject(popup.Node);
            }
        }

        while (backBlockingList.TryPop(out var block))
        {
            if (IsAlive(block))
            {
                pool.UnActiveObject(block.Node);
            }
        }
    }

    public Popup? GetCurrentPopup() => openedPopupList.TryPeek(out var top) ? top : null;

    public E_Popup GetCurrentPopupType() => GetCurrentPopup()?.type ?? E_Popup.Null;

    public DynamicCanvasScaler? GetCanvasScaler() => canvasScaler;

    /// <summary>Registers, and makes the popup layer when content gave none.</summary>
    protected override void Awake()
    {
        base.Awake();
        if (ReferenceEquals(_instance, this))
        {
            EnsureLayer();
        }
    }

    public Camera? GetPopupCamera() => popupCamera;

    private static void SetSceneUILayer()
    {
        if (SceneControlManager.HasLiveInstance && SceneControlManager.Instance.currentScene is { IsDestroyed: false } scene)
        {
            scene.SetUILayer();
        }
    }

    /// <summary>The popup layer: the one content made, or a default one on this manager's node.</summary>
    private Node EnsureLayer()
    {
        if (popupParent is { IsDestroyed: false })
        {
            return popupParent;
        }

        PopupLayer.Build(this);
        return popupParent!;
    }

    private BackBlocking EnsureBackBlockTemplate()
    {
        if (IsAlive(backBlockTemplate))
        {
            return backBlockTemplate!;
        }

        if (!Resources.Exists(BackBlockPath))
        {
            Resources.RegisterTemplate(BackBlockPath, PopupLayer.BuildBackBlock);
        }

        backBlockTemplate = Resources.Load<Node>(BackBlockPath)!.GetComponent<BackBlocking>()
            ?? throw new InvalidOperationException($"The template at '{BackBlockPath}' carries no BackBlocking component.");
        return backBlockTemplate;
    }
}
