/*
 * Starts battles from deliberately faulty tables and checks the logged error together with what is
 * left standing. Each test changes the fixture's tables or adds a map before Start, because Start
 * is what indexes them and runs the first frame.
 */
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.Tests.Battle;

/// <summary>Broken tables stop only what they broke; the error is logged and the rest of the battle stands.</summary>
public sealed class BadMapTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("2,2,77,1/-2,2,5,1", "", "77번은 등록되지 않은 적입니다")]
    [InlineData("9,0,1,1/-2,2,5,1", "", "1번 적을 (9,0) 자리에 놓을 수 없습니다")]
    [InlineData("-2,2,5,1", "-2,-2,77,1", "77번은 등록되지 않은 장애물입니다")]
    public void A_bad_placement_leaves_that_unit_out_and_lays_out_the_rest(string enemies, string obstacles, string error)
    {
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), enemies, obstacles));
        Assert.True(_f.Host.ExpectError(error));
        Assert.Equal(new GamePos(-2, 2), Assert.Single(m.enemies).currentPos);
        Assert.Empty(m.obstacles);
        Assert.NotNull(m.hero);
        Assert.IsType<GameState_SlotTurn>(m.CurrentPhase);
    }

    [Fact]
    public void An_enemy_with_an_unknown_action_is_taken_off_again()
    {
        _f.Spec.specEnemy[0].action_list = [2, 99];
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,1,1/-2,2,5,1"));
        Assert.True(_f.Host.ExpectError("등록되지 않은 행동입니다"));
        Assert.Single(m.enemies);
        // The cell must be free again too, not just the enemy list shorter, or the cell would stay
        // blocked by nothing.
        Assert.False(_f.Board.IsFilledPos(new GamePos(1, 0)));
    }

    [Fact]
    public void An_enemy_on_the_start_cell_keeps_the_hero_off_the_board_at_the_battle_start()
    {
        // Enemies are on the board before the hero at the start of a battle, so the enemy keeps
        // (0,0) and the hero is refused. Without a hero no dice are rolled.
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "0,0,5,1"));
        Assert.True(_f.Host.ExpectError("1번 영웅을 시작 자리 (0,0)에 놓을 수 없습니다"));
        Assert.Null(m.hero);
        Assert.Equal(0, _f.Dice.rollCount);
    }

    [Fact]
    public void On_a_later_stage_the_enemy_on_the_start_cell_is_the_one_left_out()
    {
        // `stages: 2` only records the count; the second map has to be added by the next call.
        var chapter = _f.AddMap(5, 5, (0, 0), "-2,2,5,1", stages: 2);
        _f.AddStage(chapter, 5, 5, (1, 1), "1,1,5,1/2,2,5,1");
        var m = _f.Start(chapter);
        // One cleared stage makes GetCurrentStageMapData return the second map. The hero already
        // exists and takes (1,1) first, so this time the enemy is refused.
        m.stageClearCount = 1;
        m.ChangeMap(m.GetCurrentStageMapData()!);
        Assert.True(_f.Host.ExpectError("5번 적을 (1,1) 자리에 놓을 수 없습니다"));
        Assert.Equal(new GamePos(2, 2), Assert.Single(m.enemies).currentPos);
        Assert.Same(_f.Hero, _f.Board.GetBoardObjectByGamePos(new GamePos(1, 1)));
    }

    [Fact]
    public void A_missing_hero_row_stops_the_battle_start()
    {
        _f.Spec.specHero = [];
        var m = _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        Assert.True(_f.Host.ExpectError("1번은 등록되지 않은 영웅입니다"));
        Assert.Null(m.hero);
        Assert.Null(m.gameSequence);
    }

    [Fact]
    public void A_chapter_without_maps_does_not_start()
    {
        var m = _f.Start(77);
        Assert.True(_f.Host.ExpectError("77챕터에는 스테이지 맵이 없습니다"));
        Assert.Null(m.hero);
        Assert.Empty(_f.Board.filledCellList);
    }

    [Fact]
    public void A_missing_map_id_is_the_catalogues_error()
    {
        // A battle is started first so that the catalogue is filled and the exception concerns the
        // id alone.
        _f.Start(_f.AddMap(5, 5, (0, 0), "-2,2,5,1"));
        var e = Assert.Throws<GameDataException>(() => GameDataManager.GetMapData(4242));
        Assert.Equal("4242번은 등록되지 않은 맵입니다", e.Message);
    }
}
