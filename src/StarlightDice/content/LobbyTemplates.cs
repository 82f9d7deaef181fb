/*
 * Registers builders for the two carousel cards and the three offer popups under fixed paths, from
 * which they are later loaded as templates. Register is the entry point and has to run before the
 * lobby builds its carousel. Both cards start from Card, and the offers share BuildOffer, which
 * the booster offers extend with a coin button. The builders create nodes and store references to
 * them in the component that drives the card or popup. The only state is the flag that lets the
 * registration happen once.
 */
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Picking;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Screens.Lobby;
using StarlightDice.UI;

namespace StarlightDice.Content;

/// <summary>
/// The lobby's templates: the carousel's chapter card and the card after the last chapter, and the energy and booster
/// offers (registered at the popup paths, replacing the plain bodies of the shell's popup templates).
/// </summary>
public static class LobbyTemplates
{
    /// <summary>
    /// Register and the lobby's carousel both use this constant, so the path is written in one
    /// place.
    /// </summary>
    public const string ItemPath = "Lobby/ChapterItem";
    public const string LastItemPath = "Lobby/ChapterListEnd";
    /// <summary>
    /// Both cards get this size through Card. The offsets in BuildItem are fixed numbers that
    /// assume it, so they need checking when it changes.
    /// </summary>
    public static readonly Vector2 CardSize = new(440, 600);

    /// <summary>Marks on a card: the stages of the longest chapter.</summary>
    public const int MaxStageMarks = 5;

    /// <summary>
    /// Guards the flag below.
    /// </summary>
    private static readonly object Gate = new();
    private static bool _registered;

    public static void Register()
    {
        // The shell's plain bodies first, so that these replace them and are not replaced by them.
        PopupTemplates.Register();
        lock (Gate)
        {
            // The lobby calls Register each time it is built; later calls stop here.
            if (_registered)
            {
                return;
            }

            // Set inside the lock, so just one caller goes on to the registrations, which run
            // after the lock is released.
            _registered = true;
        }

        Resources.RegisterTemplate(ItemPath, BuildItem);
        Resources.RegisterTemplate(LastItemPath, BuildLastItem);
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupBuyEnergy), BuildEnergyOffer);
        HeroChoiceTemplates.Register();
        // The texts are picked inside the lambda, so this happens when the template is built and
        // not while it is registered.
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupBuyAttackBooster), () => BuildBoosterOffer<PopupAttackBooster>(
            E_Popup.PopupBuyAttackBooster, "ActionIcon/Normal_Attack",
            Widgets.Pick("공격력 부스터", "Attack booster", "攻撃ブースター"),
            Widgets.Pick("다음 전투에서 공격력 +1!\n코인이나 광고로 받아요.", "+1 attack in your next battle!\nPay with coins or watch an ad.", "次のバトルで攻撃力+1！\nコインか広告でもらえます。")));
        Resources.RegisterTemplate(PopupList.TemplatePath(E_Popup.PopupBuyHPBooster), () => BuildBoosterOffer<PopupHPBooster>(
            E_Popup.PopupBuyHPBooster, "UI/icon_heart",
            Widgets.Pick("체력 부스터", "HP booster", "体力ブースター"),
            Widgets.Pick("다음 전투에서 최대 체력 +2!\n코인이나 광고로 받아요.", "+2 max HP in your next battle!\nPay with coins or watch an ad.", "次のバトルで最大体力+2！\nコインか広告でもらえます。")));
    }

    /// <summary>
    /// Lays out a card with no chapter in it: the picture is null and the texts are empty.
    /// ChapterListScrollItem receives each part it has to fill in or switch.
    /// </summary>
    private static Node BuildItem()
    {
        var card = Card("Chapter Item", 0.95f);
        var item = card.Node.AddComponent<ChapterListScrollItem>();
        var picture = Widgets.Box(card.Node, "Picture", new(0.5f, 1), new(0, -160), new(400, 257));
        // The cast selects the overload that takes a picture rather than a path.
        item.imageChapter = Widgets.Fill(picture, (Picture?)null, Color.White);
        item.imageChapter.RaycastTarget = false;
        // A child of the picture, so the padlock stays in its middle if the picture is moved.
        var padlock = Widgets.Box(picture.Node, "Lock", new(0.5f, 0.5f), Vector2.Zero, new(120, 120));
        item.imageLock = Widgets.Fill(padlock, "UI/padlock", Color.White);
        item.imageLock.RaycastTarget = false;
        var clear = Widgets.Box(card.Node, "Clear", new(1, 1), new(-52, -52), new(76, 76));
        item.imageClear = Widgets.Fill(clear, "UI/icon_check", Color.White);
        item.imageClear.RaycastTarget = false;
        // Shares its centre with the tick above, as the two marks are alternatives for the same
        // corner. Both are created enabled here, so the choice is left to the item.
        var notClear = Widgets.Box(card.Node, "NotClear", new(1, 1), new(-52, -52), new(64, 64));
        item.imageNotClear = Widgets.Fill(notClear, "Particles/star", Widgets.Muted.WithAlpha(0.45f));
        item.imageNotClear.RaycastTarget = false;
        // The three text lines are measured downwards from the card's top edge, below the picture,
        // which ends at about -289.
        item.textChapterNum = Text(card.Node, "Number", 40, Widgets.Accent, new(0, -335));
        item.textChapterName = Text(card.Node, "Name", 40, Widgets.Text, new(0, -405));
        item.textBestScore = Text(card.Node, "Best", 30, Widgets.Muted, new(0, -460));

        // The best-stage marks: a row of stars, one per stage (the item centres the row), each lit once its stage was reached.
        item.stageMarks = new Image[MaxStageMarks];
        for (var i = 0; i < MaxStageMarks; i++)
        {
            // All the marks are created at the same spot, x 0, and lie on top of each other until
            // the item spreads them out.
            var mark = Widgets.Box(card.Node, $"Stage Mark {i + 1}", new(0.5f, 1), new(0, -530), new(48, 48));
            // Uses the item's own dim colour, so that a fresh mark looks the same as one the item
            // has left unlit.
            item.stageMarks[i] = Widgets.Fill(mark, "Particles/star", ChapterListScrollItem.MarkDim);
            item.stageMarks[i].RaycastTarget = false;
        }

        return card.Node;
    }

    /// <summary>
    /// Carries no ChapterListScrollItem, as it stands for no chapter; the carousel takes only its
    /// RectTransform.
    /// </summary>
    private static Node BuildLastItem()
    {
        var card = Card("Chapter List End", 0.5f);
        var star = Widgets.Box(card.Node, "Star", new(0.5f, 0.5f), new(0, 80), new(150, 150));
        Widgets.Fill(star, "Particles/star", Widgets.Accent.WithAlpha(0.7f)).RaycastTarget = false;
        Widgets.Label(card.Node, "Soon", Widgets.Pick("새로운 모험이\n곧 찾아와요!", "More adventures\ncoming soon!", "新しい冒険が\nもうすぐ！"), 40, Widgets.Text, new(0, -90), new(400, 140), wrap: true);
        return card.Node;
    }

    /// <summary>
    /// The base of both cards: a root node without a parent, so the UI layer is set by hand.
    /// Anchors and pivot share one point, which makes SizeDelta the card's real size.
    /// </summary>
    private static RectTransform Card(string name, float alpha)
    {
        var card = RectTransform.Of(new Node(name) { Layer = LayerMask.UI });
        card.AnchorMin = card.AnchorMax = card.Pivot = new Vector2(0.5f, 0.5f);
        card.SizeDelta = CardSize;
        Widgets.Fill(card, "UI/panel", Color.White.WithAlpha(alpha)).RaycastTarget = false;
        return card;
    }

    /// <summary>
    /// An empty label that is re-anchored to the top centre of its parent, so a position's y is
    /// negative and counts down from the top edge.
    /// </summary>
    private static TextWidget Text(Node parent, string name, float size, Color color, Vector2 position)
    {
        var text = Widgets.Label(parent, name, "", size, color, Vector2.Zero, new(410, 60));
        var rt = text.RectTransform;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.AnchoredPosition = position;
        return text;
    }

    /// <summary>
    /// The last argument stores the advert button in this popup's own field, which the shared
    /// builder cannot name.
    /// </summary>
    private static Node BuildEnergyOffer() => BuildOffer<PopupBuyEnergy>(E_Popup.PopupBuyEnergy, "UI/icon_energy",
        Widgets.Pick("에너지 충전", "More energy", "エネルギー補充"),
        Widgets.Pick("광고를 보면 한 판만큼의\n에너지를 드려요.", "Watch an ad to get\none play's worth of energy.", "広告を見ると1回分の\nエネルギーをもらえます。"),
        static (popup, buy) => popup.buttonBuyEnergy = buy);

    /// <summary>A booster offer: as the advert offers, with the coin price as a second way to pay above the two buttons.</summary>
    private static Node BuildBoosterOffer<T>(E_Popup type, string icon, LocalText title, LocalText desc) where T : PopupBooster, new()
    {
        // The extra height of 120 makes room for the coin button. The description then ends at -20
        // and the bottom buttons start at -202, so the coin button, from -77 to -173, fits between
        // them.
        var root = BuildOffer<T>(type, icon, title, desc, static (popup, buy) => popup.buttonBuyBooster = buy, panelHeight: 680);
        // Found by name, so it depends on the name that PopupTemplates.Frame gives the panel.
        var panel = root.Find("Panel")!;
        var coins = Widgets.Button(panel, "Buy With Coins", "", new(0, -125), new(420, 96));
        Widgets.Fill(Widgets.Box(coins.Node, "Coin", new(0.5f, 0.5f), new(-150, 0), new(52, 52)), "UI/icon_coin", Color.White).RaycastTarget = false;
        // The button is made with an empty text, but its caption node is needed here for the three
        // language texts.
        var caption = coins.Node.Find("Caption")!.GetComponent<TextWidget>()!;
        Data.LanguageBinding.Of(caption).BindTexts($"{Player.CoinPrices.Booster} 코인으로 받기", $"Buy for {Player.CoinPrices.Booster} coins", $"{Player.CoinPrices.Booster}コインで買う");
        // Moved right to balance the coin picture on the left.
        RectTransform.Of(caption.Node).AnchoredPosition = new Vector2(30, 0);
        // The popup component was added to the root by BuildOffer, so it is looked up there.
        root.GetComponent<T>()!.buttonBuyWithCoins = coins;
        return root;
    }

    /// <summary>An offer paid with a rewarded advert: title, picture, what it gives, the advert button and a close button.</summary>
    private static Node BuildOffer<T>(E_Popup type, string icon, LocalText title, LocalText desc, Action<T, Button> wire, float panelHeight = 560) where T : Popup, new()
    {
        // A taller panel keeps the picture and texts at the top and the two buttons at the bottom, with room between.
        var (root, panel) = PopupTemplates.Frame(type.ToString(), panelHeight);
        // Half of the extra height, because positions count from the panel's centre. A height of
        // 680 gives 60: the title moves from 210 to 270 and stays 70 below the top edge, while the
        // bottom buttons move from -190 to -250. The default height gives 0.
        var lift = (panelHeight - 560) / 2;
        var popup = root.AddComponent<T>();
        popup.openSound = E_SFX.popup_open;
        popup.closeSound = E_SFX.popup_close;
        Widgets.Label(panel, "Title", title, 40, Widgets.Accent, new(0, 210 + lift), new(560, 60));
        Widgets.Fill(Widgets.Box(panel, "Icon", new(0.5f, 0.5f), new(0, 95 + lift), new(130, 130)), icon, Color.White).RaycastTarget = false;
        Widgets.Label(panel, "Desc", desc, 30, Widgets.Text, new(0, -30 + lift), new(540, 100), wrap: true);
        // The callback lets each popup type keep the button in a field of its own, since this
        // method knows T only as a Popup.
        wire(popup, Widgets.Button(panel, "Buy", Widgets.Pick("광고 보기", "Watch ad", "広告を見る"), new(130, -190 - lift), new(240, 96)));
        // The size is overwritten to match the advert button. At -130 and 130 with a width of 240,
        // the two leave 20 between them.
        PopupTemplates.CloseButton(panel, Widgets.Pick("닫기", "Close", "閉じる"), new(-130, -190 - lift), primary: false).Node.GetComponent<RectTransform>()!.SizeDelta = new(240, 96);
        return root;
    }
}
