namespace StarlightDice.Engine.Rendering;

/// <summary>A TTF font by file; the backend loads it once with the codepoints the game's texts use.</summary>
public sealed class FontAsset(string name, string filePath)
{
    public string Name { get; } = name;

    public string FilePath { get; } = filePath;

    public override string ToString() => $"Font '{Name}'";
}

/// <summary>Measures text for layout. The desktop measures with the real font; headless runs use fixed metrics.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of a run of text at a size (no line breaks inside).</summary>
    float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float size);

    /// <summary>Distance between baselines at a size.</summary>
    float LineHeight(FontAsset? font, float size);
}

/// <summary>Fixed metrics: half an em for narrow characters, a full em for wide (CJK, Hangul) ones.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public static readonly FixedTextMeasurer Instance = new();

    public float MeasureWidth(FontAsset? font, ReadOnlySpan<char> text, float size)
    {
        var width = 0f;
        foreach (var ch in text)
        {
            width += IsWide(ch) ? size : size * 0.55f;
        }

        return width;
    }

    public float LineHeight(FontAsset? font, float size) => size * 1.25f;

    private static bool IsWide(char ch) => ch >= 0x1100 && (ch <= 0x115F || (ch >= 0x2E80 && ch <= 0xA4CF) || (ch >= 0xAC00 && ch <= 0xD7A3) || (ch >= 0xF900 && ch <= 0xFAFF) || (ch >= 0xFF00 && ch <= 0xFF60));
}
