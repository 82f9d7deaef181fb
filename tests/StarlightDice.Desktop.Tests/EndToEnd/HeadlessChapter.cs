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
using StarlightDice.Screens.Dialog;
using StarlightDice.Screens.Tutorial;
using StarlightDice.UI;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>
/// Chapter 1 played headless in this process the way the window test plays it: a new player, so the first game's
/// tutorial first (its taps, its drag of the left die onto the middle one), then start at every slot turn, every story
/// dialog skipped and every dice upgrade waved away. The game's rolls depend on nothing else, so a seed that wins here
/// wins in the window; the search keeps the window test apart from the tables' balance.
/// </summary>
internal static class HeadlessChapter
{
    public enum Outcome { Won, Lost, Stuck }

    /// <summary>The first seed from <paramref name="from"/> on whose chapter 1 is won; fails after <paramref name="tries"/> seeds.</summary>
    public static int FirstWinningSeed(int from, int tries)
    {
        var seen = new List<string>();
        for (var seed = from; seed < from + tries; seed++)
        {
            var outcome = Play(seed);
            if (outcome == Outcome.Won)
            {
                return seed;
            }

            seen.Add($"{seed}: {outcome}");
        }

        throw new Xunit.Sdk.XunitException($"No seed from {from} to {from + tries - 1} wins chapter 1 by pressing start: {string.Join(", ", seen)}");
    }

    public static Outcome Play(int seed)
    {
        using var host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());
        GameRandom.Seed(seed);
        LocalizingStringManager.SystemLanguage = () => "en";
        InGameDataStorage.SelectChapter(1);
        PlayerDataManager.Instance.LoadData();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        host.Step();
        var battle = SceneManager.FindFirst<GameManager>()!;
        var machine = (SlotMachine)battle.slotMachine!;
        var button = RectTransform.Of(machine.slotStartButton!.Node);

        Vector2 ScreenOf(SlotReel reel)
        {
            var p = machine.gameUICamera!.WorldToScreenPoint(reel.Node.Position);
            return new Vector2(p.X, p.Y);
        }

        // Ten minutes of game time is far more than a chapter takes.
        for (var step = 0; step < 6000; step++)
        {
            host.RunFor(0.1f);
            switch (PopupManager.Instance.GetCurrentPopup())
            {
                case PopupChapterClear:
                    return Outcome.Won;
                case PopupGameOver:
                    return Outcome.Lost;
                case PopupCharacterDialog dialog:
                    dialog.SkipDialog();
                    continue;
                case PopupDiceUpgrade:
                    host.PressKey(Engine.Input.Key.Escape);
                    continue;
                case PopupHighlight highlight:
                    host.RunFor(0.3f);
                    if (highlight.onClickChecker is null)
                    {
                        // The step that asks for the left die to be dragged onto the middle one.
                        var (from, to) = (ScreenOf(machine.reels[0]), ScreenOf(machine.reels[1]));
                        host.PointerPress(from);
                        host.Step();
                        for (var s = 1; s <= 20; s++)
                        {
                            host.PointerMove(Vector2.Lerp(from, to, s / 20f));
                            host.Step();
                        }

                        host.PointerRelease(to);
                        host.RunFor(0.5f);
                    }
                    else
                    {
                        host.Click(RectTransform.Of(highlight.checker!.Node).GetWorldRect().Center);
                    }

                    continue;
                case null:
                    break;
                default:
                    return Outcome.Stuck;
            }

            if (machine.isSlotActive && !machine.IsRolling && !battle.isTutorialPlaying)
            {
                var c = machine.gameUICamera!.WorldToScreenPoint(new Vector3(button.GetWorldRect().Center, button.Node.Position.Z));
                host.Click(new Vector2(c.X, c.Y));
            }
        }

        return Outcome.Stuck;
    }
}
