using StarlightDice.AssetGen.Imaging;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>One generated picture: where it goes under Pictures/, the resource path the game names it by (if any), and how it is drawn.</summary>
/// <param name="Border">Nine-slice border in pixels on every side; 0 for pictures that do not stretch.</param>
public sealed record Picture(string File, string? Alias, int Width, int Height, Action<Canvas> Draw, int Border = 0)
{
    public Canvas Render()
    {
        var c = new Canvas(Width, Height);
        Draw(c);
        return c;
    }
}
