using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>The drawn cells of the board, one per cell, rebuilt at every map change.</summary>
public sealed class GameBackground : Component
{
    public float cellSpace = 0.05f;
    public GameBackgroundCell? cellTemplate;
    public Dictionary<GamePos, GameBackgroundCell> cells = [];

    /// <summary>
    /// One cell per drawn cell (<see cref="MapData.CellRange"/>). Without a cell template the
    /// cells are not drawn (a headless battle), but the board still knows its size.
    /// </summary>
    public void InitBackground(float cellWidth, int boardWidth, int boardHeight)
    {
        var pool = ObjectGenerator.Instance;
        foreach (var cell in cells.Values)
        {
            pool.UnActiveObject(cell.Node);
        }

        cells = [];
        if (cellTemplate is null)
        {
            return;
        }

        var board = GameBoard.Instance;
        var (left, right) = MapData.CellRange(boardWidth);
        var (bottom, top) = MapData.CellRange(boardHeight);
        for (var x = left; x <= right; x++)
        {
            for (var y = bottom; y <= top; y++)
            {
                var cell = pool.GenerateObject<GameBackgroundCell>(cellTemplate.Node, Node);
                if (cell is null)
                {
                    continue;
                }

                var pos = board.GamePosToVector(new GamePos(x, y));
                cell.Node.Position = new Vector3(pos.X, pos.Y, 0);
                cell.Node.LocalPosition = cell.Node.LocalPosition with { Z = 0 };
                cell.SetWarning(false);
                cell.SetCellSize(cellWidth - cellSpace);
                cells[new GamePos(x, y)] = cell;
            }
        }
    }

    /// <summary>Marks a drawn cell; false, or a cell outside the drawn area, does nothing.</summary>
    public void SetCellWarning(GamePos pos, bool isWarning)
    {
        if (isWarning && cells.TryGetValue(pos, out var cell))
        {
            cell.SetWarning(true);
        }
    }

    public void HideWarningPos()
    {
        foreach (var cell in cells.Values)
        {
            cell.SetWarning(false);
        }
    }
}
