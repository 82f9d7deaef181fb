namespace StarlightDice.Engine;

/// <summary>A started routine. Yield it from another routine to wait for it; pass it to <c>StopRoutine</c> to stop it.</summary>
public sealed class RoutineHandle
{
    /// <summary>A handle that was never running (a routine that could not start).</summary>
    public static readonly RoutineHandle Finished = new(null);

    internal RoutineHandle(Routine? routine) => Routine = routine;

    internal Routine? Routine { get; }

    public bool IsRunning => Routine is { IsFinished: false };
}
