namespace StarlightDice.Engine.Rendering;

/// <summary>
/// Something in the world that cameras draw: sprites, dice cubes, particle bursts. Each camera that shows
/// the node's layer draws its renderers by sorting layer, then sorting order (ascending), then z (largest first,
/// as a smaller z is nearer), then creation order.
/// </summary>
public abstract class Renderer : Component
{
    private static long _sequence;
    internal static readonly List<Renderer> Active = [];
    internal long Sequence;
    internal int ActiveIndex = -1;

    // The last camera walk that put it in its order (DrawOrder).
    internal int OrderMark;

    static Renderer() => StaticReset.Register(static () =>
    {
        Active.Clear();
        _sequence = 0;
    });

    /// <summary>Coarse ordering group, before <see cref="SortingOrder"/>.</summary>
    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Whether it draws anything this frame (a renderer with nothing to show answers false).</summary>
    public virtual bool IsVisible => true;

    /// <summary>Appends this renderer's commands for one camera.</summary>
    protected internal abstract void Draw(DrawList list, Camera camera, in CameraView view);

    protected override void Awake() => Sequence = ++_sequence;

    protected override void OnEnable()
    {
        ActiveIndex = Active.Count;
        Active.Add(this);
    }

    protected override void OnDisable() => Unlist();

    protected override void OnDestroy() => Unlist();

    private void Unlist()
    {
        var i = ActiveIndex;
        if (i < 0 || i >= Active.Count || !ReferenceEquals(Active[i], this))
        {
            return;
        }

        var last = Active.Count - 1;
        var moved = Active[last];
        Active[i] = moved;
        moved.ActiveIndex = i;
        Active.RemoveAt(last);
        ActiveIndex = -1;
    }
}

/// <summary>
/// Something that is not a world renderer but draws in the frame's order: UI canvases. A source with a target
/// camera draws when that camera draws, sorted among its renderers; one without draws after every camera,
/// as a screen overlay, sorted among the other overlays.
/// </summary>
public interface IDrawSource
{
    /// <summary>The camera that draws it; none for a screen overlay.</summary>
    Camera? TargetCamera { get; }

    int SortingLayer { get; }

    int SortingOrder { get; }

    /// <summary>World z for ties among equal sorting orders (the larger draws first); unused for overlays.</summary>
    float SortDepth { get; }

    bool IsVisible { get; }

    /// <summary>Appends commands; <paramref name="camera"/> is the target camera, or none for an overlay.</summary>
    void Draw(DrawList list, Camera? camera);
}

/// <summary>Where draw sources sign in; ties beyond the sorting keys go to the earlier sign-in.</summary>
public static class DrawSources
{
    internal static readonly List<(IDrawSource Source, long Sequence)> All = [];
    private static long _sequence;

    static DrawSources() => StaticReset.Register(static () =>
    {
        All.Clear();
        _sequence = 0;
    });

    public static void Add(IDrawSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        for (var i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i].Source, source))
            {
                return;
            }
        }

        All.Add((source, ++_sequence));
    }

    public static void Remove(IDrawSource source)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (ReferenceEquals(All[i].Source, source))
            {
                All.RemoveAt(i);
                return;
            }
        }
    }

    public static int Count => All.Count;
}
