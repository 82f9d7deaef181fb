namespace StarlightDice.Engine.Raylib;

/// <summary>How the desktop window opens and how long it runs.</summary>
public sealed record DesktopHostOptions
{
    public string Title { get; init; } = "Starlight Dice";

    /// <summary>Window size; none = the size remembered from the last run, else 450 × 800.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Quit after this many frames (tests, measurements); none = until the window closes.</summary>
    public int? MaxFrames { get; init; }

    /// <summary>Where to save the last frame as a PNG.</summary>
    public string? ScreenshotPath { get; init; }

    public bool Audio { get; init; } = true;

    public int TargetFps { get; init; } = 60;

    public bool StartFullscreen { get; init; }

    /// <summary>Fill the window instead of letterboxing: the background reaches the edges, the 9:16 area becomes the safe area.</summary>
    public bool FillWindow { get; init; }

    /// <summary>
    /// A file to read the gamepad from (see <see cref="Engine.Input.GamepadFeedFile"/>) instead of raylib's pad: for
    /// machines without a virtual input device, so a test drives the running game with gamepad events.
    /// </summary>
    public string? GamepadFeed { get; init; }

    /// <summary>PNG files of the window's icon at several sizes (the window manager picks among them); none = raylib's default.</summary>
    public IReadOnlyList<string> IconFiles { get; init; } = [];
}
