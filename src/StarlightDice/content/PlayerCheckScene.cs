using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Platform;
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
        var texts = PlayerCheckTexts.ForLanguage(SystemInfo.Language);
        var font = Resources.Load<FontAsset>(texts.FontPath);

        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Color.FromHex("#1B1F3B");

        new Node("PlayerDataManager").AddComponent<PlayerDataManager>();
        new Node("SoundManager").AddComponent<SoundManager>();

        var canvasNode = new Node("Canvas");
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        Label(canvasNode, "Title", texts.Title, font, 72, new Vector2(0, 200));
        var status = Label(canvasNode, "Status", "", font, 34, new Vector2(0, 40));
        Label(canvasNode, "Keys", texts.Keys, font, 28, new Vector2(0, -60));

        var controller = canvasNode.AddComponent<PlayerCheckController>();
        controller.Status = status;
        controller.Texts = texts;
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

    public PlayerCheckTexts Texts { get; set; } = PlayerCheckTexts.ForLanguage(SystemLanguage.Korean);

    protected override void Start()
    {
        var player = PlayerDataManager.Instance;
        player.LoadData();
        SoundManager.Instance.PlayBGM(Music);
        ShowStatus();
        Log.Info($"Player check ready: coins {player.GetCoinAmount()}, energy {player.GetEnergyAmount()}, login days {player.userData!.loginData.loginDayCount}, music {Music} {(player.IsBGMOn() ? "on" : "off")}, language {SystemInfo.Language}.");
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
            Status.Text = Texts.Status(player.GetCoinAmount(), player.GetEnergyAmount(), player.IsBGMOn());
        }
    }
}

/// <summary>
/// The player check's words in the game's language, chosen as the localization table chooses: Korean in the Korean
/// font; every other language in English, Japanese in the Japanese font.
/// </summary>
public sealed record PlayerCheckTexts(string Title, string Keys, string FontPath, string Coins, string Lives, string Music, string On, string Off)
{
    public static PlayerCheckTexts ForLanguage(SystemLanguage language) => language switch
    {
        SystemLanguage.Korean => new("별빛주사위", "Space: 효과음 · Enter: 배경음 켜기/끄기", "Fonts/NanumGothicBold", "코인", "라이프", "배경음", "켜짐", "꺼짐"),
        SystemLanguage.Japanese => English with { FontPath = "Fonts/Mplus1-Bold" },
        _ => English,
    };

    private static readonly PlayerCheckTexts English =
        new("Starlight Dice", "Space: sound effect · Enter: music on/off", "Fonts/Quicksand-Bold", "Coins", "Lives", "Music", "on", "off");

    public string Status(int coins, int lives, bool music) => $"{Coins} {coins} · {Lives} {lives} · {Music} {(music ? On : Off)}";
}
