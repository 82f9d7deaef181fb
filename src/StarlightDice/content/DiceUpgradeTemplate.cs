using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

using StarlightDice.UI.Focus;

namespace StarlightDice.Content;

/// <summary>
/// The dice-upgrade popup at 720 × 1280: the hero's three dice as rows of six faces, three offered actions under
/// them and the complete button, shown once a face has changed.
/// </summary>
public static class DiceUpgradeTemplate
{
    public const int DieCount = 3;
    public const int FaceCount = 6;
    public const int OfferCount = 3;
    public const float FaceSize = 100;
    public const float OfferSize = 124;

    private const float PanelHeight = 960;

    // Below the centre, so that the ribbon over its top edge clears the battle's top bar (hearts and option button).
    private const float PanelDrop = 40;

    public static Node Build()
    {
        var (root, panel) = PopupTemplates.Frame("PopupDiceUpgrade", PanelHeight);
        RectTransform.Of(panel).SizeDelta = new Vector2(680, PanelHeight);
        RectTransform.Of(panel).AnchoredPosition = new Vector2(0, -PanelDrop);
        var popup = root.AddComponent<PopupDiceUpgrade>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;

        // Only the complete button or the back key ends the upgrade, never a stray touch beside the panel.
        popup.useBackBlockClose = false;

        // The upgrade follows every won stage: a starlight ribbon over the panel's top edge says so first.
        var ribbon = Widgets.Box(panel, "Stage Clear", new(0.5f, 0.5f), new(0, (PanelHeight / 2) + 25), new(420, 84));
        Widgets.Fill(ribbon, "UI/button_primary", Color.White).RaycastTarget = false;
        Widgets.Label(ribbon.Node, "Caption", Widgets.Pick("스테이지 클리어!", "Stage clear!", "ステージクリア!"), 40, Widgets.OnAccent, new(0, 4), new(400, 60));

        Widgets.Label(panel, "Title", Widgets.Pick("주사위 강화", "Dice upgrade", "サイコロ強化"), 40, Widgets.Accent, new(0, 425), new(620, 64));
        Widgets.Label(panel, "Hint", Widgets.Pick("새 행동을 바꿀 면 위로 끌어다 놓으세요", "Drag a new action onto the face it replaces",
            "新しい行動を変えたい面へドラッグ"), 24, Widgets.Muted, new(0, 365), new(640, 48), wrap: true);

        popup.reels = new UpgradeUI_OriginActionList[DieCount];
        for (var die = 0; die < DieCount; die++)
        {
            popup.reels[die] = BuildDie(panel, die, 270 - (die * 125));
        }

        Widgets.Label(panel, "Offers Caption", Widgets.Pick("새 행동", "New actions", "新しい行動"), 30, Widgets.Text, new(0, -120), new(620, 48));
        popup.upgradeActionUI = new UpgradeUI_NewAction[OfferCount];
        for (var i = 0; i < OfferCount; i++)
        {
            popup.upgradeActionUI[i] = BuildOffer(panel, i, new Vector2((i - 1) * 180, -225));
        }

        popup.buttonComplete = PopupTemplates.CloseButton(panel, Widgets.Pick("완료", "Done", "完了"), new(0, -400));
        popup.buttonComplete.Node.SetActive(false);
        return root;
    }

    private static UpgradeUI_OriginActionList BuildDie(Node panel, int die, float y)
    {
        var row = Widgets.Box(panel, "Die " + die, new(0.5f, 0.5f), new(0, y), new(FaceCount * (FaceSize + 6), FaceSize + 12));
        Widgets.Fill(row, "UI/rounded_white", Widgets.NightHigh);
        // The row is only a backdrop and leaves the pointer to the faces on it.
        row.Node.GetComponent<Image>()!.RaycastTarget = false;
        var list = row.Node.AddComponent<UpgradeUI_OriginActionList>();
        list.reelIcons = new UpgradeUI_OriginAction[FaceCount];
        for (var face = 0; face < FaceCount; face++)
        {
            // Index 2.5 is the middle of six faces and the pitch is 106, so x runs from -265 to
            // 265 with 6 units between plates.
            var x = (face - ((FaceCount - 1) / 2f)) * (FaceSize + 6);
            var slot = Widgets.Box(row.Node, "Face " + face, new(0.5f, 0.5f), new(x, 0), new(FaceSize, FaceSize));

            // The face's plate takes the pointer: entering it makes the face the drop target.
            Widgets.Fill(slot, "Dice/face_blank", Color.White);
            var icon = Widgets.Box(slot.Node, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(96, 96));
            var image = icon.Node.AddComponent<Image>();
            // The icon covers nearly the whole plate and would otherwise take the pointer in its
            // place.
            image.RaycastTarget = false;
            var action = slot.Node.AddComponent<UpgradeUI_OriginAction>();
            action.reelIcon = image;
            // The popup and both indexes are looked up at the moment of confirming, so they can be
            // assigned after the build; while popup is null, confirming does nothing.
            slot.Node.AddComponent<Focusable>().onConfirm = () => action.popup?.PlaceFromKeys(action.reelIndex, action.actionIndex);
            list.reelIcons[face] = action;
        }

        return list;
    }

    private static UpgradeUI_NewAction BuildOffer(Node panel, int index, Vector2 position)
    {
        var rt = Widgets.Box(panel, "Offer " + index, new(0.5f, 0.5f), position, new(OfferSize, OfferSize));
        var plate = Widgets.Fill(rt, "UI/button_round", Widgets.Accent);
        var icon = Widgets.Box(rt.Node, "Icon", new(0.5f, 0.5f), Vector2.Zero, new(96, 96)).Node.AddComponent<Image>();
        var offer = rt.Node.AddComponent<UpgradeUI_NewAction>();
        // Passes the offer object rather than its index, and does nothing while the offer has no
        // popup.
        rt.Node.AddComponent<Focusable>().onConfirm = () => offer.popup?.PickFromKeys(offer);
        offer.buttonImage = plate;
        offer.icon = icon;
        return offer;
    }
}
