using System.Numerics;
using System.Text;
using StarlightDice.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineShader = StarlightDice.Engine.Rendering.Shader;
using RlShader = Raylib_cs.Shader;
using Material = StarlightDice.Engine.Rendering.Material;

namespace StarlightDice.Engine.Raylib;

/// <summary>
/// Materials on the GPU: each engine shader's passes compiled once (on first use) with raylib's default vertex
/// stage, uniform locations cached by name. A pass that fails to compile or link is reported to the shader, which
/// logs it once and drops out of drawing; the quad that asked draws plainly.
/// </summary>
public sealed class RaylibMaterials : IDisposable
{
    private readonly Dictionary<EngineShader, Compiled?> _compiled = new(ReferenceEqualityComparer.Instance);

    /// <summary>Shader programs compiled and alive.</summary>
    public int CompiledCount => _compiled.Values.Count(c => c is not null);

    /// <summary>
    /// Starts drawing through one pass of a material, with <paramref name="source"/> as the picture drawn.
    /// False (nothing started) when the shader is broken.
    /// </summary>
    public bool Begin(Material material, int pass, Texture2D source, Func<Picture, Texture2D?> textureOf)
    {
        if (!material.IsUsable || pass < 0 || pass >= material.PassCount || Compile(material.Shader) is not { } compiled)
        {
            return false;
        }

        var shader = compiled.Passes[pass];
        RL.BeginShaderMode(shader);
        var texel = new Vector2(1f / Math.Max(1, source.Width), 1f / Math.Max(1, source.Height));
        SetVec2(compiled, pass, "texelSize", texel);
        for (var i = 0; i < material.ParameterCount; i++)
        {
            var p = material.GetParameter(i);
            var loc = compiled.Location(pass, p.Name);
            if (loc < 0)
            {
                continue;
            }

            switch (p.Kind)
            {
                case MaterialValueKind.Float:
                    RL.SetShaderValue(shader, loc, p.Value.X, ShaderUniformDataType.Float);
                    break;
                case MaterialValueKind.Vector:
                case MaterialValueKind.Color:
                    RL.SetShaderValue(shader, loc, p.Value, ShaderUniformDataType.Vec4);
                    break;
                case MaterialValueKind.Picture:
                    if (p.Picture is { } picture && textureOf(picture) is { } texture)
                    {
                        RL.SetShaderValueTexture(shader, loc, texture);
                    }

                    break;
            }
        }

        return true;
    }

    public static void End() => RL.EndShaderMode();

    private static void SetVec2(Compiled compiled, int pass, string name, Vector2 value)
    {
        var loc = compiled.Location(pass, name);
        if (loc >= 0)
        {
            RL.SetShaderValue(compiled.Passes[pass], loc, value, ShaderUniformDataType.Vec2);
        }
    }

    private Compiled? Compile(EngineShader shader)
    {
        if (_compiled.TryGetValue(shader, out var done))
        {
            return done;
        }

        var passes = new RlShader[shader.PassCount];
        for (var i = 0; i < passes.Length; i++)
        {
            var loaded = Load(shader.PassSource(i));
            if (loaded is not { } ok)
            {
                for (var j = 0; j < i; j++)
                {
                    RL.UnloadShader(passes[j]);
                }

                shader.ReportCompileFailure(i, "the GLSL did not compile or link; the raylib log has the driver's message");
                _compiled[shader] = null;
                return null;
            }

            passes[i] = ok;
        }

        var compiled = new Compiled(passes);
        _compiled[shader] = compiled;
        return compiled;
    }

    private static unsafe RlShader? Load(string fragmentSource)
    {
        var bytes = Encoding.UTF8.GetBytes(fragmentSource + "\0");
        RlShader shader;
        fixed (byte* fs = bytes)
        {
            shader = RL.LoadShaderFromMemory(null, (sbyte*)fs);
        }

        // A compile failure leaves no program; a link failure falls back to raylib's default one.
        if (!RL.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            return null;
        }

        return shader;
    }

    public void Dispose()
    {
        foreach (var compiled in _compiled.Values)
        {
            if (compiled is null)
            {
                continue;
            }

            foreach (var pass in compiled.Passes)
            {
                RL.UnloadShader(pass);
            }
        }

        _compiled.Clear();
    }

    private sealed class Compiled(RlShader[] passes)
    {
        private readonly Dictionary<string, int>[] _locations = passes.Select(_ => new Dictionary<string, int>(StringComparer.Ordinal)).ToArray();

        public RlShader[] Passes { get; } = passes;

        public int Location(int pass, string name)
        {
            var cache = _locations[pass];
            if (!cache.TryGetValue(name, out var loc))
            {
                loc = RL.GetShaderLocation(Passes[pass], name);
                cache[name] = loc;
            }

            return loc;
        }
    }
}
