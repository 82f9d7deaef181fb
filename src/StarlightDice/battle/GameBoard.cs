using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>
/// The grid of the current stage: which filled object covers which cell, placing, moving and removing objects,
/// cell-to-world conversion and the enemies' warning cells. Cells are centred on (0, 0).
/// </summary>
public sealed class GameBoard : ComponentSingleton<GameBoard>
{
    public MapData? currentMapData;
    public Dictionary<GamePos, GameBoardObject> filledCellList = [];
    public GameBackground? background;
    public Node? bottom;
    public UIViewportPos? uiPos;

    // Reused by the warning display so a slot turn does not allocate.
    private readonly List<GamePos> _warningScratch = [];

    public void InitGameBoard(MapData mapData)
    {
        currentMapData = mapData;
        background?.InitBackground(GameSettings.cellSize, mapData.width, mapData.height);
        filledCellList.Clear();
        SetGameBackgroundPos();
    }

    /// <summary>Puts the board's bottom marker on the UI anchor, as the battle camera sees it.</summary>
    public void SetGameBackgroundPos()
    {
        var camera = GameManager.HasLiveInstance ? GameManager.Instance.GetGameCamera() : null;
        if (camera is null || bottom is null || uiPos is null)
        {
            return;
        }

        var viewport = uiPos.GetViewportPos();
        var a = camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, 0));
        Node.Position = a + (Node.Position - bottom.Position);
        Node.LocalPosition = Node.LocalPosition with { Z = 0 };
    }

    /// <summary>World point of a cell's centre (x and y).</summary>
    public Vector2 GamePosToVector(GamePos pos)
    {
        var origin = Node.Position;
        return new Vector2(origin.X + (GameSettings.cellSize * pos.x), origin.Y + (GameSettings.cellSize * pos.y));
    }

    /// <summary>World point of an object standing at a cell: lower rows and larger sort orders come nearer.</summary>
    public Vector3 GamePosToVector(GameBoardObject obj, GamePos pos)
    {
        var xy = GamePosToVector(pos);
        return new Vector3(xy.X, xy.Y, Node.Position.Z - obj.sortOrder + (pos.y * 0.01f));
    }

    public bool IsFilledPos(GamePos pos) => filledCellList.ContainsKey(pos);

    /// <summary>
    /// Whether <paramref name="obj"/> could stand with its root at <paramref name="pos"/>: every cell of its shape on
    /// a drawn cell and free. The object's own cells count as filled.
    /// </summary>
    public bool CanMoveable(GamePos pos, GameBoardObject obj)
    {
        var map = currentMapData;
        if (map is null)
        {
            return false;
        }

        var shape = obj.shape;
        for (var i = 0; i < shape.Count; i++)
        {
            var cell = pos + shape[i];
            if (!map.IsDrawnCell(cell) || IsFilledPos(cell))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Occupies the object's cells; a cell already taken stops it with an error (earlier cells stay).</summary>
    public void FillRelatedPos(GameBoardObject obj)
    {
        if (!obj.GetIsFilledObject())
        {
            return;
        }

        var shape = obj.shape;
        for (var i = 0; i < shape.Count; i++)
        {
            var cell = obj.currentPos + shape[i];
            if (!filledCellList.TryAdd(cell, obj))
            {
                throw new GameDataException("이미 있는 자리가 있습니다.");
            }
        }
    }

    /// <summary>Releases the object's cells; a cell that is not the object's stops it with an error.</summary>
    public void RemoveRelatedPos(GameBoardObject obj)
    {
        if (!obj.GetIsFilledObject())
        {
            return;
        }

        var shape = obj.shape;
        for (var i = 0; i < shape.Count; i++)
        {
            var cell = obj.currentPos + shape[i];
            if (!filledCellList.TryGetValue(cell, out var holder) || !ReferenceEquals(holder, obj))
            {
                throw new GameDataException("보드가 꼬였습니다");
            }

            filledCellList.Remove(cell);
        }
    }

    /// <summary>
    /// Moves the object logically and returns where it stands afterwards: a move off the board or onto a filled
    /// cell is refused (no error). Obstacles covering the new root cell react to the arrival.
    /// </summary>
    public GamePos MoveObject(GameBoardObject obj, GamePos goalPos)
    {
        if (!CanMoveable(goalPos, obj))
        {
            return obj.currentPos;
        }

        RemoveRelatedPos(obj);
        obj.SetCurrentPos(goalPos);
        FillRelatedPos(obj);

        var manager = GameManager.Instance;
        var obstacles = manager.obstacles;
        for (var i = 0; i < obstacles.Count; i++)
        {
            // The same test as GetAllObstaclesInPos, without making a list per move.
            if (obstacles[i].Covers(goalPos))
            {
                obstacles[i].OnObjectArrived(obj);
            }
        }

        return goalPos;
    }

    public void ShowWarningPos(List<GamePos> posList)
    {
        if (background is null)
        {
            return;
        }

        for (var i = 0; i < posList.Count; i++)
        {
            background.SetCellWarning(posList[i], true);
        }
    }

    /// <summary>Marks every cell the living enemies threaten; marks already shown stay.</summary>
    public void ShowWarningPos()
    {
        var enemies = GameManager.Instance.GetEnemyList();
        for (var i = 0; i < enemies.Count; i++)
        {
            _warningScratch.Clear();
            enemies[i].CollectWarningPos(_warningScratch);
            ShowWarningPos(_warningScratch);
        }
    }

    public void HideWarningPos() => background?.HideWarningPos();

    /// <summary>Puts the hero on a new stage's start cell. No edge test: a taken cell raises the fill error.</summary>
    public void ResetHeroPos(GamePos pos, Hero hero)
    {
        hero.StopWalk();
        hero.Node.Position = GamePosToVector(hero, pos);
        hero.SetCurrentPos(pos);
        FillRelatedPos(hero);
    }

    /// <summary>
    /// Places a new object from the pool; none when a filled template cannot stand there. Objects that are not
    /// filled are placed without any test.
    /// </summary>
    public GameBoardObject? SpawnBoardObject(GamePos pos, GameBoardObject? objTemplate)
    {
        if (objTemplate is null)
        {
            return null;
        }

        if (objTemplate.GetIsFilledObject() && !CanMoveable(pos, objTemplate))
        {
            return null;
        }

        var placed = ObjectGenerator.Instance.GenerateObject<GameBoardObject>(objTemplate.Node, Node);
        if (placed is null)
        {
            return null;
        }

        placed.Node.Position = GamePosToVector(placed, pos);
        placed.SetCurrentPos(pos);
        FillRelatedPos(placed);
        return placed;
    }

    public void RemoveBoardObject(GameBoardObject obj)
    {
        RemoveRelatedPos(obj);
        ObjectGenerator.Instance.UnActiveObject(obj.Node);
    }

    /// <summary>The filled object covering the cell, or none.</summary>
    public GameBoardObject? GetBoardObjectByGamePos(GamePos pos) => filledCellList.GetValueOrDefault(pos);
}
