namespace StarlightDice.Engine.Rendering;

/// <summary>
/// One camera's renderers in drawing order, kept from frame to frame. Each frame refreshes the keys of the
/// renderers it holds, drops those no longer drawn, appends the new ones and insertion-sorts: one pass of
/// comparisons when nothing moved, a few shifts when a few did. Past a budget of shifts (a scene just built, many
/// keys changed at once) it sorts the rest fully instead. The keys end in the creation sequence, so no two items
/// tie and the order is exactly a full sort's.
/// </summary>
internal sealed class DrawOrder
{
    // Which walk saw a renderer last, so one walk appends each renderer once.
    private static int _mark;

    private DrawItem[] _items = new DrawItem[64];
    private int _count;

    /// <summary>The camera's visible renderers on its layers, in drawing order (valid until the next update).</summary>
    public Span<DrawItem> Update(Camera camera)
    {
        var mark = ++_mark;
        var active = Renderer.Active;
        var n = 0;
        for (var i = 0; i < _count; i++)
        {
            var renderer = _items[i].Renderer!;
            if (IsListed(renderer, active) && camera.Shows(renderer.Node.Layer) && renderer.IsVisible)
            {
                renderer.OrderMark = mark;
                _items[n++] = Item(renderer);
            }
        }

        Array.Clear(_items, n, _count - n);
        for (var i = 0; i < active.Count; i++)
        {
            var renderer = active[i];
            if (renderer.OrderMark == mark || !camera.Shows(renderer.Node.Layer) || !renderer.IsVisible)
            {
                continue;
            }

            renderer.OrderMark = mark;
            if (n == _items.Length)
            {
                Array.Resize(ref _items, n * 2);
            }

            _items[n++] = Item(renderer);
        }

        _count = n;
        var items = _items.AsSpan(0, n);
        Sort(items);
        return items;
    }

    /// <summary>Lets go of every renderer (the camera stopped drawing).</summary>
    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    /// <summary>Insertion sort, O(n) on a sorted list; a full sort once it has shifted more than a few times n.</summary>
    internal static void Sort(Span<DrawItem> items)
    {
        var budget = (4 * items.Length) + 32;
        for (var i = 1; i < items.Length; i++)
        {
            if (DrawItem.Compare(items[i - 1], items[i]) <= 0)
            {
                continue;
            }

            var item = items[i];
            var j = i - 1;
            do
            {
                items[j + 1] = items[j];
                j--;
                budget--;
            }
            while (j >= 0 && DrawItem.Compare(items[j], item) > 0);

            items[j + 1] = item;
            if (budget < 0)
            {
                items.Sort();
                return;
            }
        }
    }

    private static DrawItem Item(Renderer r) => new(r.SortingLayer, r.SortingOrder, r.Node.Position.Z, r.Sequence, r, null);

    private static bool IsListed(Renderer renderer, List<Renderer> active)
    {
        var i = renderer.ActiveIndex;
        return i >= 0 && i < active.Count && ReferenceEquals(active[i], renderer);
    }
}
