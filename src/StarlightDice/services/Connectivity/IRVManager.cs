using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Shell;

namespace StarlightDice.Services.Connectivity;

/// <summary>
/// Holds the connectivity check of its scene and logs what it finds. The boot reads <see cref="CurrentNetStatus"/>
/// before it downloads game data. Without a check set in the scene it brings its own.
/// </summary>
public sealed class IRVManager : ComponentSingleton<IRVManager>
{
    /// <summary>The connectivity check, set in the scene.</summary>
    public NetVerifier? netVerifier;

    private NetVerifier? _subscribed;

    // The last finding written to the log; a check failing again and again every half minute writes it once.
    private NetStatus? _logged;

    /// <summary>The check's current status.</summary>
    public NetStatus CurrentNetStatus => Verifier.Status;

    private NetVerifier Verifier => netVerifier is { IsDestroyed: false } v ? v : netVerifier = Node.AddComponent<NetVerifier>();

    protected override void Start()
    {
        _subscribed = Verifier;
        _subscribed.StatusChanged += netStatusChanged;
    }

    protected override void OnDestroy()
    {
        if (_subscribed is not null)
        {
            _subscribed.StatusChanged -= netStatusChanged;
        }
    }

    public void AddOnNetworkStateChangeFunction(Action<NetStatus> action) => Verifier.StatusChanged += action;

    public void RemoveOnNetworkStateChangeFunction(Action<NetStatus> action) => Verifier.StatusChanged -= action;

    /// <summary>
    /// Logs the first finding and then only changes of it: the checking in between a failed check and its repeat, and
    /// the repeat's same failure, say nothing new.
    /// </summary>
    private void netStatusChanged(NetStatus newStatus)
    {
        var repeat = newStatus == NetStatus.PendingVerification ? _logged is not null : newStatus == _logged;
        if (!repeat)
        {
            Log.Info($"Network status: {newStatus}");
            if (newStatus == NetStatus.Error)
            {
                Log.Info($"Network check error: {Verifier.LastError}");
            }

            if (newStatus != NetStatus.PendingVerification)
            {
                _logged = newStatus;
            }
        }

        CheckCurrentNetStatus();
    }

    /// <summary>Nothing in the game reacts to connectivity beyond the boot, which reads the status itself.</summary>
    public void CheckCurrentNetStatus()
    {
    }
}
