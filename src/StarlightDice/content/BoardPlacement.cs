using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;

namespace StarlightDice.Content;

/// <summary>
/// Puts the board back under its UI anchor once the UI has been laid out for the first frame, and again whenever
/// the screen changes size (the anchor is a UI point; the battle places the board only at a map change).
/// </summary>
public sealed class BoardPlacement : Component
{
    private int _screenVersion = -1;

    protected override void LateUpdate()
    {
        if (_screenVersion == Screen.Version)
        {
            return;
        }

        _screenVersion = Screen.Version;
        GetComponent<GameBoard>()?.SetGameBackgroundPos();
    }
}
