/*
 * Turns a picture into a Raylib texture: a handle the picture already carries wins, otherwise its
 * path is resolved to a file, loaded and cached. Only path-loaded textures enter the cache, so
 * Dispose unloads those and leaves handle textures to their owners.
 */
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>GPU textures by texture path, each loaded once; a missing file is logged once and draws nothing.</summary>
public sealed class RaylibTextures : IDisposable
{
    /// <summary>
    /// A null value records a failed load, which differs from an absent key: the path was tried.
    /// </summary>
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);

    public int LoadedCount => _byPath.Count(p => p.Value is not null);

    /// <summary>The texture of a picture, or none when its file is missing or unreadable.</summary>
    public Texture2D? Get(Picture picture)
    {
        if (picture.BackendHandle is Texture2D captured)
        {
            return captured;
        }

        // A render target is drawn through its colour texture, read afresh on each call.
        if (picture.BackendHandle is RenderTexture2D target)
        {
            return target.Texture;
        }

        return picture.TexturePath.Length == 0 ? null : Get(picture.TexturePath);
    }

    public Texture2D? Get(string texturePath)
    {
        if (_byPath.TryGetValue(texturePath, out var cached))
        {
            return cached;
        }

        Texture2D? texture = null;
        var file = AssetFiles.Resolve(texturePath);
        if (file is null)
        {
            Log.WarningOnce("texture:" + texturePath, $"No picture file for '{texturePath}'; it draws nothing.");
        }
        else
        {
            // Uploads to the GPU, so the Raylib window must already be open.
            var loaded = RL.LoadTexture(file);
            if (RL.IsTextureValid(loaded))
            {
                RL.SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
            else
            {
                Log.WarningOnce("texture:" + texturePath, $"The picture file '{file}' could not be read; it draws nothing.");
            }
        }

        // Failures are stored too, so a file added later is not picked up until Dispose clears the
        // cache.
        _byPath[texturePath] = texture;
        return texture;
    }

    public void Dispose()
    {
        foreach (var texture in _byPath.Values)
        {
            if (texture is { } t)
            {
                RL.UnloadTexture(t);
            }
        }

        // Emptying the cache keeps a second Dispose from unloading the same textures again.
        _byPath.Clear();
    }
}
