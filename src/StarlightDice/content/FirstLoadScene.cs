using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Boot;
using StarlightDice.Services.Connectivity;

namespace StarlightDice.Content;

/// <summary>
/// The first-load scene: the app shell and the game's managers (both persistent), the connectivity check, and the
/// title screen — the first chapter's meadow under the night, our logo in the upper third, the progress text and the
/// pulsing prompt in the lower third.
/// </summary>
public static class FirstLoadScene
{
    /// <summary>Named for its <c>E_SCENE</c> value.</summary>
    public const string Name = "FirstLoadScene";

    /// <summary>The start prompt: a desktop is started by a click or a key, not a touch.</summary>
    public static readonly LocalText StartPrompt = new("클릭하거나 키를 눌러 시작", "CLICK OR PRESS ANY KEY", "クリックかキーでスタート");

    public static void Register() => SceneManager.RegisterBuilder(Name, _ => Build());

    public static SceneFirstLoad Build()
    {
        var shell = ShellHolder.Ensure();
        if (shell.Node.GetComponent<FirstLoadGame>() is null)
        {
            shell.Node.Tag = FirstLoadGame.Tag;
            shell.Node.AddComponent<FirstLoadGame>();
        }

        GameManagers.Ensure();
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Widgets.Night;

        var net = new Node("IRVManager");
        net.AddComponent<IRVManager>().netVerifier = net.AddComponent<NetVerifier>();

        // The root holds the canvas, so that its input lock reaches the canvas's hit-tester.
        var root = new Node("SceneFirstLoad");
        var canvasNode = new Node("Canvas", root);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();

        Widgets.Fill(Widgets.Stretch(canvasNode, "Meadow"), "Backgrounds/chapter_1", Color.White).RaycastTarget = false;
        var halo = Widgets.Box(canvasNode, "Logo Glow", new(0.5f, 0.7f), Vector2.Zero, new(820, 560));
        Widgets.Fill(halo, "Particles/glow", Widgets.Accent.WithAlpha(0.22f)).RaycastTarget = false;
        var logo = Widgets.Box(canvasNode, "Logo", new(0.5f, 0.7f), Vector2.Zero, new(620, 310));
        Widgets.Fill(logo, "UI/logo", Color.White).RaycastTarget = false;
        var subtitle = Widgets.Label(canvasNode, "Subtitle", GameInfo.Title, 40, Widgets.Text, Vector2.Zero, new(600, 60));
        Hang(subtitle, new(0.5f, 0.57f));

        var progress = Widgets.Label(canvasNode, "Progress", "", 30, Widgets.Muted, Vector2.Zero, new(600, 56));
        progress.Font = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        progress.Alignment = TextAnchor.MiddleCenter;
        Hang(progress, new(0.5f, 0.2f));
        var touch = Widgets.Label(canvasNode, "TouchToStart", StartPrompt, 48, Widgets.Accent, Vector2.Zero, new(680, 80));
        touch.Font = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        Hang(touch, new(0.5f, 0.2f));
        touch.Node.AddComponent<TouchPromptPulse>();
        var version = Widgets.Label(canvasNode, "Version", "v" + SystemInfo.AppVersion, 24, Widgets.Muted, Vector2.Zero, new(200, 40));
        version.Font = touch.Font;
        Hang(version, new(0.5f, 0.04f));

        var scene = root.AddComponent<SceneFirstLoad>();
        scene.textProgress = progress;
        scene.textTouchToStart = touch;
        return scene;
    }

    /// <summary>
    /// Moves a label from where Widgets.Label put it to a fraction of the canvas, measured from the
    /// bottom left; its size stays. A y of 0.57 on a canvas 1280 high is about 730 up.
    /// </summary>
    private static void Hang(TextWidget text, Vector2 anchor)
    {
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
