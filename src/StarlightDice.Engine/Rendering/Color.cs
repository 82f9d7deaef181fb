/*
 * Holds a colour as four floats and converts it to and from hex text. Text comes in by two routes:
 * FromHex throws on a bad string, while TryParseHtml returns false, handing text that starts with
 * '#' to TryParseHex and looking up anything else in the name table. That table is itself filled
 * through FromHex when the type is initialised, so a malformed entry there would make the type
 * unusable. Both hex routes pack the digits into one RRGGBBAA number before splitting it into
 * bytes. Nothing clamps components to 0–1, neither the constructor nor the arithmetic.
 */
namespace StarlightDice.Engine.Rendering;

/// <summary>An sRGB colour with straight alpha, components 0–1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color FromHex(string hex)
    {
        // Leading '#' signs are optional here, so "FFA500" and "#FFA500" give the same colour.
        var s = hex.TrimStart('#');
        if (s.Length is not (6 or 8))
        {
            throw new FormatException($"'{hex}' is not a #RRGGBB or #RRGGBBAA colour.");
        }

        var v = Convert.ToUInt32(s, 16);
        if (s.Length == 6)
        {
            // Six digits carry no alpha, so they move up a byte and get an opaque one: 0xFFA500
            // becomes 0xFFA500FF.
            v = (v << 8) | 0xFF;
        }

        return new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    /// <summary>
    /// An HTML colour: "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name ("red", "white" …). False, and
    /// <paramref name="color"/> default, for anything else (data texts are not trusted to be well formed).
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color) => TryParseHtml(text.AsSpan(), out color);

    /// <inheritdoc cref="TryParseHtml(string?, out Color)"/>
    public static bool TryParseHtml(ReadOnlySpan<char> text, out Color color)
    {
        color = default;
        if (text.IsEmpty)
        {
            return false;
        }

        // The span lookup needs no string allocated and keeps the table's case-insensitive
        // comparer, so "Red" matches; surrounding spaces do not.
        return text[0] == '#' ? TryParseHex(text[1..], out color) : Names.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(text, out color);
    }

    // The HTML colour names a data text may use.
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Color.FromHex("#00FFFF"), ["black"] = Color.FromHex("#000000"), ["blue"] = Color.FromHex("#0000FF"),
        ["brown"] = Color.FromHex("#A52A2A"), ["cyan"] = Color.FromHex("#00FFFF"), ["darkblue"] = Color.FromHex("#0000A0"),
        ["fuchsia"] = Color.FromHex("#FF00FF"), ["green"] = Color.FromHex("#008000"), ["grey"] = Color.FromHex("#808080"),
        ["gray"] = Color.FromHex("#808080"), ["lightblue"] = Color.FromHex("#ADD8E6"), ["lime"] = Color.FromHex("#00FF00"),
        ["magenta"] = Color.FromHex("#FF00FF"), ["maroon"] = Color.FromHex("#800000"), ["navy"] = Color.FromHex("#000080"),
        ["olive"] = Color.FromHex("#808000"), ["orange"] = Color.FromHex("#FFA500"), ["purple"] = Color.FromHex("#800080"),
        ["red"] = Color.FromHex("#FF0000"), ["silver"] = Color.FromHex("#C0C0C0"), ["teal"] = Color.FromHex("#008080"),
        ["white"] = Color.FromHex("#FFFFFF"), ["yellow"] = Color.FromHex("#FFFF00"),
    };


    /// <summary>Hex digits without the '#': RGB, RGBA, RRGGBB or RRGGBBAA.</summary>
    internal static bool TryParseHex(ReadOnlySpan<char> hex, out Color color)
    {
        color = default;
        var digits = hex.Length;
        Span<char> wide = stackalloc char[8];
        if (digits is 3 or 4)
        {
            for (var i = 0; i < digits; i++)
            {
                // Short forms repeat each digit: "F80" becomes "FF8800", and digits then counts 6.
                wide[2 * i] = wide[(2 * i) + 1] = hex[i];
            }

            digits *= 2;
        }
        else if (digits is 6 or 8)
        {
            hex.CopyTo(wide);
        }
        else
        {
            return false;
        }

        // AllowHexSpecifier alone rejects signs, spaces and a "0x" prefix; eight digits at most
        // always fit a uint.
        if (!uint.TryParse(wide[..digits], System.Globalization.NumberStyles.AllowHexSpecifier,
                System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (digits == 6)
        {
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// t is not limited, so 0 gives a, 1 gives b, and 1.5 runs past b.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t)
        => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// The cast truncates rather than rounds: 0.5 gives 127.5, written as 7F.
    /// </summary>
    public override string ToString() => $"#{(int)(R * 255):X2}{(int)(G * 255):X2}{(int)(B * 255):X2}{(int)(A * 255):X2}";
}
