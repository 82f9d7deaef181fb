/*
 * Builds two near-identical pages for trying out the app shell: scene transitions, the loading
 * overlay and stacked popups. Both scene names lead to Build, which makes sure the shared managers
 * exist, draws the page and adds one button per row of the Buttons table to a ShellGalleryRoot.
 * The root's Start loads the game data and connects each button to Press by its node name; Press
 * then calls the scene, popup or loading manager. Scene callbacks, popup closings and changes of
 * the top popup are logged, so the log tells the order in which things happened.
 */
using System.Globalization;
using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The shell gallery (<c>--showcase shell</c>): two pages that switch to each other with every transition look, the
/// loading overlay, a question over a notice, the option popup and a way to the scroll gallery. The back key closes
/// the top popup, and with none open asks whether to quit, as the lobby does.
/// </summary>
public static class ShellGalleryScene
{
    public const string Name = "ShellGallery";
    public const string SecondPage = "ShellGallery 2";

    /// <summary>
    /// Two names for one builder let a page switch go through a real scene load, with the page
    /// number as the only difference.
    /// </summary>
    public static void Register()
    {
        SceneManager.RegisterBuilder(Name, _ => Build(1));
        SceneManager.RegisterBuilder(SecondPage, _ => Build(2));
    }

    public static ShellGalleryRoot Build(int page)
    {
        // Comes first because the page's buttons rely on the scene, popup and loading managers
        // that the holder sets up.
        ShellHolder.Ensure();
        var cameraNode = new Node("Main Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = cameraNode.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Widgets.Night;

        var rootNode = new Node("ShellGallery");
        var canvasNode = new Node("Canvas", rootNode);
        canvasNode.AddComponent<Canvas>();
        canvasNode.AddComponent<DynamicCanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();

        var background = Widgets.Stretch(canvasNode, "Background");
        // Tint and picture depend on the page, so a transition has two visibly different screens
        // to pass between: page 1 is untinted with chapter_1, page 2 is warm with chapter_3.
        Widgets.Fill(background, "Backgrounds/night_sky", page == 1 ? Color.White : Color.FromHex("#FFC9A8"));
        background.Node.GetComponent<Image>()!.RaycastTarget = false;
        var picture = Widgets.Box(canvasNode, "Picture", new(0.5f, 0.5f), new(0, 290), new(480, 320));
        Widgets.Fill(picture, $"StageImage/chapter_{(page == 1 ? 1 : 3)}", Color.White).RaycastTarget = false;

        Widgets.Label(canvasNode, "Title", Widgets.Pick("셸 갤러리", "Shell gallery", "シェルギャラリー"), 60, Widgets.Accent, new(0, 560), new(680, 80));
        Widgets.Label(canvasNode, "Page", Widgets.Pick($"{page}쪽", $"Page {page}", $"{page}ページ"), 34, Widgets.Text, new(0, 490), new(680, 50));

        // Start connects only the buttons that are in root.buttons when it runs; one added to the
        // list later would get no listener.
        var root = rootNode.AddComponent<ShellGalleryRoot>();
        root.page = page;
        // Rows step down by 92 units for buttons 80 high, leaving 12 between them. Seven rows run
        // from y = 70 to 70 - 6 × 92 = -482, so another row would go to -574.
        var y = 70f;
        foreach (var (key, ko, en, ja) in Buttons)
        {
            var button = Widgets.Button(canvasNode, key, Widgets.Pick(ko, en, ja), new(0, y), new(500, 80), primary: key is "Fade" or "Dissolve" or "Comet");
            root.buttons.Add(button);
            y -= 92f;
        }

        return root;
    }

    /// <summary>
    /// Key serves three ends: it names the button's node, appears in the ready line and selects the
    /// case in Press. Change it in both places, since a key without a case gives a button that does
    /// nothing.
    /// </summary>
    private static readonly (string Key, string Ko, string En, string Ja)[] Buttons =
    [
        ("Fade", "페이드로 넘기기", "Switch: fade", "フェードで切り替え"),
        ("Dissolve", "디졸브로 넘기기", "Switch: dissolve", "ディゾルブで切り替え"),
        ("Comet", "혜성으로 넘기기", "Switch: comet", "彗星で切り替え"),
        ("Loading", "로딩 화면", "Loading overlay", "ローディング"),
        ("Popups", "알림 위에 질문", "Ask over a notice", "お知らせの上に質問"),
        ("Options", "설정", "Options", "設定"),
        ("Scroll", "스크롤 갤러리", "Scroll gallery", "スクロールギャラリー"),
    ];
}

/// <summary>The gallery page's root: wires the buttons and logs what happens, with the buttons' screen points, for the window tests.</summary>
public sealed class ShellGalleryRoot : SceneClass
{
    public const float LoadingSeconds = 2.5f;

    public int page = 1;
    public readonly List<Button> buttons = [];

    /// <summary>
    /// The top popup as last logged; Update compares against it.
    /// </summary>
    private E_Popup _top;

    private string PageName => page == 1 ? "page 1" : "page 2";

    protected override void Start()
    {
        // Player record and spec data are each loaded only when absent, so switching between the
        // pages reuses what is in memory. The texts are initialised after both, and the buttons
        // are connected last.
        var player = PlayerDataManager.Instance;
        if (player.userData is null)
        {
            player.LoadData();
        }

        if (SpecDataManager.specData is null)
        {
            SpecDataManager.LoadSpecData(null, Resources.LoadText(SpecDataManager.BuiltInPath));
        }

        LocalizingStringManager.Instance.InitLocalizing();
        foreach (var button in buttons)
        {
            // The name is read once, here, and held by the listener, so renaming the node
            // afterwards does not change what the button does.
            var key = button.Node.Name;
            button.OnClick.AddListener(() => Press(key));
        }

        // Logged after the listeners are attached, so a test that waits for this line can press at
        // once.
        var points = string.Join(" ", buttons.Select(b => $"{b.Node.Name} at screen {At(b.Node)}"));
        Log.Info($"Shell gallery ready on {PageName}: {points}");
    }

    public override void OnSceneHide() => Log.Info($"Shell gallery: {PageName} hides");

    public override void OnSceneShow()
    {
        base.OnSceneShow();
        Log.Info($"Shell gallery: {PageName} shown");
    }

    public override void OnSceneLoadComplete() => Log.Info($"Shell gallery: {PageName} complete");

    public override void OnPressEscapeButton()
    {
        Log.Info("Shell gallery: back with no popup, asking to quit");
        // The question's text and callbacks are set only if the opened popup really is a PopupAsk;
        // otherwise the cast gives null and the setup is skipped.
        var ask = PopupManager.Instance.Open(E_Popup.PopupAsk, () => Log.Info("Shell gallery: quit question closed"));
        (ask as PopupAsk)?.SetAskSetting("Popup_Ask_Quit_App", true, true, Application.Quit, null);
    }

    protected override void Update()
    {
        base.Update();
        // Asking HasLiveInstance first keeps this poll from touching the manager when there is
        // none. Being a poll, it sees only the state between frames: the Popups button opens two
        // popups in one call, and just the final top one is reported, together with the count.
        var now = PopupManager.HasLiveInstance ? PopupManager.Instance.GetCurrentPopupType() : E_Popup.Null;
        if (now != _top)
        {
            _top = now;
            Log.Info($"Shell gallery: top popup {now}, {PopupManager.Instance.openedPopupList.Count} open");
        }
    }

    private void Press(string key)
    {
        // The page not showing now, so the three transition buttons lead back and forth between
        // the two scenes.
        var other = page == 1 ? ShellGalleryScene.SecondPage : ShellGalleryScene.Name;
        switch (key)
        {
            case "Fade":
                Switch(other, LoadingType.Fade_Default);
                break;
            case "Dissolve":
                Switch(other, LoadingType.Dissolve);
                break;
            case "Comet":
                // The comet is stored under LoadingType.Bat: ShellHolder puts its comet animator
                // in that slot.
                Switch(other, LoadingType.Bat);
                break;
            case "Loading":
                Loading.Instance.ShowLoading(Widgets.Pick("별빛을 모으는 중…", "Gathering starlight…", "星の光を集めています…"));
                Log.Info("Shell gallery: loading overlay shown");
                // The delayed step uses only the Loading singleton and a fixed text, nothing that
                // belongs to this page.
                Run.RunDelay(LoadingSeconds, () =>
                {
                    Loading.Instance.HideLoading();
                    Log.Info("Shell gallery: loading overlay hiding");
                });
                break;
            case "Popups":
                // The notice has to be opened before the question, as the order of opening decides
                // which lies on top.
                var notice = PopupManager.Instance.Open(E_Popup.PopupNotice, () => Log.Info("Shell gallery: notice closed")) as PopupNotice;
                notice?.SetNoticeDesc("Popup_Notice_Cant_Play_This_Chapter");
                if (notice?.Node.Find("Panel") is { } panel)
                {
                    // Higher than its usual centre, so the question over it leaves it in sight.
                    RectTransform.Of(panel).AnchoredPosition = new Vector2(0, 330);
                }

                var ask = PopupManager.Instance.Open(E_Popup.PopupAsk, () => Log.Info("Shell gallery: question closed")) as PopupAsk;
                ask?.SetAskSetting("Recommend_Update_Desc", true, true, null, null);
                Log.Info($"Shell gallery: popups open, top {PopupManager.Instance.GetCurrentPopupType()}");
                break;
            case "Options":
                PopupManager.Instance.Open(E_Popup.PopupLobbyOption, () => Log.Info("Shell gallery: options closed"));
                break;
            case "Scroll":
                // Without a registered builder the press is ignored, with no log line and no load
                // attempt.
                if (SceneManager.HasBuilder(ScrollGalleryScene.Name))
                {
                    Log.Info("Shell gallery: to the scroll gallery");
                    SceneControlManager.Instance.LoadSceneAsync(ScrollGalleryScene.Name, E_SCENE.Null, LoadingType.Bat, 0, 0);
                }

                break;
        }
    }

    /// <summary>
    /// Logs before starting the load, so this line precedes the scene callbacks that the switch
    /// sets off.
    /// </summary>
    private void Switch(string scene, LoadingType look)
    {
        Log.Info($"Shell gallery: switch from {PageName} with {look}");
        SceneControlManager.Instance.LoadSceneAsync(scene, E_SCENE.Null, look, 0, 0);
    }

    private static string At(Node node)
    {
        var c = RectTransform.Of(node).GetWorldRect().Center;
        return string.Create(CultureInfo.InvariantCulture, $"{c.X:F0},{c.Y:F0}");
    }
}
