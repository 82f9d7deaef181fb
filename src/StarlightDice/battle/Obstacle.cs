
namespace StarlightDice.Battle;

/// <summary>Something that stands on the board and only reacts when a unit arrives on its cell.</summary>
public class Obstacle : GameBoardObject
{
    public ObstacleData? obstacleData;

    public void SetObstacleData(ObstacleData data) => obstacleData = data;

    public virtual void OnObjectArrived(GameBoardObject unit)
    {
    }

    /// <summary>Whether one of the obstacle's cells is <paramref name="pos"/>.</summary>
    internal bool Covers(GamePos pos)
    {
        for (var i = 0; i < shape.Count; i++)
        {
            if (currentPos + shape[i] == pos)
            {
                return true;
            }
        }

        return false;
    }
}
