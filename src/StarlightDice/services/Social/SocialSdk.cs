using StarlightDice.Engine;

namespace StarlightDice.Services.Social;

/// <summary>
/// The social SDK the boot starts on a mobile platform. The desktop is not one, so <see cref="Current"/> is none there
/// and the boot starts nothing; tests install their own to see the boot wait for it.
/// </summary>
public interface ISocialSdk
{
    /// <summary>Starts the SDK; <paramref name="onComplete"/> runs on the main thread with whether it is initialised.</summary>
    void Start(Action<bool> onComplete);

    /// <summary>Tells the SDK the app was activated.</summary>
    void ReportAppActivation();
}

/// <summary>The platform's social SDK, if it has one.</summary>
public static class SocialSdk
{
    static SocialSdk() => StaticReset.Register(static () => Current = null);

    /// <summary>None off mobile platforms.</summary>
    public static ISocialSdk? Current { get; set; }
}
