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
    private const string GameTextsPath = "Data/SpecData";

    private static readonly string[] FallbackFonts = ["Fonts/Quicksand-Bold", "Fonts/NanumGothicBold", "Fonts/Mplus1-Bold"];

    public static int Main(string[] args)
    {
        DesktopOptions options;
        try
        {
            options = DesktopOptions.Parse(args);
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
            return 0;
        }

        var console = new ConsoleLogSink();
        Log.AddSink(console);
        using var fileLog = FileLogSink.TryOpen(dataFolder);
        if (fileLog is not null)
        {
            Log.AddSink(fileLog);
        }

        Settings.Use(Settings.Load(AppContext.BaseDirectory, dataFolder, args));
        SystemInfo.UseCommandLine(args);
        using var store = PreferencesStore.Open(dataFolder);
        Preferences.Use(store);
        Log.Info($"Data folder: {dataFolder}");

        try
        {
            return Run(options);
        }
        catch (Exception ex)
        {
            Log.Error("The game stopped on an error.", ex);
            return 1;
        }
        finally
        {
            store.Flush();
        }
    }

    private static int Run(DesktopOptions options)
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Title = GameInfo.Title,
            Width = options.Width,
            Height = options.Height,
            MaxFrames = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            Audio = !options.NoAudio,
            TargetFps = options.Fps,
            StartFullscreen = options.Fullscreen,
        });
        host.Open();
        // Text with no font, and letters a font lacks, fall back to these in turn.
        foreach (var font in FallbackFonts)
        {
            if (Resources.Load<FontAsset>(font) is { } asset)
            {
                host.Fonts.AddFallback(asset);
            }
        }

        // Every letter of the game's texts (the localization table is in the game data) goes into the atlases now,
        // once, so that no atlas is rebuilt while playing.
        if (Resources.LoadText(GameTextsPath) is { } texts)
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            foreach (var font in FallbackFonts)
            {
                host.Fonts.Preload(Resources.Load<FontAsset>(font), [texts]);
            }

            Log.Info($"Fonts ready in {watch.ElapsedMilliseconds} ms ({host.Fonts.AtlasBuilds} atlas builds).");
        }

        SecondInstanceNotice.Install();
        ShowcaseScene.Register();
        PlayerCheckScene.Register();
        DialogShowcaseScene.Register();
        SceneManager.LoadScene(options.Player ? PlayerCheckScene.Name : options.ShowcasePage == "dialog" ? DialogShowcaseScene.Name : ShowcaseScene.Name);
        host.Run();
        return 0;
    }
}
