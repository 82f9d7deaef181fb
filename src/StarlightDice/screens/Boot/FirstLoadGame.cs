using StarlightDice.Engine;

namespace StarlightDice.Screens.Boot;

/// <summary>Sits on the persistent holder of the game's managers; only the first holder made survives.</summary>
public sealed class FirstLoadGame : Component
{
    public const string Tag = "FirstLoadObject";

    protected override void Awake()
    {
        var tagged = 0;
        foreach (var game in SceneManager.FindAll<FirstLoadGame>())
        {
            if (game.Node.Tag == Tag)
            {
                tagged++;
            }
        }

        if (tagged > 1)
        {
            Node.Destroy(Node);
        }
    }
}
