using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The GPU side of off-screen pictures: a render texture per engine <see cref="RenderTarget"/>, made when first
/// drawn into or from and unloaded once the target is released; and screen captures, read back into textures
/// that live until <c>ScreenCapture.Release</c>. Both are counted, so a leak shows.
/// </summary>
public sealed class RaylibRenderTargets : IDisposable
{
    private readonly Dictionary<RenderTarget, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<RenderTarget> _released = [];
    private int _captures;
    private int _captureNames;

    /// <summary>Render textures alive on the GPU.</summary>
    public int LiveTargets => _targets.Count;

    /// <summary>Captured screen textures alive on the GPU.</summary>
    public int LiveCaptures => _captures;

    /// <summary>The render texture of a target, made on first use; none once the target is released.</summary>
    public RenderTexture2D? Get(RenderTarget target)
    {
        if (target.IsReleased)
        {
            return null;
        }

        if (_targets.TryGetValue(target, out var texture))
        {
            return texture;
        }

        texture = ColourTargets.Load(target.Width, target.Height);
        if (!ColourTargets.IsValid(texture))
        {
            Diagnostics.Log.WarningOnce("rendertarget:" + target.Name, $"The off-screen picture '{target.Name}' ({target.Width}x{target.Height}) could not be made; it draws nothing.");
            return null;
        }

        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
        _targets[target] = texture;
        return texture;
    }

    /// <summary>Unloads the textures of released targets (once per frame, before drawing).</summary>
    public void Sweep()
    {
        foreach (var target in _targets.Keys)
        {
            if (target.IsReleased)
            {
                _released.Add(target);
            }
        }

        foreach (var target in _released)
        {
            ColourTargets.Unload(_targets[target]);
            _targets.Remove(target);
        }

        _released.Clear();
    }

    /// <summary>The game's area as it is drawn now, as a picture (kept as a texture until released).</summary>
    public Picture CaptureScreen(Letterbox box)
    {
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            var region = new Rectangle(box.X, box.Y, Math.Min(box.Width, image.Width - box.X), Math.Min(box.Height, image.Height - box.Y));
            RL.ImageCrop(ref image, region);
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, TextureFilter.Bilinear);
            _captures++;
            return new Picture($"ScreenCapture {++_captureNames}", "", texture.Width, texture.Height, new RectI(0, 0, texture.Width, texture.Height))
            {
                BackendHandle = texture,
            };
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }

    /// <summary>Frees a captured picture's texture (<c>ScreenCapture.ReleaseHandler</c>).</summary>
    public void ReleaseCapture(Picture picture)
    {
        if (picture.BackendHandle is Texture2D texture)
        {
            RL.UnloadTexture(texture);
            picture.BackendHandle = null;
            _captures--;
        }
    }

    public void Dispose()
    {
        foreach (var texture in _targets.Values)
        {
            ColourTargets.Unload(texture);
        }

        _targets.Clear();
    }
}
