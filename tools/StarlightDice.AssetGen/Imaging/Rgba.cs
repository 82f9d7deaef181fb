/*
 * Holds one colour as floats, with helpers that parse or mix colours into new values and do not
 * clamp, so inputs outside 0..1 carry through.
 */
using System.Globalization;

namespace StarlightDice.AssetGen.Imaging;

/// <summary>A straight (not premultiplied) sRGB colour with components in 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static Rgba Hex(string hex, float alpha = 1f)
    {
        var h = hex.TrimStart('#');
        // Reads six digits as one number and splits it by byte: "#FF8000" gives 1, about 0.502 and
        // 0.
        int v = int.Parse(h, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return new Rgba(((v >> 16) & 255) / 255f, ((v >> 8) & 255) / 255f, (v & 255) / 255f, alpha);
    }

    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Transparent = new(0, 0, 0, 0);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Colour and alpha mix separately, so going from White to Transparent also darkens towards
    /// black.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>Mix towards white (positive) or black (negative), keeping alpha.</summary>
    public Rgba Shade(float amount) =>
        amount >= 0 ? Lerp(this, White with { A = A }, amount) : Lerp(this, Black with { A = A }, -amount);
}
