using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Lobby;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The lobby's hero button (under the top bar, left) and the hero choice it opens: a row per hero with its figure,
/// name, play style, hearts and attack, the padlock and the opening chapter on a locked one, a check on the chosen one.
/// </summary>
public static class HeroChoiceTemplates
{
    /// <summary>Rows the choice holds; the built-in tables have three heroes.</summary>
    public const int MaxRows = 3;

    private const float RowHeight = 160f;

    public static void Register() =>
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupHeroSelect), BuildPopup);

    public static ButtonHero BuildButton(Node canvas)
    {
        // The row's left end: the records and the daily share the rest of the row with the gear.
        var rt = Widgets.Box(canvas, "Hero", new(0, 1), new(91, -178), new(150, 92));
        var image = Widgets.Fill(rt, "UI/button_secondary", Color.White);
        rt.Node.AddComponent<Button>().TargetGraphic = image;
        var hero = rt.Node.AddComponent<ButtonHero>();
        hero.imageHero = Widgets.Fill(Widgets.Box(rt.Node, "Figure", new(0.5f, 0.5f), new(0, 10), new(64, 64)), (Picture?)null, Color.White);
        hero.imageHero.RaycastTarget = false;
        hero.textName = Widgets.Label(rt.Node, "Name", "", 24, Widgets.Text, new(0, -31), new(146, 32));
        return hero;
    }

    private static Node BuildPopup()
    {
        var top = (MaxRows * RowHeight / 2) + 110;
        var (root, panel) = PopupTemplates.Frame(nameof(E_Popup.PopupHeroSelect), (MaxRows * RowHeight) + 260);
        var popup = root.AddComponent<PopupHeroSelect>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        // Its words come from the tables' Hero_Title once the popup opens; the built-in ones stand until then.
        popup.textTitle = Widgets.Label(panel, "Title", Widgets.Pick("영웅", "Hero", "ヒーロー"), 40, Widgets.Accent, new(0, top - 40), new(560, 60));

        popup.rows = new HeroChoiceRow[MaxRows];
        for (var i = 0; i < MaxRows; i++)
        {
            popup.rows[i] = BuildRow(panel, i, ((MaxRows - 1) / 2f - i) * RowHeight + 20);
        }

        PopupTemplates.CloseButton(panel, Widgets.Pick("닫기", "Close", "閉じる"), new(0, -top + 60));
        return root;
    }

    private static HeroChoiceRow BuildRow(Node panel, int index, float y)
    {
        var rt = Widgets.Box(panel, $"Hero Row {index + 1}", new(0.5f, 0.5f), new(0, y), new(560, RowHeight - 12));
        var back = Widgets.Fill(rt, "UI/rounded_white", Widgets.Night.WithAlpha(0.55f));
        var row = rt.Node.AddComponent<HeroChoiceRow>();
        row.button = rt.Node.AddComponent<Button>();
        row.button.TargetGraphic = back;

        var figure = Widgets.Box(rt.Node, "Figure", new(0, 0.5f), new(80, 4), new(132, 132));
        row.portrait = Widgets.Fill(figure, (Picture?)null, Color.White);
        row.portrait.RaycastTarget = false;
        row.imageLock = Widgets.Fill(Widgets.Box(figure.Node, "Lock", new(0.5f, 0.5f), new(0, -6), new(72, 72)), "UI/padlock", Color.White);
        row.imageLock.RaycastTarget = false;

        row.textName = Left(rt.Node, "Name", 30, Widgets.Text, 40);
        row.textDesc = Left(rt.Node, "Desc", 24, Widgets.Muted, -4);
        row.textLocked = Left(rt.Node, "Locked", 24, Widgets.Accent, -4);

        Widgets.Fill(Widgets.Box(rt.Node, "Heart", new(0.5f, 0.5f), new(-90, -46), new(34, 34)), "UI/icon_heart", Color.White).RaycastTarget = false;
        row.textHp = Left(rt.Node, "Hp", 24, Widgets.Text, -46, x: 210, width: 60);
        Widgets.Fill(Widgets.Box(rt.Node, "Attack", new(0.5f, 0.5f), new(0, -46), new(34, 34)), "ActionIcon/Normal_Attack", Color.White).RaycastTarget = false;
        row.textAtk = Left(rt.Node, "Atk", 24, Widgets.Text, -46, x: 300, width: 60);

        // A locked hero's early way in: its own button on the row, so the row's click (choose) stays apart from the buy.
        row.buttonUnlock = Widgets.Button(rt.Node, "Unlock", "", new(162, -42), new(232, 54));
        var caption = row.buttonUnlock.Node.Find("Caption")!.GetComponent<TextWidget>()!;
        caption.FontSize = 24;
        Data.LanguageBinding.Of(caption).BindTexts($"{Player.CoinPrices.HeroUnlock} 코인으로 열기", $"Unlock for {Player.CoinPrices.HeroUnlock} coins", $"{Player.CoinPrices.HeroUnlock}コインで解放");

        row.imageSelected = Widgets.Fill(Widgets.Box(rt.Node, "Chosen", new(1, 1), new(-40, -40), new(52, 52)), "UI/icon_check", Color.White);
        row.imageSelected.RaycastTarget = false;
        return row;
    }

    // A left-aligned text whose box starts right of the figure.
    private static TextWidget Left(Node parent, string name, float size, Color color, float y, float x = 175, float width = 370)
    {
        var text = Widgets.Label(parent, name, "", size, color, new(-280 + x + (width / 2), y), new(width, size + 16));
        text.Alignment = TextAnchor.MiddleLeft;
        return text;
    }
}
