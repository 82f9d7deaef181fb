/*
 * Grants the shield point at once, then lets game time end the action; the effect template is
 * loaded on first use and shared by all instances.
 */
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>Adds one shield point with the shield effect; lasts one second.</summary>
public sealed class GameAction_Shield : GameAction
{
    public static Node? shieldTemplate;

    /// <summary>
    /// The registered callback clears the cached template, so the next shield loads it again.
    /// </summary>
    static GameAction_Shield() => StaticReset.Register(static () => shieldTemplate = null);

    public override void Action(GameUnit obj)
    {
        BeginAction();
        obj.AddShield(1);
        shieldTemplate ??= Resources.Load<Node>("FX/FX_shield");
        UnitEffects.Play(shieldTemplate, obj.Node.Position, 2f);
        EndAfter(1f);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
