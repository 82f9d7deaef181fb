using StarlightDice.Engine;

namespace StarlightDice.Battle;

/// <summary>
/// Base of everything placed on the board. The root cell is <see cref="currentPos"/>; <see cref="shape"/> lists
/// the offsets of the cells it covers (always holding (0, 0)). A filled object owns its cells; one that is not
/// filled covers nothing and shares cells with others (a trap that units walk onto).
/// </summary>
public abstract class GameBoardObject : Component
{
    public int sortOrder;
    public bool isFilledObject = true;
    public List<GamePos> shape = [new GamePos(0, 0)];

    public GamePos currentPos { get; private set; }

    public void SetCurrentPos(GamePos pos) => currentPos = pos;

    /// <summary>Sets the covered offsets; an empty shape becomes [(0, 0)] and (0, 0) is added when missing.</summary>
    public void SetShape(IEnumerable<GamePos> offsets)
    {
        shape = [.. offsets];
        if (!shape.Contains(default))
        {
            shape.Add(default);
        }
    }

    public GamePos[] GetRelatedPos(GamePos rootPos)
    {
        var cells = new GamePos[shape.Count];
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = rootPos + shape[i];
        }

        return cells;
    }

    public GamePos[] GetRelatedPos_CurrentPos() => GetRelatedPos(currentPos);

    public List<GamePos> GetRelatedPosList() => [.. GetRelatedPos(currentPos)];

    public bool GetIsFilledObject() => isFilledObject;

    public int GetSortOrder() => sortOrder;
}
