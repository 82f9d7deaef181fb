namespace StarlightDice.Engine.Platform;

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard in place of what was there.</summary>
    void SetText(string text);

    /// <summary>The clipboard's text now; empty when it holds none.</summary>
    string GetText();
}

/// <summary>A clipboard of its own (headless, and after a reset): keeps the texts put on it, in order.</summary>
public sealed class RecordingClipboard : IClipboard
{
    private readonly List<string> _texts = [];

    /// <summary>Every text put on the clipboard, in order.</summary>
    public IReadOnlyList<string> Texts => _texts;

    public void SetText(string text) => _texts.Add(text);

    public string GetText() => _texts.Count > 0 ? _texts[^1] : "";
}

/// <summary>The clipboard of the installed backend (a recording one until a backend is installed).</summary>
public static class Clipboard
{
    private static IClipboard _current = new RecordingClipboard();

    static Clipboard() => StaticReset.Register(static () => _current = new RecordingClipboard());

    public static IClipboard Current => _current;

    public static void Use(IClipboard clipboard)
    {
        ArgumentNullException.ThrowIfNull(clipboard);
        _current = clipboard;
    }

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (logged) when the system refused it.</summary>
    public static bool SetText(string text)
    {
        try
        {
            _current.SetText(text);
            return true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Diagnostics.Log.Warning($"Could not copy to the clipboard: {ex.Message}");
            return false;
        }
    }

    public static string GetText() => _current.GetText();
}
