namespace StarlightDice.Engine.Rendering;

/// <summary>
/// An off-screen picture that cameras draw into and that images, sprites and materials draw from. Commands
/// drawn into it are in screen pixels, scaled to its size, so a target of the screen's size holds what the
/// screen would show. Its owner releases it (<see cref="Release"/>); the backend frees the GPU side then, and
/// a released target draws nothing. <see cref="LiveCount"/> counts targets made and not yet released.
/// </summary>
public sealed class RenderTarget
{
    private static int _live;
    private static int _made;

    static RenderTarget() => StaticReset.Register(static () =>
    {
        _live = 0;
        _made = 0;
    });

    public RenderTarget(int width, int height, string? name = null)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target needs a positive size, not {width} x {height}.");
        }

        Width = width;
        Height = height;
        Name = name ?? $"RenderTarget {++_made}";
        Picture = new Picture(Name, "", width, height, new RectI(0, 0, width, height)) { Target = this };
        _live++;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The target as a picture, for images, sprites and material parameters.</summary>
    public Picture Picture { get; }

    public bool IsReleased { get; private set; }

    /// <summary>Targets made and not released (a leak check).</summary>
    public static int LiveCount => _live;

    /// <summary>Frees the target; drawing into or from it afterwards does nothing. A second call does nothing.</summary>
    public void Release()
    {
        if (IsReleased)
        {
            return;
        }

        IsReleased = true;
        _live--;
    }

    public override string ToString() => $"{Name} {Width}x{Height}{(IsReleased ? " (released)" : "")}";
}
