namespace StarlightDice.Engine.Rendering;

/// <summary>Named pictures inside one texture (or any set of named pictures).</summary>
public sealed class PictureAtlas
{
    private readonly Dictionary<string, Picture> _pictures;

    public PictureAtlas(string name, IEnumerable<Picture> pictures)
    {
        Name = name;
        _pictures = new Dictionary<string, Picture>(StringComparer.Ordinal);
        foreach (var picture in pictures)
        {
            _pictures[picture.Name] = picture;
        }
    }

    public string Name { get; }

    public int Count => _pictures.Count;

    public IEnumerable<string> Names => _pictures.Keys;

    /// <summary>The picture of that name, or none.</summary>
    public Picture? Get(string name) => _pictures.GetValueOrDefault(name);

    public bool TryGet(string name, out Picture picture) => _pictures.TryGetValue(name, out picture!);

    public override string ToString() => $"PictureAtlas '{Name}' ({Count})";
}
