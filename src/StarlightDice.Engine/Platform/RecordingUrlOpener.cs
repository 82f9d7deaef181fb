namespace StarlightDice.Engine.Platform;

/// <summary>Opens nothing: records every page asked for, and answers as told (opened, or failed with <see cref="FailWith"/>).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>When set, every open fails with this error.</summary>
    public string? FailWith { get; set; }

    /// <summary>Every page asked for, in order.</summary>
    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_opened)
            {
                return [.. _opened];
            }
        }
    }

    public void Open(Uri url, Action<UrlOpenResult> onComplete)
    {
        lock (_opened)
        {
            _opened.Add(url.AbsoluteUri);
        }

        onComplete(new UrlOpenResult(url.AbsoluteUri, FailWith is null, FailWith));
    }
}
