/*
 * Builds broken copies of a shipped font in memory, writes each to a temporary folder and asks the
 * font backend to draw with it, while a log sink collects the warnings that name that file. The
 * damage is made by cutting the bytes short, replacing them, or overwriting one big-endian number
 * found through the font's table directory. A second test runs the file check directly on the
 * undamaged fonts, so a check that refuses too much also fails.
 */
using System.Buffers.Binary;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Raylib;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>
/// A damaged font file never reaches the rasteriser, which trusts every offset in a file and would read past its end:
/// the font is refused with one warning, its texts go to the fallback font, and nothing throws. The shipped fonts pass
/// the same check.
/// </summary>
public sealed class DamagedFontTests
{
    private static readonly string Fonts = Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts");

    /// <summary>
    /// Each name selects a branch in Damage. The last has no test of its own there: a name Damage
    /// does not know also ends in the loca branch, so a new kind of damage needs its own case.
    /// </summary>
    public static TheoryData<string> Damages => new() { "empty", "header only", "cut in half", "not a font", "cmap past the end", "glyph index outside the outlines" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_font_is_refused_once_and_its_texts_use_the_fallback(string damage)
    {
        var folder = Directory.CreateTempSubdirectory("damaged-font-");
        try
        {
            var path = Path.Combine(folder.FullName, "Damaged.ttf");
            File.WriteAllBytes(path, Damage(File.ReadAllBytes(Path.Combine(Fonts, "Quicksand-Bold.ttf")), damage));
            var warnings = new Warnings(path);
            Log.AddSink(warnings);
            try
            {
                // Created after the sink is added, so a warning given while loading is caught too.
                // It is disposed at the end of this block, before the sink is removed and the
                // folder deleted.
                using var fonts = new RaylibFonts();
                fonts.AddFallback(new FontAsset("Nanum", Path.Combine(Fonts, "NanumGothicBold.ttf")));
                var damaged = new FontAsset("Damaged", path);

                // The fallback draws its letters, asked for again and again; the refusal is said once.
                for (var i = 0; i < 3; i++)
                {
                    Assert.True(fonts.CanDraw(damaged, 'A'));
                    Assert.True(fonts.CanDraw(damaged, '별'));
                }

                Assert.Single(warnings.Messages);
                Assert.Contains("fallback font", warnings.Messages[0], StringComparison.Ordinal);
            }
            finally
            {
                Log.RemoveSink(warnings);
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("Quicksand-Bold.ttf")]
    [InlineData("NanumGothicBold.ttf")]
    [InlineData("Mplus1-Bold.otf")]
    public void The_shipped_fonts_pass_the_check(string file) =>
        Assert.Null(FontFileCheck.Problem(File.ReadAllBytes(Path.Combine(Fonts, file))));

    private static byte[] Damage(byte[] font, string damage)
    {
        switch (damage)
        {
            case "empty":
                return [];
            case "header only":
                // Forty bytes hold the 12-byte header, one whole 16-byte table record and 12 bytes
                // of the second.
                return font[..40];
            case "cut in half":
                return font[..(font.Length / 2)];
            case "not a font":
                return [.. System.Text.Encoding.ASCII.GetBytes("<html>not found</html>"), .. new byte[200]];
        }

        // Both tables must exist or Record throws, so the source font needs TrueType outlines; a
        // font with CFF outlines has no loca table.
        var (cmap, _) = Table(font, "cmap");
        var (loca, locaLength) = Table(font, "loca");
        if (damage == "cmap past the end")
        {
            // Changes only the offset in the cmap record: the table now starts two bytes before
            // the file's end, with its stated length unchanged.
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(Record(font, "cmap") + 8), (uint)font.Length - 2);
            Assert.True(cmap > 0);
        }
        else
        {
            // The middle glyph's place jumps far past the outlines' end.
            var mid = (locaLength / 2) & ~3;
            // Rounding mid down to a multiple of four keeps the write on a four-byte boundary
            // within the table: a length of 1002 gives 501, then 500.
            BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + mid), 0x7FFF_0000);
        }

        return font;
    }

    /// <summary>
    /// Returns where the tag's directory record starts. The table count is at byte 4, and records
    /// of 16 bytes follow from byte 12, so the third is at 44.
    /// </summary>
    private static int Record(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            if (System.Text.Encoding.ASCII.GetString(font, 12 + (i * 16), 4) == tag)
            {
                return 12 + (i * 16);
            }
        }

        throw new InvalidOperationException($"no {tag} table");
    }

    /// <summary>
    /// A record holds tag, checksum, offset and length, four bytes each, hence the reads at 8 and
    /// 12.
    /// </summary>
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        var r = Record(font, tag);
        return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(r + 12)));
    }

    /// <summary>
    /// Keeps only entries of warning level or above that contain the marker, here the damaged
    /// file's path, so unrelated warnings cannot upset the count of one.
    /// </summary>
    private sealed class Warnings(string marker) : ILogSink
    {
        private readonly List<string> _messages = [];

        public List<string> Messages
        {
            get
            {
                lock (_messages)
                {
                    // A copy made under the lock, so the caller can go through it while Write adds
                    // more.
                    return [.. _messages];
                }
            }
        }

        public void Write(in LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning && entry.Message.Contains(marker, StringComparison.Ordinal))
            {
                lock (_messages)
                {
                    _messages.Add(entry.Message);
                }
            }
        }
    }
}
