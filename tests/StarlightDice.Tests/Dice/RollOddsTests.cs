/*
 * Checks RollOdds without a scene: dice, enemies and board rules are plain test data and two small
 * functions. The main test counts the face combinations in nested loops and compares the counts
 * with ChanceNextToEnemy and ActionChances. Its moves go through RollOdds.Land as well, so a
 * separate test pins Land down with known cells.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;

namespace StarlightDice.Tests.Dice;

/// <summary>The roll odds against a brute-force walk over every face combination.</summary>
public sealed class RollOddsTests
{
    /// <summary>
    /// An id with no case of its own, such as 1, becomes a GameAction_Nothing that keeps its id, so
    /// it is still counted under that id.
    /// </summary>
    private static GameAction Face(int id) => id switch
    {
        2 => Made<GameAction_Move_Up>(id),
        3 => Made<GameAction_Move_Down>(id),
        4 => Made<GameAction_Move_Left>(id),
        5 => Made<GameAction_Move_Right>(id),
        6 => Made<GameAction_Normal_Attack>(id),
        7 => Made<GameAction_Heal>(id),
        8 => Made<GameAction_Shield>(id),
        _ => Made<GameAction_Nothing>(id),
    };

    private static T Made<T>(int id) where T : GameAction, new()
    {
        var action = new T();
        action.SetData(new ActionData(id, 1));
        return action;
    }

    // The hero's three dice of the test hero.
    private static readonly GameAction[][] Dice =
    [
        [.. new[] { 1, 8, 2, 3, 4, 5 }.Select(Face)],
        [.. new[] { 1, 7, 6, 6, 6, 6 }.Select(Face)],
        [.. new[] { 1, 8, 2, 3, 4, 5 }.Select(Face)],
    ];

    // A 5 × 5 board with two enemies; the hero cannot stand on them or off the board.
    private static readonly GamePos[] Enemies = [new(1, 1), new(-2, 0)];

    private static bool CanStand(GamePos p) => Math.Abs(p.x) <= 2 && Math.Abs(p.y) <= 2 && !Enemies.Contains(p);

    private static bool NextToEnemy(GamePos p) => Enemies.Any(e => Math.Abs(e.x - p.x) + Math.Abs(e.y - p.y) == 1);

    [Theory]
    [InlineData(-1, 0, 0, 0, 0, 0)]
    [InlineData(0, 2, 0, 0, 0, -1)]
    [InlineData(1, 0, 3, 0, 1, 0)]
    [InlineData(2, 0, 0, 5, -1, -2)]
    [InlineData(-1, 0, 0, 0, 2, 2)]
    public void The_odds_match_every_combination_counted(int locked, int shown0, int shown1, int shown2, int x, int y)
    {
        // A shown face matters only at the locked index: the second row holds slot 0 on face 2,
        // the move up, and its other shown faces are ignored.
        int[] shown = [shown0, shown1, shown2];
        var start = new GamePos(x, y);
        var combos = 0;
        var hits = 0;
        var seen = new Dictionary<int, int>();
        for (var a = 0; a < 6; a++)
        {
            for (var b = 0; b < 6; b++)
            {
                for (var c = 0; c < 6; c++)
                {
                    int[] faces = [a, b, c];
                    if (locked >= 0 && faces[locked] != shown[locked])
                    {
                        continue;
                    }

                    // This reaches 216 without a lock and 36 with one, and both kinds of chance
                    // are divided by it.
                    combos++;
                    var cell = start;
                    for (var d = 0; d < 3; d++)
                    {
                        cell = RollOdds.Land(Dice[d][faces[d]], cell, CanStand);
                    }

                    hits += NextToEnemy(cell) ? 1 : 0;
                    foreach (var id in faces.Select((f, d) => Dice[d][f].actionID).Distinct())
                    {
                        seen[id] = seen.GetValueOrDefault(id) + 1;
                    }
                }
            }
        }

        Assert.Equal(hits / (double)combos, RollOdds.ChanceNextToEnemy(Dice, shown, locked, start, CanStand, NextToEnemy), 12);
        var chances = RollOdds.ActionChances(Dice, shown, locked);
        // Ids stay listed when a lock rules them out: with slot 1 held on face 3, an attack, id 7
        // has chance 0.
        Assert.Equal(Enumerable.Range(1, 8), chances.Keys);
        foreach (var (id, chance) in chances)
        {
            Assert.Equal(seen.GetValueOrDefault(id) / (double)combos, chance, 12);
        }
    }

    [Fact]
    public void A_move_into_an_enemy_or_off_the_board_leaves_the_hero_where_it_stands()
    {
        // Left from (0, 1) is the one cell this rule forbids and right from (2, 2) leaves the
        // board, so both stay; left from (2, 2) reaches the free cell (1, 2).
        Assert.Equal(new GamePos(0, 1), RollOdds.Land(Face(4), new GamePos(0, 1), p => p != new GamePos(-1, 1)));
        Assert.Equal(new GamePos(2, 2), RollOdds.Land(Face(5), new GamePos(2, 2), CanStand));
        Assert.Equal(new GamePos(1, 2), RollOdds.Land(Face(4), new GamePos(2, 2), CanStand));
    }
}
