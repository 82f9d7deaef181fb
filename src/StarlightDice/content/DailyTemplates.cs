/*
 * Builds the node trees of the daily result popup and the records popup. Both methods start from a
 * shared frame, add the popup component to the root and hand it the text widgets, which are
 * created empty here and so must be filled before they show anything. Fixed captions are picked by
 * language while building. Section makes the boxed text blocks of the records popup.
 */
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Daily;
using StarlightDice.Shell;

namespace StarlightDice.Content;

/// <summary>The daily challenge's result popup and the records popup.</summary>
public static class DailyTemplates
{
    /// <summary>
    /// Leaves 30 units free on each side of the panel for centred content.
    /// </summary>
    private const float Inner = PopupTemplates.PanelWidth - 60;

    public static Node BuildDailyResult()
    {
        var (root, panel) = PopupTemplates.Frame("PopupDailyResult", 820);
        var popup = root.AddComponent<PopupDailyResult>();
        popup.openSound = E_SFX.chapter_success;
        popup.closeSound = E_SFX.popup_close;
        popup.textTitle = Widgets.Label(panel, "Title", "", 40, Widgets.Accent, new(0, 345), new(Inner, 70));
        popup.textScore = Widgets.Label(panel, "Scored", "", 30, Widgets.Muted, new(0, 298), new(Inner, 40));
        popup.textHero = Widgets.Label(panel, "Hero", "", 30, Widgets.Text, new(0, 258), new(Inner, 40));
        var star = Widgets.Box(panel, "Star", new(0.5f, 0.5f), new(0, 178), new(100, 100));
        popup.imageStar = Widgets.Fill(star, "Particles/star", Widgets.Accent);
        // The star is decoration, so it must not catch taps.
        popup.imageStar.RaycastTarget = false;
        popup.textStages = Widgets.Label(panel, "Stages", "", 40, Widgets.Text, new(0, 85), new(Inner, 60));
        // Turns and hp share one row: 260 wide at -135 and 135, they span -265 to -5 and 5 to 265,
        // leaving a gap of 10.
        popup.textTurns = Widgets.Label(panel, "Turns", "", 30, Widgets.Text, new(-135, 20), new(260, 50));
        popup.textHp = Widgets.Label(panel, "Hp", "", 30, Widgets.Text, new(135, 20), new(260, 50));
        var share = Widgets.Box(panel, "Share Box", new(0.5f, 0.5f), new(0, -75), new(Inner, 84));
        Widgets.Fill(share, "UI/rounded_white", Widgets.Night.WithAlpha(0.85f)).RaycastTarget = false;
        // The text is 24 narrower and 8 lower than its box, which keeps 12 units free at the sides
        // and 4 above and below.
        popup.textShare = Widgets.Label(share.Node, "Share", "", 24, Widgets.Text, Vector2.Zero, new(Inner - 24, 76), wrap: true);
        popup.textCopied = Widgets.Label(panel, "Copied", "", 24, Widgets.Secondary, new(0, -145), new(Inner, 40));
        popup.textReplay = Widgets.Label(panel, "Replay", "", 24, Widgets.Muted, new(0, -190), new(Inner, 40));
        // No action is attached to this button here, unlike the lobby button beside it, which gets
        // a scene change; the popup only receives the reference.
        popup.buttonRetry = Widgets.Button(panel, "Retry", Widgets.Pick("다시 하기", "Play again", "もう一度"), new(-140, -300), new(260, 96), primary: false);
        var lobby = Widgets.Button(panel, "ToLobby", Widgets.Pick("로비로", "To lobby", "ロビーへ"), new(140, -300), new(260, 96));
        var change = lobby.Node.AddComponent<ButtonChangeScene>();
        change.targetScene = E_SCENE.Lobby;
        change.loadingType = LoadingType.Bat;
        popup.buttonLobby = lobby;
        return root;
    }

    public static Node BuildRecords()
    {
        var (root, panel) = PopupTemplates.Frame("PopupRecords", 900);
        var popup = root.AddComponent<PopupRecords>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        Widgets.Label(panel, "Title", Widgets.Pick("기록", "Records", "記録"), 40, Widgets.Accent, new(0, 385), new(Inner, 70));
        // Each box is 16 higher than the height passed in, so check the neighbours when changing
        // one: Totals covers 222 to 338 and Chapters 2 to 218, leaving only 4 units between them.
        popup.textTotals = Section(panel, "Totals", 280, 100);
        popup.textChapters = Section(panel, "Chapters", 110, 200);
        popup.textHeroes = Section(panel, "Heroes", -55, 90);
        popup.textDaily = Section(panel, "Daily", -185, 100);
        PopupTemplates.CloseButton(panel, Widgets.Pick("닫기", "Close", "閉じる"), new(0, -375));
        return root;
    }

    /// <summary>
    /// Makes a dark rounded box with a wrapping text in it, 14 units in from the sides and 8 from
    /// top and bottom, and returns the text for the popup to keep. The y is the box's centre,
    /// measured from the panel's middle.
    /// </summary>
    private static TextWidget Section(Node panel, string name, float y, float height)
    {
        var box = Widgets.Box(panel, name + " Box", new(0.5f, 0.5f), new(0, y), new(Inner, height + 16));
        Widgets.Fill(box, "UI/rounded_white", Widgets.Night.WithAlpha(0.6f)).RaycastTarget = false;
        var text = Widgets.Label(box.Node, name, "", 24, Widgets.Text, Vector2.Zero, new(Inner - 28, height));
        text.WordWrap = true;
        return text;
    }
}
