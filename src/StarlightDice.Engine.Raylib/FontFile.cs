using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// A font file mapped into memory rather than read into the heap: only the pages the glyphs rasterised so far touched
/// (the character map, the glyph index, those glyphs' outlines) are resident, and the system may drop them again; a
/// 4.6 MB fallback font costs a few hundred KB, not a large heap array held for the whole run.
/// </summary>
internal sealed unsafe class FontFile : IDisposable
{
    private readonly MemoryMappedFile _map;
    private readonly MemoryMappedViewAccessor _view;
    private byte* _pointer;

    private FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        _map = map;
        _view = view;
        Length = length;
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        _pointer = start + view.PointerOffset;
    }

    public int Length { get; }

    public byte* Pointer => _pointer != null ? _pointer : throw new ObjectDisposedException(nameof(FontFile));

    public ReadOnlySpan<byte> Span => new(Pointer, Length);

    /// <summary>Maps a file for reading; throws <see cref="InvalidDataException"/> for an empty or too large one.</summary>
    public static FontFile Open(string path)
    {
        var length = new FileInfo(path).Length;
        if (length is 0 or > int.MaxValue)
        {
            throw new InvalidDataException(length == 0 ? "the file is empty" : "the file is too large for a font");
        }

        var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        try
        {
            return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length);
        }
        catch
        {
            map.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_pointer != null)
        {
            _pointer = null;
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
        }

        _view.Dispose();
        _map.Dispose();
    }
}

/// <summary>
/// What the rasteriser takes on trust in a font file: a table directory inside the file, the tables it reads
/// (character map, header, metrics, glyph count, and the glyph index and outlines of a TrueType font, or the CFF table
/// of an OpenType one) present and inside the file, and every glyph's place in the index inside the outlines. A file
/// cut short or with a broken glyph index would have it read past the file's end.
/// </summary>
public static class FontFileCheck
{
    /// <summary>What is wrong with the file, or null when the rasteriser can be given it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
        {
            return $"it is only {font.Length} bytes long";
        }

        var version = BinaryPrimitives.ReadUInt32BigEndian(font);
        if (version is not (0x00010000 or 0x74727565 or 0x4F54544F))
        {
            return "it is not a TrueType or OpenType font";
        }

        var count = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        if (12 + (count * 16) > font.Length)
        {
            return "its table directory is cut off";
        }

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var entry = font.Slice(12 + (i * 16), 16);
            var tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            var offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if ((long)offset + length > font.Length)
            {
                return $"its '{tag}' table runs past the end of the file";
            }

            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var (tag, least) in new[] { ("cmap", 4), ("head", 54), ("hhea", 36), ("hmtx", 4), ("maxp", 6) })
        {
            if (!tables.TryGetValue(tag, out var t) || t.Length < least)
            {
                return $"its '{tag}' table is missing or too short";
            }
        }

        var glyphs = BinaryPrimitives.ReadUInt16BigEndian(font[(tables["maxp"].Offset + 4)..]);
        var metrics = BinaryPrimitives.ReadUInt16BigEndian(font[(tables["hhea"].Offset + 34)..]);
        if (metrics == 0 || metrics * 4L > tables["hmtx"].Length)
        {
            return "its horizontal metrics are cut off";
        }

        if (tables.ContainsKey("CFF "))
        {
            return null;
        }

        if (!tables.TryGetValue("loca", out var loca) || !tables.TryGetValue("glyf", out var glyf))
        {
            return "it has neither TrueType outlines nor a CFF table";
        }

        var longIndex = BinaryPrimitives.ReadInt16BigEndian(font[(tables["head"].Offset + 50)..]);
        if (longIndex is not (0 or 1))
        {
            return "its glyph index has an unknown format";
        }

        var size = longIndex == 1 ? 4 : 2;
        if ((glyphs + 1L) * size > loca.Length)
        {
            return "its glyph index is cut off";
        }

        var index = font.Slice(loca.Offset, (glyphs + 1) * size);
        var last = 0L;
        for (var g = 0; g <= glyphs; g++)
        {
            long at = longIndex == 1 ? BinaryPrimitives.ReadUInt32BigEndian(index[(g * 4)..]) : BinaryPrimitives.ReadUInt16BigEndian(index[(g * 2)..]) * 2L;
            if (at < last || at > glyf.Length)
            {
                return $"its glyph index puts glyph {g} outside the outlines";
            }

            last = at;
        }

        return null;
    }
}
