/*
 * Builds the game catalogue from small hand-made tables and checks what its lookups return. Each
 * case puts a SpecData into the static manager, runs the build, and then queries by id, group,
 * chapter or job. Build errors, such as duplicate ids, surface from the build call itself, while
 * bad placement text surfaces only when a map is requested. Since the tables and the built
 * catalogue are static, they are reset around each test.
 */
using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.Tests.Data;

[Collection(DataStatics.Collection)]
public sealed class CatalogueTests : IDisposable
{
    public CatalogueTests()
    {
        DataStatics.Reset();
    }

    public void Dispose() => DataStatics.Reset();

    /// <summary>
    /// Fills in a 5 by 5 map so that a case names only what it varies; enemies and obstacles left
    /// out stay null.
    /// </summary>
    private static SpecMap Map(int id, int chapter, string? enemies = null, string? obstacles = null) =>
        new() { map_id = id, chapter = chapter, map_width = 5, map_height = 5, enemy_list = enemies, obstacle_list = obstacles };

    private static void Init(SpecData data)
    {
        // The tables must be in place first, because the build takes its rows from this static.
        SpecDataManager.specData = data;
        GameDataManager.InitGameData();
    }

    [Fact]
    public void Chapter_stages_follow_map_row_order()
    {
        // Ids are deliberately out of numeric order: chapter 1 must answer 105, 101, 103 as the
        // rows stand, without sorting and without the row of chapter 2 between them.
        Init(new SpecData { specMap = [Map(105, 1), Map(201, 2), Map(101, 1), Map(103, 1)] });
        Assert.Equal([105, 101, 103], GameDataManager.GetTotalChapterMapIDList(1));
        Assert.Empty(GameDataManager.GetTotalChapterMapIDList(9));
    }

    [Fact]
    public void Dialog_groups_keep_row_order_across_other_groups()
    {
        Init(new SpecData
        {
            specDialog =
            [
                new() { dialog_id = 1, group = 7 },
                new() { dialog_id = 2, group = 8 },
                new() { dialog_id = 3, group = 7 },
            ],
        });
        // Group 8 sits between the two rows of group 7, so grouping must not depend on rows being
        // adjacent. An unknown group answers null, whereas an unknown chapter's stage list is
        // empty.
        Assert.Equal([1, 3], GameDataManager.GetDialog(7)!.Select(d => d.dialog_id));
        Assert.Null(GameDataManager.GetDialog(9));
    }

    [Fact]
    public void Actions_of_unknown_kinds_are_skipped_and_then_unknown()
    {
        // "Jump" is no known kind, so its row is dropped during the build without an error and id
        // 9 later looks as if it had never been listed. "shield" is dropped as well, since kind
        // names are case-sensitive.
        Init(new SpecData
        {
            specAction =
            [
                new() { action_id = 8, action_name = "Shield" },
                new() { action_id = 9, action_name = "Jump" },
                new() { action_id = 10, action_name = "Move" },
                new() { action_id = 11, action_name = "shield" },
            ],
        });
        Assert.Equal("Shield", GameDataManager.GetSpecAction(8).action_name);
        Assert.Equal("9번은 등록되지 않은 행동입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecAction(9)).Message);
        // Making an action from an unknown id gives a message without the number, unlike looking
        // up its row.
        Assert.Equal("등록되지 않은 행동입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetGameAction(new ActionData(9, 1))).Message);
        Assert.Throws<GameDataException>(() => GameDataManager.GetSpecAction(11));

        // Move is a kind (the moves' shared base) but cannot be made.
        Assert.Equal("Move", GameDataManager.GetSpecAction(10).action_name);
        Assert.Throws<GameDataException>(() => GameDataManager.GetGameAction(new ActionData(10, 1)));
    }

    [Fact]
    public void Missing_ids_raise_their_messages_and_optional_lookups_answer_none()
    {
        // With empty tables the build still succeeds. Lookups of a single map, hero, enemy or
        // obstacle then throw with the id in the text, but a chapter answers null and the chapter
        // list is empty, so callers of those two must handle absence themselves.
        Init(new SpecData());
        Assert.Equal("3번은 등록되지 않은 맵입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetMapData(3)).Message);
        Assert.Equal("3번은 등록되지 않은 맵입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecMapData(3)).Message);
        Assert.Equal("4번은 등록되지 않은 영웅입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecHero(4)).Message);
        Assert.Equal("5번은 등록되지 않은 적입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecEnemy(5)).Message);
        Assert.Equal("-6번은 등록되지 않은 장애물입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecObstacle(-6)).Message);
        Assert.Null(GameDataManager.GetChapterData(1));
        Assert.Empty(GameDataManager.GetChapterList());
    }

    [Fact]
    public void Missing_id_messages_write_the_id_in_plain_decimal_in_every_culture()
    {
        Init(new SpecData());
        // The culture belongs to the thread, so it is put back in the finally block even when an
        // assertion fails; otherwise later tests could format numbers the Swedish way.
        var previous = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("sv-SE"); // its minus sign is U+2212
            Assert.Equal("-6번은 등록되지 않은 장애물입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecObstacle(-6)).Message);
            Assert.Equal("-1번은 등록되지 않은 행동입니다", Assert.Throws<GameDataException>(() => GameDataManager.GetSpecAction(-1)).Message);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("Heal")]
    [InlineData("Move_Up")]
    [InlineData("Move_Down")]
    [InlineData("Move_Left")]
    [InlineData("Move_Right")]
    [InlineData("Normal_Attack")]
    [InlineData("Nothing")]
    [InlineData("Shield")]
    [InlineData("Move")]
    public void Every_action_kind_name_is_registered(string name)
    {
        Init(new SpecData { specAction = [new() { action_id = 1, action_name = name }] });
        // A name that was not registered would have had its row skipped, and the lookup would
        // throw. The same check shows that the catalogue hands out the table's own row object, not
        // a copy.
        Assert.Same(SpecDataManager.specData!.specAction[0], GameDataManager.GetSpecAction(1));
    }

    [Theory]
    [InlineData("obstacle")]
    [InlineData("chapter")]
    [InlineData("action")]
    [InlineData("enemy")]
    [InlineData("hero")]
    [InlineData("map")]
    public void A_duplicate_id_stops_the_build(string table)
    {
        var data = new SpecData();
        switch (table)
        {
            case "obstacle": data.specObstacle = [new() { obstacle_id = 1 }, new() { obstacle_id = 1 }]; break;
            case "chapter": data.specChapter = [new() { chapter_id = 1 }, new() { chapter_id = 1 }]; break;
            // Both names are registered kinds, because a row of an unknown kind is skipped and
            // would not test the clash of ids.
            case "action": data.specAction = [new() { action_id = 1, action_name = "Heal" }, new() { action_id = 1, action_name = "Nothing" }]; break;
            case "enemy": data.specEnemy = [new() { enemy_id = 1 }, new() { enemy_id = 1 }]; break;
            case "hero": data.specHero = [new() { hero_id = 1 }, new() { hero_id = 1 }]; break;
            default: data.specMap = [Map(1, 1), Map(1, 2)]; break;
        }

        Assert.Throws<GameDataException>(() => Init(data));
    }

    [Fact]
    public void Chapter_list_is_a_new_list_in_row_order()
    {
        Init(new SpecData { specChapter = [new() { chapter_id = 2 }, new() { chapter_id = 1 }] });
        var list = GameDataManager.GetChapterList();
        Assert.Equal([2, 1], list.Select(c => c.chapter_id));
        // Clearing the returned list must not empty the catalogue, so each call has to build a
        // fresh list; the chapter rows in it are still the shared ones.
        list.Clear();
        Assert.Equal(2, GameDataManager.GetChapterList().Count);
        Assert.Same(SpecDataManager.specData!.specChapter[1], GameDataManager.GetChapterData(1));
    }

    [Fact]
    public void Map_records_are_new_on_every_call_and_list_placements_in_order()
    {
        // Placements are split by "/" and each reads x, y, id, level. The second puts enemy 2 at
        // level 3 on (1, -1); its fifth number is ignored, and a cell outside the 5 by 5 map is
        // accepted. Spaces around numbers are allowed.
        Init(new SpecData { specMap = [Map(1, 1, enemies: " 0, 2,1,1/1,-1,2,3,99", obstacles: null)] });
        var first = GameDataManager.GetMapData(1);
        Assert.Equal([new GamePos(0, 2), new GamePos(1, -1)], first.enemies!.Keys);
        Assert.Equal(2, first.enemies[new GamePos(1, -1)].specID);
        Assert.Equal(3, first.enemies[new GamePos(1, -1)].level);
        Assert.Null(first.obstacles);

        // Changes both the start cell and the enemies of one record, then asks again: a record
        // shared between calls would carry one battle's changes into the next.
        first.SetStartPos(new GamePos(2, 2)).enemies!.Clear();
        var second = GameDataManager.GetMapData(1);
        Assert.Equal(new GamePos(0, 0), second.startPos);
        Assert.Equal(2, second.enemies!.Count);
    }

    /// <summary>
    /// The cases are an empty entry after a trailing slash, a missing level, a coordinate that is
    /// no number, and two enemies on one cell.
    /// </summary>
    [Theory]
    [InlineData("0,0,1,1/")]
    [InlineData("0,0,1")]
    [InlineData("0,x,1,1")]
    [InlineData("0,0,1,1/0,0,2,1")]
    public void Bad_placement_text_stops_building_the_map(string enemies)
    {
        // Stands outside the assertion, so the build must accept the bad text; the error belongs
        // to the map request.
        Init(new SpecData { specMap = [Map(1, 1, enemies)] });
        Assert.Throws<FormatException>(() => GameDataManager.GetMapData(1));
    }

    [Fact]
    public void Random_action_respects_job_and_exclusions_and_fails_when_none_is_left()
    {
        Init(new SpecData
        {
            specAction =
            [
                new() { action_id = 1, action_name = "Nothing" },
                new() { action_id = 2, action_name = "Move_Up" },
                new() { action_id = 3, action_name = "Heal", action_job = 1 },
                new() { action_id = 4, action_name = "Shield", action_job = 2 },
            ],
        });
        // Id 1 is excluded and id 4 belongs to job 2, which leaves 2 and 3 for job 1; the row with
        // no job set is open to it. The draw is random, so 200 rounds are collected to see both
        // ids, then sorted for the comparison.
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++)
        {
            seen.Add(GameDataManager.GetRandomAvailableAction([1], 1).action_id);
        }

        Assert.Equal([2, 3], seen.Order());
        // Excluding 3 as well leaves nothing to draw from, and that raises an exception rather
        // than returning null.
        Assert.ThrowsAny<ArgumentException>(() => GameDataManager.GetRandomAvailableAction([1, 2, 3], 1));
    }

    /// <summary>
    /// Relies on the reset in the constructor: no tables are set and no build runs, yet lookups
    /// answer as for a missing id.
    /// </summary>
    [Fact]
    public void Lookups_before_the_build_find_nothing()
    {
        Assert.Throws<GameDataException>(() => GameDataManager.GetSpecHero(1));
        Assert.Null(GameDataManager.GetDialog(1));
    }
}
