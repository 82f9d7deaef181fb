/*
 * Builds the set of characters a font can draw by parsing the raw bytes of its file, all
 * big-endian. Read walks the table directory to find the cmap table, picks one of its subtables,
 * and hands that subtable's offset to ReadFormat12 or ReadFormat4, which add codepoints to the
 * shared result set. Offsets inside cmap are relative to the table, so they are turned into
 * positions in the whole file before use. When a bounds check stops the parsing early, the caller
 * gets whatever was collected so far, possibly an empty set.
 */
using System.Buffers.Binary;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// The codepoints a TrueType/OpenType font maps to a glyph, read from its <c>cmap</c> table (formats 4 and 12), so
/// the game can tell which font draws a letter without rasterising anything.
/// </summary>
public static class FontCoverage
{
    /// <summary>Every codepoint with a glyph other than the missing-glyph box; empty when the file has no usable cmap.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        if (font.Length < 12)
        {
            return result;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(font[4..]);
        var cmap = -1;
        for (var i = 0; i < tables; i++)
        {
            // Directory records are 16 bytes each after a 12-byte header, so record 2 starts at 12
            // + 32 = 44. The table's file offset sits 8 bytes into its record.
            var entry = 12 + (i * 16);
            if (entry + 16 > font.Length)
            {
                return result;
            }

            if (font.Slice(entry, 4).SequenceEqual("cmap"u8))
            {
                cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(font[(entry + 8)..]);
                break;
            }
        }

        // Still -1 when no record was tagged cmap; the 4 bytes cover the version and the subtable
        // count read next.
        if (cmap < 0 || cmap + 4 > font.Length)
        {
            return result;
        }

        // Prefer the full-Unicode subtable (format 12), else the BMP one (format 4).
        var subtables = BinaryPrimitives.ReadUInt16BigEndian(font[(cmap + 2)..]);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < subtables; i++)
        {
            var record = cmap + 4 + (i * 8);
            if (record + 8 > font.Length)
            {
                break;
            }

            var platform = BinaryPrimitives.ReadUInt16BigEndian(font[record..]);
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(font[(record + 2)..]);
            var offset = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(font[(record + 4)..]);
            // Only Unicode encodings count: platform 0, or Windows (3) with encoding 1 (BMP) or 10
            // (full range). Codes in other encodings are not Unicode codepoints and would pollute
            // the set.
            if (offset + 2 > font.Length || !(platform == 0 || (platform == 3 && encoding is 1 or 10)))
            {
                continue;
            }

            var format = BinaryPrimitives.ReadUInt16BigEndian(font[offset..]);
            // A format 12 subtable replaces an earlier format 4 one, and a later format 4 cannot
            // displace it, so the order of records doesn't matter between the two.
            if (format == 12 || (format == 4 && bestFormat != 12))
            {
                best = offset;
                bestFormat = format;
            }
        }

        if (bestFormat == 12)
        {
            ReadFormat12(font, best, result);
        }
        else if (bestFormat == 4)
        {
            ReadFormat4(font, best, result);
        }

        return result;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> font, int at, HashSet<int> result)
    {
        var groups = BinaryPrimitives.ReadUInt32BigEndian(font[(at + 12)..]);
        for (var i = 0L; i < groups; i++)
        {
            var g = at + 16 + (int)(i * 12);
            // A group count larger than the file can hold ends here, keeping the groups already
            // read.
            if (g + 12 > font.Length)
            {
                return;
            }

            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(font[g..]);
            var end = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(font[(g + 4)..]), 0x10FFFF);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(font[(g + 8)..]);
            for (var c = start; c <= end; c++)
            {
                // Glyphs run in step with codepoints: a group starting at 65 with glyph 36 gives
                // 67 glyph 38. Glyph 0 is the missing-glyph box, so it is left out.
                if (glyph + (uint)(c - start) != 0)
                {
                    result.Add(c);
                }
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> font, int at, HashSet<int> result)
    {
        var segments = BinaryPrimitives.ReadUInt16BigEndian(font[(at + 6)..]) / 2;
        var ends = at + 14;
        // The extra 2 skips a padding word between the end codes and the start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        // Covers all four parallel arrays, so the segment loop reads them unchecked; the glyph
        // array behind them is checked per lookup.
        if (rangeOffsets + (segments * 2) > font.Length)
        {
            return;
        }

        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(font[(ends + (s * 2))..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(font[(starts + (s * 2))..]);
            var delta = BinaryPrimitives.ReadInt16BigEndian(font[(deltas + (s * 2))..]);
            var rangeAt = rangeOffsets + (s * 2);
            int range = BinaryPrimitives.ReadUInt16BigEndian(font[rangeAt..]);
            // 0xFFFF is skipped because the closing segment uses it as an end marker, not as a
            // character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The sum wraps at 16 bits: codepoint 65 with delta -36 is glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file, not from the
                    // subtable's start.
                    var index = rangeAt + range + ((c - start) * 2);
                    if (index + 2 > font.Length)
                    {
                        continue;
                    }

                    glyph = BinaryPrimitives.ReadUInt16BigEndian(font[index..]);
                    // Zero means missing and must be tested before the delta, which would turn it
                    // into a real-looking glyph.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }
    }
}
