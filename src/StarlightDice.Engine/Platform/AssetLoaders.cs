/*
 * Turns a resource path and a requested type into a loaded asset. Install registers Load with
 * Resources; from then on Load picks a kind by type, Find turns the path into an existing file
 * under Resources.RootDirectory, and the loader of that kind builds the asset. Aliases reads
 * assets.json on first need and caches both the alias map and the picture borders for the current
 * root. Gate guards that cache and the installed flag.
 */
using System.Numerics;
using System.Text.Json;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>
/// Finds the file of a resource path and hands it to the loader of its kind: pictures (<see cref="PngPictures"/>),
/// picture atlases (<see cref="PictureAtlases"/>), fonts (TTF/OTF, a <see cref="FontAsset"/> of the file) and audio clips
/// (<see cref="SoundClips"/>).
/// A path may name the file itself ("Pictures/UI/dim"), leave out the kind's folder ("UI/dim"), or be an alias
/// from the asset index <c>assets.json</c> ("ActionIcon/Heal").
/// </summary>
public static class AssetLoaders
{
    private static readonly object Gate = new();
    private static readonly string[] PictureExtensions = [".png"];
    private static readonly string[] FontExtensions = [".ttf", ".otf"];
    private static readonly string[] SoundExtensions = [".wav", ".ogg"];
    private static readonly string[] AtlasExtensions = [".json"];
    private static Dictionary<string, string>? _aliases;
    private static Dictionary<string, Vector4>? _borders;
    private static string? _aliasRoot;
    private static bool _installed;

    public static void Install()
    {
        lock (Gate)
        {
            if (_installed)
            {
                return;
            }

            // Set inside the lock, so only the one caller that flips the flag goes on to add the
            // loader.
            _installed = true;
        }

        Resources.AddLoader(Load);
    }

    /// <summary>
    /// Kinds are tried in a fixed order, and one without a matching file falls through to the next.
    /// A request for a base type such as object therefore gets a picture before a sound or a font,
    /// while an atlas needs its exact type. Once a file is found its loader's answer is final, even
    /// when that is null.
    /// </summary>
    private static object? Load(string path, Type type)
    {
        if (type.IsAssignableFrom(typeof(Picture)) && Find(path, "Pictures", PictureExtensions) is { } png)
        {
            return PngPictures.Load(path, png, BorderOf(png));
        }

        if (type.IsAssignableFrom(typeof(AudioClip)) && Find(path, "Sounds", SoundExtensions) is { } sound)
        {
            return SoundClips.Load(path, sound);
        }

        if (type.IsAssignableFrom(typeof(FontAsset)) && Find(path, "Fonts", FontExtensions) is { } font)
        {
            return new FontAsset(path, font);
        }

        if (type == typeof(PictureAtlas) && Find(path, "Pictures", AtlasExtensions) is { } atlas)
        {
            return PictureAtlases.Load(path, atlas);
        }

        return null;
    }

    /// <summary>
    /// Tries each extension on a candidate before moving to the next candidate. For the picture
    /// "UI/dim" that means UI/dim.png, then Pictures/UI/dim.png, then the alias target, so a real
    /// file wins over an alias of the same name.
    /// </summary>
    private static string? Find(string path, string kindFolder, string[] extensions)
    {
        var root = Resources.RootDirectory;
        foreach (var candidate in Candidates(path, kindFolder, root))
        {
            var bare = Path.Combine(root, candidate.Replace('/', Path.DirectorySeparatorChar));
            foreach (var ext in extensions)
            {
                // The path may already carry its extension; without this check "dim.png" would
                // only be looked up as "dim.png.png".
                if (bare.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && File.Exists(bare))
                {
                    return bare;
                }

                if (File.Exists(bare + ext))
                {
                    return bare + ext;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Yields lazily, so the asset index is consulted only after the direct paths have failed. An
    /// alias target is taken relative to the root, with no kind folder put in front.
    /// </summary>
    private static IEnumerable<string> Candidates(string path, string kindFolder, string root)
    {
        yield return path;
        if (!path.StartsWith(kindFolder + "/", StringComparison.Ordinal))
        {
            yield return kindFolder + "/" + path;
        }

        if (Aliases(root).TryGetValue(path, out var aliased))
        {
            yield return aliased;
        }
    }

    /// <summary>
    /// The cache lasts until the root changes, so later edits to assets.json under the same root go
    /// unseen. A missing or malformed index is cached as empty maps and not read again.
    /// </summary>
    private static Dictionary<string, string> Aliases(string root)
    {
        lock (Gate)
        {
            if (_aliases is not null && _aliasRoot == root)
            {
                return _aliases;
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            var borders = new Dictionary<string, Vector4>(StringComparer.Ordinal);
            var index = Path.Combine(root, "assets.json");
            if (File.Exists(index))
            {
                try
                {
                    using var doc = JsonDocument.Parse(File.ReadAllText(index));
                    if (doc.RootElement.TryGetProperty("assets", out var assets) && assets.ValueKind == JsonValueKind.Array)
                    {
                        foreach (var a in assets.EnumerateArray())
                        {
                            if (a.TryGetProperty("alias", out var alias) && alias.ValueKind == JsonValueKind.String
                                && a.TryGetProperty("path", out var p) && p.ValueKind == JsonValueKind.String)
                            {
                                // A repeated alias overwrites the earlier one: the last entry
                                // wins.
                                map[alias.GetString()!] = p.GetString()!;
                            }

                            // Independent of the alias: an entry may give a border with only
                            // "file", or an alias with only "path".
                            if (a.TryGetProperty("border", out var border) && a.TryGetProperty("file", out var f)
                                && f.ValueKind == JsonValueKind.String && ReadBorder(border) is { } b)
                            {
                                // Keyed by full path, because BorderOf looks up the file that Find
                                // returned, in the same normalised form.
                                borders[Path.GetFullPath(Path.Combine(root, f.GetString()!))] = b;
                            }
                        }
                    }
                }
                catch (Exception ex) when (ex is JsonException or IOException)
                {
                    Log.WarningOnce("assets.json", $"The asset index '{index}' could not be read: {ex.Message}");
                }
            }

            // Replaced together under the lock, so aliases, borders and root always belong to the
            // same index.
            _aliases = map;
            _borders = borders;
            _aliasRoot = root;
            return map;
        }
    }
    /// <summary>The nine-slice border the asset index gives a picture file, or none.</summary>
    private static Vector4 BorderOf(string file)
    {
        // Called for its side effect of filling _borders: a picture found by its direct path has
        // not caused the index to be read yet.
        Aliases(Resources.RootDirectory);
        lock (Gate)
        {
            return _borders is not null && _borders.TryGetValue(Path.GetFullPath(file), out var b) ? b : Vector4.Zero;
        }
    }

    /// <summary>A border as one number for all sides or as [left, bottom, right, top].</summary>
    private static Vector4? ReadBorder(JsonElement e)
    {
        // The number 12 becomes (12, 12, 12, 12); the array [4, 8, 4, 6] becomes left 4, bottom 8,
        // right 4, top 6. An array of another length gives null, and the entry gets no border.
        if (e.ValueKind == JsonValueKind.Number)
        {
            var v = e.GetSingle();
            return new Vector4(v, v, v, v);
        }

        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 4)
        {
            var v = e.EnumerateArray().Select(x => x.GetSingle()).ToArray();
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        return null;
    }
}
