/*
 * Holds the shared colours as fixed values, each parsed once from a hex string when the type is
 * initialised. Painters often derive highlights, outlines and transparent variants from them, so
 * changing one entry also changes those derived tones.
 */
using StarlightDice.AssetGen.Imaging;

namespace StarlightDice.AssetGen.Pictures;

/// <summary>The game's colours.</summary>
public static class Palette
{
    /// <summary>
    /// BattleBackgrounds.Meadow writes this same hex value out for its sky, so a change here
    /// doesn't reach that picture.
    /// </summary>
    public static readonly Rgba NightTop = Rgba.Hex("#1B1F3B");
    public static readonly Rgba NightBottom = Rgba.Hex("#2E2A5A");
    public static readonly Rgba Panel = Rgba.Hex("#3A3570");
    public static readonly Rgba Accent = Rgba.Hex("#FFD66B");
    public static readonly Rgba AccentText = Rgba.Hex("#3A2A00");
    public static readonly Rgba Secondary = Rgba.Hex("#7C8CF8");
    public static readonly Rgba Text = Rgba.Hex("#F5F3FF");
    public static readonly Rgba Muted = Rgba.Hex("#B9B4E0");
    public static readonly Rgba Heart = Rgba.Hex("#FF6B8B");
    public static readonly Rgba Shield = Rgba.Hex("#6BD3FF");
    public static readonly Rgba Heal = Rgba.Hex("#7CF2A0");
    public static readonly Rgba Warning = Rgba.Hex("#FF5A5A");
    public static readonly Rgba Cell = Rgba.Hex("#4B4785");
    public static readonly Rgba Cream = Rgba.Hex("#FFF6E0");
    public static readonly Rgba CreamShade = Rgba.Hex("#F1DFB8");
    public static readonly Rgba Ink = Rgba.Hex("#2A2447");
}
