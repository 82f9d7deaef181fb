namespace StarlightDice.Engine.Config;

/// <summary>Where a setting's value came from, weakest first.</summary>
public enum SettingOrigin
{
    /// <summary>Not set anywhere: the caller's default applies.</summary>
    None,

    /// <summary>The defaults file shipped with the game.</summary>
    Shipped,

    /// <summary>The user's settings file in the data folder.</summary>
    User,

    /// <summary>A <c>STARLIGHTDICE_*</c> environment variable.</summary>
    Environment,

    /// <summary>A command-line option.</summary>
    CommandLine,
}
