namespace StarlightDice.Engine.Platform;

/// <summary>How the platform shows the game's window: in a window, or borderless over the whole monitor.</summary>
public interface IWindowModes
{
    /// <summary>Whether the window covers the monitor without a border; setting it switches at once.</summary>
    bool Borderless { get; set; }

    /// <summary>The window's title bar text; setting it renames the window at once.</summary>
    string Title { get; set; }
}

/// <summary>Keeps the mode as it was last set (headless, and after a reset); tests read it back.</summary>
public sealed class RecordingWindowModes : IWindowModes
{
    /// <summary>How many times the mode was switched.</summary>
    public int Switches { get; private set; }

    public bool Borderless
    {
        get => field;
        set
        {
            if (field != value)
            {
                field = value;
                Switches++;
            }
        }
    }

    public string Title { get; set; } = "";
}

/// <summary>The window modes of the installed backend (a recording one until a backend is installed).</summary>
public static class WindowModes
{
    private static IWindowModes _current = new RecordingWindowModes();

    static WindowModes() => StaticReset.Register(static () => _current = new RecordingWindowModes());

    public static IWindowModes Current => _current;

    /// <summary>Whether the window covers the monitor without a border; setting it switches at once.</summary>
    public static bool Borderless
    {
        get => _current.Borderless;
        set => _current.Borderless = value;
    }

    /// <summary>The window's title bar text; setting it renames the window at once.</summary>
    public static string Title
    {
        get => _current.Title;
        set => _current.Title = value;
    }

    public static void Use(IWindowModes modes)
    {
        ArgumentNullException.ThrowIfNull(modes);
        _current = modes;
    }
}
