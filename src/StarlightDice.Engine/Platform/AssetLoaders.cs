using System.Numerics;
using System.Buffers.Binary;
using System.Text.Json;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>
/// Turns files under the resource folder into pictures (PNG; only the header is read, the backend decodes),
/// picture atlases (a JSON file of named regions next to its texture), fonts (TTF/OTF) and audio clips (WAV, OGG).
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

            _installed = true;
        }

        Resources.AddLoader(Load);
    }

    private static object? Load(string path, Type type)
    {
        if (type.IsAssignableFrom(typeof(Picture)) && Find(path, "Pictures", PictureExtensions) is { } png)
        {
            return LoadPicture(path, png);
        }

        if (type.IsAssignableFrom(typeof(AudioClip)) && Find(path, "Sounds", SoundExtensions) is { } sound)
        {
            return LoadClip(path, sound);
        }

        if (type.IsAssignableFrom(typeof(FontAsset)) && Find(path, "Fonts", FontExtensions) is { } font)
        {
            return new FontAsset(path, font);
        }

        if (type == typeof(PictureAtlas) && Find(path, "Pictures", AtlasExtensions) is { } atlas)
        {
            return LoadAtlas(path, atlas);
        }

        return null;
    }

    /// <summary>A picture of a whole PNG file, sized from its header; none when the file is not a PNG.</summary>
    public static Picture? LoadPicture(string resourcePath, string file)
    {
        if (!TryReadPngSize(file, out var width, out var height))
        {
            Log.WarningOnce("picture:" + file, $"'{file}' (resource path '{resourcePath}') is not a PNG picture.");
            return null;
        }

        return new Picture(Path.GetFileNameWithoutExtension(file), file, width, height, new RectI(0, 0, width, height))
        {
            ResourcePath = resourcePath,
            Border = BorderOf(file),
        };
    }

    /// <summary>Width and height from a PNG's signature and IHDR chunk.</summary>
    public static bool TryReadPngSize(string file, out int width, out int height)
    {
        width = height = 0;
        Span<byte> header = stackalloc byte[24];
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24)
            {
                return false;
            }
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }

        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (!header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        width = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        height = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return width > 0 && height > 0;
    }

    /// <summary>
    /// An atlas from JSON: <c>{"texture": "file.png", "pixelsPerUnit": 100, "pictures": {"name": {"x":0,"y":0,"w":96,"h":96}}}</c>,
    /// where a region may also be written <c>[x, y, w, h]</c> (top-left origin, texture pixels) and the texture
    /// defaults to the PNG of the same name.
    /// </summary>
    public static PictureAtlas? LoadAtlas(string resourcePath, string jsonFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonFile));
            var root = doc.RootElement;
            var dir = Path.GetDirectoryName(jsonFile) ?? ".";
            var textureFile = root.TryGetProperty("texture", out var t) && t.ValueKind == JsonValueKind.String
                ? Path.Combine(dir, t.GetString()!)
                : Path.ChangeExtension(jsonFile, ".png");
            if (!TryReadPngSize(textureFile, out var tw, out var th))
            {
                Log.WarningOnce("atlas:" + jsonFile, $"Atlas '{resourcePath}': texture '{textureFile}' is missing or not a PNG.");
                return null;
            }

            var ppu = root.TryGetProperty("pixelsPerUnit", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetSingle() : 100f;
            var entries = root.TryGetProperty("pictures", out var pictures) ? pictures : root;
            var list = new List<Picture>();
            foreach (var entry in entries.EnumerateObject())
            {
                if (entry.Value.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array))
                {
                    continue;
                }

                var region = ReadRegion(entry.Value);
                if (region.Width <= 0 || region.Height <= 0 || region.X < 0 || region.Y < 0
                    || region.X + region.Width > tw || region.Y + region.Height > th)
                {
                    Log.Warning($"Atlas '{resourcePath}': picture '{entry.Name}' {region} lies outside its {tw}x{th} texture; left out.");
                    continue;
                }

                list.Add(new Picture(entry.Name, textureFile, tw, th, region) { PixelsPerUnit = ppu, ResourcePath = resourcePath + "/" + entry.Name });
            }

            return new PictureAtlas(resourcePath, list);
        }
        catch (Exception ex) when (ex is JsonException or IOException or InvalidOperationException or FormatException)
        {
            Log.WarningOnce("atlas:" + jsonFile, $"Atlas '{resourcePath}' could not be read: {ex.Message}");
            return null;
        }
    }

    private static RectI ReadRegion(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var v = new int[4];
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (i < 4)
                {
                    v[i++] = item.GetInt32();
                }
            }

            return i == 4 ? new RectI(v[0], v[1], v[2], v[3]) : default;
        }

        static int Get(JsonElement o, string a, string b)
            => o.TryGetProperty(a, out var x) || o.TryGetProperty(b, out x) ? x.GetInt32() : 0;

        return new RectI(Get(e, "x", "X"), Get(e, "y", "Y"), Get(e, "w", "width"), Get(e, "h", "height"));
    }

    /// <summary>A clip whose length comes from the file's header (WAV) or its last page (OGG); 0 when unknown.</summary>
    public static AudioClip LoadClip(string resourcePath, string file)
    {
        var seconds = 0f;
        try
        {
            seconds = Path.GetExtension(file).Equals(".wav", StringComparison.OrdinalIgnoreCase) ? WavSeconds(file) : OggSeconds(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            Log.WarningOnce("clip:" + file, $"Could not read the length of '{file}': {ex.Message}");
        }

        return new AudioClip(Path.GetFileNameWithoutExtension(file), file, seconds);
    }

    /// <summary>Seconds of sound in a RIFF WAVE file: data bytes over bytes per second.</summary>
    public static float WavSeconds(string file)
    {
        using var stream = File.OpenRead(file);
        using var reader = new BinaryReader(stream);
        if (stream.Length < 12 || reader.ReadUInt32() != 0x46464952 /* RIFF */)
        {
            return 0;
        }

        reader.ReadUInt32();
        if (reader.ReadUInt32() != 0x45564157 /* WAVE */)
        {
            return 0;
        }

        uint byteRate = 0;
        while (stream.Position + 8 <= stream.Length)
        {
            var id = reader.ReadUInt32();
            var size = reader.ReadUInt32();
            var next = stream.Position + size + (size & 1);
            if (id == 0x20746D66 /* fmt  */ && size >= 16)
            {
                reader.ReadUInt16();
                reader.ReadUInt16();
                reader.ReadUInt32();
                byteRate = reader.ReadUInt32();
            }
            else if (id == 0x61746164 /* data */)
            {
                var bytes = Math.Min(size, stream.Length - stream.Position);
                return byteRate > 0 ? (float)(bytes / (double)byteRate) : 0;
            }

            stream.Position = next;
        }

        return 0;
    }

    /// <summary>Seconds of an Ogg Vorbis file: the last page's granule position over the sample rate.</summary>
    public static float OggSeconds(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // First page: 27-byte header, segment table, then the identification packet "\x01vorbis".
        if (bytes.Length < 58 || !bytes.AsSpan(0, 4).SequenceEqual("OggS"u8))
        {
            return 0;
        }

        var packet = 27 + bytes[26];
        if (packet + 16 > bytes.Length || bytes[packet] != 1 || !bytes.AsSpan(packet + 1, 6).SequenceEqual("vorbis"u8))
        {
            return 0;
        }

        var rate = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(packet + 12, 4));
        for (var i = bytes.Length - 27; i >= 0; i--)
        {
            if (bytes[i] == (byte)'O' && bytes.AsSpan(i, 4).SequenceEqual("OggS"u8))
            {
                var granule = BinaryPrimitives.ReadInt64LittleEndian(bytes.AsSpan(i + 6, 8));
                return rate > 0 && granule > 0 ? (float)(granule / (double)rate) : 0;
            }
        }

        return 0;
    }

    private static string? Find(string path, string kindFolder, string[] extensions)
    {
        var root = Resources.RootDirectory;
        foreach (var candidate in Candidates(path, kindFolder, root))
        {
            var bare = Path.Combine(root, candidate.Replace('/', Path.DirectorySeparatorChar));
            foreach (var ext in extensions)
            {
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
                                map[alias.GetString()!] = p.GetString()!;
                            }

                            if (a.TryGetProperty("border", out var border) && a.TryGetProperty("file", out var f)
                                && f.ValueKind == JsonValueKind.String && ReadBorder(border) is { } b)
                            {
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

            _aliases = map;
            _borders = borders;
            _aliasRoot = root;
            return map;
        }
    }
    /// <summary>The nine-slice border the asset index gives a picture file, or none.</summary>
    private static Vector4 BorderOf(string file)
    {
        Aliases(Resources.RootDirectory);
        lock (Gate)
        {
            return _borders is not null && _borders.TryGetValue(Path.GetFullPath(file), out var b) ? b : Vector4.Zero;
        }
    }

    /// <summary>A border as one number for all sides or as [left, bottom, right, top].</summary>
    private static Vector4? ReadBorder(JsonElement e)
    {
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
