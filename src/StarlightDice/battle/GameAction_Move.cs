using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// One cell up, down, left or right. The move is decided on the board at once (a thorn trap bites before the
/// performer is seen to move); then the performer walks there over the length of its move animation. A refused
/// move plays the animation in place.
/// </summary>
public abstract class GameAction_Move : GameAction
{
    public abstract GamePos GetGoalPos(GameBoardObject obj);

    public override void Action(GameUnit obj)
    {
        BeginAction();
        obj.PlayAnimation("move");
        var goal = GetGoalPos(obj);
        obj.SetDirection(goal.x - obj.currentPos.x);
        var board = GameBoard.Instance;
        var reached = board.MoveObject(obj, goal);
        var target = board.GamePosToVector(obj, reached);

        // The walk lasts one pass of the state now playing (normally "move"); without an animation it is a step.
        var d = obj.anim?.GetCurrentStateLength() ?? 0f;
        obj.WalkTo(target, d);
        EndAfter(d);
    }

    /// <summary>Nearer the hero scores higher (1 next to it, 0.5 two cells away); a filled goal scores 0.</summary>
    public override float GetEnemyActScore(Enemy enemy, Hero hero)
    {
        var goal = GetGoalPos(enemy);
        if (GameBoard.Instance.IsFilledPos(goal))
        {
            return 0f;
        }

        return 1f / (Math.Abs(goal.x - hero.currentPos.x) + Math.Abs(goal.y - hero.currentPos.y));
    }
}

public sealed class GameAction_Move_Up : GameAction_Move
{
    public override GamePos GetGoalPos(GameBoardObject obj) => obj.currentPos + new GamePos(0, 1);
}

public sealed class GameAction_Move_Down : GameAction_Move
{
    public override GamePos GetGoalPos(GameBoardObject obj) => obj.currentPos + new GamePos(0, -1);
}

public sealed class GameAction_Move_Left : GameAction_Move
{
    public override GamePos GetGoalPos(GameBoardObject obj) => obj.currentPos + new GamePos(-1, 0);
}

public sealed class GameAction_Move_Right : GameAction_Move
{
    public override GamePos GetGoalPos(GameBoardObject obj) => obj.currentPos + new GamePos(1, 0);
}
