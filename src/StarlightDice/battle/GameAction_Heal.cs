using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>Heals one hp (never above the maximum) with the heal effect; lasts one second.</summary>
public sealed class GameAction_Heal : GameAction
{
    public static Node? healTemplate;

    private readonly Action _end;

    static GameAction_Heal() => StaticReset.Register(static () => healTemplate = null);

    public GameAction_Heal() => _end = () => isActionEnd = true;

    public override void Action(GameUnit obj)
    {
        isActionEnd = false;
        obj.Heal(1);
        healTemplate ??= Resources.Load<Node>("FX/FX_heal");
        UnitEffects.Play(healTemplate, obj.Node.Position, 2f);
        Run.RunDelay(1f, _end);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
