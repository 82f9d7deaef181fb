using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.UI;

/// <summary>
/// Base of every popup: its own drawing layer (own sorting, its own hit-tester, so that it takes the pointer from
/// everything under it), its open and close animations on real time, its sounds and the close protocol.
/// </summary>
public class Popup : Component
{
    public const float AnimationSeconds = 0.2f;

    /// <summary>The popup's own drawing layer, added when it is created.</summary>
    public Canvas? canvas;

    public E_Popup type;

    /// <summary>Called after the popup has been closed through <see cref="OnPopupClose"/>.</summary>
    public Action? closeEvent;

    public bool isOpenTweening = true;
    public bool isCloseTweening = true;

    /// <summary>Whether keys and the gamepad move a focus over this popup's widgets (a story dialog takes its own keys).</summary>
    public virtual bool TakesFocus => true;

    /// <summary>The back block under this popup catches touches (false: they pass through it).</summary>
    public bool useBackBlockRayCastTarget = true;

    public Color colorBackBlock = new(0f, 0f, 0f, 0.78431f);
    public E_SFX openSound = E_SFX.Null;
    public E_SFX closeSound = E_SFX.Null;
    public bool canBackButtonClose = true;
    public bool useBackBlockClose = true;

    /// <summary>True: the popup below stays visible; false: it is hidden while this one is open.</summary>
    public bool canOverlapPopup;

    private Tween? _animation;

    protected virtual void OnOpenAnimationStart()
    {
    }

    protected virtual void OnOpenAnimationEnd()
    {
    }

    /// <summary>Pops up from nothing with a slight overshoot.</summary>
    protected virtual Sequence OpenAnimation()
    {
        Node.LocalScale = Vector3.Zero;
        return Tweens.Sequence().Append(Node.DoScale(Vector3.One, AnimationSeconds).SetEase(Ease.OutBack));
    }

    protected virtual void OnCloseAnimationStart()
    {
    }

    protected virtual void OnCloseAnimationEnd()
    {
    }

    protected virtual Sequence CloseAnimation()
    {
        Node.LocalScale = Vector3.One;
        return Tweens.Sequence().Append(Node.DoScale(Vector3.Zero, AnimationSeconds).SetEase(Ease.InBack));
    }

    /// <summary>Adds the popup's own layer and hit-tester; a subclass that overrides it calls this first.</summary>
    protected override void Awake()
    {
        canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        if (Node.GetComponent<UIHitTester>() is null)
        {
            Node.AddComponent<UIHitTester>();
        }
    }

    public virtual void SetUILayer()
    {
    }

    /// <summary>Once per opening, after the popup is on the stack.</summary>
    public virtual void OnPopupOpen()
    {
    }

    /// <summary>Whenever the popup becomes the top one.</summary>
    public virtual void OnPopupShow() => SetUILayer();

    /// <summary>Whether this popup is the top one of the stack: a closing popup has left it already.</summary>
    public bool IsTopPopup => PopupManager.HasLiveInstance && ReferenceEquals(PopupManager.Instance.GetCurrentPopup(), this);

    /// <summary>The close request: ignored unless this popup is on top; then it closes and its close event runs.</summary>
    public virtual void OnPopupClose()
    {
        if (!IsTopPopup)
        {
            return;
        }

        PopupManager.Instance.Close();
        closeEvent?.Invoke();
    }

    public void PlayOpenAnimation()
    {
        StopAnimation();
        OnOpenAnimationStart();
        if (!isOpenTweening)
        {
            Node.LocalScale = Vector3.One;
            Opened();
            return;
        }

        _animation = OpenAnimation().SetTarget(this).SetUpdate(true).OnComplete(() =>
        {
            _animation = null;
            Opened();
        });
    }

    public void PlayCloseAnimation(bool isRemove)
    {
        StopAnimation();
        OnCloseAnimationStart();
        if (!isCloseTweening)
        {
            FinishClose(isRemove);
            return;
        }

        _animation = CloseAnimation().SetTarget(this).SetUpdate(true).OnComplete(() =>
        {
            _animation = null;
            FinishClose(isRemove);
        });
    }

    public void PlayOpenSound() => PlaySound(openSound);

    public void PlayCloseSound() => PlaySound(closeSound);

    /// <summary>Draws at <c>order × 2 + 1</c>, above its back block at <c>order × 2</c>.</summary>
    public void SetSortingOrder(int order)
    {
        var layer = Layer;
        layer.OverrideSorting = true;
        layer.SortingOrder = (order * 2) + 1;
    }

    public int GetSortingOrder() => Layer.SortingOrder;

    /// <summary>Whether an open or close animation is running.</summary>
    public bool IsAnimating => _animation is { IsActive: true };

    protected override void OnDisable() => StopAnimation();

    private Canvas Layer => canvas ??= Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();

    private void Opened()
    {
        OnOpenAnimationEnd();
        Log.Info($"Popup {type} open.");
    }

    private void FinishClose(bool isRemove)
    {
        OnCloseAnimationEnd();
        if (isRemove)
        {
            Log.Info($"Popup {type} closed.");
        }

        if (!isRemove)
        {
            Node.SetActive(false);
        }
        else if (ObjectGenerator.Instance.currentActivatedObjects.Contains(Node))
        {
            // Only while still handed out: a scene switch may have taken it back during the animation.
            ObjectGenerator.Instance.UnActiveObject(Node);
        }
    }

    private void StopAnimation()
    {
        if (_animation is { IsActive: true } running)
        {
            _animation = null;
            running.Kill();
        }
    }

    private static void PlaySound(E_SFX sound)
    {
        if (sound != E_SFX.Null)
        {
            SoundManager.Instance.PlaySFX(sound);
        }
    }
}
