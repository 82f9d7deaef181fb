namespace StarlightDice.Engine.Rendering;

/// <summary>
/// An off-screen picture that cameras draw into and that images, sprites and materials draw from. Commands
/// drawn into it are in screen pixels, scaled to its size, so a target of the screen's size holds what the
/// screen would show. Its owner releases it (<see cref="Release"/>); the backend frees the GPU side then, and
/// a released target draws nothing. <see cref="LiveCount"/> counts targets made and not yet released under the
/// backend in use: a target left over from an earlier backend (a test before this one) counts, and is released,
/// in that backend's tally only.
/// </summary>
public sealed class RenderTarget
{
    private static Tally _tally = new(null);

    private readonly Tally _owner;

    static RenderTarget() => StaticReset.Register(static () => _tally = new Tally(null));

    public RenderTarget(int width, int height, string? name = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target needs a positive size, not {width} x {height}.");
        }

        Width = width;
        Height = height;
        _owner = _tally;
        Name = name ?? $"RenderTarget {++_owner.Made}";
        Picture = new Picture(Name, "", width, height, new RectI(0, 0, width, height)) { Target = this };
        _owner.Live++;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The target as a picture, for images, sprites and material parameters.</summary>
    public Picture Picture { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Targets made under the backend in use and not released (a leak check).</summary>
    public static int LiveCount => _tally.Live;

    /// <summary>
    /// Called when a backend is installed: the first one takes over what was made before it, another one starts a
    /// fresh tally, the same one installed again keeps its own.
    /// </summary>
    internal static void CountFor(object backend)
    {
        if (_tally.Backend is null)
        {
            _tally.Backend = backend;
        }
        else if (!ReferenceEquals(_tally.Backend, backend))
        {
            _tally = new Tally(backend);
        }
    }

    /// <summary>Frees the target; drawing into or from it afterwards does nothing. A second call does nothing.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        _owner.Live--;
    }

    public override string ToString() => $"{Name} {Width}x{Height}{(IsReleased ? " (released)" : "")}";

    private sealed class Tally(object? backend)
    {
        public object? Backend { get; set; } = backend;

        public int Live { get; set; }

        public int Made { get; set; }
    }
}
