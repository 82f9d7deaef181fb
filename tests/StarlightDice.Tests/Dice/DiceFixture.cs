using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Tests.Battle;

namespace StarlightDice.Tests.Dice;

/// <summary>
/// A headless battle with the player's dice machine, built by the game's template into a camera canvas as in the
/// game scene: the battle's test units, a 5 × 5 map with one slime far from the hero, and the app shell for popups.
/// </summary>
public sealed class DiceFixture : IDisposable
{
    private readonly BattleFixture _battle = new();

    public DiceFixture()
    {
        ShellHolder.Ensure();
        var chapter = _battle.AddMap(5, 5, (0, -2), "2,2,5,1");
        GameDataManager.InitGameData();
        InGameDataStorage.SelectChapter(chapter);

        var cameraNode = new Node("Game UI Camera") { LocalPosition = new Vector3(0, 0, -10), Layer = LayerMask.UI };
        Camera = cameraNode.AddComponent<Camera>();
        Camera.OrthographicSize = 6.4f;
        Camera.ClearFlags = CameraClearFlags.Depth;
        Camera.CullingMask = 1 << LayerMask.UI;
        Camera.Depth = 1;
        var canvasNode = new Node("Game UI") { Layer = LayerMask.UI };
        var canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = Camera;
        canvas.PlaneDistance = 5f;
        canvasNode.AddComponent<CanvasScaler>();
        canvasNode.AddComponent<UIHitTester>();

        var boardNode = new Node("Board");
        var board = boardNode.AddComponent<GameBoard>();
        board.background = new Node("Background", boardNode).AddComponent<GameBackground>();
        Manager = new Node("GameManager").AddComponent<RecordingGameManager>();
        Manager.heroHpBar = Manager;
        Machine = DiceMachineTemplate.Build(canvasNode);
        Manager.slotMachine = Machine;
        Manager.AddEvent(GameManager.EventType.Slot_End, () => SlotEnds.Add(Time.GameTime));
        Host.Step();
    }

    public HeadlessHost Host => _battle.Host;

    public RecordingGameManager Manager { get; }

    public SlotMachine Machine { get; }

    public Camera Camera { get; }

    /// <summary>Game times at which <see cref="GameManager.EventType.Slot_End"/> was raised.</summary>
    public List<double> SlotEnds { get; } = [];

    public SlotReel_Dice Die(int slot) => (SlotReel_Dice)Machine.reels[slot];

    /// <summary>The dice in the machine's order, by the hero's dice they show.</summary>
    public string Order => string.Concat(Machine.reels.Select(r => r.heroReelDataIndex));

    public string Locks => string.Concat(Machine.reels.Select(r => r.isLock ? "L" : "-"));

    /// <summary>Where a die stands on the screen (pixels from the bottom-left).</summary>
    public Vector2 ScreenOf(SlotReel reel)
    {
        var p = Camera.WorldToScreenPoint(reel.Node.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// A press and release on a point, <paramref name="seconds"/> apart by the pointer's event times. With a
    /// <paramref name="travel"/> the pointer goes that many pixels right halfway through, and comes back before the
    /// release when <paramref name="back"/>.
    /// </summary>
    public void Tap(Vector2 at, double seconds, PointerSource source = PointerSource.Mouse, float travel = 0, bool back = false)
    {
        var t = Time.RealtimeSinceStartup;
        Host.PointerPress(at, t, source);
        Host.Step();
        var frames = (int)Math.Floor(seconds * 60);
        var away = at + new Vector2(travel, 0);
        for (var i = 1; i < frames; i++)
        {
            if (travel != 0 && i == frames / 2)
            {
                Host.PointerMove(away);
            }

            Host.Step();
        }

        if (back)
        {
            Host.PointerMove(at);
            Host.Step();
        }

        Host.PointerRelease(back ? at : away, t + seconds, source);
        Host.Step();
    }

    /// <summary>Runs until the machine is active again (the next slot turn), then one more frame.</summary>
    public void RunToNextSlotTurn(float timeout = 20f)
    {
        Host.RunUntil(() => !Machine.isSlotActive, timeout);
        Host.RunUntil(() => Machine.isSlotActive, timeout);
        Host.Step();
    }

    public void Dispose() => _battle.Dispose();
}
