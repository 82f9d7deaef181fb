namespace StarlightDice.AssetGen;

/// <summary>One output file and the facts the index records about it.</summary>
public sealed record GeneratedFile(string File, string Kind, byte[] Bytes)
{
    public string? Alias { get; init; }

    public int Border { get; init; }
    public int Width { get; init; }
    public int Height { get; init; }
    public int SampleRate { get; init; }
    public float Seconds { get; init; }
    public bool Loop { get; init; }

    /// <summary>The resource path: the file's path under Resources without its extension.</summary>
    public string ResourcePath => File[..File.LastIndexOf('.')];
}
