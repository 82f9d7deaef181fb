using StarlightDice.Engine;

namespace StarlightDice.UI;

/// <summary>The component of a dynamic scroll's item template; re-bound to another record each time it is recycled.</summary>
public abstract class DynamicScrollItem<T> : Component where T : class, ScrollData
{
    protected T? data;

    /// <summary>The data index this item shows.</summary>
    public int index { get; private set; }

    public DynamicScroll<T>? parentScroll { get; private set; }

    public virtual void SetData(T data, int index, DynamicScroll<T> parentScroll)
    {
        this.data = data;
        this.index = index;
        this.parentScroll = parentScroll;
        Refresh();
    }

    /// <summary>Shows the record; item types override it.</summary>
    public virtual void Refresh()
    {
    }
}
