using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// Hits one random neighbouring unit of the other side by the performer's attack. The hit lands at once; the
/// attack animation plays whether or not anyone stood in reach.
/// </summary>
public sealed class GameAction_Normal_Attack : GameAction
{
    // Main thread only; reused so choosing and attacking do not allocate.
    private static readonly List<GameUnit> Scratch = [];

    /// <summary>The four neighbours, in this order: right, left, up, down.</summary>
    public static GamePos[] GetAttackPos(GameBoardObject obj)
    {
        var p = obj.currentPos;
        return [new GamePos(p.x + 1, p.y), new GamePos(p.x - 1, p.y), new GamePos(p.x, p.y + 1), new GamePos(p.x, p.y - 1)];
    }

    /// <summary>Units of another, non-neutral side on the attack cells, once per cell they cover.</summary>
    public static List<GameUnit> GetCanAttackObjList(GameUnit obj)
    {
        var list = new List<GameUnit>();
        CollectTargets(obj, list);
        return list;
    }

    private static void CollectTargets(GameUnit obj, List<GameUnit> into)
    {
        var board = GameBoard.Instance;
        var p = obj.currentPos;
        AddTarget(board, obj, new GamePos(p.x + 1, p.y), into);
        AddTarget(board, obj, new GamePos(p.x - 1, p.y), into);
        AddTarget(board, obj, new GamePos(p.x, p.y + 1), into);
        AddTarget(board, obj, new GamePos(p.x, p.y - 1), into);
    }

    private static void AddTarget(GameBoard board, GameUnit obj, GamePos cell, List<GameUnit> into)
    {
        if (board.GetBoardObjectByGamePos(cell) is GameUnit unit
            && unit.GetAlly() != GameAlly.Neutral && unit.GetAlly() != obj.GetAlly())
        {
            into.Add(unit);
        }
    }

    private GameUnit? _performer;

    public override void Action(GameUnit obj)
    {
        BeginAction();
        Scratch.Clear();
        CollectTargets(obj, Scratch);
        if (Scratch.Count > 0)
        {
            var t = Scratch[GameRandom.Range(0, Scratch.Count)];
            Scratch.Clear();
            t.Damage(obj.GetAtk());
            obj.SetDirection(t.currentPos.x - obj.currentPos.x);
        }

        obj.PlayAnimation("attack");
        _performer = obj;
        EndAfter(obj.anim?.GetCurrentStateLength() ?? 0f);
    }

    protected override void OnActionEnd()
    {
        _performer?.PlayAnimation("idle");
        _performer = null;
    }

    public override float GetEnemyActScore(Enemy enemy, Hero hero)
    {
        Scratch.Clear();
        CollectTargets(enemy, Scratch);
        var any = Scratch.Count > 0;
        Scratch.Clear();
        return any ? 10f : 0f;
    }

    protected internal override void CollectWarningPos(GameUnit obj, List<GamePos> into)
    {
        var p = obj.currentPos;
        into.Add(new GamePos(p.x + 1, p.y));
        into.Add(new GamePos(p.x - 1, p.y));
        into.Add(new GamePos(p.x, p.y + 1));
        into.Add(new GamePos(p.x, p.y - 1));
    }
}
