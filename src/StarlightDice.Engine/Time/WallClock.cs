namespace StarlightDice.Engine;

/// <summary>The local date and time ("now") that player progress reads.</summary>
public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemWallClock : IWallClock
{
    // The one place local time is read from the system.
#pragma warning disable RS0030
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A wall clock that tests set and move, across midnight or a year.</summary>
public sealed class ManualWallClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>The one wall clock of the process.</summary>
public static class WallClock
{
    private static IWallClock _current = new SystemWallClock();

    public static DateTime Now => _current.Now;

    public static IWallClock Current => _current;

    public static void Use(IWallClock clock) => _current = clock ?? throw new ArgumentNullException(nameof(clock));

    internal static void Reset() => _current = new SystemWallClock();
}
