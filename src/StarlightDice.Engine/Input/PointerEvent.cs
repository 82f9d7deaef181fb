using System.Numerics;

namespace StarlightDice.Engine.Input;

/// <summary>Whether the primary pointer went down or came up.</summary>
public enum PointerEventKind
{
    Press,
    Release,
}

/// <summary>
/// One press or release of the primary pointer as the platform reported it: where (screen pixels from the
/// bottom-left) and when (seconds on the <see cref="Time.RealTime"/> clock, so it compares with frame times).
/// </summary>
public readonly record struct PointerEvent(PointerEventKind Kind, Vector2 Position, double Time);
