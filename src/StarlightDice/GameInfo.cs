namespace StarlightDice;

/// <summary>Names of the game that the window, logs and folders share.</summary>
public static class GameInfo
{
    public const string Title = "별빛주사위";
    public const string FolderName = "StarlightDice";
}
