using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Battle;

/// <summary>
/// One performable action: a die face or an entry of an enemy's repertoire. <see cref="Action"/> sets
/// <see cref="isActionEnd"/> false first and true exactly once when done; the performer polls it once per frame.
/// An action that lasts a while ends on game time (<see cref="EndAfter"/>): the end falls due in a later frame
/// once its seconds have passed, as a timed wait would, and is noticed by the first poll of that frame. Nothing
/// is scheduled, so a running battle allocates nothing per action.
/// </summary>
public abstract class GameAction : IGameAction
{
    private static readonly GamePos[] NoCells = [];
    private string? _iconPath;
    private Picture? _icon;
    private bool _iconLoaded;
    private bool _ended = true;
    private bool _timed;
    private double _endAt;
    private int _startFrame;

    public int level { get; private set; }

    public int actionID { get; private set; }

    public bool isActionEnd
    {
        get
        {
            if (!_ended && _timed && Time.FrameCount > _startFrame && Time.GameTime >= _endAt)
            {
                _ended = true;
                _timed = false;
                OnActionEnd();
            }

            return _ended;
        }
    }

    /// <summary>Marks the action running; every kind calls it first.</summary>
    protected void BeginAction()
    {
        _ended = false;
        _timed = false;
    }

    /// <summary>The action ends <paramref name="seconds"/> of game time from now, never within this frame.</summary>
    protected void EndAfter(float seconds)
    {
        _timed = true;
        _endAt = Time.GameTime + seconds;
        _startFrame = Time.FrameCount;
    }

    /// <summary>Runs once when a timed action ends.</summary>
    protected virtual void OnActionEnd()
    {
    }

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
        _icon = null;
        _iconLoaded = false;
    }

    /// <summary>Resource path of the action's picture: "ActionIcon/{action_name}".</summary>
    public string GetActionSpritePath() => _iconPath ??= "ActionIcon/" + GameDataManager.GetSpecAction(actionID).action_name;

    /// <summary>The action's picture from the icon catalogue, looked up once per action object; none when there is no picture.</summary>
    public Picture? GetActionSprite()
    {
        if (!_iconLoaded)
        {
            _icon = Fx.ResourceManager.Instance.GetActionIcon(GameDataManager.GetSpecAction(actionID).action_name);
            _iconLoaded = true;
        }

        return _icon;
    }
}
