/*
 * Fills a turn with a timed wait; its zero score loses to any positively scored action.
 */
namespace StarlightDice.Battle;

/// <summary>Stands still for 0.4 s.</summary>
public sealed class GameAction_Nothing : GameAction
{
    public override void Action(GameUnit obj)
    {
        BeginAction();
        EndAfter(0.4f);
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero) => 0f;
}
