using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// The battle camera's screen materials: a soft night vignette, and the hurt pulse (a red flash with red and
/// blue pulled apart, then the same vignette reddened) played when the hero takes a hit.
/// </summary>
public static class ScreenMaterials
{
    private static Shader? _vignette;
    private static Shader? _hurt;

    static ScreenMaterials() => StaticReset.Register(static () =>
    {
        // A broken mark belongs to one run of the backend.
        _vignette = null;
        _hurt = null;
    });

    public static readonly Color NightEdge = Color.FromHex("#3A2C6E");
    public static readonly Color HurtEdge = Color.FromHex("#B0283C");
    public static readonly Color HurtFlash = Color.FromHex("#FF3B4E").WithAlpha(0.45f);

    /// <summary>One pass: <c>strength</c>, <c>inner</c> and <c>outer</c> radius of the fall-off, <c>edgeColor</c>.</summary>
    public static Shader VignetteShader => _vignette ??= Shader.FromEmbedded(typeof(ScreenMaterials).Assembly, "vignette");

    /// <summary>Two passes: the split and flash (<c>pulse</c>, <c>split</c> in texels, <c>flashColor</c>), then the vignette.</summary>
    public static Shader HurtShader => _hurt ??= new Shader("hurtpulse",
        Shader.FromEmbedded(typeof(ScreenMaterials).Assembly, "hurtpulse").PassSource(0), VignetteShader.PassSource(0));

    public static Material Vignette() => SetVignette(new Material(VignetteShader), NightEdge, 0.7f);

    public static Material HurtPulse()
        => SetVignette(new Material(HurtShader), HurtEdge, 0.85f)
            .SetFloat("pulse", 0f)
            .SetFloat("split", 6f)
            .SetColor("flashColor", HurtFlash);

    private static Material SetVignette(Material m, Color edge, float strength)
        => m.SetFloat("strength", strength).SetFloat("inner", 0.32f).SetFloat("outer", 0.78f).SetColor("edgeColor", edge);
}
