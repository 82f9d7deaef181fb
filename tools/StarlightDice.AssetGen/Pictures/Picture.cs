using StarlightDice.AssetGen.Imaging;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>One generated picture: where it goes under Pictures/, the resource path the game names it by (if any), and how it is drawn.</summary>
public sealed record Picture(string File, string? Alias, int Width, int Height, Action<Canvas> Draw)
{
    public Canvas Render()
    {
        var c = new Canvas(Width, Height);
        Draw(c);
        return c;
    }
}
