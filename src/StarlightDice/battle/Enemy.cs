using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// An enemy: its repertoire of actions (one per entry of its table row, at its level), one chosen and performed
/// per enemy turn. It leaves the board the moment its hp reaches 0, with no death animation.
/// </summary>
public class Enemy : GameUnit
{
    public GameAction[] actions = [];
    public EnemyData? enemyData;

    private GameAction? _current;

    public bool isActing { get; private set; }

    /// <summary>The action chosen in the last enemy turn, for the intent display; none before the first.</summary>
    public GameAction? lastChosenAction { get; private set; }

    public override GameAlly GetAlly() => GameAlly.Enemy;

    public override int GetAtk() => Data.GetAtk();

    public override int GetMaxHP() => Data.GetMaxHP();

    private EnemyData Data => enemyData ?? throw new InvalidOperationException($"the enemy on '{Name}' has no enemy record");

    /// <summary>Fresh numbers (full hp, no shield) and a fresh repertoire; an unknown action id stops it with the catalogue's error.</summary>
    public void SetEnemyData(EnemyData data)
    {
        StopWalk();
        isActing = false;
        _current = null;
        lastChosenAction = null;
        enemyData = data;
        hp = GetMaxHP();

        // A pooled slime comes back from an earlier battle with whatever shield it had raised there.
        shield = 0;
        var ids = GameDataManager.GetSpecEnemy(data.specID).action_list ?? [];
        var made = new GameAction[ids.Length];
        for (var i = 0; i < ids.Length; i++)
        {
            made[i] = (GameAction)GameDataManager.GetGameAction(new ActionData(ids[i], data.level));
        }

        actions = made;
    }

    /// <summary>Chooses by score and performs the choice; <see cref="isActing"/> holds until it has ended (polled once per frame).</summary>
    public void StartAction()
    {
        var action = SelectGameAction();
        lastChosenAction = action;
        if (action is null)
        {
            return;
        }

        isActing = true;
        _current = action;
        if (!Hero.Perform(action, this))
        {
            isActing = false;
            _current = null;
            return;
        }

        CheckActionEnd();
    }

    protected override void Update()
    {
        StepWalk();
        CheckActionEnd();
    }

    internal void CheckActionEnd()
    {
        if (isActing && _current!.isActionEnd)
        {
            isActing = false;
            _current = null;
        }
    }

    /// <summary>
    /// The best-scoring action against the hero. Ties are settled by a fresh coin flip each time, so of three
    /// tied actions the last wins half the time. None only when the enemy has no actions.
    /// </summary>
    internal GameAction? SelectGameAction()
    {
        var hero = GameManager.Instance.GetHero();
        GameAction? chosen = null;
        var best = -1f;
        for (var i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            var s = hero is null ? 0f : a.GetEnemyActScore(this, hero);
            if (best < 0 || s > best || (s == best && GameRandom.Range(0, 2) == 1))
            {
                chosen = a;
                best = s;
            }
        }

        return chosen;
    }

    /// <summary>
    /// The action that scores best right now, for showing what the enemy means to do. Unlike the choice itself it
    /// flips no coin (of equal scores the first is shown) and leaves the random source alone, so showing the
    /// intent never changes a replay.
    /// </summary>
    public GameAction? GetIntendedAction()
    {
        var hero = GameManager.Instance.GetHero();
        GameAction? best = null;
        var bestScore = -1f;
        for (var i = 0; i < actions.Length; i++)
        {
            var s = hero is null ? 0f : actions[i].GetEnemyActScore(this, hero);
            if (s > bestScore)
            {
                best = actions[i];
                bestScore = s;
            }
        }

        return best;
    }

    /// <summary>Every cell the repertoire threatens, in action order; a cell named by two actions appears twice.</summary>
    public List<GamePos> GetWarningPosList()
    {
        var list = new List<GamePos>();
        CollectWarningPos(list);
        return list;
    }

    internal void CollectWarningPos(List<GamePos> into)
    {
        for (var i = 0; i < actions.Length; i++)
        {
            actions[i].CollectWarningPos(this, into);
        }
    }

    protected override void OnDamage()
    {
        RestartAnimation("hurt");
        GameManager.Instance.ShakeCamera();
    }

    protected override void OnHeal()
    {
    }

    protected override void OnShield()
    {
    }

    /// <summary>Off the board at once; the warnings are redrawn for those left, and the last one wins the stage.</summary>
    protected override void OnDie()
    {
        var manager = GameManager.Instance;
        manager.RemoveBoardObject(this);
        var board = GameBoard.Instance;
        board.HideWarningPos();
        board.ShowWarningPos();
        if (manager.CheckIsEnemyAllDie())
        {
            manager.RegisterGameClear();
        }
    }
}
