using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Battle;

/// <summary>One drawn cell of the board: its normal colour, or its warning colour while an enemy threatens it.</summary>
public sealed class GameBackgroundCell : Component
{
    public Color idleColor = Color.White;
    public Color warningColor = new(1f, 0.3f, 0.3f);
    public SpriteRenderer? sprite;

    public bool isWarning { get; private set; }

    protected override void Awake() => sprite ??= GetComponent<SpriteRenderer>();

    public void SetCellSize(float cellSize)
    {
        if (sprite is not null)
        {
            sprite.Size = new Vector2(cellSize, cellSize);
        }
    }

    public void SetWarning(bool isWarning)
    {
        this.isWarning = isWarning;
        if (sprite is not null)
        {
            sprite.Color = isWarning ? GetWarningColor() : idleColor;
        }
    }

    /// <summary>Chapter 3's board is dark; its warning cells are drawn a quarter more transparent.</summary>
    public Color GetWarningColor() =>
        InGameDataStorage.selectedChapter == 3 ? warningColor.WithAlpha(warningColor.A - 0.25f) : warningColor;
}
