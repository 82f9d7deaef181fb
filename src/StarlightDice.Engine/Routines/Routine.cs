using System.Collections;

namespace StarlightDice.Engine;

internal enum RoutineWait
{
    None,
    Frame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    Until,
    While,
    Child,
}

/// <summary>One running iterator with what it waits for.</summary>
internal sealed class Routine
{
    internal Routine(Component owner, IEnumerator enumerator)
    {
        Owner = owner;
        Enumerator = enumerator;
        Handle = new RoutineHandle(this);
    }

    public Component Owner { get; }

    public IEnumerator Enumerator { get; }

    public RoutineHandle Handle { get; }

    public bool IsFinished { get; set; }

    public RoutineWait Wait { get; set; }

    public int YieldFrame { get; set; }

    public bool YieldedAtEndOfFrame { get; set; }

    public double Until { get; set; }

    public Func<bool>? Condition { get; set; }

    /// <summary>The routine this one waits for.</summary>
    public Routine? WaitingOn { get; set; }

    /// <summary>A nested routine started from a yielded iterator: part of this one, stopped with it.</summary>
    public Routine? OwnedChild { get; set; }

    /// <summary>Routines waiting for this one to finish.</summary>
    public List<Routine>? Waiters { get; set; }

    public override string ToString() => $"{Enumerator.GetType().Name} of {Owner}";
}
