using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>Whether the primary pointer went down or came up.</summary>
public enum PointerEventKind
{
    Press,
    Release,
}

/// <summary>What the primary pointer is: a mouse button, or a finger (a touch screen).</summary>
public enum PointerSource
{
    Mouse,
    Touch,
}

/// <summary>
/// One press or release of the primary pointer as the platform reported it: where (screen pixels from the
/// bottom-left), when (seconds on the <see cref="Time.RealTime"/> clock, so it compares with frame times) and
/// from what: a mouse unless the platform says a finger.
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, double Time, PointerSource Source = PointerSource.Mouse);
