using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Screens.Dialog;
using StarlightDice.UI;

namespace StarlightDice.Screens.Lobby;

/// <summary>One hero's row of the choice, on the row's node: its button and what it shows.</summary>
public sealed class HeroChoiceRow : Component
{
    public Button? button;
    public Button? buttonUnlock;
    public Image? portrait;
    public TextWidget? textName;
    public TextWidget? textDesc;
    public TextWidget? textHp;
    public TextWidget? textAtk;
    public TextWidget? textLocked;
    public Image? imageLock;
    public Image? imageSelected;

    /// <summary>Hero-table id the row shows; 0 when the tables have fewer heroes than rows.</summary>
    public int heroID;
}

/// <summary>
/// The lobby's hero choice: a row per hero of the table with its portrait, name, play style, hp and attack. An open
/// hero is chosen by its row (kept in the record at once); a locked one shows its padlock and the chapter that opens
/// it. The first choice of a hero with a story closes the choice and plays that story.
/// </summary>
public sealed class PopupHeroSelect : Popup
{
    public const string LockedKey = "Hero_Locked_Chapter";
    public const string TitleKey = "Hero_Title";
    public static readonly Color LockedTint = new(0.35f, 0.35f, 0.45f, 1f);

    public HeroChoiceRow[] rows = [];
    public TextWidget? textTitle;

    protected override void Start()
    {
        base.Start();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            row.button?.OnClick.AddListener(() => Choose(row.heroID));
            row.buttonUnlock?.OnClick.AddListener(() => Unlock(row.heroID));
        }

        Refresh();
    }

    public override void OnPopupOpen()
    {
        base.OnPopupOpen();
        Refresh();
    }

    protected override void OnOpenAnimationEnd()
    {
        base.OnOpenAnimationEnd();
        if (PlayerDataManager.Instance.userData is null)
        {
            return;
        }

        var text = new System.Text.StringBuilder("Hero choice:");
        foreach (var row in rows.Where(r => r.heroID > 0))
        {
            var at = ButtonHero.ScreenPoint(row.button?.Node);
            var open = PlayerDataManager.Instance.IsHeroUnlocked(row.heroID);
            text.Append(CultureInfo.InvariantCulture, $" hero {row.heroID} {(open ? "open" : "locked")} at screen {at.X:F0},{at.Y:F0}");
            if (!open)
            {
                var unlock = ButtonHero.ScreenPoint(row.buttonUnlock?.Node);
                text.Append(CultureInfo.InvariantCulture, $", hero {row.heroID} unlock at screen {unlock.X:F0},{unlock.Y:F0}");
            }

            text.Append(';');
        }

        Log.Info(text.ToString());
    }

    /// <summary>Chooses an open hero; a locked one (or an empty row) changes nothing and says false.</summary>
    public bool Choose(int heroID)
    {
        var player = PlayerDataManager.Instance;
        if (heroID <= 0 || !player.SelectHero(heroID))
        {
            return false;
        }

        player.SaveData();
        Log.Info($"Lobby: hero {heroID} chosen.");
        var group = GameDataManager.GetSpecHero(heroID).intro_dialog;
        if (!player.IsHeroIntroduced(heroID) && GameDataManager.GetDialog(group) is { Count: > 0 })
        {
            player.IntroduceHero(heroID);
            player.SaveData();
            OnPopupClose();
            DialogManager.Open(group, null);
            return true;
        }

        Refresh();
        return true;
    }

    /// <summary>
    /// Opens a locked hero early for its coin price, saved at once; short of coins it says so and spends nothing.
    /// False when nothing was bought (open already, an empty row, or too few coins).
    /// </summary>
    public bool Unlock(int heroID)
    {
        var player = PlayerDataManager.Instance;
        if (heroID <= 0 || !GameDataManager.heroList.ContainsKey(heroID) || player.IsHeroUnlocked(heroID))
        {
            return false;
        }

        if (!player.TrySpendCoins(CoinPrices.HeroUnlock))
        {
            Log.Info($"Lobby: hero {heroID} not unlocked, {player.GetCoinAmount()} coins of {CoinPrices.HeroUnlock}.");
            (PopupManager.Instance.Open(E_Popup.PopupNotice, null) as PopupNotice)?.SetNoticeDesc(PopupBooster.NotEnoughCoinsKey);
            return false;
        }

        player.UnlockHero(heroID);
        player.SaveData();
        Log.Info($"Lobby: hero {heroID} unlocked for {CoinPrices.HeroUnlock} coins.");
        Refresh();
        return true;
    }

    public void Refresh()
    {
        var heroes = GameDataManager.heroList;
        var player = PlayerDataManager.Instance;

        // Without a record (a popup opened outside the game's start) there is nothing to say about the heroes yet.
        if (player.userData is null)
        {
            return;
        }

        var strings = LocalizingStringManager.Instance;
        if (textTitle is not null)
        {
            strings.SetLangValue(textTitle, TitleKey);
        }

        var selected = player.GetSelectedHeroID();
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var spec = i < heroes.Count ? heroes.GetAt(i).Value : null;
            row.heroID = spec?.hero_id ?? 0;
            row.Node.SetActive(spec is not null);
            if (spec is null)
            {
                continue;
            }

            var open = player.IsHeroUnlocked(spec.hero_id);
            if (row.portrait is not null)
            {
                row.portrait.Picture = Resources.Load<Picture>($"Units/{spec.resource_name}/idle");
                row.portrait.Color = open ? Color.White : LockedTint;
            }

            if (row.textName is not null)
            {
                strings.SetLangValue(row.textName, spec.hero_name);
            }

            if (row.textDesc is not null)
            {
                row.textDesc.Enabled = open;
                strings.SetLangValue(row.textDesc, DescKey(spec.hero_id));
            }

            if (row.textHp is not null)
            {
                strings.SetTextString(row.textHp, spec.hp.ToString(CultureInfo.InvariantCulture));
            }

            if (row.textAtk is not null)
            {
                strings.SetTextString(row.textAtk, spec.atk.ToString(CultureInfo.InvariantCulture));
            }

            if (row.textLocked is not null)
            {
                row.textLocked.Enabled = !open;
                var chapter = GameDataManager.GetChapterData(spec.unlock_chapter);
                strings.SetLangValueParam(row.textLocked, LockedKey, chapter is null ? spec.unlock_chapter.ToString(CultureInfo.InvariantCulture) : strings.GetLangValue(chapter.chapter_name));
            }

            if (row.imageLock is not null)
            {
                row.imageLock.Enabled = !open;
            }

            row.buttonUnlock?.Node.SetActive(!open);

            if (row.imageSelected is not null)
            {
                row.imageSelected.Enabled = spec.hero_id == selected;
            }
        }
    }

    /// <summary>Text key of a hero's play style, beside its name key.</summary>
    public static string DescKey(int heroID) => string.Create(CultureInfo.InvariantCulture, $"Hero_{heroID}_Desc");
}
