using Raylib_cs;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// Render textures with a colour picture and no depth buffer: nothing the game draws tests depth, and raylib's own
/// render textures carry one as large as the picture (1.4 MB at 450 × 800) that is never read.
/// </summary>
internal static unsafe class ColourTargets
{
    /// <summary>A framebuffer with one RGBA texture; none (id 0) when the GL could not make it complete.</summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return default;
        }

        Rlgl.EnableFramebuffer(target.Id);
        var texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        target.Texture = new Texture2D { Id = texture, Width = width, Height = height, Format = PixelFormat.UncompressedR8G8B8A8, Mipmaps = 1 };
        Rlgl.FramebufferAttach(target.Id, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Unload(target);
            return default;
        }

        return target;
    }

    public static bool IsValid(RenderTexture2D target) => target.Id > 0 && target.Texture.Id > 0;

    /// <summary>Frees the texture and the framebuffer (what raylib's unload does, with no depth to free).</summary>
    public static void Unload(RenderTexture2D target)
    {
        if (target.Texture.Id > 0)
        {
            Rlgl.UnloadTexture(target.Texture.Id);
        }

        if (target.Id > 0)
        {
            Rlgl.UnloadFramebuffer(target.Id);
        }
    }
}
