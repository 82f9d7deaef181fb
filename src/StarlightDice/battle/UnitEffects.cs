using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>Effect objects of the battle: taken from the pool at a point, handed back by a delayed call.</summary>
internal static class UnitEffects
{
    /// <summary>Shows the effect template at a world point for <paramref name="seconds"/>; none when the template is missing.</summary>
    public static Node? Play(Node? template, System.Numerics.Vector3 worldPos, float seconds)
    {
        var pool = ObjectGenerator.Instance;
        var fx = pool.GenerateObject(template, null);
        if (fx is null)
        {
            return null;
        }

        fx.Position = worldPos;
        Run.RunDelay(seconds, () => pool.UnActiveObject(fx));
        return fx;
    }

    public static Node? Play(string resourcePath, System.Numerics.Vector3 worldPos, float seconds)
        => Play(Resources.Load<Node>(resourcePath), worldPos, seconds);
}
