using System.Collections;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Shell;

/// <summary>
/// The cover and reveal of a scene switch, in the look a <see cref="LoadingType"/> names. Each look is an animation
/// state machine with the states "LoadingStart" (ends with the screen covered) and "LoadingEnd" (the reveal); its
/// object is shown only while its transition runs, and the routines wait exactly as long as the state playing.
/// </summary>
public sealed class SceneLoading : Component
{
    public const string StartState = "LoadingStart";
    public const string EndState = "LoadingEnd";

    /// <summary>The looks by <see cref="LoadingType"/> value: 0 fade, 1 dissolve, 2 bat.</summary>
    public Animator?[] loadingAnimation = new Animator?[3];

    /// <summary>Covers the screen; ends once the cover animation has played.</summary>
    public IEnumerator LoadingStart(LoadingType type)
    {
        if (type == LoadingType.None || Look(type) is not { } animator)
        {
            yield break;
        }

        animator.Node.SetActive(true);
        animator.Play(StartState, 0, 0f);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(animator.GetCurrentStateLength(0));
    }

    /// <summary>Reveals the screen; ends once the reveal has played and the look is hidden.</summary>
    public IEnumerator LoadingEnd(LoadingType type)
    {
        if (type == LoadingType.None || Look(type) is not { } animator)
        {
            yield break;
        }

        animator.Node.SetActive(true);
        animator.Play(EndState, 0, 0f);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(animator.GetCurrentStateLength(0));
        animator.Node.SetActive(false);
    }

    private Animator? Look(LoadingType type)
    {
        var index = (int)type;
        if (index >= 0 && index < loadingAnimation.Length && IsAlive(loadingAnimation[index]))
        {
            return loadingAnimation[index];
        }

        Log.Error($"The transition overlay has no look for {type}; the switch goes on without it.");
        return null;
    }
}
