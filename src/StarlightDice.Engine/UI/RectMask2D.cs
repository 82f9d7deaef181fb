namespace StarlightDice.Engine.UI;

/// <summary>Clips the widgets below to this node's rectangle, for drawing and for touches (scroll viewports).</summary>
public sealed class RectMask2D : Component
{
}
