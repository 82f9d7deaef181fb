using System.Collections.Concurrent;
using System.Numerics;
using System.Text;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// TTF/OTF fonts on Raylib, rasterised a few glyphs at a time into atlas pages that only grow: each file is read
/// once, its character map says which letters it has, and a letter is drawn by the requested font if it has it,
/// else by the first fallback font that has it, else left out (logged once). Glyphs come in two sizes, so text is
/// never drawn much smaller than its glyphs (it stays smooth without mipmaps). Nothing is ever rebuilt: a scene's
/// texts are added in one batch per font and size when it is built, and any other letter the first time it is
/// drawn or measured. Also the text measurer that layout uses on the desktop.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>The glyph sizes rasterised; text up to <see cref="SmallUpTo"/> pixels draws from the small ones.</summary>
    public static readonly int[] GlyphSizes = [32, 64];

    public const float SmallUpTo = 40f;

    // Font files mapped and checked ahead on the thread pool (while the window opens), taken by the first load of each.
    private static readonly ConcurrentDictionary<string, Task<(FontFile File, HashSet<int> Coverage)>> ReadAhead = new(StringComparer.Ordinal);

    private readonly Dictionary<string, LoadedFont?> _byPath = new(StringComparer.Ordinal);
    private readonly Dictionary<FontAsset, LoadedFont?> _byAsset = [];
    private readonly List<LoadedFont> _fallbacks = [];

    /// <summary>How many times glyphs were rasterised into the atlases (each time one batch of one font).</summary>
    public int GlyphBatches { get; private set; }

    /// <summary>How many glyphs the atlases hold.</summary>
    public int GlyphCount { get; private set; }

    /// <summary>Milliseconds spent rasterising glyphs so far.</summary>
    public double RasteriseMilliseconds { get; private set; }

    /// <summary>Adds a font tried, in the order added, for codepoints the requested font lacks; the first one also draws text with no font.</summary>
    public void AddFallback(FontAsset font)
    {
        var loaded = Find(font);
        if (loaded is not null && !_fallbacks.Contains(loaded))
        {
            _fallbacks.Add(loaded);
        }
    }

    /// <summary>
    /// Starts reading font files and their character maps on the thread pool, so a start-up does it beside opening the
    /// window; the first load of such a file waits for that result (a read error shows up there, as if read then).
    /// </summary>
    public static void ReadAheadFiles(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            ReadAhead.GetOrAdd(file, static f => Task.Run(() => Open(f)));
        }
    }

    /// <summary>Makes sure a text's letters are in the atlases (of the font or its fallbacks) before it is drawn.</summary>
    public void Require(FontAsset? font, float size, string text) => Preload(font, size, [text]);

    /// <summary>Brings the letters of several texts at one size into the atlases ahead of use: at most one batch per font.</summary>
    public void Preload(FontAsset? font, float size, IEnumerable<string> texts)
    {
        var set = SetIndex(size);
        var primary = Primary(font);
        if (primary is null)
        {
            return;
        }

        Dictionary<LoadedFont, List<int>>? wanted = null;
        foreach (var text in texts)
        {
            foreach (var rune in text.AsSpan().EnumerateRunes())
            {
                var owner = Resolve(primary, rune.Value);
                if (owner is not null && !owner.Sets[set].Glyphs.ContainsKey(rune.Value))
                {
                    wanted ??= [];
                    if (!wanted.TryGetValue(owner, out var list))
                    {
                        wanted[owner] = list = [];
                    }

                    list.Add(rune.Value);
                }
            }
        }

        foreach (var (owner, codepoints) in wanted ?? [])
        {
            Rasterise(owner.Sets[set], owner.Data, codepoints.Distinct().ToArray());
        }
    }

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float size)
    {
        var primary = Primary(font);
        if (primary is null)
        {
            return FixedTextMeasurer.Instance.MeasureWidth(font, text, size);
        }

        var width = 0f;
        var set = SetIndex(size);
        var scale = size / GlyphSizes[set];
        foreach (var rune in text.EnumerateRunes())
        {
            if (GlyphOf(primary, set, rune.Value, out _, out var glyph))
            {
                width += glyph.Advance * scale;
            }
        }

        return width;
    }

    public float LineHeight(FontAsset? font, float size) => size * 1.25f;

    /// <summary>Draws one line of text with its top-left corner at a window point; no allocation once its letters are in.</summary>
    public void Draw(FontAsset? font, string text, Vector2 topLeft, float size, Raylib_cs.Color tint) => Draw(font, text, topLeft, size, tint, null, Vector2.One);

    /// <summary>
    /// Draws one line of text into a quad batch (with the vertices scaled as raylib's matrix stack would), or through
    /// raylib's texture drawing when there is none.
    /// </summary>
    internal void Draw(FontAsset? font, string text, Vector2 topLeft, float size, Raylib_cs.Color tint, QuadBatch? batch, Vector2 vertexScale)
    {
        var primary = Primary(font);
        if (primary is null || size <= 0)
        {
            return;
        }

        var pen = topLeft;
        var set = SetIndex(size);
        var scale = size / GlyphSizes[set];
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            if (!GlyphOf(primary, set, rune.Value, out var owner, out var glyph))
            {
                continue;
            }

            if (glyph.Width > 0)
            {
                var page = owner.Sets[set].Pages[glyph.Page];
                var source = new Rectangle(glyph.X, glyph.Y, glyph.Width, glyph.Height);
                var target = new Rectangle(pen.X + ((glyph.OffsetX - GlyphPages.Padding) * scale), pen.Y + ((glyph.OffsetY - GlyphPages.Padding) * scale),
                    glyph.Width * scale, glyph.Height * scale);
                if (batch is null)
                {
                    RL.DrawTexturePro(page, source, target, Vector2.Zero, 0, tint);
                }
                else
                {
                    // Raylib's DrawTexturePro corners and texture coordinates, term for term.
                    var (w, h) = ((float)page.Width, (float)page.Height);
                    var uv = new Vector4(source.X / w, source.Y / h, (source.X + source.Width) / w, (source.Y + source.Height) / h);
                    var (x, y) = (target.X, target.Y);
                    var (right, bottom) = (x + target.Width, y + target.Height);
                    batch.Add(page.Id, new Vector2(x, y) * vertexScale, new Vector2(x, bottom) * vertexScale, new Vector2(right, bottom) * vertexScale, new Vector2(right, y) * vertexScale, uv, tint);
                }
            }

            pen.X += glyph.Advance * scale;
        }
    }

    /// <summary>Whether a font (or one of its fallbacks) draws a codepoint.</summary>
    public bool CanDraw(FontAsset? font, int codepoint)
    {
        var primary = Primary(font);
        return primary is not null && Resolve(primary, codepoint) is not null;
    }

    public void Dispose()
    {
        foreach (var font in _byPath.Values)
        {
            foreach (var set in font?.Sets ?? [])
            {
                set.Pages.Dispose();
            }
        }

        foreach (var font in _byPath.Values)
        {
            font?.Data.Dispose();
        }

        _byPath.Clear();
        _byAsset.Clear();
        _fallbacks.Clear();
    }

    private static int SetIndex(float size) => size <= SmallUpTo ? 0 : 1;

    private bool GlyphOf(LoadedFont primary, int set, int codepoint, out LoadedFont owner, out Glyph glyph)
    {
        if (primary.Sets[set].Glyphs.TryGetValue(codepoint, out glyph))
        {
            owner = primary;
            return true;
        }

        owner = Resolve(primary, codepoint)!;
        if (owner is null)
        {
            return false;
        }

        var glyphs = owner.Sets[set].Glyphs;
        if (glyphs.TryGetValue(codepoint, out glyph))
        {
            return true;
        }

        // A letter no batch brought in: rasterise it now, alone.
        Rasterise(owner.Sets[set], owner.Data, [codepoint]);
        return glyphs.TryGetValue(codepoint, out glyph);
    }

    private LoadedFont? Primary(FontAsset? font)
    {
        if (font is not null && Find(font) is { } loaded)
        {
            return loaded;
        }

        return _fallbacks.Count > 0 ? _fallbacks[0] : null;
    }

    private LoadedFont? Find(FontAsset font)
    {
        if (_byAsset.TryGetValue(font, out var known))
        {
            return known;
        }

        if (!_byPath.TryGetValue(font.FilePath, out var loaded))
        {
            loaded = Load(font.FilePath);
            _byPath[font.FilePath] = loaded;
        }

        _byAsset[font] = loaded;
        return loaded;
    }

    private LoadedFont? Load(string path)
    {
        var file = AssetFiles.Resolve(path);
        if (file is null)
        {
            Log.WarningOnce("font:" + path, $"No font file for '{path}'; its texts use a fallback font.");
            return null;
        }

        try
        {
            var (data, coverage) = ReadAhead.TryRemove(file, out var early) ? early.GetAwaiter().GetResult() : Open(file);
            if (coverage.Count == 0)
            {
                data.Dispose();
                Log.WarningOnce("fontload:" + file, $"The font file '{file}' has no character map; its texts use a fallback font.");
                return null;
            }

            return new LoadedFont(file, data, coverage);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            // A damaged file must not reach the rasteriser (which trusts every offset in it), nor stop the game.
            Log.WarningOnce("font:" + path, $"The font file '{file}' could not be used ({ex.Message}); its texts use a fallback font.");
            return null;
        }
    }

    /// <summary>Maps a font file, checks what the rasteriser will trust in it, and reads its character map.</summary>
    private static (FontFile File, HashSet<int> Coverage) Open(string path)
    {
        var file = FontFile.Open(path);
        try
        {
            if (FontFileCheck.Problem(file.Span) is { } problem)
            {
                throw new InvalidDataException($"the file is damaged: {problem}");
            }

            return (file, FontCoverage.Read(file.Span));
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    private LoadedFont? Resolve(LoadedFont primary, int codepoint)
    {
        if (primary.Coverage.Contains(codepoint))
        {
            return primary;
        }

        if (primary.Resolved.TryGetValue(codepoint, out var known))
        {
            return known;
        }

        LoadedFont? found = null;
        foreach (var fallback in _fallbacks)
        {
            if (fallback != primary && fallback.Coverage.Contains(codepoint))
            {
                found = fallback;
                break;
            }
        }

        if (found is null && !Rune.IsWhiteSpace(new Rune(codepoint)) && !Rune.IsControl(new Rune(codepoint)))
        {
            Log.WarningOnce($"glyph:{primary.File}:{codepoint:X}", $"No loaded font draws U+{codepoint:X4}; it is left out.");
        }

        primary.Resolved[codepoint] = found;
        return found;
    }

    private void Rasterise(GlyphSet set, FontFile font, int[] codepoints)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var added = set.Pages.Add(font, set.Size, codepoints, set.Glyphs);
        GlyphCount += added;
        GlyphBatches++;
        RasteriseMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private sealed class LoadedFont(string file, FontFile data, HashSet<int> coverage)
    {
        public string File { get; } = file;

        public FontFile Data { get; } = data;

        /// <summary>Codepoints the font's character map has.</summary>
        public HashSet<int> Coverage { get; } = coverage;

        /// <summary>The glyphs at each of <see cref="GlyphSizes"/>.</summary>
        public GlyphSet[] Sets { get; } = [.. GlyphSizes.Select(size => new GlyphSet(size))];

        /// <summary>Codepoints this font lacks, answered by a fallback (or by none).</summary>
        public Dictionary<int, LoadedFont?> Resolved { get; } = [];
    }

    private sealed class GlyphSet(int size)
    {
        public int Size { get; } = size;

        public Dictionary<int, Glyph> Glyphs { get; } = [];

        public GlyphPages Pages { get; } = new();
    }
}

/// <summary>Where a glyph sits in its font's atlas pages (padding included) and how it is placed on the line.</summary>
internal readonly record struct Glyph(int Page, int X, int Y, int Width, int Height, float OffsetX, float OffsetY, float Advance);
