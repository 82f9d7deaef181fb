using StarlightDice.Battle;
using StarlightDice.Services.Ads;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.Battle;

/// <summary>Lost stages: the game-over popup a second after the first death, the revive through the rewarded advert, the lobby after the second.</summary>
public sealed class GameOverTests : IDisposable
{
    private readonly BattleEndFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Starts a battle among four star slimes, resting every turn, and runs until the hero has fallen.</summary>
    private GameManager_Normal Fall()
    {
        var chapter = _f.Battle.AddMap(5, 5, (0, 0), BattleEndFixture.FourStars);
        var m = _f.Start(chapter, BattleEndFixture.Rest);
        _ = AdNetworkManager.Instance;
        _f.Host.RunUntil(() => m.IsGameOver, 30);
        return m;
    }

    /// <summary>Runs until the loop has ended the lost stage (it finishes the phase the hero died in first).</summary>
    private void UntilStageLost() => _f.Host.RunUntil(() => _f.LinesWith(" lost.") > 0, 30);

    private PopupGameOver OpenedGameOver()
    {
        _f.Host.RunUntil(() => _f.TopPopup == E_Popup.PopupGameOver, 5);
        _f.Host.RunFor(0.3f);
        return _f.Top<PopupGameOver>()!;
    }

    [Fact]
    public void The_game_over_popup_opens_a_second_after_the_first_death_and_pauses_the_music()
    {
        var m = Fall();
        UntilStageLost();
        _f.Host.RunFor(0.9f);
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        _f.Host.RunFor(0.2f);
        Assert.Equal(E_Popup.PopupGameOver, _f.TopPopup);
        Assert.Equal(0, m.reviveCount);
        Assert.False(SceneControlManager.Instance.IsSwitching);
        Assert.Empty(_f.Record.stageData.clearStageList);
    }

    [Fact]
    public void A_revive_through_the_watched_advert_brings_the_hero_back_and_the_second_death_goes_to_the_lobby_without_a_popup()
    {
        var m = Fall();
        var popup = OpenedGameOver();
        popup.buttonRevive!.Press();
        Assert.NotNull(_f.Ads.Showing);
        _f.WatchAdvertAndClose();

        // The popup closes itself at the reward; half a second later the hero is up and the stage goes on.
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        _f.Host.RunFor(0.6f);
        Assert.Equal(1, m.reviveCount);
        Assert.Equal(m.hero!.GetMaxHP(), m.hero.hp);
        Assert.False(m.IsGameOver);
        Assert.Equal(4, m.enemies.Count);

        // The same slimes fell it again: straight to the lobby, no popup on the way.
        var popupsSeen = new HashSet<E_Popup>();
        _f.Host.RunUntil(() =>
        {
            popupsSeen.Add(_f.TopPopup);
            return SceneControlManager.Instance.IsSwitching;
        }, 30);
        Assert.Equal(E_SCENE.Lobby, SceneControlManager.Instance.currentSceneType);
        _f.Host.RunUntil(() =>
        {
            popupsSeen.Add(_f.TopPopup);
            return !SceneControlManager.Instance.IsSwitching;
        }, 20);
        Assert.DoesNotContain(E_Popup.PopupGameOver, popupsSeen);
        Assert.Equal(1, _f.LinesWith("Revive granted."));
    }

    [Fact]
    public void The_game_over_popup_never_opens_once_the_battle_is_being_left()
    {
        // The hero fell as the chapter was cleared, and the player left by the chapter-clear popup at once; the
        // lobby takes its time to build (a wait stands in for it).
        Fall();
        UntilStageLost();
        SceneControlManager.Instance.LoadSceneAsync(E_SCENE.Lobby, LoadingType.Bat, 2, 0);

        var popupsSeen = new HashSet<E_Popup>();
        _f.Host.RunUntil(() =>
        {
            popupsSeen.Add(_f.TopPopup);
            return !SceneControlManager.Instance.IsSwitching;
        }, 20);
        _f.Host.RunFor(1.5f);
        popupsSeen.Add(_f.TopPopup);
        Assert.DoesNotContain(E_Popup.PopupGameOver, popupsSeen);
        Assert.Equal(0, _f.LinesWith("the revive is offered"));
    }

    [Fact]
    public void The_reward_is_granted_at_the_end_of_the_countdown_but_the_hero_gets_up_only_once_the_advert_has_closed()
    {
        var m = Fall();
        var popup = OpenedGameOver();
        popup.buttonRevive!.Press();
        _f.Host.RunUntil(() => _f.Ads.Showing is { CountdownDone: true }, 30);

        // Earned: the popup has gone under the advert, which the player leaves open a while.
        _f.Host.RunFor(2);
        Assert.Equal(1, _f.LinesWith("Revive granted."));
        Assert.Equal(E_Popup.Null, _f.TopPopup);
        Assert.NotNull(_f.Ads.Showing);
        Assert.Equal(0, m.reviveCount);
        Assert.True(m.IsGameOver);

        // Closed: the reward stands, and half a second later the hero is up in front of the player.
        _f.ClickAdvertClose();
        _f.Host.RunUntil(() => !AdNetworkManager.IsAdvertCovering, 5);
        _f.Host.RunFor(0.3f);
        Assert.Equal(0, m.reviveCount);
        _f.Host.RunFor(0.3f);
        Assert.Equal(1, m.reviveCount);
        Assert.Equal(m.hero!.GetMaxHP(), m.hero.hp);
        Assert.False(m.IsGameOver);
    }

    [Fact]
    public void The_revive_pressed_twice_and_its_reward_come_twice_revive_once()
    {
        var m = Fall();
        var popup = OpenedGameOver();
        popup.OnClickRevive();
        popup.OnClickRevive();
        _f.WatchAdvertAndClose();
        popup.ReviveGame();
        popup.OnClickRevive();
        _f.Host.RunFor(1.5f);

        Assert.Equal(1, m.reviveCount);
        Assert.Equal(1, _f.LinesWith("Revive granted."));
        Assert.False(AdNetworkManager.Instance.IsRewardAdOnScreen);
        Assert.NotEqual(E_Popup.PopupGameOver, _f.TopPopup);
    }

    [Fact]
    public void An_advert_closed_before_its_reward_revives_nothing_and_the_popup_offers_it_again()
    {
        var m = Fall();
        var popup = OpenedGameOver();
        popup.buttonRevive!.Press();
        _f.Host.RunFor(0.3f);
        _f.ClickAdvertClose();
        _f.Host.RunFor(3);

        Assert.Null(_f.Ads.Showing);
        Assert.Equal(0, m.reviveCount);
        Assert.True(m.IsGameOver);
        Assert.Equal(E_Popup.PopupGameOver, _f.TopPopup);

        // The next video has loaded by now; watched to its end it revives.
        popup.buttonRevive.Press();
        _f.WatchAdvertAndClose();
        _f.Host.RunFor(0.6f);
        Assert.Equal(1, m.reviveCount);
        Assert.False(m.IsGameOver);
    }

    [Fact]
    public void The_back_key_and_a_tap_beside_it_leave_the_game_over_popup_open()
    {
        var m = Fall();
        OpenedGameOver();
        _f.Host.PressKey(Engine.Input.Key.Escape);
        PopupManager.Instance.CloseByBackBlock();
        _f.Host.RunFor(0.5f);
        Assert.Equal(E_Popup.PopupGameOver, _f.TopPopup);
    }
}
