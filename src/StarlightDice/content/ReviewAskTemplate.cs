/*
 * Builds the rating popup's nodes on the shared popup frame and hands its three buttons to the
 * PopupReviewAsk on the root; no press handler is attached here. PopupTemplates.Register registers
 * Build as that popup's template.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Services.Review;

namespace StarlightDice.Content;

/// <summary>The desktop's rating ask: a star, the question, Rate above Later and Never.</summary>
public static class ReviewAskTemplate
{
    public static Node Build()
    {
        var (root, panel) = PopupTemplates.Frame("PopupReviewAsk", 520);
        var popup = root.AddComponent<PopupReviewAsk>();
        var star = Widgets.Fill(Widgets.Box(panel, "Star", new(0.5f, 0.5f), new(0, 170), new(110, 110)), "Particles/star", Widgets.Accent);
        // Decoration only, so it takes no pointer hits.
        star.RaycastTarget = false;
        Widgets.Label(panel, "Question", Widgets.Pick("별빛주사위가 즐거우신가요?\n별점을 남겨 주세요", "Enjoying Starlight Dice?\nRate it", "星明かりダイスは楽しいですか？\n評価をお願いします"),
            40, Widgets.Text, new(0, 50), new(PopupTemplates.PanelWidth - 80, 120), wrap: true);
        popup.buttonRate = Widgets.Button(panel, "Rate", Widgets.Pick("평가하기", "Rate", "評価する"), new(0, -80), new(380, 96));
        // Centres at -135 and 135 with width 250 leave a 20 gap between the pair and end at 260,
        // inside the panel's half width of 300.
        popup.buttonLater = Widgets.Button(panel, "Later", Widgets.Pick("나중에", "Later", "あとで"), new(-135, -195), new(250, 86), primary: false);
        popup.buttonNever = Widgets.Button(panel, "Never", Widgets.Pick("다시 묻지 않기", "Never", "今後は表示しない"), new(135, -195), new(250, 86), primary: false);
        return root;
    }
}
