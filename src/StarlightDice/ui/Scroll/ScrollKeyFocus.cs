using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>
/// Which shown list the arrow and page keys scroll: the one last touched (pressed or wheeled), else the one shown
/// last. A list covered by something else (a popup) does not take keys; see <see cref="IsUncovered"/>.
/// </summary>
public static class ScrollKeyFocus
{
    // Oldest first; the last live one has the keys.
    private static readonly List<ScrollRect> Lists = [];

    static ScrollKeyFocus() => StaticReset.Register(static () => Lists.Clear());

    /// <summary>The list the keys go to, if any.</summary>
    public static ScrollRect? Current
    {
        get
        {
            for (var i = Lists.Count - 1; i >= 0; i--)
            {
                if (Lists[i] is { IsDestroyed: false, IsActiveAndEnabled: true } list)
                {
                    return list;
                }
            }

            return null;
        }
    }

    public static void Enabled(ScrollRect list) => Touched(list);

    public static void Disabled(ScrollRect list) => Lists.Remove(list);

    public static void Touched(ScrollRect list)
    {
        Lists.Remove(list);
        Lists.Add(list);
    }

    /// <summary>True when a touch at the centre of the list's viewport would reach the list.</summary>
    public static bool IsUncovered(ScrollRect list)
    {
        var view = list.ViewRect;
        if (view.Node.GetComponentInParent<Canvas>() is not { } canvas)
        {
            return false;
        }

        var centre = view.GetWorldRect().Center;
        var hit = UISystem.Raycast(canvas.WorldToScreen(new System.Numerics.Vector3(centre, 0)));
        return hit is not null && (hit.Node.IsChildOf(list.Node) || hit.Node.IsChildOf(view.Node));
    }
}
