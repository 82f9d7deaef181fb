using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.Shell;

namespace StarlightDice.Content;

/// <summary>
/// The story dialog on its own, before the lobby exists: the built-in game data, the player's managers, the night sky
/// and the dialog popup playing one group (the first chapter's prologue, or <c>--set showcase.dialog=N</c>) as a
/// prologue seen for the first time (Escape asks before skipping it). When the dialog ends a line says so; Enter
/// plays it again.
/// </summary>
public static class DialogShowcaseScene
{
    public const string Name = "DialogShowcase";

    public const int DefaultGroup = 11;

    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static DialogShowcaseController Build()
    {
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Color.FromHex("#1B1F3B");
        var sky = new Node("Sky") { LocalPosition = new Vector3(0, 0, 5) };
        var skySprite = sky.AddComponent<SpriteRenderer>();
        skySprite.Picture = Resources.Load<Picture>("Backgrounds/night_sky");
        skySprite.Size = new Vector2(7.2f, 12.8f);

        ShellHolder.Ensure();
        new Node("PlayerDataManager").AddComponent<PlayerDataManager>();
        new Node("SoundManager").AddComponent<SoundManager>();
        var strings = new Node("LocalizingStringManager").AddComponent<LocalizingStringManager>();
        strings.defaultFont = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        strings.koreanFont = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        strings.japaneseFont = Resources.Load<FontAsset>("Fonts/Mplus1-Bold");

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();

        var doneRect = RectTransform.Of(new Node("Done", canvasNode));
        doneRect.AnchorMin = doneRect.AnchorMax = doneRect.Pivot = new Vector2(0.5f, 0.5f);
        doneRect.SizeDelta = new Vector2(680, 60);
        var done = doneRect.Node.AddComponent<TextWidget>();
        done.FontSize = 34;
        done.Color = Color.FromHex("#FFD66B");
        done.Alignment = TextAnchor.MiddleCenter;
        done.WordWrap = false;
        done.Font = strings.koreanFont;

        var controller = canvasNode.AddComponent<DialogShowcaseController>();
        controller.Group = Settings.GetInt("showcase.dialog", DefaultGroup);
        controller.Done = done;
        return controller;
    }
}

/// <summary>Loads the game data once, opens the dialog popup and tells (in the log and on screen) when the dialog ends.</summary>
public sealed class DialogShowcaseController : Component
{
    private PopupCharacterDialog? _popup;
    private int _endFrame;

    public int Group { get; set; } = DialogShowcaseScene.DefaultGroup;

    public TextWidget? Done { get; set; }

    public int Ends { get; private set; }

    protected override void Start()
    {
        PlayerDataManager.Instance.LoadData();
        if (SpecDataManager.specData is null)
        {
            SpecDataManager.LoadSpecData(null, Resources.LoadText(SpecDataManager.BuiltInPath));
            GameDataManager.InitGameData();
        }

        LocalizingStringManager.Instance.InitLocalizing();
        Play();
    }

    protected override void Update()
    {
        // Not in the frame the dialog ended: the Enter that advanced past its last line is not a request to replay.
        if (_popup is { IsRunning: false } && Time.FrameCount > _endFrame && Engine.Input.Input.GetKeyDown(Engine.Input.Key.Enter))
        {
            Play();
        }
    }

    private void Play()
    {
        if (Done is not null)
        {
            Done.Text = string.Empty;
        }

        var prologue = GameDataManager.GetChapterList().Any(c => c.start_dialog == Group);
        Log.Info($"Dialog showcase: playing group {Group}.");
        _popup = DialogManager.Open(Group, OnDialogEnd, askBeforeSkip: prologue);
    }

    private void OnDialogEnd()
    {
        Ends++;
        _endFrame = Time.FrameCount;
        Log.Info($"Dialog showcase: the dialog ended ({Ends}).");
        if (Done is not null)
        {
            Done.Text = "이야기 끝 · The End (Enter: again)";
        }
    }
}
