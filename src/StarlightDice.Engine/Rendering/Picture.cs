namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A picture: a whole texture file or a named region inside an atlas texture. Sizes are in texture pixels.
/// The backend keeps the GPU texture for <see cref="TexturePath"/>; the engine only knows sizes and regions.
/// </summary>
public sealed class Picture
{
    public Picture(string name, string texturePath, int textureWidth, int textureHeight, RectI region)
    {
        Name = name;
        TexturePath = texturePath;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        Region = region;
    }

    /// <summary>The picture's own name: the file's name without folder and extension, or the atlas entry's name.</summary>
    public string Name { get; }

    /// <summary>The resource path it was loaded by, when it was.</summary>
    public string? ResourcePath { get; init; }

    /// <summary>The file of the texture that holds the pixels.</summary>
    public string TexturePath { get; }

    public int TextureWidth { get; }

    public int TextureHeight { get; }

    /// <summary>The picture's pixels inside the texture (top-left origin, as image files are stored).</summary>
    public RectI Region { get; }

    public int Width => Region.Width;

    public int Height => Region.Height;

    /// <summary>
    /// Nine-slice border in picture pixels (left, bottom, right, top): a sliced image keeps these edges unstretched.
    /// </summary>
    public System.Numerics.Vector4 Border { get; init; }

    public bool HasBorder => Border != System.Numerics.Vector4.Zero;

    /// <summary>Pixels of the picture per world unit when used as a sprite.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    /// <summary>Pixels captured from the screen, kept by the backend under this handle (screen capture).</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The off-screen target this picture shows, if it is one.</summary>
    public RenderTarget? Target { get; init; }

    /// <summary>Whether the pixels are gone: a released target or a released screen capture draws nothing.</summary>
    public bool IsReleased => Target?.IsReleased ?? Released;

    internal bool Released { get; set; }

    /// <summary>Made by a screen capture (and so released by its owner).</summary>
    public bool IsCapture { get; internal set; }

    public override string ToString() => $"Picture '{Name}' {Width}x{Height}";
}

/// <summary>An integer rectangle (x, y of its first corner, width, height).</summary>
public readonly record struct RectI(int X, int Y, int Width, int Height);
