namespace StarlightDice.Services.Connectivity;

/// <summary>What the connectivity check last found.</summary>
public enum NetStatus
{
    /// <summary>The machine has no network to try.</summary>
    Offline = 0,

    /// <summary>A check is running (or none has ended yet).</summary>
    PendingVerification = 1,

    /// <summary>The check's address could not be reached: refused, unknown host, time-out, TLS.</summary>
    Error = 2,

    /// <summary>Something answered, but not as the address does: a sign-in portal, a redirect elsewhere, a wrong body.</summary>
    Mismatch = 3,

    /// <summary>The address answered exactly as expected: the internet is really there.</summary>
    NetVerified = 4,
}
