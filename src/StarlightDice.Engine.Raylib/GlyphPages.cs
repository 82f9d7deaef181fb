using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// One font's atlas: square pages that glyphs are packed into row by row as they are rasterised. A page only ever
/// gains glyphs (never moves one), so text already queued for drawing stays valid while letters are added.
/// Pixels are white with the glyph's coverage as alpha, filtered bilinearly (the fonts keep a set of pages per
/// glyph size, so no text is drawn much smaller than its glyphs and no mipmaps are needed). The last page is kept
/// in memory too, so a batch goes up in one upload of the rows it touched rather than one per glyph.
/// </summary>
internal sealed unsafe class GlyphPages : IDisposable
{
    public const int PageSize = 512;

    /// <summary>Empty pixels around each glyph, so filtering and mipmaps never bleed a neighbour in.</summary>
    public const int Padding = 4;

    private readonly List<Texture2D> _pages = [];
    private readonly byte[] _page = new byte[PageSize * PageSize * 2];
    private int _dirtyTop = int.MaxValue;
    private int _dirtyBottom;
    private int _x;
    private int _y;
    private int _rowHeight;

    public Texture2D this[int index] => _pages[index];

    public int Count => _pages.Count;

    /// <summary>Rasterises the codepoints (at <paramref name="size"/> pixels) and records where each one went.</summary>
    public int Add(FontFile font, int size, int[] codepoints, Dictionary<int, Glyph> glyphs)
    {
        if (codepoints.Length == 0)
        {
            return 0;
        }

        GlyphInfo* infos;
        fixed (int* cps = codepoints)
        {
            infos = RL.LoadFontData(font.Pointer, font.Length, size, cps, codepoints.Length, FontType.Default);
        }

        if (infos is null)
        {
            return 0;
        }

        var added = 0;
        try
        {
            for (var i = 0; i < codepoints.Length; i++)
            {
                ref var info = ref infos[i];
                var image = info.Image;
                var advance = info.AdvanceX != 0 ? info.AdvanceX : image.Width;
                if (image.Width <= 0 || image.Height <= 0 || image.Data is null)
                {
                    glyphs[codepoints[i]] = new Glyph(0, 0, 0, 0, 0, info.OffsetX, info.OffsetY, advance);
                    added++;
                    continue;
                }

                var w = image.Width + (2 * Padding);
                var h = image.Height + (2 * Padding);
                var page = Place(w, h, out var x, out var y);
                Copy(x + Padding, y + Padding, image);
                glyphs[codepoints[i]] = new Glyph(page, x, y, w, h, info.OffsetX, info.OffsetY, advance);
                added++;
            }
        }
        finally
        {
            RL.UnloadFontData(infos, codepoints.Length);
        }

        Flush();
        return added;
    }

    public void Dispose()
    {
        foreach (var page in _pages)
        {
            RL.UnloadTexture(page);
        }

        _pages.Clear();
    }

    private int Place(int w, int h, out int x, out int y)
    {
        if (_pages.Count == 0 || _x + w > PageSize)
        {
            _x = 0;
            _y += _rowHeight;
            _rowHeight = 0;
        }

        if (_pages.Count == 0 || _y + h > PageSize)
        {
            Flush();
            NewPage();
        }

        x = _x;
        y = _y;
        _x += w;
        _rowHeight = Math.Max(_rowHeight, h);
        return _pages.Count - 1;
    }

    private void NewPage()
    {
        for (var i = 0; i < _page.Length; i += 2)
        {
            _page[i] = 255;
            _page[i + 1] = 0;
        }

        Texture2D texture;
        fixed (byte* pixels = _page)
        {
            var image = new Image { Data = pixels, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = RL.LoadTextureFromImage(image);
        }

        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        _pages.Add(texture);
        _x = 0;
        _y = 0;
        _rowHeight = 0;
    }

    private void Copy(int x, int y, Image image)
    {
        var coverage = (byte*)image.Data;
        for (var row = 0; row < image.Height; row++)
        {
            var line = (((y + row) * PageSize) + x) * 2;
            for (var col = 0; col < image.Width; col++)
            {
                _page[line + (col * 2) + 1] = coverage[(row * image.Width) + col];
            }
        }

        _dirtyTop = Math.Min(_dirtyTop, y);
        _dirtyBottom = Math.Max(_dirtyBottom, y + image.Height);
    }

    /// <summary>Uploads the rows of the last page that changed since the last upload.</summary>
    private void Flush()
    {
        if (_pages.Count == 0 || _dirtyTop >= _dirtyBottom)
        {
            return;
        }

        fixed (byte* pixels = &_page[_dirtyTop * PageSize * 2])
        {
            RL.UpdateTextureRec(_pages[^1], new Rectangle(0, _dirtyTop, PageSize, _dirtyBottom - _dirtyTop), pixels);
        }

        _dirtyTop = int.MaxValue;
        _dirtyBottom = 0;
    }
}
