namespace StarlightDice.Engine.Rendering;

/// <summary>The engine's own shaders (GLSL files under <c>Rendering/Shaders</c>), made once per process.</summary>
public static class BuiltinShaders
{
    private static Shader? _dissolve;
    private static Shader? _softFocus;

    static BuiltinShaders() => StaticReset.Register(static () =>
    {
        // A broken mark belongs to one run of the backend.
        _dissolve = null;
        _softFocus = null;
    });

    /// <summary>
    /// Dissolve by noise threshold: a pixel whose noise value is below <c>threshold</c> (0 shows all, 1 nothing)
    /// is gone; pixels just above it glow in <c>edgeColor</c> over <c>edgeWidth</c>; <c>noiseScale</c> sets the
    /// size of the blotches (cells across the picture).
    /// </summary>
    public static Shader Dissolve => _dissolve ??= Shader.FromEmbedded(typeof(BuiltinShaders).Assembly, "dissolve");

    /// <summary>
    /// Two passes over a camera's picture: a horizontal blur, then a vertical blur with a vignette and a tint.
    /// Parameters: <c>radius</c> (texels), <c>vignette</c> (0–1 darkening at the corners), <c>tint</c> (colour).
    /// </summary>
    public static Shader SoftFocus => _softFocus ??= Shader.FromEmbedded(typeof(BuiltinShaders).Assembly, "softfocus");
}
