/*
 * Checks the rules a set of tables must pass and the limits on a raw sheet before it becomes rows.
 * The first half loads the built-in set, spoils one thing in it through Break and looks for the
 * matching problem among those that block. The built-in set itself must yield no problem, which is
 * what ties a reported one to the change. The second half gives CSV text straight to ReadSheet,
 * which throws a SpecReadException when the sheet cannot be used.
 */
using StarlightDice.Data;

namespace StarlightDice.Tests.Data;

/// <summary>The rules a set of tables keeps before the game uses or caches it: each broken set is refused naming its cell.</summary>
public sealed class SpecValidationTests
{
    /// <summary>
    /// Reads the file anew on each call, so a test may alter its copy without affecting another.
    /// </summary>
    private static SpecData BuiltIn() =>
        SpecDataJson.Read(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));

    /// <summary>
    /// Each pair is a kind that Break must know and the start of the expected message. Rows are
    /// counted as in the sheet, with the header as row 1, so the record at index 0 is row 2 and
    /// specHero[1] is row 3.
    /// </summary>
    public static TheoryData<string, string> BrokenSets => new()
    {
        { "huge board", "map.csv, row 2, column map_width: map 101: the board is 1000 × 1000; each side must be 3 to 9" },
        { "empty board", "map.csv, row 2, column map_width: map 101: the board is 0 × 0" },
        { "hero off the board", "map.csv, row 2, column start_position_x: map 101: the start cell (9,-1) is outside the board" },
        { "hero on an obstacle", "map.csv, row 2, column obstacle_list: map 101: obstacle at (0,-1) shares its cell with the hero or an enemy" },
        { "unknown enemy", "map.csv, row 2, column enemy_list: map 101: enemy 77 is not in the enemy table" },
        { "unknown action", "enemy.csv, row 2, column action_list: enemy 1: action 42 is not in the action table" },
        { "unknown dialog", "map.csv, row 2, column start_dialog: map 101 start_dialog: dialog group 999 has no lines" },
        { "negative play cost", "option.csv, row 4, column value: option PLAY_ENERGY_COST: -1000000 is outside 1 to 9999" },
        { "no recovery time", "option.csv, row 3, column value: option ENERGY_RECOVER_TIME: 0 is outside 1 to 604800" },
        { "resource path", "enemy.csv, row 2, column resource_name: enemy 1: resource_name \"../../Data/SpecData\" is not a plain name" },
        { "no enemies table", "enemy.csv: enemy: the table has no rows" },
        { "stage count", "chapter.csv, row 2, column stage_count: chapter 1: stage_count 9 does not match its 4 maps" },
        { "no korean text", "localize.csv, row 2, column kr: localize: \"Force_Update_Desc\" has no kr text" },
        { "twice the same id", "hero.csv, row 3, column hero_id: hero: id 1 is used twice" },
        { "too many rows", "dialog.csv: dialog: 5001 rows, more than 5000" },
        { "hero dice", "hero.csv, row 3, column dice: 2번 영웅의 주사위 \"1,2/3,42/5\"를 읽을 수 없습니다: 42번은 등록되지 않은 행동입니다" },
        { "hero unlock chapter", "hero.csv, row 4, column unlock_chapter: hero 3: unlock_chapter 7 is not a chapter" },
        { "hero name", "hero.csv, row 2, column hero_name: hero 1: localization key \"Hero_9_Name\" is missing" },
        { "hero story", "hero.csv, row 3, column intro_dialog: hero 2 intro_dialog: dialog group 998 has no lines" },
    };

    private static void Break(string kind, SpecData d)
    {
        // The map cases alter the first map, which is why their messages name row 2 and map 101.
        var map = d.specMap[0];
        switch (kind)
        {
            case "huge board": (map.map_width, map.map_height) = (1000, 1000); break;
            case "empty board": (map.map_width, map.map_height) = (0, 0); break;
            // Only x changes; the -1 in the expected (9,-1) is the map's own y.
            case "hero off the board": map.start_position_x = 9; break;
            case "hero on an obstacle": map.obstacle_list = "0,-1,1,1"; break;
            // The third number is read as the enemy's id, hence the 77 in the message.
            case "unknown enemy": map.enemy_list = "0,1,77,1"; break;
            case "unknown action": d.specEnemy[0].action_list = [2, 42]; break;
            case "unknown dialog": map.start_dialog = 999; break;
            // Found by id rather than by index, so the change itself does not depend on row order,
            // though the row in the expected message does.
            case "negative play cost": d.specOption.Single(o => o.option_id == "PLAY_ENERGY_COST").value = "-1000000"; break;
            case "no recovery time": d.specOption.Single(o => o.option_id == "ENERGY_RECOVER_TIME").value = "0"; break;
            case "resource path": d.specEnemy[0].resource_name = "../../Data/SpecData"; break;
            case "no enemies table": d.specEnemy = []; break;
            case "stage count": d.specChapter[0].stage_count = 9; break;
            case "no korean text": d.specLocalize[0].kr = ""; break;
            // The same record in both places makes the second one, row 3, the duplicate.
            case "twice the same id": d.specHero = [d.specHero[0], d.specHero[0]]; break;
            // Of the actions listed, 42 is the one the expected message calls unregistered.
            case "hero dice": d.specHero[1].dice = "1,2/3,42/5"; break;
            case "hero unlock chapter": d.specHero[2].unlock_chapter = 7; break;
            case "hero name": d.specHero[0].hero_name = "Hero_9_Name"; break;
            case "hero story": d.specHero[1].intro_dialog = 998; break;
            // Repeats the existing lines in a cycle up to 5001, one more than the limit allows.
            case "too many rows": d.specDialog = [.. Enumerable.Range(0, 5001).Select(i => d.specDialog[i % d.specDialog.Length])]; break;
            // A kind without a case fails here instead of testing an unbroken set.
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [MemberData(nameof(BrokenSets))]
    public void A_broken_set_is_refused_naming_its_table_row_column_and_rule(string kind, string problem)
    {
        var data = BuiltIn();
        Break(kind, data);

        var problems = SpecValidation.Blocking(data).Select(p => p.ToString()).ToList();

        // One change may break several rules, so the expected problem only has to be among those
        // found, and only the start of its text is compared.
        Assert.Contains(problems, p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_built_in_set_keeps_every_rule_and_a_missing_japanese_text_does_not_block()
    {
        var data = BuiltIn();
        Assert.Empty(SpecValidation.Validate(data));

        // Unlike an empty kr, an empty jp is reported without blocking: Validate lists it and
        // Blocking leaves it out.
        data.specLocalize[0].jp = "";
        var problem = Assert.Single(SpecValidation.Validate(data));
        Assert.False(problem.Blocking);
        Assert.Empty(SpecValidation.Blocking(data));
    }

    [Theory]
    [InlineData("Service busy, please retry later\n", "the header has no column chapter_id")]
    [InlineData("chapter_id,chapter_name,stage_count\n", null)]
    [InlineData("", "the sheet is empty")]
    public void A_sheet_without_its_id_column_is_unreadable_and_one_with_its_header_only_is_empty(string csv, string? error)
    {
        // A null error marks the case that must succeed: a header without rows is an empty table,
        // while text with no header at all is an error.
        if (error is null)
        {
            Assert.Empty(SpecValidation.ReadSheet<SpecChapter>(csv));
            return;
        }

        var e = Assert.Throws<SpecReadException>(() => SpecValidation.ReadSheet<SpecChapter>(csv));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(100_000, 1, "more than 16384")]
    [InlineData(1, 6000, "more than 5000 rows")]
    [InlineData(70, 1, "more than 64")]
    public void A_sheet_beyond_the_size_limits_is_refused_before_it_is_read(int columns, int rows, string error)
    {
        // The id column comes on top of the requested ones, so 70 makes 71, over the limit of 64.
        // The 100,000 case breaks that limit too, yet must be refused with the 16384 message, so
        // that check has to come first.
        var header = "enemy_id," + string.Join(',', Enumerable.Range(0, columns).Select(i => $"c{i}"));
        var csv = header + "\n" + string.Concat(Enumerable.Repeat("1\n", rows));

        var e = Assert.Throws<SpecReadException>(() => SpecValidation.ReadSheet<SpecEnemy>(csv));
        Assert.Contains(error, e.Message, StringComparison.Ordinal);
    }
}
