using BenchmarkDotNet.Attributes;
using StarlightDice.Audio;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Bench.Story;

/// <summary>
/// The story dialog on the headless host: typing a 200-letter line frame by frame at 60 frames a second (the whole
/// line, 10 s, after it has started: allocations per frame), and opening the dialog on a new line.
/// </summary>
[MemoryDiagnoser]
public class DialogBenchmarks
{
    private const int Frames = 600;

    private HeadlessHost _host = null!;
    private PopupCharacterDialog? _popup;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        AudioOutput.Use(new RecordingAudioDevice());
        Preferences.Use(PreferencesStore.InMemory());
        PlayerDataManager.Instance.LoadData();
        _ = SoundManager.Instance;
        var line = string.Concat(Enumerable.Repeat("Nabi! Where are you? ", 10)) + "Starlight!";
        SpecDataManager.specData = new SpecData
        {
            specDialog =
            [
                new() { dialog_id = 1, group = 1, character_name = "Name", character_text_color = "#FFD966", character_resource = "hero", dialog = "Line", background_color = "#12301CB3" },
            ],
            specLocalize = [new() { key = "Line", kr = line, en = line, jp = line }, new() { key = "Name", kr = "루미", en = "Lumi", jp = "ルミ" }],
        };
        GameDataManager.InitGameData();
        LocalizingStringManager.Instance.InitLocalizing();

        ShellHolder.Ensure();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(TypeALine))]
    public void StartLine()
    {
        PopupManager.Instance.DeleteAllPopup();
        _popup = DialogManager.Open(1, null);
        _host.Step();
    }

    /// <summary>One frame of typing, averaged over the whole 200-letter line.</summary>
    [Benchmark(OperationsPerInvoke = Frames)]
    public int TypeALine()
    {
        for (var i = 0; i < Frames; i++)
        {
            _host.Step();
        }

        return _popup!.currentMessageBox!.textDialog!.MaxVisibleLetters;
    }

    /// <summary>From the request to the first line on screen: opening the popup, starting the dialog and the frame that draws it.</summary>
    [Benchmark]
    public int OpenAndDrawFirstFrame()
    {
        DialogManager.Open(1, null);
        _host.Step();
        var drawn = _host.DrawList.Count;
        PopupManager.Instance.DeleteAllPopup();
        return drawn;
    }
}
