using System.Reflection;
using StarlightDice.Engine.Diagnostics;

namespace StarlightDice.Engine.Rendering;

/// <summary>
/// A GLSL program for materials: one fragment source per pass (GLSL 330, fed <c>fragTexCoord</c> and
/// <c>fragColor</c>, sampling <c>texture0</c>; the backend also sets <c>texelSize</c>, one texel of the picture
/// drawn, when the source declares it). The backend compiles it on first use; a pass that fails to compile marks
/// the whole shader broken, which is logged once, and whatever uses it draws as if it had no material.
/// </summary>
public sealed class Shader
{
    private readonly string[] _passes;

    public Shader(string name, params string[] passSources)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(passSources);
        if (passSources.Length == 0)
        {
            throw new ArgumentException($"Shader '{name}' needs at least one pass.", nameof(passSources));
        }

        for (var i = 0; i < passSources.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(passSources[i]))
            {
                throw new ArgumentException($"Pass {i} of shader '{name}' has no source.", nameof(passSources));
            }
        }

        Name = name;
        _passes = passSources;
    }

    public string Name { get; }

    public int PassCount => _passes.Length;

    /// <summary>Fragment source of one pass.</summary>
    public string PassSource(int pass) => _passes[pass];

    /// <summary>Set once a pass failed to compile; from then on the shader is left out of drawing.</summary>
    public bool IsBroken { get; private set; }

    public string? FailureReason { get; private set; }

    /// <summary>The backend's report that a pass did not compile or link; logged the first time only.</summary>
    public void ReportCompileFailure(int pass, string reason)
    {
        if (IsBroken)
        {
            return;
        }

        IsBroken = true;
        FailureReason = reason;
        Log.Error($"Shader '{Name}' pass {pass} did not compile ({reason}); what uses it draws without it.");
    }

    /// <summary>A shader whose passes are embedded files of an assembly (<c>name.pass0.fs</c>, <c>name.pass1.fs</c>…).</summary>
    public static Shader FromEmbedded(Assembly assembly, string name)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var passes = new List<string>();
        for (var i = 0; ; i++)
        {
            var resource = assembly.GetManifestResourceNames()
                .FirstOrDefault(n => n.EndsWith($".{name}.pass{i}.fs", StringComparison.Ordinal));
            if (resource is null)
            {
                break;
            }

            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var reader = new StreamReader(stream);
            passes.Add(reader.ReadToEnd());
        }

        if (passes.Count == 0)
        {
            throw new InvalidOperationException($"No embedded shader '{name}' (expected '{name}.pass0.fs') in {assembly.GetName().Name}.");
        }

        return new Shader(name, [.. passes]);
    }

    public override string ToString() => $"Shader '{Name}' ({PassCount} pass{(PassCount == 1 ? "" : "es")})";
}
