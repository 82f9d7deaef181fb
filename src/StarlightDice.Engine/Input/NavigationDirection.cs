namespace StarlightDice.Engine.Input;

/// <summary>A step of directional navigation: arrow keys, the gamepad's D-pad or its left stick.</summary>
public enum NavigationDirection
{
    None,
    Up,
    Down,
    Left,
    Right,
}
