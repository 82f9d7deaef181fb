using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>Heals one hp (never above the maximum) with the heal effect; lasts one second.</summary>
public sealed class GameAction_Heal : GameAction
{
    public static Node? healTemplate;

    static GameAction_Heal() => StaticReset.Register(static () => healTemplate = null);

    public override void Action(GameUnit obj)
    {
        BeginAction();
        obj.Heal(1);
        healTemplate ??= Resources.Load<Node>("FX/FX_heal");
        UnitEffects.Play(healTemplate, obj.Node.Position, 2f);
        EndAfter(1f);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
