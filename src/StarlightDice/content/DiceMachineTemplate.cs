using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

using StarlightDice.UI.Focus;

namespace StarlightDice.Content;

/// <summary>
/// The dice machine of the game scene, built into the game UI canvas (a camera canvas, 720 × 1280): three dice in
/// their slots, the strip of each die's faces under it, the roll button, and the faces' tooltip.
/// </summary>
public static class DiceMachineTemplate
{
    public const int SlotCount = 3;

    /// <summary>Edge of a die, in canvas units.</summary>
    public const float DieSize = 96f;

    public const float SlotSpacing = 215f;
    // Heights above the advert banner's top edge.
    public const float SlotY = 314f;
    public const float InfoY = 188f;
    public const float ButtonY = 72f;

    /// <summary>Sorting orders on the UI camera: the dice over the canvas, the tooltip over the dice.</summary>
    public const int LockOrder = 9;
    public const int DieOrder = 10;
    public const int PadlockOrder = 11;
    public const int TooltipOrder = 20;

    /// <summary>
    /// The dice stand turned a little toward the upper left, so that a top and a side show and the cube reads as a
    /// solid; the face in front is still the rolled one.
    /// </summary>
    public static readonly Vector3 DieTilt = new(-20f, 24f, 0f);

    private static readonly Color Panel = Color.FromHex("#3A3570").WithAlpha(0.9f);
    private static readonly Color Gold = Color.FromHex("#FFD66B");

    /// <summary>The cube face (+x, -x, +y, -y, +z, -z) that each face index is shown on: the one in front at its rotation.</summary>
    public static int CubeFaceOf(int faceIndex) => DieCube.FrontFace(SlotReel_Dice.GetResultRotate(faceIndex));

    /// <summary>Builds the machine under <paramref name="canvas"/>; it finds its camera from there.</summary>
    public static SlotMachine Build(Node canvas)
    {
        var root = Widgets.Stretch(canvas, "Dice Machine").Node;
        var tray = Widgets.Box(root, "Tray", new(0.5f, 0), new(0, (SlotY + InfoY) / 2f + 6f), new(690, 280));
        Widgets.Fill(tray, "UI/panel", Panel).RaycastTarget = false;

        var reels = new SlotReel[SlotCount];
        var infos = new ReelInfoUI[SlotCount];
        var focus = new Focusable[SlotCount];
        for (var i = 0; i < SlotCount; i++)
        {
            var x = (i - ((SlotCount - 1) / 2f)) * SlotSpacing;
            var anchor = Widgets.Box(root, $"Slot {i}", new(0.5f, 0), new(x, SlotY), new(10, 10));
            reels[i] = BuildDie(anchor.Node, i);
            focus[i] = BuildDieFocus(root, i, new Vector2(x, SlotY));
            infos[i] = BuildInfo(root, i, new Vector2(x, InfoY));
        }

        var start = Widgets.Button(root, "Start", DiceTexts.Get("Slot_Start", "ROLL"), Vector2.Zero, new(400, 108));
        var startRect = RectTransform.Of(start.Node);
        startRect.AnchorMin = startRect.AnchorMax = new Vector2(0.5f, 0);
        startRect.AnchoredPosition = new Vector2(0, ButtonY);
        var startCaption = start.Node.GetComponentInChildren<TextWidget>()!;
        startCaption.FontSize = 40;
        if (LocalizingStringManager.Instance.dicStringByKey.ContainsKey("Slot_Start"))
        {
            // Bound to its key, so the caption follows a change of language.
            LanguageBinding.Of(startCaption).BindKey(LocalizingStringManager.Instance, "Slot_Start", false, null);
        }

        start.Node.AddComponent<Focusable>().isDefault = true;

        var machine = root.AddComponent<SlotMachine>();
        machine.reels = reels;
        machine.infoUI = infos;
        machine.slotStartButton = start;
        machine.dieFocus = focus;
        for (var i = 0; i < focus.Length; i++)
        {
            var slot = i;
            focus[i].onConfirm = () => machine.ToggleLockFromKeys(slot);
            focus[i].onShift = direction => machine.MoveFromKeys(slot, direction);

            // Tab goes from the roll button to the dice.
            focus[i].tabGroup = 1;
        }

        BuildTooltip(root, machine);
        return machine;
    }

    // What the keys and the gamepad focus for the die in a slot: the die's square, taking no touches (the die's pick shape does).
    private static Focusable BuildDieFocus(Node root, int slot, Vector2 position) =>
        Widgets.Box(root, $"Die focus {slot}", new(0.5f, 0), position, new(DieSize * 1.45f, DieSize * 1.45f)).Node.AddComponent<Focusable>();

    private static SlotReel_Dice BuildDie(Node anchor, int slot)
    {
        // The die's own node carries the pick shape, on the layer the machine's ray looks at; what it draws is on the UI's.
        var node = new Node($"Die {slot}", anchor) { Layer = LayerMask.NameToLayer("SlotReel"), LocalEulerAngles = DieTilt };
        var pick = node.AddComponent<BoxPickShape>();
        pick.Size = new Vector3(DieSize);
        var animator = node.AddComponent<Animator>();
        animator.Controller = DiceRollAnimation.Controller;

        var cubeNode = new Node("Icons", node) { Layer = anchor.Layer };
        var cube = cubeNode.AddComponent<DieCube>();
        cube.Size = DieSize;
        cube.SortingOrder = DieOrder;
        var icons = new SpriteRenderer?[DieCube.FaceCount];
        for (var face = 0; face < icons.Length; face++)
        {
            var iconNode = new Node($"Face {face}", cubeNode) { Layer = anchor.Layer };
            var icon = iconNode.AddComponent<SpriteRenderer>();
            icon.Picture = Resources.Load<Picture>("Dice/face_blank");
            cube.SetFaceSprite(CubeFaceOf(face), icon);
            icons[face] = icon;
        }

        var lockNode = new Node("Lock", node) { Layer = anchor.Layer };
        var outline = new Node("Outline", lockNode) { Layer = anchor.Layer }.AddComponent<DieCube>();
        outline.Size = DieSize * 1.2f;
        outline.Color = Gold;
        outline.SortingOrder = LockOrder;

        // The padlock faces the viewer whatever the tilt, at the die's upper right.
        var untilt = Quaternion.Inverse(EulerMath.ToQuaternion(DieTilt));
        var padlockNode = new Node("Padlock", lockNode)
        {
            Layer = anchor.Layer,
            LocalRotation = untilt,
            LocalPosition = Vector3.Transform(new Vector3(DieSize * 0.52f, DieSize * 0.5f, -DieSize), untilt),
        };
        var padlock = padlockNode.AddComponent<SpriteRenderer>();
        padlock.Picture = Resources.Load<Picture>("UI/padlock");
        padlock.Size = new Vector2(58, 58);
        padlock.SortingOrder = PadlockOrder;
        lockNode.SetActive(false);

        var die = node.AddComponent<SlotReel_Dice>();
        die.iconParent = cubeNode;
        die.lockUI = lockNode;
        die.actionIcons = icons;
        die.hopHeight = DieSize * 0.32f;
        return die;
    }

    private static ReelInfoUI BuildInfo(Node root, int slot, Vector2 position)
    {
        var rt = Widgets.Box(root, $"Faces {slot}", new(0.5f, 0), position, new(176, 104));
        Widgets.Fill(rt, "UI/rounded_white", Color.FromHex("#2A2658").WithAlpha(0.95f)).RaycastTarget = false;

        // The strip shows the icons at their own size, scaled down as a group: 3 × 2 cells of 46 units.
        var grid = new Node("Grid", rt.Node) { Layer = rt.Node.Layer, LocalScale = new Vector3(0.46f, 0.46f, 1f) };
        RectTransform.Of(grid);
        var images = new Image[DieCube.FaceCount];
        for (var i = 0; i < images.Length; i++)
        {
            var cell = Widgets.Box(grid, $"Face {i}", new(0.5f, 0.5f), new(((i % 3) - 1) * 112f, i < 3 ? 54f : -54f), new(96, 96));
            images[i] = cell.Node.AddComponent<Image>();
            images[i].RaycastTarget = false;
        }

        var info = rt.Node.AddComponent<ReelInfoUI>();
        info.reelIcons = images;
        return info;
    }

    private static void BuildTooltip(Node root, SlotMachine machine)
    {
        var holder = Widgets.Stretch(root, "Tooltip").Node;
        var canvas = holder.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = TooltipOrder;

        const float row = 42f;
        // Narrow enough to stand beside the middle die without reaching it.
        var panel = Widgets.Box(holder, "Panel", new(0.5f, 0), Vector2.Zero, new(280, (row * DieCube.FaceCount) + 24));
        panel.Pivot = new Vector2(0.5f, 0);
        var background = Widgets.Fill(panel, "UI/rounded_white", Color.FromHex("#1B1F3B"));
        background.RaycastTarget = false;
        var icons = new Image[DieCube.FaceCount];
        var names = new TextWidget[DieCube.FaceCount];
        for (var i = 0; i < icons.Length; i++)
        {
            var y = (((DieCube.FaceCount - 1) / 2f) - i) * row;
            var icon = Widgets.Box(panel.Node, $"Icon {i}", new(0.5f, 0.5f), new(-104, y), new(36, 36));
            icons[i] = icon.Node.AddComponent<Image>();
            icons[i].RaycastTarget = false;
            names[i] = Widgets.Label(panel.Node, $"Name {i}", "", 26, Widgets.Text, new(22, y), new(200, 38));
            names[i].Alignment = TextAnchor.MiddleLeft;
        }

        var tooltip = holder.AddComponent<ReelTooltip>();
        tooltip.machine = machine;
        tooltip.band = root.Find("Tray") is { } tray ? RectTransform.Of(tray) : null;
        tooltip.panel = panel;
        tooltip.icons = icons;
        tooltip.names = names;
    }
}
