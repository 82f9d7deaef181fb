using System.Numerics;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>
/// The roll odds panel in the dice band, over the strips of the dice's faces (the board reaches the top bar on its
/// tallest maps, so nowhere above the dice is free of cells): a title and the chance of ending next to an enemy on
/// its first line, a chip per action (icon and chance) on its second. Hidden until the slot turn, with the option on.
/// </summary>
public static class RollOddsTemplate
{
    public const int ChipCount = 8;
    private const float Width = 700f;
    private const float ChipWidth = Width / ChipCount;

    // An opaque backing under the see-through panel picture: the face strips under it would show through.
    private static readonly Color Panel = Color.FromHex("#3A3570");

    public static RollOddsPanel Build(Node canvas, SlotMachine dice)
    {
        var holder = Widgets.Stretch(canvas, "Roll Odds").Node;
        var odds = holder.AddComponent<RollOddsPanel>();
        odds.dice = dice;

        var box = Widgets.Box(holder, "Panel", new(0.5f, 0), new(0, DiceMachineTemplate.InfoY), new(Width, 108));
        Widgets.Fill(box, "UI/rounded_white", Panel).RaycastTarget = false;
        Widgets.Fill(Widgets.Stretch(box.Node, "Face"), "UI/panel", Color.White).RaycastTarget = false;
        odds.panel = box.Node;

        var title = Widgets.Label(box.Node, "Title", PopupTemplates.Table("RollOdds_Title", "Roll odds"), 24, Widgets.Muted, new(-175, 28), new(310, 36));
        title.Alignment = TextAnchor.MiddleLeft;
        odds.nextToEnemyText = Widgets.Label(box.Node, "Next To Enemy", "", 24, Widgets.Accent, new(150, 28), new(370, 36));
        odds.nextToEnemyText.Alignment = TextAnchor.MiddleRight;

        odds.chips = new Node[ChipCount];
        odds.chipIcons = new Image[ChipCount];
        odds.chipTexts = new TextWidget[ChipCount];
        for (var i = 0; i < ChipCount; i++)
        {
            var chip = Widgets.Box(box.Node, $"Chip {i}", new(0.5f, 0.5f), new(-(Width / 2) + (ChipWidth * (i + 0.5f)), -20), new(ChipWidth - 4, 48));
            var icon = Widgets.Box(chip.Node, "Icon", new(0.5f, 0.5f), new(-25, 0), new(34, 34));
            odds.chipIcons[i] = Widgets.Fill(icon, (Picture?)null, Color.White);
            odds.chipIcons[i].RaycastTarget = false;
            var text = Widgets.Label(chip.Node, "Chance", "", 24, Widgets.Text, new(19, 0), new(54, 36));
            text.Font = Resources.Load<FontAsset>("Fonts/Quicksand-Bold");
            text.Alignment = TextAnchor.MiddleLeft;
            odds.chips[i] = chip.Node;
            odds.chipTexts[i] = text;
        }

        return odds;
    }
}
