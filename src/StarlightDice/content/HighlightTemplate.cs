using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Tutorial;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The tutorial's highlight: a frame (the checker) with the night dimmed all around it, a starlight border and the
/// hint in a box beside it. The dim and the hint hang on the checker, so they go wherever it is placed.
/// </summary>
public static class HighlightTemplate
{
    // Far enough to cover any screen from any place of the frame.
    private const float Reach = 6000;
    private const float Border = 6;

    public static readonly Color Dim = Color.FromHex("#0B0D1E").WithAlpha(0.72f);

    public static Node Build()
    {
        var root = new Node("PopupHighlight") { Layer = LayerMask.UI };
        PopupLayer.Stretch(root);
        var group = root.AddComponent<CanvasGroup>();
        var popup = root.AddComponent<PopupHighlight>();
        popup.canvasGroup = group;

        // The dim is the popup's own; the block under it only keeps touches from the battle.
        popup.colorBackBlock = new Color(0, 0, 0, 0);
        popup.useBackBlockClose = false;
        popup.canBackButtonClose = false;
        popup.canOverlapPopup = true;

        var checkerRt = Widgets.Box(root, "Checker", new(0.5f, 0.5f), Vector2.Zero, new(200, 200));
        checkerRt.Node.AddComponent<NonDrawingGraphic>();
        var checker = checkerRt.Node.AddComponent<Button>();
        checker.KeepSize();
        popup.checker = checker;
        popup.checkerFocus = checkerRt.Node.AddComponent<UI.Focus.Focusable>();

        Piece(checkerRt.Node, "Dim Top", new(0, 1), new(1, 1), new(-Reach, 0), new(Reach, Reach), Dim);
        Piece(checkerRt.Node, "Dim Bottom", new(0, 0), new(1, 0), new(-Reach, -Reach), new(Reach, 0), Dim);
        Piece(checkerRt.Node, "Dim Left", new(0, 0), new(0, 1), new(-Reach, 0), new(0, 0), Dim);
        Piece(checkerRt.Node, "Dim Right", new(1, 0), new(1, 1), new(0, 0), new(Reach, 0), Dim);

        Piece(checkerRt.Node, "Border Top", new(0, 1), new(1, 1), new(-Border, 0), new(Border, Border), Widgets.Accent);
        Piece(checkerRt.Node, "Border Bottom", new(0, 0), new(1, 0), new(-Border, -Border), new(Border, 0), Widgets.Accent);
        Piece(checkerRt.Node, "Border Left", new(0, 0), new(0, 1), new(-Border, 0), new(0, 0), Widgets.Accent);
        Piece(checkerRt.Node, "Border Right", new(1, 0), new(1, 1), new(0, 0), new(Border, 0), Widgets.Accent);

        var hint = Widgets.Box(checkerRt.Node, "Hint", new(0.5f, 1f), new(0, 36), new(560, 140));
        hint.Pivot = new Vector2(0.5f, 0f);
        Widgets.Fill(hint, "UI/panel", Color.White).RaycastTarget = false;
        popup.hintBox = hint;
        popup.textDesc = Widgets.Label(hint.Node, "Desc", "", 30, Widgets.Text, Vector2.Zero, new(520, 120), wrap: true);
        return root;
    }

    private static void Piece(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, Color color)
    {
        var rt = RectTransform.Of(new Node(name, parent) { Layer = parent.Layer });
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var image = rt.Node.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
    }
}
