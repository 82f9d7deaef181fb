namespace StarlightDice.Engine;

/// <summary>
/// Every static of the engine and the game registers how to go back to its start value here,
/// so that one call gives the next test a fresh process in all but name.
/// </summary>
public static class StaticReset
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = [];

    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    /// <summary>Runs every registered reset, then the engine's own.</summary>
    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate)
        {
            resets = [.. Resets];
        }

        foreach (var reset in resets)
        {
            reset();
        }

        EngineState.Reset();
    }
}
