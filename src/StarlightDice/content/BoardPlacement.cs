using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;

namespace StarlightDice.Content;

/// <summary>
/// Keeps the drawn board centred under its UI anchor: its bottom marker is moved so that every map's cells share
/// one centre (an even size draws half a cell off the board's own centre), and the board is put back under the
/// anchor when the map or the screen size changes (the battle places it only at a map change, before the UI's
/// first layout).
/// </summary>
public sealed class BoardPlacement : Component
{
    /// <summary>Rows of the tallest map: the marker stands at their foot.</summary>
    public int tallestRows = 7;

    private int _screenVersion = -1;
    private MapData? _placedFor;
    private Vector2 _anchorAt = new(float.NaN);

    protected override void LateUpdate()
    {
        var board = GetComponent<GameBoard>();
        if (board is null)
        {
            return;
        }

        // The anchor also moves without a new screen size: a scene built in the background lays its UI out only
        // after it is shown, frames after the battle placed the first map.
        var anchor = board.uiPos?.GetViewportPos() ?? default;
        if (_screenVersion == Screen.Version && ReferenceEquals(_placedFor, board.currentMapData) && anchor == _anchorAt)
        {
            return;
        }

        _screenVersion = Screen.Version;
        _placedFor = board.currentMapData;
        _anchorAt = anchor;
        if (board.bottom is { } bottom && _placedFor is { } map)
        {
            var cell = GameSettings.cellSize;
            var centre = new Vector2(map.width % 2 == 0 ? -0.5f : 0f, map.height % 2 == 0 ? -0.5f : 0f) * cell;
            bottom.LocalPosition = new Vector3(centre.X, centre.Y - (tallestRows / 2f * cell), 0);
        }

        board.SetGameBackgroundPos();
    }
}
