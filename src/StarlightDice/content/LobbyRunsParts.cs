/*
 * Builds two sets of lobby widgets under nodes that the lobby scene hands in, and keeps no state
 * of its own. BuildDailyAndRecords makes two pills on the canvas and attaches the components that
 * give them their behaviour, while PriceTag is called for each booster button to put the coin
 * price on it. Neither returns anything, because the new nodes already hang under the node passed
 * in.
 */
using System.Globalization;
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Daily;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The lobby's parts for coins, the daily and the records: the records and daily buttons under the top bar (the
/// daily with the streak), and the coin price on a booster button.
/// </summary>
public static class LobbyRunsParts
{
    private static FontAsset? Latin => Resources.Load<FontAsset>("Fonts/Quicksand-Bold");

    public static void BuildDailyAndRecords(Node canvas)
    {
        var records = Pill(canvas, "Records", new(-107, -178), new(150, 84), primary: false);
        Widgets.Label(records.Node, "Caption", Widgets.Pick("기록", "Records", "記録"), 30, Widgets.Text, Vector2.Zero, new(140, 70));
        records.Node.AddComponent<ButtonPopupOpen>().popupType = E_Popup.PopupRecords;

        // Leaves a gap of 12 beside the records pill: the centres are 222 apart, and the half
        // widths 75 and 135 take 210 of that.
        var daily = Pill(canvas, "Daily", new(115, -178), new(270, 84), primary: true);
        var button = daily.Node.AddComponent<ButtonDaily>();
        // Both labels start empty; ButtonDaily gets the references so that it can fill them.
        button.textCaption = Widgets.Label(daily.Node, "Caption", "", 30, Widgets.OnAccent, new(0, 14), new(256, 42));
        button.textStreak = Widgets.Label(daily.Node, "Streak", "", 24, Widgets.OnAccent.WithAlpha(0.8f), new(0, -20), new(256, 32));
    }

    /// <summary>The coin price in a booster button's lower right corner.</summary>
    public static void PriceTag(Node booster)
    {
        var tag = Widgets.Box(booster, "Price", new(1, 0), new(-46, 18), new(92, 34));
        // The tag and its coin are not raycast targets, so they do not take presses meant for the
        // booster button under them.
        Widgets.Fill(tag, "UI/rounded_white", Widgets.Night.WithAlpha(0.85f)).RaycastTarget = false;
        Widgets.Fill(Widgets.Box(tag.Node, "Coin", new(0, 0.5f), new(17, 0), new(26, 26)), "UI/icon_coin", Color.White).RaycastTarget = false;
        var price = Widgets.Label(tag.Node, "Amount", CoinPrices.Booster.ToString(CultureInfo.InvariantCulture), 24, Widgets.Accent, new(12, 0), new(60, 30));
        price.Font = Latin;
    }

    /// <summary>
    /// The flag chooses only the picture. The same image becomes the button's target graphic.
    /// </summary>
    private static Button Pill(Node canvas, string name, Vector2 position, Vector2 size, bool primary)
    {
        var rt = Widgets.Box(canvas, name, new(0.5f, 1), position, size);
        var image = Widgets.Fill(rt, primary ? "UI/button_primary" : "UI/button_secondary", Color.White);
        var button = rt.Node.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
