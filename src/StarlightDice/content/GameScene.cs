using System.Globalization;
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The battle scene: the battle camera over the chapter's background and the board, and the game UI camera with
/// the top bar (hearts and shields, "STAGE n/m", option button), the board's anchor and the rolled dice. The
/// battle starts when its manager starts, with the chapter of the hand-over (chapter 1 when the scene is opened
/// directly) and a dice machine that rolls by itself until the player's dice machine exists.
/// </summary>
public static class GameScene
{
    /// <summary>Named for its <c>E_SCENE</c> value.</summary>
    public const string Name = "Game";

    /// <summary>Half the battle camera's view height at the 9:16 reference: a 7-cell board spans the width with a margin; a cell is about 90 design pixels.</summary>
    public const float CameraSize = 5.25f;

    /// <summary>Where the foot of a 7-row board stands, in design pixels above the advert banner.</summary>
    public const float BoardFootY = 400f;

    public const string CellTemplatePath = "GameBoard/Cell";
    public const string HeartTemplatePath = "GameUI/HeroHeart";
    public const string ShieldTemplatePath = "GameUI/HeroShield";

    public static readonly Color IdleCell = Color.FromHex("#4B4785");

    /// <summary>The warning red at 55 % over the idle cell, as one colour (chapter 3 takes a quarter of its opacity off).</summary>
    public static readonly Color WarningCell = Color.Lerp(Color.FromHex("#4B4785"), Color.FromHex("#FF5A5A"), 0.55f);

    public static void Register()
    {
        UnitTemplates.Register();
        EffectTemplates.Register();
        DialogPopupTemplate.Register();
        Resources.RegisterTemplate(CellTemplatePath, BuildCell);
        Resources.RegisterTemplate(HeartTemplatePath, HudParts.BuildHeart);
        Resources.RegisterTemplate(ShieldTemplatePath, HudParts.BuildShield);
        SceneManager.RegisterBuilder(Name, _ => Build());
    }

    /// <summary>Builds the scene into the scene being loaded; returns its battle manager.</summary>
    public static GameManager_Normal Build()
    {
        // Opened directly, the scene brings up what the first scene would have: the app shell (pool, popups), the
        // lasting managers (the revive needs the advert facade's loaded video), the tables and the player record
        // (the stage dialogs play only until a stage is cleared).
        ShellHolder.Ensure();
        GameManagers.Ensure();
        EnsureGameData();
        if (Player.PlayerDataManager.Instance.userData is null)
        {
            Player.PlayerDataManager.Instance.LoadData();
        }

        if (InGameDataStorage.selectedChapter < 1)
        {
            InGameDataStorage.SelectChapter(1);
        }

        var gameCamera = BuildGameCamera();
        BuildBackgrounds();
        var board = BuildBoard();

        // The scene's root holds its UI, so that its input lock reaches the canvas's hit-tester.
        var root = new Node("GameScene");
        var canvas = HudParts.BuildCanvas(root, out var uiCamera);
        var ui = HudParts.SafeArea(canvas);
        var hud = HudParts.BuildTopBar(ui);
        var anchor = HudParts.Anchor(ui, "Board Anchor", new Vector2(0.5f, 0), new Vector2(0, BoardFootY));
        board.uiPos = anchor.Node.AddComponent<UIViewportPos>();
        board.uiPos.UICamera = uiCamera;

        // The player's dice; scripted rolls (battle.script) roll by themselves and show in the tray instead.
        IDiceMachine dice;
        if (ScriptSetting() is { } script)
        {
            var auto = new Node("Dice Machine").AddComponent<AutoRollDiceMachine>();
            auto.script = script;
            HudParts.BuildDiceTray(ui, auto);
            dice = auto;
        }
        else
        {
            var machine = DiceMachineTemplate.Build(ui);
            RollOddsTemplate.Build(ui, machine);
            dice = machine;
        }

        UnitCardTemplate.Build(ui, gameCamera, dice as SlotMachine);
        var managerNode = new Node("GameManager");
        var manager = managerNode.AddComponent<GameManager_Normal>();
        manager.fadeUI = BuildFade(canvas);
        manager.stageClearCount = StartStageSetting() - 1;
        manager.gameCamera = gameCamera;
        manager.textStage = hud.StageLabel;
        manager.heroHpBar = hud.HpBar;
        manager.slotMachine = dice;
        manager.popups = new BattlePopups();
        manager.gameTutorialList = [new Screens.Tutorial.Tutorial_FirstGame_1()];
        root.AddComponent<GameSceneRoot>().optionButton = hud.OptionButton;
        root.AddComponent<FastForward>();
        ReplayPlayback.Attach(root, manager, dice);
        BattleLooks.Build(gameCamera, uiCamera, hud.StageLabel);
        return manager;
    }

    /// <summary>
    /// The setting "battle.script" gives the rolls turn by turn, as action ids ("6,6,6/1,7,8": three attacks, then
    /// nothing, heal, shield), repeated; without it the dice roll from the game's random source.
    /// </summary>
    public static List<int[]>? ScriptSetting()
    {
        var text = Settings.Get("battle.script", "");
        if (text.Length == 0)
        {
            return null;
        }

        var turns = new List<int[]>();
        foreach (var turn in text.Split('/'))
        {
            var ids = turn.Split(',');
            var parsed = new int[ids.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                if (!int.TryParse(ids[i].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out parsed[i]) || !GameDataManager.actionList.ContainsKey(parsed[i]))
                {
                    Log.Warning($"battle.script: '{ids[i]}' is not an action id; the dice roll at random.");
                    return null;
                }
            }

            turns.Add(parsed);
        }

        return turns;
    }

    /// <summary>
    /// The setting "battle.stage" starts the battle at a later stage of the chapter (1-based; the ones before count as
    /// cleared in this battle), for trying a chapter's last stages; 1 without it.
    /// </summary>
    public static int StartStageSetting()
    {
        var text = Settings.Get("battle.stage", "");
        if (text.Length == 0)
        {
            return 1;
        }

        var count = GameDataManager.GetTotalChapterMapIDList(InGameDataStorage.selectedChapter).Count;
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var stage) || stage < 1 || stage > count)
        {
            Log.Warning($"battle.stage must be a stage of the chapter, 1 to {count}, not '{text}'; the battle starts at stage 1.");
            return 1;
        }

        return stage;
    }

    /// <summary>The night that covers the battle and its UI between two stages, over everything but the popups; clear while a stage is played.</summary>
    /// <summary>The stage fade's own drawing order: above the dice (drawn as cubes after the UI) and their tooltip.</summary>
    public const int FadeOrder = 30;

    private static Image BuildFade(Node canvas)
    {
        var rt = Widgets.Stretch(canvas, "Stage Fade");
        var layer = rt.Node.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = FadeOrder;
        var fade = rt.Node.AddComponent<Image>();
        fade.Color = Widgets.Night.WithAlpha(0f);
        fade.RaycastTarget = false;
        return fade;
    }

    /// <summary>Opened directly (not after the boot), the scene reads the built-in tables itself.</summary>
    public static void EnsureGameData()
    {
        if (GameDataManager.mapList.Count > 0)
        {
            return;
        }

        if (SpecDataManager.specData is null)
        {
            SpecDataManager.LoadSpecData(null, Resources.LoadText("Data/SpecData"));
        }

        GameDataManager.InitGameData();
    }

    private static Camera BuildGameCamera()
    {
        var node = new Node("Game Camera") { LocalPosition = new Vector3(0, 0, -10), Tag = "MainCamera" };
        var camera = node.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        camera.BackgroundColor = Color.FromHex("#1B1F3B");
        camera.CullingMask = ~(1 << LayerMask.NameToLayer("UI"));
        camera.Depth = 0;
        return camera;
    }

    /// <summary>One background per chapter; each shows itself only in its chapter's battles.</summary>
    private static void BuildBackgrounds()
    {
        var height = CameraSize * 2;
        for (var chapter = 1; chapter <= 4; chapter++)
        {
            var node = new Node($"Background {chapter}") { LocalPosition = new Vector3(0, 0, 20) };
            var sprite = node.AddComponent<SpriteRenderer>();
            sprite.Picture = Resources.Load<Picture>($"Backgrounds/chapter_{chapter}");
            sprite.Size = new Vector2(height * 720f / 1280f, height);
            sprite.SortingOrder = -100;
            node.AddComponent<SelectBackground>().chapterNum = chapter;
            BattleLooks.BuildSky(node, chapter);
        }
    }

    private static GameBoard BuildBoard()
    {
        var node = new Node("GameBoard");
        var board = node.AddComponent<GameBoard>();
        var background = new Node("Background", node).AddComponent<GameBackground>();
        background.cellSpace = 0.06f;
        background.cellTemplate = Resources.Load<Node>(CellTemplatePath)?.GetComponent<GameBackgroundCell>();
        board.background = background;
        // The foot of the tallest board (7 rows); smaller boards keep the same centre.
        board.bottom = new Node("Bottom", node) { LocalPosition = new Vector3(0, -3.5f * GameSettings.cellSize, 0) };
        node.AddComponent<BoardPlacement>();
        return board;
    }

    private static Node BuildCell()
    {
        var node = new Node("Cell");
        var sprite = node.AddComponent<SpriteRenderer>();
        sprite.Picture = Resources.Load<Picture>("Board/cell");
        sprite.SortingOrder = UnitLooks.CellOrder;
        var cell = node.AddComponent<GameBackgroundCell>();
        cell.sprite = sprite;
        cell.idleColor = IdleCell;
        cell.warningColor = WarningCell;

        var markNode = new Node("Warning", node) { LocalPosition = new Vector3(0, 0, -0.01f) };
        var mark = markNode.AddComponent<SpriteRenderer>();
        mark.Picture = Resources.Load<Picture>("Board/warning_mark");
        mark.Color = Color.FromHex("#FFE3E3").WithAlpha(0.6f);
        mark.SortingOrder = UnitLooks.WarningOrder;
        mark.Enabled = false;
        var follow = node.AddComponent<CellWarningMark>();
        follow.cell = cell;
        follow.mark = mark;
        return node;
    }
}
