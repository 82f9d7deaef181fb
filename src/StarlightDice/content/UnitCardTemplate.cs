/*
 * Builds the node tree of the unit card and hands its widgets to a UnitCard component, which Build
 * returns. Build lays the card out from back to front: a sorted layer, a framed panel, then the
 * three lines and a detail text. Stat makes each icon-and-number pair of the first line. Texts
 * start empty and the turn and action icons start without a picture, so the card shows no unit
 * until its fields are filled.
 */
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The unit card in the dice band (over the dice tray, above the dice cubes): name, hit points, attack and shields on
/// its first line, what the unit does this turn on the second, its actions in a row on the third.
/// </summary>
public static class UnitCardTemplate
{
    /// <summary>
    /// Sizes both icon arrays and the loop that fills them. With a step of 72, an eighth ring ends
    /// at x 251 and a tenth would end at 395, past the panel's half-width of 345.
    /// </summary>
    public const int IconCount = 8;

    /// <summary>Above the dice cubes, like the dice's own tooltip.</summary>
    public const int CardOrder = DiceMachineTemplate.TooltipOrder;

    private static readonly Color Back = Color.FromHex("#1B1F3B");
    private static readonly Color Edge = Color.FromHex("#FFD66B");

    public static UnitCard Build(Node safeArea, Camera battleCamera, Dice.SlotMachine? dice)
    {
        var latin = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
        var holder = Widgets.Stretch(safeArea, "Unit Card").Node;
        var layer = holder.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = CardOrder;
        var card = holder.AddComponent<UnitCard>();
        card.battleCamera = battleCamera;
        card.dice = dice;

        // The component sits on the holder, so switching this panel off leaves the component's own
        // node active. The height is derived from the dice layout's constants, so the card moves
        // with them.
        var panel = Widgets.Box(holder, "Panel", new(0.5f, 0), new(0, ((DiceMachineTemplate.SlotY + DiceMachineTemplate.InfoY) / 2f) + 6f), new(690, 280));
        Widgets.Fill(panel, "UI/rounded_white", Edge).RaycastTarget = false;
        // Four units smaller on each side than the panel, which leaves the Edge colour showing as
        // a rim.
        var inner = Widgets.Box(panel.Node, "Inner", new(0.5f, 0.5f), Vector2.Zero, new(682, 272));
        Widgets.Fill(inner, "UI/rounded_white", Back).RaycastTarget = false;
        card.panel = panel.Node;

        card.nameText = Widgets.Label(panel.Node, "Name", "", 40, Widgets.Accent, new(-150, 96), new(360, 56));
        card.nameText.Alignment = TextAnchor.MiddleLeft;
        card.hpText = Stat(panel.Node, "Hp", "UI/icon_heart", new(80, 96), latin, Color.FromHex("#FF8FA8"));
        card.atkText = Stat(panel.Node, "Atk", "ActionIcon/Normal_Attack", new(190, 96), latin, Widgets.Text);
        card.shieldText = Stat(panel.Node, "Shields", "UI/icon_shield", new(280, 96), latin, Color.FromHex("#6BD3FF"));

        var turnIcon = Widgets.Box(panel.Node, "Turn Icon", new(0.5f, 0.5f), new(-300, 30), new(48, 48));
        // The cast picks the overload that takes a picture; a bare null would also fit the one
        // that takes a path.
        card.turnIcon = Widgets.Fill(turnIcon, (Picture?)null, Color.White);
        card.turnIcon.RaycastTarget = false;
        card.turnText = Widgets.Label(panel.Node, "Turn", "", 30, Widgets.Text, new(30, 30), new(600, 48));
        card.turnText.Alignment = TextAnchor.MiddleLeft;

        card.actionIcons = new Image[IconCount];
        card.actionRings = new Image[IconCount];
        for (var i = 0; i < IconCount; i++)
        {
            // Ring and icon share this centre; the 64 ring shows 6 units around the 52 icon.
            var at = new Vector2(-285 + (i * 72), -42);
            var ring = Widgets.Box(panel.Node, $"Ring {i}", new(0.5f, 0.5f), at, new(64, 64));
            card.actionRings[i] = Widgets.Fill(ring, "UI/rounded_white", Edge);
            card.actionRings[i].RaycastTarget = false;
            var icon = Widgets.Box(panel.Node, $"Action {i}", new(0.5f, 0.5f), at, new(52, 52));
            card.actionIcons[i] = Widgets.Fill(icon, (Picture?)null, Color.White);
            card.actionIcons[i].RaycastTarget = false;
        }

        card.detailText = Widgets.Label(panel.Node, "Detail", "", 24, Widgets.Muted, new(0, -104), new(640, 36));
        return card;
    }

    /// <summary>
    /// The icon and number boxes meet at x - 12: for Hp at 80, the icon spans 32 to 68 and the text
    /// 68 to 140.
    /// </summary>
    private static TextWidget Stat(Node parent, string name, string icon, Vector2 at, FontAsset? font, Color colour)
    {
        Widgets.Fill(Widgets.Box(parent, name + " Icon", new(0.5f, 0.5f), at - new Vector2(30, 0), new(36, 36)), icon, Color.White).RaycastTarget = false;
        var text = Widgets.Label(parent, name, "", 30, colour, at + new Vector2(24, 0), new(72, 44));
        text.Font = font;
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }
}
