/*
 * Wins stages with a scripted attack, then follows the top popup, the stage label and the log from
 * one stage to the next. Both the battle and the closing popup can ask for the next stage, so the
 * tests make the requests in either order and count the "begins" lines to catch a double start.
 * The number passed to Start after the chapter sets how many wins lie between offers.
 */
using StarlightDice.Dice;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>The dice upgrade between two won stages: when it is offered and the next stage starting once, whoever asks.</summary>
public sealed class DiceUpgradeStageTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// When the battle asks first, the popup is still open and its later close must not start
    /// another stage. In the other order the close makes the request and the battle's call is the
    /// surplus one.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_stage_offers_the_upgrade_and_the_next_stage_starts_once_whichever_asks_first(bool battleAsksFirst)
    {
        var chapter = _f.SlimeChapter((0, 0), (-2, 1), (-1, -2));
        var m = _f.Start(chapter, 1, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => m.stageClearCount == 1, 30);
        _f.Host.RunFor(0.3f);
        Assert.Equal(E_Popup.PopupDiceUpgrade, _f.TopPopup);

        // The popup waits for the player: no fade, no new map.
        _f.Host.RunFor(2);
        Assert.Equal("STAGE 1/3", m.stageText);
        Assert.Equal(0f, _f.Fade.Color.A);

        if (battleAsksFirst)
        {
            m.StartNextStage();
            _f.Top<PopupDiceUpgrade>()!.OnPopupClose();
        }
        else
        {
            _f.Top<PopupDiceUpgrade>()!.OnPopupClose();
            m.StartNextStage();
        }

        _f.Host.RunFor(0.3f);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        _f.Host.RunUntil(() => m.stageText == "STAGE 2/3", 5);
        var pos = m.hero!.currentPos;
        // A further request after stage 2 has begun must also be ignored. The two seconds leave
        // time for a wrongly started fade or stage to show up in the checks below.
        m.StartNextStage();
        _f.Host.RunFor(2);
        Assert.Equal(1, _f.LinesWith("begins: STAGE 2/"));
        Assert.Equal("STAGE 2/3", m.stageText);
        Assert.Equal(0f, _f.Fade.Color.A, 2);
    }

    /// <summary>
    /// The steps follow the popup's own order: choose an offer, choose the slot it replaces (reel
    /// 1, position 2), then drop the selection. After that the complete button is showing. The last
    /// check compares references, so the hero must carry the offered action itself into stage 2.
    /// </summary>
    [Fact]
    public void The_complete_button_after_a_change_closes_it_and_the_changed_dice_go_on_into_the_next_stage()
    {
        var chapter = _f.SlimeChapter((0, 0), (-2, 1));
        var m = _f.Start(chapter, 1, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupDiceUpgrade, 30);
        _f.Host.RunFor(0.3f);
        var popup = _f.Top<PopupDiceUpgrade>()!;
        var offer = popup.upgradeActionUI[2];
        popup.SetSelectedNewAction(offer);
        popup.SetSelectOriginAction(1, 2);
        popup.UnSelectNewAction();
        Assert.True(popup.buttonComplete!.Node.ActiveSelf);

        popup.buttonComplete.Press();
        _f.Host.RunUntil(() => m.stageText == "STAGE 2/2", 5);
        Assert.Same(offer.actionData, m.hero!.heroData!.reelData[1].actionList[2]);
        Assert.Equal(1, _f.LinesWith("begins: STAGE 2/"));
    }

    /// <summary>
    /// With an interval of 2, the first win gives no offer and the second does. The third win ends
    /// the three-stage chapter, so the chapter-clear popup is on top instead.
    /// </summary>
    [Fact]
    public void Every_second_stage_skips_the_first_win_and_the_last_stage_never_offers_it()
    {
        var chapter = _f.SlimeChapter((0, 0), (-2, 1), (-1, -2));
        var m = _f.Start(chapter, 2, BattleEndFixture.Attack);
        _f.Host.RunUntil(() => m.stageClearCount == 1, 30);
        Assert.NotEqual(E_Popup.PopupDiceUpgrade, _f.TopPopup);
        _f.Host.RunUntil(() => m.stageClearCount == 2, 30);
        _f.Host.RunFor(0.3f);
        Assert.Equal(E_Popup.PopupDiceUpgrade, _f.TopPopup);
        _f.Top<PopupDiceUpgrade>()!.OnPopupClose();
        _f.Host.RunUntil(() => m.stageClearCount == 3, 30);
        _f.Host.RunFor(0.3f);
        Assert.Equal(E_Popup.PopupChapterClear, _f.TopPopup);
    }
}
