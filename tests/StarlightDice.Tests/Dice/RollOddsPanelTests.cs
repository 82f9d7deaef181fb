/*
 * Checks the roll odds panel against an independent count. BruteForce goes through each
 * combination of faces, walks the hero over the live board and returns the chance of each action
 * and of ending beside an enemy; the theory compares these with the panel's numbers and with the
 * texts it draws. The other tests cover recalculation after a new lock, the conditions for
 * showing, and the wording of percentages. Load creates _host and so comes first in a battle test,
 * and after the dice change a frame must run before the panel is read.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Tests.Content;
using StarlightDice.UI;

namespace StarlightDice.Tests.Dice;

/// <summary>The battle's roll odds panel: its numbers against every face combination walked on the real board, and when it shows.</summary>
public sealed class RollOddsPanelTests : IDisposable
{
    private HeadlessHost _host = null!;

    /// <summary>
    /// The percentage theory never calls Load, so _host can still be null here.
    /// </summary>
    public void Dispose() => _host?.Dispose();

    private (GameManager_Normal Manager, SlotMachine Dice, RollOddsPanel Panel) Load(int chapter, int stage = 1, bool oddsOn = true)
    {
        _host = new HeadlessHost();
        var dice = SlotTurnBattle.Open(_host, chapter, stage, oddsOn);
        _host.Step();
        return (SceneManager.FindFirst<GameManager_Normal>()!, dice, SceneManager.FindFirst<RollOddsPanel>()!);
    }

    // Every face combination, the moves walked on the board as the battle's rule has them: off the board or onto
    // anything standing there (not the hero's own cell, which it leaves) and the hero stays.
    private static (Dictionary<int, double> Actions, double NextToEnemy) BruteForce(SlotMachine dice, GameManager manager)
    {
        var reels = dice.reels;
        var board = GameBoard.Instance;
        var hero = manager.hero!;
        // Each offset of an enemy's shape gives one cell, so a large enemy can be neighboured from
        // any part of its body.
        var enemyCells = manager.enemies.SelectMany(e => e.shape.Select(o => e.currentPos + o)).ToList();
        var drawn = board.background!.cells.Keys.ToHashSet();
        // The walk never updates the board, so the starting cell stays filled by the hero
        // throughout. Without the exception for him, Up then Down would leave him one cell too
        // high.
        bool Free(GamePos p) => drawn.Contains(p)
            && (!board.filledCellList.TryGetValue(p, out var holder) || ReferenceEquals(holder, hero));

        var combos = 0;
        var near = 0;
        var seen = new Dictionary<int, int>();
        var faces = new int[reels.Length];
        // Chooses a face for die d and recurses to the next; at d == reels.Length one combination
        // is complete. Three dice of six faces give 216 combinations, and one locked die cuts that
        // to 36.
        void Walk(int d)
        {
            if (d == reels.Length)
            {
                combos++;
                var cell = hero.currentPos;
                // Moves are applied in slot order, which is why the order of the dice can change
                // the odds: beside a wall, a blocked move may succeed if another comes first.
                for (var i = 0; i < reels.Length; i++)
                {
                    var name = GameDataManager.GetSpecAction(reels[i].actions[faces[i]]!.actionID).action_name;
                    var step = name switch
                    {
                        "Move_Up" => new GamePos(0, 1),
                        "Move_Down" => new GamePos(0, -1),
                        "Move_Left" => new GamePos(-1, 0),
                        "Move_Right" => new GamePos(1, 0),
                        _ => new GamePos(0, 0),
                    };
                    cell = Free(cell + step) ? cell + step : cell;
                }

                // Beside means a Manhattan distance of exactly 1, so a diagonal neighbour at 2
                // does not count. A combination adds at most 1, however many enemies are near.
                near += enemyCells.Any(e => Math.Abs(e.x - cell.x) + Math.Abs(e.y - cell.y) == 1) ? 1 : 0;
                // Distinct makes this the chance of at least one such face. An action on one face
                // of each of three dice appears in 216 - 125 = 91 combinations, about 42%, not
                // 50%.
                foreach (var id in Enumerable.Range(0, reels.Length).Select(i => reels[i].actions[faces[i]]!.actionID).Distinct())
                {
                    seen[id] = seen.GetValueOrDefault(id) + 1;
                }

                return;
            }

            for (var f = 0; f < reels[d].actions.Length; f++)
            {
                if (reels[d].isLock && f != reels[d].resultIndex)
                {
                    continue;
                }

                faces[d] = f;
                Walk(d + 1);
            }
        }

        Walk(0);
        // Taken from all the faces, including those a lock rules out, so an action that cannot
        // come up is listed with chance 0 and not left out.
        var ids = reels.SelectMany(r => r.actions).Select(a => a!.actionID).Distinct();
        return (ids.ToDictionary(id => id, id => seen.GetValueOrDefault(id) / (double)combos), near / (double)combos);
    }

    [Theory]
    // chapter, stage, locked slot (−1 none), face the locked die shows, swap slots 0 and 2 first, hero set this far from an enemy (0: where it starts)
    [InlineData(1, 1, -1, 0, false, 0)]
    [InlineData(1, 1, 0, 2, false, 0)]
    [InlineData(1, 2, 1, 1, true, 2)]
    [InlineData(3, 1, 2, 5, true, 1)]
    [InlineData(4, 3, -1, 0, true, 2)]
    [InlineData(2, 1, 0, 4, false, 3)]
    [InlineData(2, 2, -1, 0, false, 1)]   // a six-row board, the hero in its top row
    public void The_panel_shows_the_odds_of_every_face_combination_counted(int chapter, int stage, int locked, int face, bool swap, int distance)
    {
        var (manager, dice, panel) = Load(chapter, stage);
        // The swap comes before the lock, so the locked number means the slot after swapping.
        if (swap)
        {
            dice.ChangeSlotReelPos(dice.reels[0], dice.reels[2]);
        }

        if (locked >= 0)
        {
            dice.reels[locked].SetResult(face);
            dice.SetLockedSlot(locked);
        }

        var hero = manager.hero!;
        if (distance > 0)
        {
            var board = GameBoard.Instance;
            var enemy = manager.enemies[0].currentPos;
            // Lists the cells at exactly this Manhattan distance. For 2, x runs from -2 to 2 with
            // y = ±(2 - |x|), such as (0, ±2) and (1, ±1). The first one the hero can stand on is
            // used; First throws if there is none.
            var cell = Enumerable.Range(-distance, (2 * distance) + 1)
                .SelectMany(x => new[] { enemy + new GamePos(x, distance - Math.Abs(x)), enemy + new GamePos(x, Math.Abs(x) - distance) })
                .First(p => RollOddsPanel.CanStand(p, hero));
            // Freed before the move and filled after it, so the board's filled cells agree with
            // the hero's new position when the odds are counted.
            board.RemoveRelatedPos(hero);
            hero.SetCurrentPos(cell);
            board.FillRelatedPos(hero);
        }

        _host.Step();
        Assert.True(panel.IsShown);
        var (actions, nextToEnemy) = BruteForce(dice, manager);
        Assert.Equal(nextToEnemy, panel.NextToEnemyChance, 12);
        // Keeps the placed cases meaningful: two zeros would also agree with each other.
        Assert.True(distance == 0 || nextToEnemy > 0, "the hero set near an enemy has no way to end beside one");
        // Only the expected side is sorted, so this also requires the panel to hold its ids in
        // ascending order.
        Assert.Equal(actions.Keys.Order(), panel.ActionChances.Keys);
        foreach (var (id, chance) in actions)
        {
            Assert.Equal(chance, panel.ActionChances[id], 12);
        }

        // What is drawn: each chip's icon and chance in id order, then the chance next to an enemy.
        var chips = panel.chips.Where(c => c.ActiveSelf).ToList();
        Assert.Equal(actions.Count, chips.Count);
        var shown = actions.OrderBy(a => a.Key).Select(a => RollOddsPanel.Percent(a.Value));
        Assert.Equal(shown, panel.chipTexts.Take(chips.Count).Select(t => t.Text));
        Assert.All(panel.chipIcons.Take(chips.Count), icon => Assert.NotNull(icon.Picture));
        Assert.EndsWith(RollOddsPanel.Percent(nextToEnemy), panel.nextToEnemyText!.Text, StringComparison.Ordinal);
        _host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void A_new_lock_or_order_is_worked_out_again()
    {
        var (manager, dice, panel) = Load(1);
        // Id 6 is the action on face 2 of die 1, as the lock below shows by making it certain.
        var before = panel.ActionChances[6];
        dice.reels[1].SetResult(2);
        dice.SetLockedSlot(1);
        _host.Step();
        Assert.Equal(1.0, panel.ActionChances[6], 12);
        Assert.NotEqual(before, panel.ActionChances[6]);

        dice.SetLockedSlot(-1);
        dice.reels[0].SetResult(2);
        dice.SetLockedSlot(0);
        _host.Step();
        Assert.Equal(BruteForce(dice, manager).NextToEnemy, panel.NextToEnemyChance, 12);
        // Chips follow the ids in ascending order, so an id's index among the keys is also the
        // index of its text.
        Assert.Equal("100%", panel.chipTexts[Array.IndexOf([.. panel.ActionChances.Keys], dice.reels[0].actions[2]!.actionID)].Text);
    }

    [Fact]
    public void It_shows_only_in_the_slot_turn_with_the_option_on_and_no_popup_and_the_O_key_turns_the_option_over()
    {
        var (_, dice, panel) = Load(1, oddsOn: false);
        Assert.False(panel.IsShown);

        _host.PressKey(Key.O);
        _host.Step();
        Assert.True(GameOptions.RollOdds);
        // The key must also write the option to the preferences, not only change it in memory.
        Assert.Equal("true", Preferences.GetString(GameOptions.RollOddsKey, ""));
        Assert.True(panel.IsShown);

        // Under a popup, and while the dice roll and the turns are played, it is hidden.
        PopupManager.Instance.Open(E_Popup.PopupIngameOption, null);
        _host.Step();
        Assert.False(panel.IsShown);
        PopupManager.Instance.Close();
        _host.RunFor(1f, 0.1f);
        Assert.True(panel.IsShown);
        dice.slotStartButton!.Press();
        _host.Step();
        Assert.False(panel.IsShown);
        // Waits for the enemies' part of the round to pass and the next slot turn to begin.
        _host.RunUntil(() => dice.isSlotActive, 30, 0.1f);
        _host.Step();
        Assert.True(panel.IsShown);

        _host.PressKey(Key.O);
        _host.Step();
        Assert.False(GameOptions.RollOdds);
        Assert.False(panel.IsShown);
    }

    [Fact]
    public void The_battle_option_popup_switch_turns_the_panel_on()
    {
        var (_, _, panel) = Load(1, oddsOn: false);
        var popup = PopupManager.Instance.Open(E_Popup.PopupIngameOption, null)!;
        _host.Step();
        var toggle = popup.Node.Find("Panel/Odds Toggle")!.GetComponent<ToggleRollOdds>()!;
        toggle.Press();
        // The option changes at once, but the panel stays hidden under the popup, so it is checked
        // only after closing.
        Assert.True(GameOptions.RollOdds);
        PopupManager.Instance.Close();
        _host.RunFor(1f, 0.1f);
        Assert.True(panel.IsShown);
        Assert.Null(PopupManager.Instance.Open(E_Popup.PopupLobbyOption, null)!.Node.Find("Panel/Odds Toggle"));
    }

    /// <summary>
    /// Rounding alone would turn 0.001 into 0% and 0.999 into 100%; these are held at 1% and 99%,
    /// so that 0% and 100% stand for impossible and certain. In between normal rounding applies:
    /// 0.3055 is 30.55 and becomes 31%.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0%")]
    [InlineData(1.0, "100%")]
    [InlineData(0.001, "1%")]
    [InlineData(0.999, "99%")]
    [InlineData(0.5, "50%")]
    [InlineData(0.3055, "31%")]
    public void A_chance_is_written_in_whole_percents_never_0_or_100_unless_it_is(double chance, string text) =>
        Assert.Equal(text, RollOddsPanel.Percent(chance));
}
