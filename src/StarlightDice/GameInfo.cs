namespace StarlightDice;

/// <summary>Names of the game that the window, logs and folders share.</summary>
public static class GameInfo
{
    public const string Title = "별빛주사위";
    public const string FolderName = "StarlightDice";

    /// <summary>The game's name as a player of each language reads it: the window's title.</summary>
    public static readonly Content.LocalText LocalTitle = new(Title, "Starlight Dice", "星明かりダイス");

    /// <summary>Names the window in the language in force.</summary>
    public static void ApplyWindowTitle() => Engine.Platform.WindowModes.Title = LocalTitle.Current;
}
