using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.UI;
using EngineInput = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Shell;

/// <summary>
/// Switches scenes: announces the switch to the leaving root, locks input, covers the screen, clears popups and
/// pooled objects, loads the next scene in the background behind the cover, reveals it and tells the new root.
/// One switch at a time: a request while one runs is dropped. Lives on the persistent holder, so its routine
/// survives the switch it performs.
/// </summary>
public sealed class SceneControlManager : ComponentSingleton<SceneControlManager>
{
    /// <summary>Root of the scene now shown; each scene's root sets it when it is created.</summary>
    public SceneClass? currentScene;

    /// <summary>The scene now shown, or being switched to.</summary>
    public E_SCENE currentSceneType;

    /// <summary>The scene shown before the last request.</summary>
    public E_SCENE oldSceneType;

    /// <summary>The transition overlay (content sets it); without one every switch goes without animation.</summary>
    public SceneLoading? sceneLoading;

    /// <summary>The switch in progress; empty when idle.</summary>
    public RoutineHandle? loadSceneRoutine;

    private bool _switching;
    private bool _lockedInput;

    // The scenes loaded when the running switch was accepted: what it is leaving.
    private Scene[] _leaving = [];

    /// <summary>Whether a background switch runs, from the accepted request to the end of the new root's load-complete call.</summary>
    public bool IsSwitching => _switching;

    /// <summary>Whether a switch runs right now (false when no manager exists; never creates one).</summary>
    public static bool IsSwitchingNow => HasLiveInstance && _instance!._switching;

    /// <summary>
    /// Whether <paramref name="component"/> belongs to a scene that a running switch is leaving: whatever it
    /// scheduled (a popup, a delayed action) must not run any more. Persistent objects are never left.
    /// </summary>
    public static bool IsLeaving(Component? component)
    {
        if (!HasLiveInstance || !_instance!._switching || component is null || component.Node.Scene is not { IsPersistent: false } scene)
        {
            return false;
        }

        return Array.IndexOf(_instance._leaving, scene) >= 0;
    }

    /// <summary>Switches in the background with a transition. Ignored for <see cref="E_SCENE.Null"/> and while a switch runs.</summary>
    public void LoadSceneAsync(E_SCENE sceneType, LoadingType loadType, float waitTime, float delay)
    {
        if (sceneType == E_SCENE.Null)
        {
            return;
        }

        LoadSceneAsync(sceneType.ToString(), sceneType, loadType, waitTime, delay);
    }

    /// <summary>
    /// The same switch to a scene by its registered name, for scenes no <see cref="E_SCENE"/> value names (the
    /// showcase pages); <paramref name="sceneType"/> is what <see cref="currentSceneType"/> becomes.
    /// </summary>
    public void LoadSceneAsync(string sceneName, E_SCENE sceneType, LoadingType loadType, float waitTime, float delay)
    {
        if (_switching || !CanBuild(sceneName))
        {
            return;
        }

        oldSceneType = currentSceneType;
        currentSceneType = sceneType;
        _switching = true;
        _leaving = [.. SceneManager.LoadedScenes.Where(static s => !s.IsPersistent)];
        LockInput();
        if (IsAlive(currentScene))
        {
            Guard(currentScene!.OnSceneHide, "hide");
        }

        loadSceneRoutine = StartRoutine(LoadRoutine(sceneName, loadType, waitTime, delay));
    }

    /// <summary>Switches at once: no transition, no popup clearing, no show calls. Ignored while a switch runs.</summary>
    public void LoadScene(E_SCENE sceneType)
    {
        if (sceneType == E_SCENE.Null || _switching || !CanBuild(sceneType.ToString()))
        {
            return;
        }

        oldSceneType = currentSceneType;
        currentSceneType = sceneType;
        if (IsAlive(currentScene))
        {
            currentScene!.OnSceneHide();
        }

        ObjectGenerator.Instance.ReturnActivatingObjects();
        SceneManager.LoadScene(sceneType.ToString());
    }

    protected override void Start()
    {
        if (IsAlive(currentScene))
        {
            currentScene!.OnSceneShow();
        }
    }

    protected override void OnDestroy()
    {
        // A manager destroyed mid-switch must not leave the game's input locked.
        UnlockInput();
        _switching = false;
        _leaving = [];
    }

    private IEnumerator LoadRoutine(string sceneName, LoadingType loadType, float waitTime, float delay)
    {
        yield return new WaitForSeconds(delay);

        var load = SceneManager.LoadSceneAsync(sceneName);
        load.AllowSceneActivation = false;
        var cover = Transition(loadType);
        if (cover is not null)
        {
            yield return cover.LoadingStart(loadType);
        }

        if (PopupManager.HasLiveInstance)
        {
            PopupManager.Instance.DeleteAllPopup();
        }

        ObjectGenerator.Instance.ReturnActivatingObjects();
        yield return new WaitForSeconds(waitTime);

        load.AllowSceneActivation = true;
        while (!load.IsDone)
        {
            yield return null;
        }

        GC.Collect();
        yield return null;

        _leaving = [];
        if (IsAlive(currentScene))
        {
            Guard(currentScene!.OnSceneShow, "show");
        }

        if (cover is not null)
        {
            yield return cover.LoadingEnd(loadType);
        }

        UnlockInput();
        if (IsAlive(currentScene))
        {
            Guard(currentScene!.OnSceneLoadComplete, "load-complete");
        }

        loadSceneRoutine = null;
        _switching = false;
    }

    // A scene root's call that throws must not stop the switch: the reveal still plays, the input lock is still
    // released and the scene is shown as far as it got. The error is logged here, once.
    private void Guard(Action call, string what)
    {
        try
        {
            call();
        }
        catch (Exception ex)
        {
            Log.Error($"The {what} call of scene '{currentScene?.Node.Scene?.Name}' failed: {ex.Message}", ex);
        }
    }

    private SceneLoading? Transition(LoadingType loadType)
    {
        if (loadType == LoadingType.None)
        {
            return null;
        }

        if (!IsAlive(sceneLoading))
        {
            Log.WarningOnce("scene-loading-missing", "The scene controller has no transition overlay; switches go without animation.");
            return null;
        }

        return sceneLoading;
    }

    private static bool CanBuild(string sceneName)
    {
        if (SceneManager.HasBuilder(sceneName))
        {
            return true;
        }

        Log.Error($"No builder is registered for scene '{sceneName}'; the switch to it is ignored.");
        return false;
    }

    // The switch holds one of the engine's input locks from the accepted request until the reveal has played.
    private void LockInput()
    {
        if (!_lockedInput)
        {
            _lockedInput = true;
            EngineInput.Lock();
        }
    }

    private void UnlockInput()
    {
        if (_lockedInput)
        {
            _lockedInput = false;
            EngineInput.Unlock();
        }
    }
}
