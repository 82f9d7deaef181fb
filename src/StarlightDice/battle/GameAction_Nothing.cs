using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>Stands still for 0.4 s.</summary>
public sealed class GameAction_Nothing : GameAction
{
    private readonly Action _end;

    public GameAction_Nothing() => _end = () => isActionEnd = true;

    public override void Action(GameUnit obj)
    {
        isActionEnd = false;
        Run.RunDelay(0.4f, _end);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
