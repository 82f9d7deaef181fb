using System.Numerics;
using System.Text;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// TTF fonts on Raylib: each file is read once and its atlas holds only the codepoints the game's texts used so far
/// (rebuilt when a text brings new ones). A codepoint a font lacks is drawn with the first fallback font that has it,
/// and skipped when none has it. Also the text measurer that layout uses on the desktop.
/// </summary>
public sealed class RaylibFonts : ITextMeasurer, IDisposable
{
    /// <summary>Atlas glyph size; smaller sizes draw from mipmaps, so text stays smooth at every size.</summary>
    public const int AtlasSize = 64;

    private readonly Dictionary<string, LoadedFont?> _byPath = new(StringComparer.Ordinal);
    private readonly List<LoadedFont> _fallbacks = [];
    private readonly Dictionary<LoadedFont, HashSet<string>> _seenTexts = [];

    /// <summary>How many times an atlas was built (first load included).</summary>
    public int AtlasBuilds { get; private set; }

    /// <summary>Adds a font tried, in the order added, for codepoints the requested font lacks; the first one also draws text with no font.</summary>
    public void AddFallback(FontAsset font)
    {
        var loaded = Find(font.FilePath);
        if (loaded is not null && !_fallbacks.Contains(loaded))
        {
            _fallbacks.Add(loaded);
        }
    }

    /// <summary>Makes sure a text's codepoints are in the atlases (of the font or its fallbacks) before it is drawn.</summary>
    public void Require(FontAsset? font, string text)
    {
        var primary = Primary(font);
        if (primary is null)
        {
            return;
        }

        if (!_seenTexts.TryGetValue(primary, out var seen))
        {
            seen = new HashSet<string>(StringComparer.Ordinal);
            _seenTexts[primary] = seen;
        }

        if (seen.Count > 4096)
        {
            // Texts that change every frame (timers, counters) would otherwise pile up here.
            seen.Clear();
        }

        if (seen.Add(text))
        {
            Require(primary, text.AsSpan());
        }
    }

    /// <summary>Loads codepoints ahead of use (for example every text of the localization table), one atlas build per font.</summary>
    public void Preload(FontAsset? font, IEnumerable<string> texts)
    {
        var builder = new StringBuilder();
        foreach (var text in texts)
        {
            builder.Append(text);
        }

        var primary = Primary(font);
        if (primary is not null)
        {
            Require(primary, builder.ToString().AsSpan());
        }
    }

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float size)
    {
        var primary = Primary(font);
        if (primary is null)
        {
            return FixedTextMeasurer.Instance.MeasureWidth(font, text, size);
        }

        Require(primary, text);
        var width = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            var drawer = Resolve(primary, rune.Value);
            if (drawer is not null)
            {
                width += drawer.Advance(rune.Value) * size / AtlasSize;
            }
        }

        return width;
    }

    public float LineHeight(FontAsset? font, float size) => size * 1.25f;

    /// <summary>Draws one line of text with its top-left corner at a window point.</summary>
    public void Draw(FontAsset? font, string text, Vector2 topLeft, float size, Raylib_cs.Color tint)
    {
        var primary = Primary(font);
        if (primary is null || size <= 0)
        {
            return;
        }

        Require(font, text);
        var pen = topLeft;
        var scale = size / AtlasSize;
        foreach (var rune in text.AsSpan().EnumerateRunes())
        {
            var drawer = Resolve(primary, rune.Value);
            if (drawer is null)
            {
                continue;
            }

            if (!Rune.IsWhiteSpace(rune))
            {
                RL.DrawTextCodepoint(drawer.Font, rune.Value, pen, size, tint);
            }

            pen.X += drawer.Advance(rune.Value) * scale;
        }
    }

    /// <summary>Whether a font (or one of its fallbacks) draws a codepoint.</summary>
    public bool CanDraw(FontAsset? font, int codepoint)
    {
        var primary = Primary(font);
        if (primary is null)
        {
            return false;
        }

        Span<char> chars = stackalloc char[2];
        var length = new Rune(codepoint).EncodeToUtf16(chars);
        Require(primary, chars[..length]);
        return Resolve(primary, codepoint) is not null;
    }

    public void Dispose()
    {
        foreach (var font in _byPath.Values)
        {
            font?.Unload();
        }

        _byPath.Clear();
        _fallbacks.Clear();
        _seenTexts.Clear();
    }

    private LoadedFont? Primary(FontAsset? font)
    {
        if (font is not null)
        {
            var loaded = Find(font.FilePath);
            if (loaded is not null)
            {
                return loaded;
            }
        }

        return _fallbacks.Count > 0 ? _fallbacks[0] : null;
    }

    private LoadedFont? Find(string path)
    {
        if (_byPath.TryGetValue(path, out var cached))
        {
            return cached;
        }

        LoadedFont? loaded = null;
        var file = AssetFiles.Resolve(path);
        if (file is null)
        {
            Log.WarningOnce("font:" + path, $"No font file for '{path}'; its texts use a fallback font.");
        }
        else
        {
            try
            {
                loaded = new LoadedFont(file, File.ReadAllBytes(file));
            }
            catch (IOException ex)
            {
                Log.WarningOnce("font:" + path, $"The font file '{file}' could not be read ({ex.Message}); its texts use a fallback font.");
            }
        }

        _byPath[path] = loaded;
        return loaded;
    }

    private void Require(LoadedFont primary, ReadOnlySpan<char> text)
    {
        if (primary.Want(text))
        {
            Build(primary);
        }

        List<int>? missing = null;
        foreach (var rune in text.EnumerateRunes())
        {
            if (!primary.Has(rune.Value) && !primary.Resolved.ContainsKey(rune.Value))
            {
                (missing ??= []).Add(rune.Value);
            }
        }

        if (missing is null)
        {
            return;
        }

        foreach (var fallback in _fallbacks)
        {
            if (fallback == primary || missing.Count == 0)
            {
                continue;
            }

            if (fallback.Want(missing))
            {
                Build(fallback);
            }

            for (var i = missing.Count - 1; i >= 0; i--)
            {
                if (fallback.Has(missing[i]))
                {
                    primary.Resolved[missing[i]] = fallback;
                    missing.RemoveAt(i);
                }
            }
        }

        foreach (var codepoint in missing)
        {
            primary.Resolved[codepoint] = null;
            Log.WarningOnce($"glyph:{primary.File}:{codepoint:X}", $"No loaded font draws U+{codepoint:X4}; it is left out.");
        }
    }

    private static LoadedFont? Resolve(LoadedFont primary, int codepoint)
    {
        if (primary.Has(codepoint))
        {
            return primary;
        }

        return primary.Resolved.TryGetValue(codepoint, out var other) ? other : null;
    }

    private void Build(LoadedFont font)
    {
        font.Build();
        AtlasBuilds++;
    }

    private sealed class LoadedFont(string file, byte[] data)
    {
        private readonly HashSet<int> _wanted = [];
        private readonly Dictionary<int, float> _advances = [];
        private bool _hasFont;
        private bool _failed;

        public string File { get; } = file;

        public Font Font { get; private set; }

        /// <summary>Codepoints this font lacks, answered by a fallback (or by none).</summary>
        public Dictionary<int, LoadedFont?> Resolved { get; } = [];

        public bool Has(int codepoint) => _advances.ContainsKey(codepoint);

        public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : 0f;

        public bool Want(ReadOnlySpan<char> text)
        {
            var added = false;
            foreach (var rune in text.EnumerateRunes())
            {
                added |= _wanted.Add(rune.Value);
            }

            return added || (!_hasFont && !_failed);
        }

        public bool Want(List<int> codepoints)
        {
            var added = false;
            foreach (var cp in codepoints)
            {
                added |= _wanted.Add(cp);
            }

            return added;
        }

        public void Build()
        {
            Unload();
            // Printable ASCII always, so numbers and Latin never force a rebuild.
            for (var cp = 32; cp < 127; cp++)
            {
                _wanted.Add(cp);
            }

            var codepoints = _wanted.ToArray();
            var type = Path.GetExtension(File).ToLowerInvariant();
            var font = RL.LoadFontFromMemory(type, data, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id)
            {
                Log.WarningOnce("fontload:" + File, $"The font file '{File}' could not be loaded; its texts use a fallback font.");
                _advances.Clear();
                _failed = true;
                return;
            }

            var texture = font.Texture;
            RL.GenTextureMipmaps(ref texture);
            RL.SetTextureFilter(texture, TextureFilter.Trilinear);
            font.Texture = texture;
            Font = font;
            _hasFont = true;

            _advances.Clear();
            foreach (var cp in codepoints)
            {
                var glyph = RL.GetGlyphInfo(font, cp);
                if (glyph.Value != cp)
                {
                    continue;
                }

                var blank = glyph.Image.Width == 0;
                if (blank && !Rune.IsWhiteSpace(new Rune(cp)))
                {
                    continue;
                }

                var advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : RL.GetGlyphAtlasRec(font, cp).Width;
                _advances[cp] = advance;
            }
        }

        public void Unload()
        {
            if (_hasFont)
            {
                RL.UnloadFont(Font);
                _hasFont = false;
            }
        }
    }
}
