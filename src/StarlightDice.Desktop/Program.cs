using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Raylib;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Desktop;

public static class Program
{
    private static readonly string[] FallbackFonts = ["Fonts/Quicksand-Bold", "Fonts/NanumGothicBold", "Fonts/Mplus1-Bold"];

    /// <summary>Where a crash report goes: the data folder once it is known to be usable, else the temporary folder.</summary>
    private static string? _crashFolder;

    private static ConsoleLogSink? _consoleLog;

    public static int Main(string[] args)
    {
        PlayerConsole.Attach();
        // A crash on another thread ends the process too; it gets the same report and line, not the runtime's trace.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex)
            {
                Environment.Exit(Crashed(ex, args));
            }
        };

        // As early as can be: every method compiled from here on is in the profile.
        StartupJit.TryStart(DataFolder.Resolve(args));
        using var signals = QuitSignals.Install();
        DesktopOptions options;
        try
        {
            // Only a --set is checked against the shipped keys: reading them costs a start-up without one.
            var keys = args.Any(a => a == "--set" || a.StartsWith("--set=", StringComparison.Ordinal)) ? ShippedSettingKeys() : null;
            // The same for --chapter: the battle opened directly plays on the built-in tables.
            var chapters = args.Any(a => a == "--chapter" || a.StartsWith("--chapter=", StringComparison.Ordinal)) ? BuiltInChapters() : null;
            options = DesktopOptions.Parse(args, keys, chapters);
        }
        catch (FormatException ex)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }

        var dataFolder = Path.GetFullPath(DataFolder.Resolve(args));
        if (options.Help)
        {
            Console.WriteLine($"{GameInfo.Title} (Starlight Dice) {typeof(Program).Assembly.GetName().Version?.ToString(3)}");
            Console.WriteLine(DesktopOptions.Usage);
            Console.WriteLine($"data folder: {dataFolder}");
            Console.WriteLine($"log file:    {FileLogSink.PathIn(dataFolder)} (and standard error)");
            Console.WriteLine($"settings:    {string.Join(", ", ShippedSettingKeys())} (--set key=value, or settings.json in the data folder)");
            return 0;
        }

        // Nothing could be saved in an unusable folder; say which and why rather than run as if another copy held it.
        if (DataFolder.FindProblem(dataFolder) is { } problem)
        {
            Console.Error.WriteLine($"The save folder {dataFolder} cannot be used: {problem}. " +
                $"Point {DataFolder.Option} DIR (or {DataFolder.EnvironmentVariable}) at a folder you can write.");
            return 1;
        }

        _crashFolder = dataFolder;
        StartupJit.TryStart(dataFolder);
        _consoleLog = new ConsoleLogSink();
        Log.AddSink(_consoleLog);
        using var fileLog = FileLogSink.TryOpen(dataFolder);
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        Settings.Use(Settings.Load(ShippedFolder, dataFolder, args));
        SystemInfo.UseCommandLine(args);
        if (options.Language is null && SystemInfo.TryParseLanguage(Settings.Get(DesktopOptions.LanguageSetting, ""), out var saved))
        {
            SystemInfo.OverrideLanguage(saved);
        }

        using var store = PreferencesStore.Open(dataFolder);
        Preferences.Use(store);
        Log.Info($"Data folder: {dataFolder}");

        try
        {
            if (options.ReplayPath is { } replayPath)
            {
                // A replay plays on a save of its own in memory: its clears must not reach the player's record. Only the
                // downloaded tables come along, as the battle was played with them.
                var cachedTables = store.GetString(Data.SpecDataManager.CacheKey, "");
                Preferences.Use(PreferencesStore.InMemory());
                Preferences.SetString(Data.SpecDataManager.CacheKey, cachedTables);
                return ReplayCommand.Run(options, replayPath, () => Run(options));
            }

            return Run(options);
        }
        catch (WindowUnavailableException ex)
        {
            Log.Error(ex.Message);
            return 1;
        }
        catch (Exception ex)
        {
            return Crashed(ex, args);
        }
        finally
        {
            store.Flush();
        }
    }

    /// <summary>
    /// A crash: the report written (time, version, system, trace), the trace into the log file, and one line for the
    /// player saying where the report is. Returns the exit code.
    /// </summary>
    private static int Crashed(Exception ex, string[] args)
    {
        var report = CrashReport.TryWrite(_crashFolder, ex, SystemInfo.AppVersion, args, DateTime.UtcNow);
        if (_consoleLog is { } console)
        {
            Log.RemoveSink(console);
        }

        Log.Error("The game stopped on an error" + (report is null ? "." : $"; crash report {report}"), ex);
        PlayerConsole.TellFatal(GameInfo.Title, CrashReport.PlayerLine(ex, report));
        return 1;
    }

    /// <summary>The window icon's pictures, drawn by the asset generator.</summary>
    private static readonly int[] IconSizes = [32, 64, 256];

    /// <summary>The shipped settings file sits with the built-in assets.</summary>
    private static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The setting names the game knows: those of the shipped settings file.</summary>
    private static IReadOnlyCollection<string> ShippedSettingKeys()
        => SettingsTable.Load(Path.Combine(ShippedFolder, Settings.FileName), null, null, null).Keys.ToArray();

    /// <summary>The chapter ids of the built-in tables.</summary>
    private static int[] BuiltInChapters()
        => (Data.SpecDataJson.Read(Resources.LoadText(Data.SpecDataManager.BuiltInPath) ?? "").specChapter ?? []).Select(c => c.chapter_id).ToArray();

    /// <summary>A file the gamepad is read from instead of the real pad (one event a line: "tap A", "stick 1 0").</summary>
    private const string GamepadFeedSetting = "input.gamepadFeed";

    /// <summary>The <c>window.mode</c> setting: "letterbox" (black bars beside the 9:16 screen) or "fill" (the game fills the window).</summary>
    private static bool FillsWindow()
    {
        var mode = Settings.Get(DesktopOptions.WindowModeSetting, "letterbox").Trim().ToLowerInvariant();
        if (mode is not ("letterbox" or "fill"))
        {
            Log.Warning($"{DesktopOptions.WindowModeSetting} '{mode}' is neither letterbox nor fill; letterboxing.");
        }

        return mode == "fill";
    }

    private static int Run(DesktopOptions options)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = GameInfo.LocalTitle.Current,
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Audio = !options.NoAudio,
            TargetFps = options.Fps,
            // The options' window mode, saved in the settings file, comes back at the next start.
            StartFullscreen = options.Fullscreen || Settings.GetBool(Player.GameOptions.BorderlessSetting, false),
            FillWindow = FillsWindow(),
            GamepadFeed = Settings.Get(GamepadFeedSetting, ""),
            IconFiles = [.. IconSizes.Select(size => Path.Combine(ShippedFolder, "Pictures", "App", $"icon_{size}.png"))],
        });
        // The fallback fonts are big files: they are read while the window opens.
        var fallbacks = FallbackFonts.Select(f => Resources.Load<FontAsset>(f)).OfType<FontAsset>().ToArray();
        RaylibFonts.ReadAheadFiles(fallbacks.Select(f => f.FilePath));
        host.Open();
        // Text with no font, and letters a font lacks, fall back to these in turn.
        foreach (var font in fallbacks)
        {
            host.Fonts.AddFallback(font);
        }

        SecondInstanceNotice.Install();
        // No store here has an in-app review: a chapter clear asks in our own popup instead of opening a page unasked.
        Services.Review.AppReviewManager.review = new Services.Review.Review_Desktop();
        ShowcaseScene.Register();
        PlayerCheckScene.Register();
        ScrollGalleryScene.Register();
        DialogShowcaseScene.Register();
        ShellGalleryScene.Register();
        GameScene.Register();
        BusyBattleScene.Register();
        FirstLoadScene.Register();
        LobbyScene.Register();
        if (options.Seed is { } seed)
        {
            GameRandom.Seed(seed);
        }

        if (options.Scene == "game")
        {
            Battle.InGameDataStorage.SelectChapter(options.Chapter ?? 1);
        }

        if (options.Scene == "lobby")
        {
            // The boot that reads the tables and their texts is skipped.
            GameScene.EnsureGameData();
            StarlightDice.Data.LocalizingStringManager.Instance.InitLocalizing();
        }

        if (options.ReplayPath is not null && !ReplayCommand.StartInWindow())
        {
            return 1;
        }

        SceneManager.LoadScene(options.ReplayPath is not null || options.Scene == "game" ? GameScene.Name
            : options.Scene == "lobby" ? LobbyScene.Name
            : options.Player ? PlayerCheckScene.Name
            : options.ShowcasePage == "scroll" ? ScrollGalleryScene.Name
            : options.ShowcasePage == "dialog" ? DialogShowcaseScene.Name
            : options.ShowcasePage == "shell" ? ShellGalleryScene.Name
            : options.ShowcasePage == "busy" ? BusyBattleScene.Name
            : options.Showcase ? ShowcaseScene.Name
            : FirstLoadScene.Name);
        if (options.ReplayPath is not null)
        {
            ReplayCommand.WatchWindow();
        }

        CrashDrill.RunIfAsked();
        host.Run();
        return host.ScreenshotFailed ? 1 : 0;
    }
}
