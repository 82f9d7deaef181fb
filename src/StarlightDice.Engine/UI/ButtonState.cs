namespace StarlightDice.Engine.UI;

/// <summary>What a button shows: at rest, under the mouse, held down over it, or not taking clicks.</summary>
public enum ButtonState
{
    Normal,
    Hovered,
    Pressed,
    Disabled,
}
