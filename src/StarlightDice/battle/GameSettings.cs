namespace StarlightDice.Battle;

/// <summary>Fixed numbers of the board.</summary>
public static class GameSettings
{
    /// <summary>Side of one board cell in world units.</summary>
    public const float cellSize = 0.75f;
}
