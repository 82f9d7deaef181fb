using System.Text;
using System.Text.Json;
using StarlightDice.Engine.Raylib;

namespace StarlightDice.Desktop.Tests.Backend;

/// <summary>
/// Every text of the built-in tables, in Korean, English and Japanese, is drawn by the shipped fonts: the backend
/// draws a letter with the text's font or, failing that, with the first of the others that has it, and leaves out a
/// letter none has.
/// </summary>
public sealed class GlyphCoverageTests
{
    private static readonly string Resources = Path.Combine(AppContext.BaseDirectory, "Resources");

    public static TheoryData<string> Languages() => new() { "kr", "en", "jp" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_letter_of_every_table_text_has_a_glyph_in_a_shipped_font(string language)
    {
        var fonts = Directory.GetFiles(Path.Combine(Resources, "Fonts"))
            .Where(f => f.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || f.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(f => Path.GetFileName(f), f => FontCoverage.Read(File.ReadAllBytes(f)));
        Assert.Equal(3, fonts.Count);
        Assert.All(fonts, f => Assert.True(f.Value.Count > 200, $"{f.Key} has no usable character map"));

        using var spec = JsonDocument.Parse(File.ReadAllText(Path.Combine(Resources, "Data", "SpecData.json")));
        var rows = spec.RootElement.GetProperty("specLocalize").EnumerateArray().ToList();
        Assert.True(rows.Count > 50, "the localize table is missing");
        var missing = new List<string>();
        foreach (var row in rows)
        {
            var text = row.TryGetProperty(language, out var cell) ? cell.GetString() ?? "" : "";
            foreach (var rune in text.EnumerateRunes())
            {
                if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune) || fonts.Values.Any(f => f.Contains(rune.Value)))
                {
                    continue;
                }

                missing.Add($"{row.GetProperty("key").GetString()}: U+{rune.Value:X4} '{rune}'");
            }
        }

        Assert.True(missing.Count == 0, "No shipped font draws:" + Environment.NewLine + string.Join(Environment.NewLine, missing.Distinct()));
    }
}
