namespace StarlightDice.Desktop.Tests.Window;

/// <summary>
/// Colour-vision deficiency simulation (Machado, Oliveira and Fernandes 2009, severity 1: full dichromacy), applied
/// to linear RGB, and the luminance and contrast measures the battle's colour-blind check judges by.
/// </summary>
public static class ColourVision
{
    public enum Kind
    {
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    private static readonly float[,] Protan =
    {
        { 0.152286f, 1.052583f, -0.204868f },
        { 0.114503f, 0.786281f, 0.099216f },
        { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[,] Deutan =
    {
        { 0.367322f, 0.860646f, -0.227968f },
        { 0.280085f, 0.672501f, 0.047413f },
        { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[,] Tritan =
    {
        { 1.255528f, -0.076749f, -0.178779f },
        { -0.078411f, 0.930809f, 0.147602f },
        { 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The picture as seen with the deficiency, as linear RGB per pixel (0–1).</summary>
    public static (float R, float G, float B)[,] Simulate(Png shot, Kind kind)
    {
        var m = kind switch { Kind.Protanopia => Protan, Kind.Deuteranopia => Deutan, _ => Tritan };
        var result = new (float, float, float)[shot.Width, shot.Height];
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var p = shot[x, y];
                var (r, g, b) = (Linear(p.R), Linear(p.G), Linear(p.B));
                result[x, y] = (
                    Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0f, 1f),
                    Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0f, 1f),
                    Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0f, 1f));
            }
        }

        return result;
    }

    /// <summary>Relative luminance of a linear RGB colour (0–1).</summary>
    public static float Luminance((float R, float G, float B) c) => (0.2126f * c.R) + (0.7152f * c.G) + (0.0722f * c.B);

    /// <summary>The contrast ratio of two luminances, 1 (none) to 21 (black on white).</summary>
    public static float Contrast(float a, float b) => (MathF.Max(a, b) + 0.05f) / (MathF.Min(a, b) + 0.05f);

    public static float Linear(byte v)
    {
        var c = v / 255f;
        return c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    }
}
