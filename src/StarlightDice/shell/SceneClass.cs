using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.UI;

namespace StarlightDice.Shell;

/// <summary>
/// The root component of a scene: registers itself with the scene controller when created, owns the scene's
/// counted input lock over its hit-testers, and turns the back key into closing the top popup or the scene's own
/// back action.
/// </summary>
public abstract class SceneClass : Component
{
    /// <summary>Outstanding locks; not clamped, so an unmatched unlock leaves it below zero.</summary>
    public int inputLockCount;

    /// <summary>Every hit-tester on an active node of this root's subtree when the root was created.</summary>
    public UIHitTester[] raycasterArray = [];

    protected override void Awake()
    {
        var manager = SceneControlManager.Instance;
        manager.currentScene = this;
        var sceneName = Node.Scene?.Name ?? SceneManager.ActiveSceneName ?? "";
        if (Array.IndexOf(Enum.GetNames<E_SCENE>(), sceneName) >= 0)
        {
            manager.currentSceneType = Enum.Parse<E_SCENE>(sceneName);
        }
        else
        {
            Log.WarningOnce("scene-name:" + sceneName, $"Scene '{sceneName}' is not named after an E_SCENE value; its root counts as {E_SCENE.Null}.");
            manager.currentSceneType = E_SCENE.Null;
        }

        raycasterArray = [.. Node.GetComponentsInChildren<UIHitTester>().Where(static h => h.Node.ActiveInHierarchy)];
    }

    protected override void Start()
    {
    }

    /// <summary>Called as soon as a switch away from this scene is accepted.</summary>
    public virtual void OnSceneHide()
    {
    }

    /// <summary>Called once the reveal has played.</summary>
    public virtual void OnSceneLoadComplete()
    {
    }

    /// <summary>Re-applies the scene's UI layering (also whenever a popup opens or closes).</summary>
    public virtual void SetUILayer()
    {
    }

    /// <summary>The scene's own back action, when no popup is open.</summary>
    public virtual void OnPressEscapeButton()
    {
    }

    /// <summary>Called once the scene is loaded, before the reveal.</summary>
    public virtual void OnSceneShow() => SetUILayer();

    public virtual void LockInput()
    {
        inputLockCount++;
        SetRaycasters(false);
    }

    public virtual void UnlockInput()
    {
        inputLockCount--;
        if (inputLockCount <= 0)
        {
            SetRaycasters(true);
        }
    }

    protected override void Update()
    {
        if (!BackKey.IsFree || Loading.IsLoadingNow || SceneControlManager.IsSwitchingNow || Services.Ads.AdNetworkManager.IsAdvertCovering)
        {
            return;
        }

        if (!PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopup() is not { } top)
        {
            BackKey.TryTake();
            OnPressEscapeButton();
            return;
        }

        // A popup the back key does not close takes the press itself (or ignores it).
        if (top.canBackButtonClose)
        {
            BackKey.TryTake();
            top.OnPopupClose();
        }
    }

    private void SetRaycasters(bool enabled)
    {
        foreach (var hitTester in raycasterArray)
        {
            if (IsAlive(hitTester))
            {
                hitTester.Enabled = enabled;
            }
        }
    }
}
