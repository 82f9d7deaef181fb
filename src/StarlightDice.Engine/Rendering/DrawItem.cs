namespace StarlightDice.Engine.Rendering;

/// <summary>A renderer or a draw source with its sort keys as read this frame.</summary>
internal readonly struct DrawItem(int sortingLayer, int sortingOrder, float z, long sequence, Renderer? renderer, IDrawSource? source)
    : IComparable<DrawItem>
{
    public readonly int SortingLayer = sortingLayer;
    public readonly int SortingOrder = sortingOrder;
    public readonly float Z = z;
    public readonly long Sequence = sequence;
    public readonly Renderer? Renderer = renderer;
    public readonly IDrawSource? Source = source;

    public int CompareTo(DrawItem other) => Compare(this, other);

    /// <summary>Sorting layer, sorting order (ascending), z (larger first), then creation.</summary>
    public static int Compare(in DrawItem a, in DrawItem b)
    {
        if (a.SortingLayer != b.SortingLayer)
        {
            return a.SortingLayer < b.SortingLayer ? -1 : 1;
        }

        if (a.SortingOrder != b.SortingOrder)
        {
            return a.SortingOrder < b.SortingOrder ? -1 : 1;
        }

        if (a.Z != b.Z)
        {
            return a.Z > b.Z ? -1 : 1;
        }

        // Renderers and canvases count their creation apart; on a full tie the canvas goes first, so an
        // effect given its popup's order shows on top of it, however often the popup was reopened.
        if ((a.Source is null) != (b.Source is null))
        {
            return a.Source is not null ? -1 : 1;
        }

        return a.Sequence.CompareTo(b.Sequence);
    }
}
