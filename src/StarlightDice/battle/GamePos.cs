/*
 * Adds, subtracts and compares cells by value, so a shape offset can be added to a position and a
 * cell can key the map's dictionaries.
 */
using System.Globalization;

namespace StarlightDice.Battle;

/// <summary>A board cell: x column, y row; (0, 0) is the board's centre, +x right, +y up.</summary>
[Serializable]
public struct GamePos : IEquatable<GamePos>
{
    public int x;
    public int y;

    public GamePos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public static bool operator ==(GamePos a, GamePos b) => a.x == b.x && a.y == b.y;

    public static bool operator !=(GamePos a, GamePos b) => !(a == b);

    public static GamePos operator +(GamePos a, GamePos b) => new(a.x + b.x, a.y + b.y);

    public static GamePos operator -(GamePos a, GamePos b) => new(a.x - b.x, a.y - b.y);

    public readonly bool Equals(GamePos other) => this == other;

    public override readonly bool Equals(object? obj) => obj is GamePos other && this == other;

    /// <summary>
    /// Uses the same two fields as equality, so equal cells hash alike; overflow wraps instead of
    /// throwing. (1,2) gives 883 + 2 + 681431525 = 681432410.
    /// </summary>
    public override readonly int GetHashCode() => unchecked((x * 883) + y + 681431525);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({x},{y})");
}
