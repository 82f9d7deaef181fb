using System.Globalization;
using System.Reflection;
using StarlightDice.Engine.Config;

namespace StarlightDice.Engine.Platform;

/// <summary>Languages the game tells apart; every other one reads as <see cref="Other"/>.</summary>
public enum SystemLanguage
{
    Other,
    English,
    Korean,
    Japanese,
}

/// <summary>
/// Facts about the app and the machine: version text, package identifier, system language, local time, quitting.
/// </summary>
public static class SystemInfo
{
    /// <summary>The environment variable that overrides the system language (ko, en, ja).</summary>
    public const string LanguageVariable = "STARLIGHTDICE_LANG";

    /// <summary>The setting that holds the package identifier.</summary>
    public const string PackageIdentifierKey = "package_id";

    public const string DefaultPackageIdentifier = "com.starlightdice.game";

    private static string? _appVersion;
    private static SystemLanguage? _commandLineLanguage;
    private static CultureInfo? _cultureForTests;

    static SystemInfo() => StaticReset.Register(static () =>
    {
        _appVersion = null;
        _commandLineLanguage = null;
        _cultureForTests = null;
    });

    /// <summary>The version text of the game, e.g. "1.0.3": the entry assembly's informational version.</summary>
    public static string AppVersion
    {
        get => _appVersion ??= VersionOf(Assembly.GetEntryAssembly() ?? typeof(SystemInfo).Assembly);
        set => _appVersion = value;
    }

    /// <summary>The package identifier from the settings.</summary>
    public static string PackageIdentifier => Settings.Get(PackageIdentifierKey, DefaultPackageIdentifier);

    /// <summary>
    /// The system language, read anew at every call: <c>--lang</c> on the command line, else the
    /// <c>STARLIGHTDICE_LANG</c> variable, else the OS locale.
    /// </summary>
    public static SystemLanguage Language
    {
        get
        {
            if (_commandLineLanguage is { } fromArgs)
            {
                return fromArgs;
            }

            if (TryParseLanguage(Environment.GetEnvironmentVariable(LanguageVariable), out var fromEnv))
            {
                return fromEnv;
            }

            return FromCulture(_cultureForTests ?? CultureInfo.CurrentUICulture);
        }
    }

    /// <summary>Local date and time (the injectable wall clock).</summary>
    public static DateTime Now => WallClock.Now;

    /// <summary>Asks the app to quit after this frame.</summary>
    public static void Quit() => Application.Quit();

    /// <summary>Reads <c>--lang ko|en|ja</c> (or <c>--lang=ko</c>); an unknown value is ignored with a warning.</summary>
    public static void UseCommandLine(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == "--lang" && i + 1 < args.Count)
            {
                value = args[++i];
            }
            else if (args[i].StartsWith("--lang=", StringComparison.Ordinal))
            {
                value = args[i]["--lang=".Length..];
            }

            if (value is null)
            {
                continue;
            }

            if (TryParseLanguage(value, out var language))
            {
                _commandLineLanguage = language;
            }
            else
            {
                Diagnostics.Log.Warning($"--lang '{value}' is not ko, en or ja; the system language stays.");
            }
        }
    }

    /// <summary>Sets or clears the language override (what <c>--lang</c> does).</summary>
    public static void OverrideLanguage(SystemLanguage? language) => _commandLineLanguage = language;

    /// <summary>Replaces the OS locale for tests (none = the real one).</summary>
    public static void UseCulture(CultureInfo? culture) => _cultureForTests = culture;

    public static bool TryParseLanguage(string? text, out SystemLanguage language)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "ko" or "kr" or "korean":
                language = SystemLanguage.Korean;
                return true;
            case "en" or "english":
                language = SystemLanguage.English;
                return true;
            case "ja" or "jp" or "japanese":
                language = SystemLanguage.Japanese;
                return true;
            default:
                language = SystemLanguage.Other;
                return false;
        }
    }

    public static SystemLanguage FromCulture(CultureInfo culture) => culture.TwoLetterISOLanguageName switch
    {
        "ko" => SystemLanguage.Korean,
        "en" => SystemLanguage.English,
        "ja" => SystemLanguage.Japanese,
        _ => SystemLanguage.Other,
    };

    /// <summary>The informational version without a "+commit" suffix; else the assembly version as x.y.z.</summary>
    public static string VersionOf(Assembly assembly)
    {
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            var plus = informational.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? informational[..plus] : informational;
        }

        return assembly.GetName().Version is { } v ? $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}" : "0.0.0";
    }
}
