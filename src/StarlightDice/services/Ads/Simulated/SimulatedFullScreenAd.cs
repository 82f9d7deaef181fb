namespace StarlightDice.Services.Ads.Simulated;

public enum SimulatedAdKind
{
    Interstitial,
    Rewarded,
}

/// <summary>
/// A full-screen test advert while it is on screen: a countdown, then (rewarded) the reward or (interstitial) the
/// right to close. A rewarded advert may be closed early and then earns nothing.
/// </summary>
public sealed class SimulatedFullScreenAd
{
    private readonly SimulatedAdService _service;
    private readonly Action _onCountdownDone;
    private readonly Action _onClosed;

    internal SimulatedFullScreenAd(SimulatedAdService service, SimulatedAdKind kind, string unitId, float seconds, Action onCountdownDone, Action onClosed)
    {
        _service = service;
        Kind = kind;
        UnitId = unitId;
        Seconds = seconds;
        _onCountdownDone = onCountdownDone;
        _onClosed = onClosed;
    }

    public SimulatedAdKind Kind { get; }

    public string UnitId { get; }

    public float Seconds { get; }

    public double StartedAt { get; private set; }

    public bool CountdownDone { get; private set; }

    public bool IsClosed { get; private set; }

    /// <summary>Seconds left on the countdown.</summary>
    public float Remaining => (float)Math.Max(0, StartedAt + Seconds - _service.Now);

    /// <summary>A rewarded advert may always be closed (early: without reward); an interstitial after its countdown.</summary>
    public bool CanClose => !IsClosed && (Kind == SimulatedAdKind.Rewarded || CountdownDone);

    /// <summary>The player closes the advert; false when it may not be closed yet.</summary>
    public bool Close()
    {
        if (!CanClose)
        {
            return false;
        }

        IsClosed = true;
        _service.EndFullScreen(this);
        _onClosed();
        return true;
    }

    internal void Begin(double now) => StartedAt = now;

    internal void Tick(double now)
    {
        if (!CountdownDone && !IsClosed && now >= StartedAt + Seconds)
        {
            CountdownDone = true;
            _onCountdownDone();
        }
    }
}
