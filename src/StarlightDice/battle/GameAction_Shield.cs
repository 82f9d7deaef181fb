using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>Adds one shield point with the shield effect; lasts one second.</summary>
public sealed class GameAction_Shield : GameAction
{
    public static Node? shieldTemplate;

    private readonly Action _end;

    static GameAction_Shield() => StaticReset.Register(static () => shieldTemplate = null);

    public GameAction_Shield() => _end = () => isActionEnd = true;

    public override void Action(GameUnit obj)
    {
        isActionEnd = false;
        obj.AddShield(1);
        shieldTemplate ??= Resources.Load<Node>("FX/FX_shield");
        UnitEffects.Play(shieldTemplate, obj.Node.Position, 2f);
        Run.RunDelay(1f, _end);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
