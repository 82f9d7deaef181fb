using System.Diagnostics;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Screens.Boot;
using StarlightDice.Services.Connectivity;
using StarlightDice.Shell;
using StarlightDice.Tests.Data;
using StarlightDice.Tests.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Screens;

/// <summary>
/// The game started on its first-load scene, headless: an in-memory store and a manual wall clock, a recording audio
/// device, the lobby's scene registered (and a bare battle scene), and the network as a test chooses it — offline, or
/// a loopback server that verifies the connection and publishes sheets.
/// </summary>
internal sealed class BootFixture : IDisposable
{
    public const string Key = "2PACX-boot-test";

    private readonly PlayerFixture _player = new(new DateTime(2024, 5, 10, 12, 0, 0));
    private readonly BootTextSink _texts = new();

    public BootFixture(bool online = false, string? sheetHost = null, IReadOnlyDictionary<string, string>? stored = null)
    {
        foreach (var (key, value) in stored ?? new Dictionary<string, string>())
        {
            Store.SetString(key, value);
        }

        AudioOutput.Use(Device);
        Log.AddSink(_texts);
        LocalizingStringManager.SystemLanguage = () => "en";
        if (online)
        {
            Server = new SheetTestServer(Key);
            Server.Page("/generate_204", 204);
            Settings.Use(SettingsTable.Load(null, null, null,
            [
                "--set", $"net.verifyUrl={Server.Host}/generate_204", "--set", $"spec.host={sheetHost ?? Server.Host}",
                "--set", $"spec.documentKey={Key}", "--set", "spec.timeoutSeconds=2",
            ]));
        }
        else
        {
            // No network, and a check address on this machine that is not http: the check fails in its first frame
            // without asking anyone, as it would offline (an http one on loopback would be asked, network or not).
            NetVerifier.UseNetworkProbe(static () => false);
            Settings.Use(SettingsTable.Load(null, null, null, ["--set", "net.verifyUrl=ftp://127.0.0.1/generate_204"]));
        }

        FirstLoadScene.Register();
        LobbyScene.Register();
        SceneManager.RegisterBuilder("Game", static _ => new Node("Bare battle"));
    }

    public HeadlessHost Host => _player.Host;

    public PreferencesStore Store => _player.Store;

    public RecordingAudioDevice Device { get; } = new();

    public SheetTestServer? Server { get; }

    public SceneFirstLoad? Boot { get; private set; }

    /// <summary>Every progress text the boot set, in order.</summary>
    public IReadOnlyList<string> Texts => _texts.Texts;

    public bool Prompted => Boot is { IsWaitingForTouch: true };

    public bool InLobby => SceneManager.FindFirst<StarlightDice.Screens.Lobby.SceneLobby>() is not null;

    public E_Popup TopPopup => PopupManager.HasLiveInstance ? PopupManager.Instance.GetCurrentPopupType() : E_Popup.Null;

    public void Start()
    {
        SceneManager.LoadScene(FirstLoadScene.Name);
        Boot = SceneManager.FindFirst<SceneFirstLoad>();
        Step();
    }

    public void Step(float dt = HeadlessHost.DefaultFrame) => Host.Step(dt);

    /// <summary>What this run left in the store for the next start: the cached tables and the player's record.</summary>
    public Dictionary<string, string> Stored() => new[] { SpecDataManager.CacheKey, StarlightDice.Player.PlayerDataManager.SaveKey }
        .Where(Preferences.HasKey).ToDictionary(k => k, k => Preferences.GetString(k));

    /// <summary>Frames (with a little real time for the network's answers) until the condition holds or the engine's clock passes a bound.</summary>
    public void StepUntil(Func<bool> done, double engineSeconds = 12, float dt = HeadlessHost.DefaultFrame)
    {
        var real = Stopwatch.StartNew();
        while (!done() && Time.RealtimeSinceStartup < engineSeconds && real.Elapsed.TotalSeconds < 30)
        {
            Step(dt);
            if (Server is not null)
            {
                Thread.Sleep(1);
            }
        }
    }

    /// <summary>Runs to the touch prompt and fails if it does not come by the boot's limit.</summary>
    public void RunToPrompt(float dt = HeadlessHost.DefaultFrame)
    {
        StepUntil(() => Prompted, SceneFirstLoad.TimeLimitSeconds + 0.5, dt);
        Assert.True(Prompted, $"no prompt by {Time.RealtimeSinceStartup:F2} s; texts: {string.Join(" | ", _texts)}");
        Assert.True(Time.RealtimeSinceStartup <= SceneFirstLoad.TimeLimitSeconds, $"the prompt came at {Time.RealtimeSinceStartup:F3} s");
    }

    /// <summary>A press (and its release) somewhere on the screen.</summary>
    public void Touch()
    {
        Host.PointerPress(new(200, 300));
        Step();
        Host.PointerRelease(new(200, 300));
        Step();
    }

    /// <summary>The built-in copy with a change, stored as the cache with that table's version raised, as an earlier run would have left it.</summary>
    public void CacheWith(string table, Action<SpecData> change)
    {
        var data = SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath)!);
        change(data);
        var row = data.specDataVersion.Single(r => r.table_name == table);
        row.table_version += 10;
        Preferences.SetString(SpecDataManager.CacheKey, SpecDataJson.Write(data));
    }

    /// <summary>The built-in version table as CSV, with one table's version raised when given.</summary>
    public static string VersionSheet(string? newer = null, int by = 1)
    {
        var data = SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath)!);
        var lines = new List<string> { "table_name,table_gid,table_version" };
        lines.AddRange(data.specDataVersion.Select(r => $"{r.table_name},{r.table_gid},{r.table_version + (r.table_name == newer ? by : 0)}"));
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>One table of the built-in copy as its CSV sheet, changed first when asked.</summary>
    public static string BuiltInSheet(string table, Action<SpecData>? change = null)
    {
        var data = SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath)!);
        change?.Invoke(data);
        var spec = SpecTable.Find(table)!;
        return StarlightDice.DataTool.SpecSheets.ToCsv(spec.RecordType, spec.GetRows(data));
    }

    public static string GidOf(string table) =>
        SpecDataJson.Read(Resources.LoadText(SpecDataManager.BuiltInPath)!).specDataVersion.Single(r => r.table_name == table).table_gid!;

    public void Dispose()
    {
        Log.RemoveSink(_texts);
        Server?.Dispose();
        _player.Dispose();
    }
}

/// <summary>The progress texts as the boot logs them when it sets one.</summary>
internal sealed class BootTextSink : ILogSink
{
    private const string Prefix = "Boot: ";
    private readonly List<string> _texts = [];

    public IReadOnlyList<string> Texts
    {
        get
        {
            lock (_texts)
            {
                return [.. _texts];
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info && entry.Message.StartsWith(Prefix, StringComparison.Ordinal))
        {
            lock (_texts)
            {
                _texts.Add(entry.Message[Prefix.Length..]);
            }
        }
    }
}
