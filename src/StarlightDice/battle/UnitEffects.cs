using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>Effect objects of the battle: taken from the pool at a point and handed back after a while.</summary>
internal static class UnitEffects
{
    /// <summary>Shows the effect template at a world point for <paramref name="seconds"/>; none when the template is missing.</summary>
    public static Node? Play(Node? template, Vector3 worldPos, float seconds)
    {
        var pool = ObjectGenerator.Instance;
        var fx = pool.GenerateObject(template, null);
        if (fx is null)
        {
            return null;
        }

        fx.Position = worldPos;
        if (GameManager.HasLiveInstance)
        {
            GameManager.Instance.ReturnEffectLater(fx, seconds);
        }
        else
        {
            ReturnByDelayedCall(fx, seconds);
        }

        return fx;
    }

    // Its own method: a lambda in Play would make every call allocate the captured variables, taken or not.
    private static void ReturnByDelayedCall(Node fx, float seconds) =>
        Run.RunDelay(seconds, () => ObjectGenerator.Instance.UnActiveObject(fx));

    public static Node? Play(string resourcePath, Vector3 worldPos, float seconds)
        => Play(Resources.Load<Node>(resourcePath), worldPos, seconds);
}
