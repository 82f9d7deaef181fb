using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// The hatching over a threatened cell, so that a warning reads by its pattern as well as by its red. It follows
/// its cell's warning state every frame.
/// </summary>
public sealed class CellWarningMark : Component
{
    public GameBackgroundCell? cell;
    public SpriteRenderer? mark;

    protected override void LateUpdate()
    {
        if (cell is null || mark is null)
        {
            return;
        }

        var warning = cell.isWarning;
        if (warning != mark.Enabled)
        {
            mark.Enabled = warning;
        }

        if (warning && cell.sprite is { } sprite)
        {
            // the hatch matches the cell's own square
            mark.Size = sprite.Size;
        }
    }
}
