using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.Content;

/// <summary>
/// A plain scene with the player's managers running as in the game: the record is loaded (and saved on pause and
/// quit), the lobby music plays through the sound manager, Space plays a sound effect and Enter flips the music
/// switch. Going to the background schedules the reminders; focus cancels them. For trying sound and the
/// lifecycle by hand and for the window tests, until the game's own scenes exist.
/// </summary>
public static class PlayerCheckScene
{
    public const string Name = "PlayerCheck";

    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static PlayerCheckController Build()
    {
        var korean = Resources.Load<FontAsset>("Fonts/NanumGothicBold");

        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Color.FromHex("#1B1F3B");

        new Node("PlayerDataManager").AddComponent<PlayerDataManager>();
        new Node("SoundManager").AddComponent<SoundManager>();

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        Label(canvasNode, "Title", "별빛주사위", korean, 72, new Vector2(0, 200));
        var status = Label(canvasNode, "Status", "", korean, 34, new Vector2(0, 40));
        Label(canvasNode, "Keys", "Space: 효과음 · Enter: 배경음 켜기/끄기", korean, 28, new Vector2(0, -60));

        var controller = canvasNode.AddComponent<PlayerCheckController>();
        controller.Status = status;
        return controller;
    }

    private static TextWidget Label(Node parent, string name, string text, FontAsset? font, float size, Vector2 position)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.SizeDelta = new Vector2(680, size * 1.5f);
        var widget = rt.Node.AddComponent<TextWidget>();
        widget.Text = text;
        widget.Font = font;
        widget.FontSize = size;
        widget.Color = Color.FromHex("#F5F3FF");
        widget.Alignment = TextAnchor.MiddleCenter;
        widget.WordWrap = false;
        return widget;
    }
}

/// <summary>Loads the record, starts the music and answers the two keys, logging each step for the window tests.</summary>
public sealed class PlayerCheckController : Component
{
    public const E_BGM Music = E_BGM.bgm_lobby_1;
    public const E_SFX Effect = E_SFX.roll_dice;

    public TextWidget? Status { get; set; }

    protected override void Start()
    {
        var player = PlayerDataManager.Instance;
        player.LoadData();
        SoundManager.Instance.PlayBGM(Music);
        ShowStatus();
        Log.Info($"Player check ready: coins {player.GetCoinAmount()}, energy {player.GetEnergyAmount()}, login days {player.userData!.loginData.loginDayCount}, music {Music} {(player.IsBGMOn() ? "on" : "off")}.");
    }

    protected override void Update()
    {
        var player = PlayerDataManager.Instance;
        if (Input.GetKeyDown(Key.Space))
        {
            SoundManager.Instance.PlaySFX(Effect);
            Log.Info($"Player check: played {Effect}.");
        }

        if (Input.GetKeyDown(Key.Enter))
        {
            player.SetBGMOn(!player.IsBGMOn());
            ShowStatus();
            Log.Info($"Player check: music {(player.IsBGMOn() ? "on" : "off")}.");
        }
    }

    private void ShowStatus()
    {
        var player = PlayerDataManager.Instance;
        if (Status is not null)
        {
            Status.Text = $"코인 {player.GetCoinAmount()} · 라이프 {player.GetEnergyAmount()} · 배경음 {(player.IsBGMOn() ? "켜짐" : "꺼짐")}";
        }
    }
}
