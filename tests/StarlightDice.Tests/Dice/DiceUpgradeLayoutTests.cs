/*
 * Loads the real game scene on chapter 1, waits for the slot turn and opens the dice upgrade popup
 * over it. The constructor prepares this for each test, and its order counts: preferences, seed,
 * chapter and player data must be in place before the scene loads. One test swaps two dice before
 * opening the popup and drags an offered face onto a row; the other projects the popup's parts to
 * pixels with Screen and compares them with the top bar and the bottom band.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.Dice;

/// <summary>The dice upgrade over the battle: rows in the dice's order, and its ribbon clear of the top bar.</summary>
public sealed class DiceUpgradeLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DiceUpgradeLayoutTests()
    {
        Preferences.Use(PreferencesStore.InMemory());
        // A fixed seed makes the game's random draws repeat from run to run.
        GameRandom.Seed(7);
        InGameDataStorage.SelectChapter(1);
        PlayerDataManager.Instance.LoadData();
        // Has to follow LoadData, since userData is dereferenced here.
        PlayerDataManager.Instance.userData!.stageData.highScore[1] = 1;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();
        var dice = Machine;
        _host.RunUntil(() => dice.isSlotActive && PopupManager.Instance.GetCurrentPopupType() == E_Popup.Null, 20, 0.1f);
        // The current popup is read anew each round, a second after the skip, so a dialog that
        // follows another is skipped too.
        while (PopupManager.Instance.GetCurrentPopup() is StarlightDice.Screens.Dialog.PopupCharacterDialog dialog)
        {
            dialog.SkipDialog();
            _host.RunFor(1f, 0.1f);
        }
    }

    public void Dispose() => _host.Dispose();

    private static SlotMachine Machine => SceneManager.FindFirst<SlotMachine>()!;

    private PopupDiceUpgrade Open()
    {
        // InitData gets the hero's own data object, not a test copy, so a face placed in the popup
        // can be checked in hero.reelData. Half a second then runs before positions are read.
        var popup = (PopupDiceUpgrade)PopupManager.Instance.Open(E_Popup.PopupDiceUpgrade, null)!;
        popup.InitData(GameManager.Instance.hero!.heroData!);
        _host.RunFor(0.5f);
        return popup;
    }

    private static Vector2 Centre(Component c) => RectTransform.Of(c.Node).GetWorldRect().Center;

    [Fact]
    public void The_rows_follow_the_dice_as_the_player_ordered_them_and_a_placed_face_lands_on_that_die()
    {
        var dice = Machine;
        // Swapped before the popup opens, because the rows are expected to take the order the dice
        // have at that moment.
        dice.ChangeSlotReelPos(dice.reels[0], dice.reels[2]);
        Assert.Equal(2, dice.reels[0].heroReelDataIndex);
        var hero = GameManager.Instance.hero!.heroData!;
        var popup = Open();
        Assert.Equal([2, 1, 0], popup.rowOrder);
        for (var row = 0; row < 3; row++)
        {
            // The hero's reelData keeps its own order when dice change places. Row 0 stands for
            // slot 0, which now holds index 2, so its icons are expected from reelData[2].
            var die = hero.reelData[dice.reels[row].heroReelDataIndex];
            Assert.Equal(die.actionList.Select(a => a.GetActionSprite()), popup.reels[row].reelIcons.Select(i => i.reelIcon!.Picture));
        }

        var offer = popup.upgradeActionUI[0];
        // Kept before the drag, so the checks afterwards do not depend on what the offer holds by
        // then.
        var offered = offer.actionData!;
        _host.Drag(Centre(offer), Centre(popup.reels[0].reelIcons[3]));
        _host.Step();
        Assert.Same(offered, hero.reelData[2].actionList[3]);
        Assert.Same(offered.GetActionSprite(), popup.reels[0].reelIcons[3].reelIcon!.Picture);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void The_stage_clear_ribbon_leaves_the_hearts_and_the_option_button_uncovered()
    {
        var popup = Open();
        var ribbon = Screen(popup.Node.Find("Panel/Stage Clear")!);
        foreach (var name in new[] { "Hearts", "Option" })
        {
            var widget = Screen(SceneManager.FindAll<RectTransform>().First(r => r.Node.Name == name && r.Node.ActiveInHierarchy).Node);
            // Strict comparisons on both axes: edges that only touch do not count as covering.
            Assert.False(ribbon.YMax > widget.YMin && ribbon.YMin < widget.YMax && ribbon.XMax > widget.XMin && ribbon.XMin < widget.XMax,
                $"the ribbon {ribbon} covers {name} {widget}");
        }

        // And the whole panel stays above the advert banner's band.
        var panel = Screen(popup.Node.Find("Panel")!);
        // The band is 100 units of a 1280-high layout, scaled to the screen: 100 pixels at a
        // height of 1280, 200 at 2560.
        Assert.True(panel.YMin >= 100 * Engine.Platform.Screen.Height / 1280f, $"the panel reaches the banner: {panel}");
    }

    private static RectF Screen(Node node)
    {
        var canvas = node.GetComponentInParent<Canvas>()!;
        var world = RectTransform.Of(node).GetWorldRect();
        var a = canvas.WorldToScreen(new Vector3(world.XMin, world.YMin, 0));
        var b = canvas.WorldToScreen(new Vector3(world.XMax, world.YMax, 0));
        // Min and Max sort the projected corners, so the rectangle is well formed whichever corner
        // comes out lower.
        return RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }
}
