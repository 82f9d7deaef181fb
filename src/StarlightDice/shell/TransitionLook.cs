using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Shell;

/// <summary>
/// One look of the scene transition: drawn from the progress of its animation state machine's "LoadingStart"
/// (covering, 0 → 1) and "LoadingEnd" (revealing, 0 → 1) states.
/// </summary>
public abstract class TransitionLook : Component
{
    /// <summary>Shows the look at a point of the cover (<paramref name="covering"/>) or of the reveal.</summary>
    public abstract void Apply(bool covering, float t);

    /// <summary>
    /// A state machine for a look: an idle state, then "LoadingStart" and "LoadingEnd" of the given lengths, each
    /// driving the look on the animator's node. Build once per look and share it.
    /// </summary>
    public static AnimatorController Controller(string name, float startSeconds, float endSeconds)
    {
        var controller = new AnimatorController(name);
        controller.AddState("Idle", 0f, loop: true);
        controller.AddState(SceneLoading.StartState, startSeconds).OnPlay(static (a, t) => Drive(a, covering: true, t));
        controller.AddState(SceneLoading.EndState, endSeconds).OnPlay(static (a, t) => Drive(a, covering: false, t));
        return controller;
    }

    private static void Drive(Animator animator, bool covering, float t)
    {
        if (animator.Node.GetComponent<TransitionLook>() is { } look)
        {
            look.Apply(covering, t);
        }
    }
}
