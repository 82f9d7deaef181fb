/*
 * Computes text widths from font files alone, so layout can be checked without opening a window.
 * MeasureWidth picks a font for each rune, asks that FontFile for the glyph's advance at one of
 * the backend's glyph sizes, and scales it to the requested size. Loaded files and measured
 * advances are both cached, so repeated measuring skips the file reads and native calls.
 */
using System.Text;
using Raylib_cs;
using StarlightDice.Engine.Raylib;
using StarlightDice.Engine.Rendering;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>
/// Measures text as the desktop draws it, without a window: the advances raylib gives each glyph at the backend's
/// two glyph sizes, scaled to the text's size, a letter taken from the text's font or else the first fallback that
/// has it, and the backend's line height.
/// </summary>
internal sealed unsafe class FontFileMeasurer : ITextMeasurer
{
    /// <summary>
    /// Order matters: the first entry with the letter wins, and the first entry also stands in for
    /// a null font, so that case needs at least one fallback file.
    /// </summary>
    private readonly List<FontFile> _fallbacks = [];
    private readonly Dictionary<string, FontFile> _byPath = new(StringComparer.Ordinal);

    public FontFileMeasurer(IEnumerable<string> fallbackFiles)
    {
        foreach (var file in fallbackFiles)
        {
            _fallbacks.Add(Load(file));
        }
    }

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float size)
    {
        var primary = font is null ? _fallbacks[0] : Load(font.FilePath);
        var glyphSize = size <= RaylibFonts.SmallUpTo ? RaylibFonts.GlyphSizes[0] : RaylibFonts.GlyphSizes[1];
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var owner = primary.Coverage.Contains(rune.Value) ? primary : _fallbacks.FirstOrDefault(f => f.Coverage.Contains(rune.Value));
            if (owner is not null)
            {
                // For example, an advance of 20 at glyph size 40 adds 10 to text of size 20. A
                // rune that no font covers adds nothing.
                width += owner.Advance(glyphSize, rune.Value) * size / glyphSize;
            }
        }

        return width;
    }

    public float LineHeight(FontAsset? font, float size) => size * 1.25f;

    private FontFile Load(string path)
    {
        if (!_byPath.TryGetValue(path, out var file))
        {
            var data = File.ReadAllBytes(path);
            _byPath[path] = file = new FontFile(data, FontCoverage.Read(data));
        }

        return file;
    }

    private sealed class FontFile(byte[] data, HashSet<int> coverage)
    {
        /// <summary>
        /// Size is part of the key because advances are whole numbers measured at that size.
        /// </summary>
        private readonly Dictionary<(int Size, int Codepoint), int> _advances = [];

        public HashSet<int> Coverage { get; } = coverage;

        public int Advance(int size, int codepoint)
        {
            if (_advances.TryGetValue((size, codepoint), out var known))
            {
                return known;
            }

            var cp = codepoint;
            GlyphInfo* info;
            // Pinned so that the garbage collector cannot move the array while native code reads
            // it.
            fixed (byte* bytes = data)
            {
                info = RL.LoadFontData(bytes, data.Length, size, &cp, 1, FontType.Default);
            }

            // Must be read before the unload below frees the glyph. A zero advance falls back to
            // the image's width, and a failed load counts as 0.
            var advance = info is null ? 0 : info->AdvanceX != 0 ? info->AdvanceX : info->Image.Width;
            if (info is not null)
            {
                RL.UnloadFontData(info, 1);
            }

            _advances[(size, codepoint)] = advance;
            return advance;
        }
    }
}
