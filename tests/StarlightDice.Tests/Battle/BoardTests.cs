/*
 * Checks the board's rules on real battles started from small hand-made maps: which cells exist,
 * who may stand or move where, and how traps, warnings and world positions follow from that. The
 * board keeps a table from cell to occupant, while each unit also holds its own position, and many
 * tests compare the two. A move goes through the board, which returns the cell the unit ends on,
 * so a refused move returns the old cell. Some tests push the two records apart on purpose to
 * reach the board's errors.
 */
using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Tests.Battle;

/// <summary>
/// Enemy strings list x, y and enemy_id first, with a slash between enemies. A spare enemy is often
/// placed in a corner so that the battle has someone left to fight.
/// </summary>
public sealed class BoardTests : IDisposable
{
    private readonly BattleFixture _f = new();

    public void Dispose() => _f.Dispose();

    // A far-away sleepy slime keeps the stage going while the board is probed.
    private const string FarSleeper = "-2,2,5,1";

    /// <summary>
    /// Columns run from -(w / 2) in whole-number division to that plus w - 1. Width 5 gives -2 to
    /// 2, while width 4 gives -2 to 1, so an even board has one column more on the negative side.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 25, -2, 2)]
    [InlineData(4, 4, 16, -2, 1)]
    [InlineData(7, 7, 49, -3, 3)]
    [InlineData(6, 7, 42, -3, 2)]
    public void Drawn_cells_run_centred_for_odd_and_even_sizes(int w, int h, int count, int min, int max)
    {
        // Moves the sleeper to the lowest drawn corner, because its usual cell (-2,2) is off a 4 ×
        // 4 board, whose rows end at 1.
        _f.Start(_f.AddMap(w, h, (0, 0), FarSleeper.Replace("-2,2", $"{-(w / 2)},{-(h / 2)}")));
        var cells = _f.Board.background!.cells.Keys.ToList();
        Assert.Equal(count, cells.Count);
        Assert.Equal(min, cells.Min(c => c.x));
        Assert.Equal(max, cells.Max(c => c.x));
    }

    /// <summary>
    /// Yields the 16 sizes from 4 × 4 to 7 × 7, so odd and even widths are paired with odd and even
    /// heights.
    /// </summary>
    public static TheoryData<int, int> BoardSizes()
    {
        var sizes = new TheoryData<int, int>();
        for (var w = 4; w <= 7; w++)
        {
            for (var h = 4; h <= 7; h++)
            {
                sizes.Add(w, h);
            }
        }

        return sizes;
    }

    private sealed class Probe : GameBoardObject;

    [Theory]
    [MemberData(nameof(BoardSizes))]
    public void Roots_and_two_cell_shapes_may_stand_exactly_on_the_drawn_cells(int w, int h)
    {
        _f.Start(_f.AddMap(w, h, (0, 0), FarSleeper.Replace("-2,2", $"{-(w / 2)},{-(h / 2)}")));
        var board = _f.Board;
        var drawn = board.background!.cells.Keys.ToHashSet();
        Assert.Equal(w * h, drawn.Count);

        // Nothing else on the board: only the edge decides.
        board.filledCellList.Clear();
        // A bare board object that is never placed on the board, so it fills no cell that could
        // affect the answers.
        var probe = new Node("Probe").AddComponent<Probe>();
        // The root alone, then the root with one neighbour on each of the four sides, so each edge
        // is tested from both directions.
        GamePos[][] shapes = [[new(0, 0)], [new(0, 0), new(1, 0)], [new(0, 0), new(0, 1)], [new(0, 0), new(-1, 0)], [new(0, 0), new(0, -1)]];
        foreach (var shape in shapes)
        {
            probe.SetShape(shape);
            // The largest board reaches from -3 to 3, so -5 to 5 includes roots at least two cells
            // outside on every side.
            for (var x = -5; x <= 5; x++)
            {
                for (var y = -5; y <= 5; y++)
                {
                    var root = new GamePos(x, y);
                    // The expected answer comes from the drawn cells themselves: each cell of the
                    // shape must be one of them. The move rule and the drawing therefore cannot
                    // drift apart unnoticed.
                    var expected = shape.All(o => drawn.Contains(root + o));
                    Assert.True(expected == board.CanMoveable(root, probe), $"{w} × {h}, shape [{string.Join(" ", shape)}] at {root}: expected {(expected ? "allowed" : "refused")}");
                }
            }
        }
    }

    [Theory]
    [InlineData(5, 5, 2, 0, 3, 0, false)]
    [InlineData(5, 5, 0, -2, 0, -3, false)]
    [InlineData(5, 5, 1, 0, 2, 0, true)]
    [InlineData(4, 4, 1, 0, 2, 0, false)]   // the drawn columns of an even board end at n/2 - 1
    [InlineData(4, 4, 0, 1, 0, 2, false)]
    [InlineData(4, 4, 0, 0, 1, 0, true)]
    [InlineData(4, 4, -2, 0, -3, 0, false)]
    [InlineData(4, 4, -1, 0, -2, 0, true)]
    [InlineData(6, 7, 2, 3, 3, 3, false)]
    [InlineData(6, 7, 2, 3, 2, 4, false)]
    [InlineData(7, 6, 3, 2, 3, 3, false)]
    [InlineData(7, 6, 3, 1, 3, 2, true)]
    public void Moves_off_the_drawn_board_are_refused(int w, int h, int x, int y, int gx, int gy, bool moves)
    {
        _f.Start(_f.AddMap(w, h, (x, y), FarSleeper.Replace("-2,2", $"{-(w / 2)},{-(h / 2)}")));
        var hero = _f.Hero;
        // The result is either the goal or the start. On a 4 × 4 board, (1,0) to (2,0) is refused
        // because column 2 is not drawn, so the hero is reported at (1,0).
        var reached = _f.Board.MoveObject(hero, new GamePos(gx, gy));
        var expected = moves ? new GamePos(gx, gy) : new GamePos(x, y);
        Assert.Equal(expected, reached);
        Assert.Equal(expected, hero.currentPos);
        Assert.Same(hero, _f.Board.GetBoardObjectByGamePos(expected));
        // Exactly one entry may point to the hero. A move that filled the new cell without
        // releasing the old one would leave two.
        Assert.Single(_f.Board.filledCellList, kv => ReferenceEquals(kv.Value, hero));
    }

    [Fact]
    public void Hero_and_enemy_moves_toward_the_missing_column_of_an_even_board_play_in_place()
    {
        // The hero walks right into the last drawn column and keeps trying; a pink slime (left or right only)
        // below it in that column ties left against right and is refused whenever the flips pick right.
        var nothing = new[] { 1, 1, 1 };
        var right = new[] { 5, 5, 5 };
        _f.Start(_f.AddMap(6, 6, (0, 1), "2,-2,3,1"), right, nothing);
        var drawn = _f.Board.background!.cells.Keys.ToHashSet();
        var slime = _f.Manager.enemies[0];
        var columns = new HashSet<int>();
        // Positions are checked after each turn, because a step off the board could be undone by a
        // later turn and not show at the end.
        for (var turn = 0; turn < 12 && !_f.Manager.Ended; turn++)
        {
            _f.RunTurns(1);
            Assert.Contains(_f.Hero.currentPos, drawn);
            Assert.Contains(slime.currentPos, drawn);
            columns.Add(slime.currentPos.x);
        }

        // Column 2 is the last one on a board 6 wide (6 / 2 - 1), so repeated steps right must
        // leave the hero there, still in row 1.
        Assert.Equal(new GamePos(2, 1), _f.Hero.currentPos);
        Assert.Contains(2, columns);
    }

    [Theory]
    [InlineData(4, 4, "2,0,1,1")]
    [InlineData(7, 6, "0,3,1,1")]
    public void An_enemy_listed_beyond_the_drawn_cells_of_an_even_board_is_not_spawned(int w, int h, string enemy)
    {
        // The listed enemy is just one cell too far: a width of 4 ends at column 1, and a height
        // of 6 ends at row 2. The second enemy stands on the lowest drawn corner and must still be
        // spawned.
        _f.Start(_f.AddMap(w, h, (-1, -1), $"{enemy}/{-(w / 2)},{-(h / 2)},5,1"));
        var cell = enemy.Split(',');
        // The message starts with the enemy_id and names the refused cell, so the bad map entry
        // can be found from the log.
        Assert.True(_f.Host.ExpectError($"1번 적을 ({cell[0]},{cell[1]}) 자리에 놓을 수 없습니다"));
        Assert.Single(_f.Manager.enemies);
    }

    [Fact]
    public void A_filled_cell_refuses_a_move_and_a_second_fill()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,5,1"));
        var hero = _f.Hero;
        var enemy = Assert.Single(_f.Manager.enemies);
        Assert.Equal(new GamePos(0, 0), _f.Board.MoveObject(hero, new GamePos(1, 0)));

        // Put the hero's bookkeeping on the enemy's cell: filling it is the board's error.
        hero.SetCurrentPos(new GamePos(1, 0));
        var e = Assert.Throws<GameDataException>(() => _f.Board.FillRelatedPos(hero));
        Assert.Equal("이미 있는 자리가 있습니다.", e.Message);
        Assert.Same(enemy, _f.Board.GetBoardObjectByGamePos(new GamePos(1, 0)));
    }

    [Fact]
    public void Releasing_a_cell_that_is_not_the_objects_is_the_boards_error()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,5,1"));
        var hero = _f.Hero;
        // Changes only the hero's own position. The board's table still has the hero at (0,0) and
        // the enemy at (1,0), which creates the mismatch the release must detect.
        hero.SetCurrentPos(new GamePos(1, 0));
        var e = Assert.Throws<GameDataException>(() => _f.Board.RemoveRelatedPos(hero));
        Assert.Equal("보드가 꼬였습니다", e.Message);
        // The second case is an empty cell: releasing what nobody holds fails in the same way as
        // releasing another unit's cell.
        hero.SetCurrentPos(new GamePos(2, 2));
        Assert.Equal("보드가 꼬였습니다", Assert.Throws<GameDataException>(() => _f.Board.RemoveRelatedPos(hero)).Message);
        // A failed release must leave the table untouched, so both occupied cells are still filled
        // after the two errors.
        Assert.True(_f.Board.IsFilledPos(new GamePos(1, 0)));
        Assert.True(_f.Board.IsFilledPos(new GamePos(0, 0)));
    }

    [Fact]
    public void A_two_cell_unit_covers_both_cells_and_cannot_step_into_its_own_second_cell()
    {
        // The extra enemy has to be in the table before the battle starts, since spawning looks it
        // up by its id.
        _f.Spec.specEnemy = [.. _f.Spec.specEnemy, new SpecEnemy { enemy_id = 50, resource_name = "Test_TwoCell", action_list = [1], hp = 2, atk = 1 }];
        _f.Start(_f.AddMap(5, 5, (-2, -2), "0,0,50,1/1,1,5,1"));
        var wide = _f.Manager.enemies[0];
        var board = _f.Board;
        Assert.Same(wide, board.GetBoardObjectByGamePos(new GamePos(0, 0)));
        Assert.Same(wide, board.GetBoardObjectByGamePos(new GamePos(1, 0)));
        // The template's shape gained its missing root cell at the end.
        Assert.Equal([new GamePos(1, 0), new GamePos(0, 0)], wide.GetRelatedPos_CurrentPos());

        // Sideways either way overlaps its own cells; up puts the second cell on the sleeper at (1, 1).
        Assert.Equal(new GamePos(0, 0), board.MoveObject(wide, new GamePos(1, 0)));
        // A unit's own cells count as filled. Going left would put its second cell on (0,0), which
        // it already holds, so the move is refused.
        Assert.Equal(new GamePos(0, 0), board.MoveObject(wide, new GamePos(-1, 0)));
        Assert.Equal(new GamePos(0, 0), board.MoveObject(wide, new GamePos(0, 1)));
        // Down is the one direction with both cells, (0,-1) and (1,-1), free. The checks that
        // follow show both old cells released and both new ones filled.
        Assert.Equal(new GamePos(0, -1), board.MoveObject(wide, new GamePos(0, -1)));
        Assert.False(board.IsFilledPos(new GamePos(1, 0)));
        Assert.False(board.IsFilledPos(new GamePos(0, 0)));
        Assert.Same(wide, board.GetBoardObjectByGamePos(new GamePos(1, -1)));
    }

    [Fact]
    public void A_two_cell_unit_whose_second_cell_is_taken_is_not_spawned()
    {
        _f.Spec.specEnemy = [.. _f.Spec.specEnemy, new SpecEnemy { enemy_id = 50, resource_name = "Test_TwoCell", action_list = [1], hp = 2, atk = 1 }];
        // The enemy at (1,0) is listed first and takes the cell that the wide enemy needs for its
        // second half.
        _f.Start(_f.AddMap(5, 5, (-2, -2), "1,0,5,1/0,0,50,1/2,2,5,1"));
        Assert.True(_f.Host.ExpectError("50번 적을 (0,0) 자리에 놓을 수 없습니다"));
        Assert.Equal([new GamePos(1, 0), new GamePos(2, 2)], _f.Manager.enemies.Select(e => e.currentPos));
        // The free root cell must stay free too: placement is all or nothing, and the rest of the
        // battle still starts.
        Assert.False(_f.Board.IsFilledPos(new GamePos(0, 0)));
        Assert.NotNull(_f.Manager.hero);
    }

    [Fact]
    public void A_thorn_trap_shares_its_cell_and_bites_only_the_hero()
    {
        // The last argument lists the traps, one at (0,1) for the hero to enter and one at (2,1)
        // for the enemy.
        _f.Start(_f.AddMap(5, 5, (0, 0), "2,2,1,1", "0,1,1,1/2,1,1,1"));
        var board = _f.Board;
        var hero = _f.Hero;
        var enemy = _f.Manager.enemies[0];
        // Any shield would absorb the bite, so it is cleared before the hp is compared.
        hero.shield = 0;
        var hp = hero.hp;

        // Traps are kept apart from the occupants. The cell reads as empty to the board, which is
        // why the hero can move in, and the trap is found through the manager.
        Assert.Null(board.GetBoardObjectByGamePos(new GamePos(0, 1)));
        Assert.Single(_f.Manager.GetAllObstaclesInPos(new GamePos(0, 1)));
        Assert.Equal(new GamePos(0, 1), board.MoveObject(hero, new GamePos(0, 1)));
        Assert.Equal(hp - 1, hero.hp);
        Assert.Same(hero, board.GetBoardObjectByGamePos(new GamePos(0, 1)));

        Assert.Equal(new GamePos(2, 1), board.MoveObject(enemy, new GamePos(2, 1)));
        Assert.Equal(enemy.GetMaxHP(), enemy.hp);

        // A shield point takes the thorns instead.
        board.MoveObject(hero, new GamePos(0, 0));
        hero.shield = 1;
        board.MoveObject(hero, new GamePos(0, 1));
        Assert.Equal((hp - 1, 0), (hero.hp, hero.shield));
    }

    [Fact]
    public void Warning_cells_mark_only_drawn_cells_and_accumulate_until_hidden()
    {
        // Both slimes stand in top corners, so each has two neighbours on the board and two
        // outside it, which makes four warned cells in all.
        _f.Start(_f.AddMap(5, 5, (-2, -2), "2,2,1,1/-2,2,5,1"));
        var cells = _f.Board.background!.cells;

        // The slot turn showed both slimes' attack cells; those past the edges are not drawn.
        Assert.True(cells[new GamePos(1, 2)].isWarning);
        Assert.True(cells[new GamePos(2, 1)].isWarning);
        Assert.True(cells[new GamePos(-1, 2)].isWarning);
        Assert.True(cells[new GamePos(-2, 1)].isWarning);
        Assert.Equal(4, cells.Values.Count(c => c.isWarning));

        // Neither call may change the count: the first clears a cell that was not warned, and the
        // second names a cell that is not drawn and must be ignored without an error.
        _f.Board.background.SetCellWarning(new GamePos(0, 0), false);
        _f.Board.background.SetCellWarning(new GamePos(9, 9), true);
        Assert.Equal(4, cells.Values.Count(c => c.isWarning));

        _f.Board.HideWarningPos();
        Assert.DoesNotContain(cells.Values, c => c.isWarning);
    }

    /// <summary>
    /// The quarter is subtracted, not a share of the value: 0.8 - 0.25 = 0.55, whereas three
    /// quarters of 0.8 would be 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 0.8f)]
    [InlineData(3, 0.55f)]
    public void Chapter_three_warns_with_a_quarter_less_alpha(int chapter, float alpha)
    {
        _f.Start(chapter);
        var cell = _f.Board.background!.cells.Values.First(c => c.isWarning);
        Assert.Equal(alpha, cell.sprite!.Color.A, 3);
        Assert.Equal(cell.warningColor.R, cell.sprite.Color.R);
    }

    [Fact]
    public void A_dead_enemy_frees_its_cells_at_once_and_the_others_warnings_are_redrawn()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), "1,0,1,1/-2,2,5,1"));
        var board = _f.Board;
        var slime = _f.Manager.enemies[0];
        var node = slime.Node;
        // No time is run after the blow, so the checks below prove that the cell, the node and the
        // enemy list are updated within the call.
        slime.Damage(5);

        Assert.False(board.IsFilledPos(new GamePos(1, 0)));
        Assert.False(node.ActiveSelf);
        var left = Assert.Single(_f.Manager.enemies);
        var warned = board.background!.cells.Where(kv => kv.Value.isWarning).Select(kv => kv.Key).ToHashSet();
        // The survivor's warning list may include cells off the board, so it is cut down to drawn
        // cells before the comparison. Equal sets mean that none of the dead slime's marks remain.
        Assert.Equal(left.GetWarningPosList().Where(board.background.cells.ContainsKey).ToHashSet(), warned);
    }

    [Fact]
    public void Cells_become_world_points_with_lower_rows_nearer()
    {
        _f.Start(_f.AddMap(5, 5, (0, 0), FarSleeper));
        var board = _f.Board;
        var origin = board.Node.Position;
        // One cell is 0.75 world units: column 2 lies 2 × 0.75 = 1.5 to the right, and row -1 lies
        // 0.75 below the board's origin.
        Assert.Equal(origin.X + 1.5f, board.GamePosToVector(new GamePos(2, -1)).X, 5);
        Assert.Equal(origin.Y - 0.75f, board.GamePosToVector(new GamePos(2, -1)).Y, 5);
        var hero = _f.Hero;
        // The overload that takes a unit also sets depth. A lower row gets a smaller Z, which is
        // nearer to a camera at negative Z, so units in front cover those behind.
        Assert.True(board.GamePosToVector(hero, new GamePos(0, -1)).Z < board.GamePosToVector(hero, new GamePos(0, 1)).Z);
        Assert.Equal(board.GamePosToVector(hero, hero.currentPos), hero.Node.Position);
    }

    [Fact]
    public void The_boards_bottom_marker_lands_under_its_ui_anchor()
    {
        var chapter = _f.AddMap(5, 5, (0, 0), FarSleeper);
        _f.Start(chapter, m =>
        {
            var camera = new Node("Camera") { Position = new Vector3(0, 0, -10) }.AddComponent<Camera>();
            m.gameCamera = camera;
        });
        var board = _f.Board;
        board.bottom = new Node("Bottom", board.Node) { LocalPosition = new Vector3(0, -2, 0) };
        board.uiPos = new Node("Anchor") { Position = new Vector3(360, 320, 0) }.AddComponent<UIViewportPos>();
        // The marker and anchor are attached after the battle has started, so the board must be
        // laid out again to take them into account.
        board.InitGameBoard(_f.Manager.GetCurrentStageMapData()!);

        // The anchor's pixels (360, 320) on a 720 × 1280 screen are the viewport point (0.5,
        // 0.25). Only X and Y are compared, and the board itself must stay at depth 0.
        var a = _f.Manager.gameCamera!.ViewportToWorldPoint(new Vector3(0.5f, 0.25f, 0));
        Assert.Equal(a.X, board.bottom.Position.X, 4);
        Assert.Equal(a.Y, board.bottom.Position.Y, 4);
        Assert.Equal(0f, board.Node.LocalPosition.Z);
    }
}
