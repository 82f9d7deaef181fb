using System.Numerics;
using StarlightDice.Engine.Input;

namespace StarlightDice.UI.Focus;

/// <summary>Picking the next focus: in a direction by place on the screen, or in reading order for Tab.</summary>
public static class FocusSpatial
{
    /// <summary>
    /// The target to move to from <paramref name="from"/> in <paramref name="direction"/>: among those whose centre
    /// lies that way (no further aside than ahead: within 45°), the nearest, with sideways distance counting double so a move keeps to its
    /// row or column. -1 when nothing lies that way (the focus stays; it does not wrap): Left from the corner gear
    /// does not dive down to the dice far below.
    /// </summary>
    public static int Move(IReadOnlyList<FocusTarget> targets, int from, NavigationDirection direction)
    {
        if (from < 0 || from >= targets.Count)
        {
            return -1;
        }

        var axis = direction switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            NavigationDirection.Right => Vector2.UnitX,
            _ => Vector2.Zero,
        };
        if (axis == Vector2.Zero)
        {
            return -1;
        }

        var origin = targets[from].ScreenRect;
        var best = -1;
        var bestScore = float.PositiveInfinity;
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == from)
            {
                continue;
            }

            var delta = targets[i].Centre - origin.Center;
            var along = Vector2.Dot(delta, axis);

            // Ahead of the origin's edge, not merely of its centre: a wide button's neighbours beside it are not "above".
            var edge = MathF.Abs(axis.X) > 0 ? origin.Width / 2f : origin.Height / 2f;
            if (along <= edge * 0.5f)
            {
                continue;
            }

            var across = MathF.Abs(axis.X) > 0 ? MathF.Abs(delta.Y) : MathF.Abs(delta.X);
            if (across > along)
            {
                continue;
            }

            var score = along + (2f * across);
            if (score < bestScore)
            {
                bestScore = score;
                best = i;
            }
        }

        return best;
    }

    /// <summary>The targets' indices in Tab order: by <see cref="Focusable.tabGroup"/>, then in reading order.</summary>
    public static int[] TabOrder(IReadOnlyList<FocusTarget> targets)
    {
        var reading = ReadingOrder(targets);
        return [.. reading.OrderBy(i => targets[i].Focusable?.tabGroup ?? 0)];
    }

    /// <summary>
    /// The targets' indices in reading order: top row first (screen y grows upwards), left to right within a row. A
    /// row is every target whose centre is within half the first one's height of it, going down from the top.
    /// </summary>
    public static int[] ReadingOrder(IReadOnlyList<FocusTarget> targets)
    {
        var byHeight = Enumerable.Range(0, targets.Count).OrderByDescending(i => targets[i].Centre.Y).ToList();
        var order = new List<int>(targets.Count);
        var row = new List<int>();
        while (byHeight.Count > 0)
        {
            var first = targets[byHeight[0]];
            row.Clear();
            row.AddRange(byHeight.Where(i => first.Centre.Y - targets[i].Centre.Y <= first.ScreenRect.Height / 2f));
            byHeight.RemoveAll(row.Contains);
            order.AddRange(row.OrderBy(i => targets[i].Centre.X));
        }

        return [.. order];
    }

    /// <summary>
    /// The next target after <paramref name="from"/> in Tab order (backwards for Shift+Tab), wrapping: the
    /// <see cref="Focusable.tabGroup"/>s lowest first, each in reading order (the battle's dice come after its roll button).
    /// </summary>
    public static int Cycle(IReadOnlyList<FocusTarget> targets, int from, bool backwards)
    {
        if (targets.Count == 0)
        {
            return -1;
        }

        var order = TabOrder(targets);
        var at = Array.IndexOf(order, from);
        if (at < 0)
        {
            return order[backwards ? order.Length - 1 : 0];
        }

        var next = (at + (backwards ? -1 : 1) + order.Length) % order.Length;
        return order[next];
    }
}
