/*
 * Starts chapter 1 with scripted dice, checks the opening label, phase, units and 25 drawn cells
 * (5 by 5), then runs three turns and expects one roll for each.
 */
using StarlightDice.Battle;

namespace StarlightDice.Tests.Battle;

public sealed class BattleSmokeTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Chapter_one_starts_with_the_hero_and_enemies_on_the_board()
    {
        var manager = _f.Start(1, [1, 1, 1]);
        Assert.NotNull(manager.hero);
        Assert.Equal(2, manager.enemies.Count);
        Assert.Equal("STAGE 1/4", manager.stageText);
        Assert.IsType<GameState_SlotTurn>(manager.CurrentPhase);
        Assert.Equal(25, _f.Board.background!.cells.Count);
        _f.RunTurns(3);
        Assert.Equal(3, _f.Dice.rollCount);
    }
}
