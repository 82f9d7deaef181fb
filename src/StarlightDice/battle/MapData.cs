using System.Globalization;
using StarlightDice.Data;

namespace StarlightDice.Battle;

/// <summary>
/// One stage map: board size, the hero's start cell and what stands where. Cells are not checked against the
/// board here; placement does that when the stage is laid out.
/// </summary>
public sealed class MapData
{
    public int width;
    public int height;

    public MapData()
    {
    }

    public MapData(SpecMap spec)
    {
        width = spec.map_width;
        height = spec.map_height;
        startPos = new GamePos(spec.start_position_x, spec.start_position_y);
        SetEnemyData(spec.enemy_list);
        SetObstacleData(spec.obstacle_list);
    }

    public GamePos startPos { get; private set; }

    /// <summary>Enemies by cell in the order they are listed; none when the map lists no enemy.</summary>
    public OrderedDictionary<GamePos, EnemyData>? enemies { get; private set; }

    /// <summary>Obstacles by cell in the order they are listed; none when the map lists no obstacle.</summary>
    public OrderedDictionary<GamePos, ObstacleData>? obstacles { get; private set; }

    /// <summary>
    /// The drawn cells of one axis of <paramref name="size"/> cells, centred on 0: an odd size runs from -(n-1)/2 to
    /// (n-1)/2, an even one from -n/2 to n/2-1 (one more cell left of and below the centre).
    /// </summary>
    public static (int first, int last) CellRange(int size) => (-(size / 2), size - (size / 2) - 1);

    /// <summary>Whether a cell is drawn on this board: the one edge rule of every placement and move.</summary>
    public bool IsDrawnCell(GamePos pos) => IsDrawnCell(pos, width, height);

    public static bool IsDrawnCell(GamePos pos, int width, int height)
    {
        var (left, right) = CellRange(width);
        var (bottom, top) = CellRange(height);
        return pos.x >= left && pos.x <= right && pos.y >= bottom && pos.y <= top;
    }

    public MapData SetStartPos(GamePos startPos)
    {
        this.startPos = startPos;
        return this;
    }

    private void SetEnemyData(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        enemies = new OrderedDictionary<GamePos, EnemyData>();
        foreach (var (pos, id, level) in ParsePlacements(text))
        {
            if (!enemies.TryAdd(pos, new EnemyData(id, level)))
            {
                throw new FormatException($"enemy list \"{text}\" puts two enemies on {pos}");
            }
        }
    }

    private void SetObstacleData(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        obstacles = new OrderedDictionary<GamePos, ObstacleData>();
        foreach (var (pos, id, level) in ParsePlacements(text))
        {
            if (!obstacles.TryAdd(pos, new ObstacleData(id, level)))
            {
                throw new FormatException($"obstacle list \"{text}\" puts two obstacles on {pos}");
            }
        }
    }

    /// <summary>
    /// "x,y,id,level/x,y,id,level…". Integers after the fourth of an entry are read and ignored; an entry with
    /// fewer than four, or a piece that is not an integer (a trailing "/" makes an empty one), is an error.
    /// </summary>
    public static List<(GamePos pos, int id, int level)> ParsePlacements(string text)
    {
        var result = new List<(GamePos, int, int)>();
        foreach (var entry in text.Split('/'))
        {
            var pieces = entry.Split(',');
            var numbers = new int[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out numbers[i]))
                {
                    throw new FormatException($"placement \"{entry}\" of \"{text}\": \"{pieces[i]}\" is not an integer");
                }
            }

            if (numbers.Length < 4)
            {
                throw new FormatException($"placement \"{entry}\" of \"{text}\" needs x, y, id and level");
            }

            result.Add((new GamePos(numbers[0], numbers[1]), numbers[2], numbers[3]));
        }

        return result;
    }
}
