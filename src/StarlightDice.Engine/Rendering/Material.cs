using System.Numerics;

namespace StarlightDice.Engine.Rendering;

/// <summary>What a material parameter holds.</summary>
public enum MaterialValueKind
{
    Float,
    Vector,
    Color,
    Picture,
}

/// <summary>One named value of a material, as the backend sets it on the shader.</summary>
public readonly record struct MaterialParameter(string Name, MaterialValueKind Kind, Vector4 Value, Picture? Picture);

/// <summary>
/// A shader with its parameters. Drawn over a picture (an image or sprite with this material), each pass draws the
/// picture once, in pass order; as a camera's screen material, the passes run one after another over the camera's
/// picture, each reading what the one before it wrote. Parameters are read when the frame is rendered, so a value
/// set (or tweened) during a frame shows in that frame. A material whose shader is broken is left out of drawing.
/// </summary>
public sealed class Material
{
    private readonly List<MaterialParameter> _parameters = [];

    public Material(Shader shader) => Shader = shader ?? throw new ArgumentNullException(nameof(shader));

    public Shader Shader { get; }

    public int PassCount => Shader.PassCount;

    /// <summary>Whether drawing uses it (its shader has not failed to compile).</summary>
    public bool IsUsable => !Shader.IsBroken;

    /// <summary>Goes up at every parameter change, so a backend can skip setting values it already set.</summary>
    public int Version { get; private set; }

    public int ParameterCount => _parameters.Count;

    public MaterialParameter GetParameter(int index) => _parameters[index];

    public Material SetFloat(string name, float value) => Set(name, MaterialValueKind.Float, new Vector4(value, 0, 0, 0), null);

    public Material SetVector(string name, Vector4 value) => Set(name, MaterialValueKind.Vector, value, null);

    public Material SetVector(string name, Vector2 value) => Set(name, MaterialValueKind.Vector, new Vector4(value, 0, 0), null);

    public Material SetColor(string name, Color value) => Set(name, MaterialValueKind.Color, new Vector4(value.R, value.G, value.B, value.A), null);

    /// <summary>A second picture for the shader (sampled as <c>uniform sampler2D name</c>).</summary>
    public Material SetPicture(string name, Picture? picture) => Set(name, MaterialValueKind.Picture, default, picture);

    public float GetFloat(string name) => Find(name) is { } i ? _parameters[i].Value.X : 0f;

    public Vector4 GetVector(string name) => Find(name) is { } i ? _parameters[i].Value : default;

    public Color GetColor(string name)
        => Find(name) is { } i ? new Color(_parameters[i].Value.X, _parameters[i].Value.Y, _parameters[i].Value.Z, _parameters[i].Value.W) : Color.Clear;

    public Picture? GetPicture(string name) => Find(name) is { } i ? _parameters[i].Picture : null;

    public bool HasParameter(string name) => Find(name) is not null;

    private Material Set(string name, MaterialValueKind kind, Vector4 value, Picture? picture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var entry = new MaterialParameter(name, kind, value, picture);
        if (Find(name) is { } i)
        {
            if (_parameters[i].Kind != kind)
            {
                throw new InvalidOperationException($"Parameter '{name}' of material '{Shader.Name}' holds a {_parameters[i].Kind}, not a {kind}.");
            }

            if (_parameters[i] == entry)
            {
                return this;
            }

            _parameters[i] = entry;
        }
        else
        {
            _parameters.Add(entry);
        }

        Version++;
        return this;
    }

    private int? Find(string name)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (string.Equals(_parameters[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>The dissolve of a picture by noise threshold (0 whole, 1 gone) with a glowing edge.</summary>
    public static Material Dissolve(Color edgeColor, float edgeWidth = 0.08f, float noiseScale = 9f)
        => new Material(BuiltinShaders.Dissolve)
            .SetFloat("threshold", 0f)
            .SetColor("edgeColor", edgeColor)
            .SetFloat("edgeWidth", edgeWidth)
            .SetFloat("noiseScale", noiseScale);

    /// <summary>A soft-focus screen material: blur of <paramref name="radius"/> texels, darker corners, a tint.</summary>
    public static Material SoftFocus(float radius, float vignette, Color tint)
        => new Material(BuiltinShaders.SoftFocus)
            .SetFloat("radius", radius)
            .SetFloat("vignette", vignette)
            .SetColor("tint", tint);

    public override string ToString() => $"Material '{Shader.Name}'";
}
