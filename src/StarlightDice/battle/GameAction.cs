using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Battle;

/// <summary>
/// One performable action: a die face or an entry of an enemy's repertoire. <see cref="Action"/> sets
/// <see cref="isActionEnd"/> false first and true exactly once when done; the performer waits for it.
/// </summary>
public abstract class GameAction : IGameAction
{
    private static readonly GamePos[] NoCells = [];
    private string? _iconPath;

    public int level { get; private set; }

    public int actionID { get; private set; }

    public bool isActionEnd { get; protected set; } = true;

    public abstract void Action(GameUnit obj);

    /// <summary>How much <paramref name="enemy"/> wants this action now.</summary>
    public abstract float GetEnemyActScore(Enemy enemy, Hero hero);

    /// <summary>The cells this action threatens when <paramref name="obj"/> holds it.</summary>
    public GamePos[] GetWarningPosList(GameUnit obj)
    {
        var cells = new List<GamePos>();
        CollectWarningPos(obj, cells);
        return cells.Count == 0 ? NoCells : [.. cells];
    }

    /// <summary>Adds the threatened cells to a list (the board's display reuses one list).</summary>
    protected internal virtual void CollectWarningPos(GameUnit obj, List<GamePos> into)
    {
    }

    public void SetData(ActionData data)
    {
        level = data.level;
        actionID = data.action_id;
        _iconPath = null;
    }

    /// <summary>Resource path of the action's picture: "ActionIcon/{action_name}".</summary>
    public string GetActionSpritePath() => _iconPath ??= "ActionIcon/" + GameDataManager.GetSpecAction(actionID).action_name;

    public Picture? GetActionSprite() => Resources.Load<Picture>(GetActionSpritePath());
}
