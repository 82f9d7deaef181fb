using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Dialog;
using StarlightDice.Player;
using StarlightDice.Tests.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Story;

/// <summary>
/// A headless game with a loaded player record, a recording audio device, the given dialog and localize rows in the
/// catalogue, and the dialog popup's template placed on a full-screen canvas.
/// </summary>
public sealed class DialogFixture : IDisposable
{
    private readonly PlayerFixture _player = new(new DateTime(2024, 5, 10, 12, 0, 0));

    public DialogFixture(SpecDialog[] dialogs, SpecLocalize[] texts, SpecChapter[]? chapters = null)
    {
        AudioOutput.Use(Device);
        _player.Boot();
        SpecDataManager.specData = new SpecData { specDialog = dialogs, specLocalize = texts, specChapter = chapters ?? [] };
        GameDataManager.InitGameData();
        LocalizingStringManager.SystemLanguage = () => "en";
        LocalizingStringManager.Instance.InitLocalizing();

        ShellHolder.Ensure();
        Host.Step();
    }

    public HeadlessHost Host => _player.Host;

    public RecordingAudioDevice Device { get; } = new();

    /// <summary>The dialog opened last.</summary>
    public PopupCharacterDialog Popup { get; private set; } = null!;

    /// <summary>Opens the dialog popup on a group, as the game does.</summary>
    public PopupCharacterDialog Open(int group, Action? endAction, bool askBeforeSkip = false)
        => Popup = DialogManager.Open(group, endAction, askBeforeSkip)!;

    public E_Popup TopPopup => PopupManager.Instance.GetCurrentPopupType();

    public MessageBox Box(int pos) => Popup.messageBoxes[pos];

    /// <summary>Whether the typing sound's loop is playing now.</summary>
    public bool TypingSoundPlaying
    {
        get
        {
            var last = Device.Plays.LastOrDefault(p => p.Clip.Name == nameof(E_SFX.text_type));
            return last is not null && Device.IsPlaying(last.Voice);
        }
    }

    public int PlaysOf(E_SFX sfx) => Device.Plays.Count(p => p.Clip.Name == sfx.ToString());

    /// <summary>The screen centre: the touch-anywhere layer.</summary>
    public Vector2 Centre => new(Engine.Platform.Screen.Width / 2f, Engine.Platform.Screen.Height / 2f);

    public static SpecDialog Line(int id, int group, string text, int pos = 0, string portrait = "hero", string cutscene = "",
        string name = "Name_Lumi", string color = "#FFD966", string background = "#12301CB3") => new()
    {
        dialog_id = id,
        group = group,
        character_name = name,
        character_text_color = color,
        character_resource = portrait,
        cutscene_resource_name = cutscene,
        dialog = text,
        background_color = background,
        pos = pos,
    };

    public static SpecLocalize Text(string key, string en) => new() { key = key, kr = en, en = en, jp = en };

    /// <summary>The player record as the next start of the game reads it.</summary>
    public UserData SavedRecord()
    {
        _player.Manager.SaveData();
        return _player.Restart().userData!;
    }

    public void Dispose() => _player.Dispose();
}
