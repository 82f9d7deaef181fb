namespace StarlightDice.Shell;

/// <summary>The game's scenes; each value's name is the name of the scene it loads. There is no 2.</summary>
public enum E_SCENE
{
    Null = 0,
    FirstLoadScene = 1,
    Game = 3,
    Lobby = 4,
}
