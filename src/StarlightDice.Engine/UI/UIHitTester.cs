namespace StarlightDice.Engine.UI;

/// <summary>
/// On a canvas that draws as its own layer: routes touches to its widgets. Without an enabled hit-tester, a
/// canvas's widgets catch no touches (locking input disables them).
/// </summary>
public sealed class UIHitTester : Component
{
}
