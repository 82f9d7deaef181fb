/*
 * Keeps only a corner and a size and computes edges, corners and centre from them on each read.
 */
using System.Numerics;

namespace StarlightDice.Engine.UI;

/// <summary>A float rectangle from its lower-left corner (y up), width and height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public float XMin => X;

    public float YMin => Y;

    public float XMax => X + Width;

    public float YMax => Y + Height;

    /// <summary>
    /// Does not sort the corners, so min must be the lower-left one: (1, 2) and (4, 6) give width
    /// 3, height 4.
    /// </summary>
    public static RectF FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// All four edges are inclusive, so a zero-size rectangle still contains its own corner.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>Touching edges count as overlapping.</summary>
    public bool Overlaps(RectF other)
        => other.XMax >= X && other.X <= XMax && other.YMax >= Y && other.Y <= YMax;

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##} × {Height:0.##})";
}
