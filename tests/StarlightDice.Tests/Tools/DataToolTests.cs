/*
 * Checks SpecLinter and SpecSheets in process, on the tables shipped in SpecData.json. BuiltIn
 * parses that file anew at each call, so a test may spoil its tables without touching another's.
 * The shipped tables must lint clean and survive a trip through the sheets, deliberately broken
 * ones must yield the expected messages, and the first stage must suit the dice the tutorial
 * rolls.
 */
using StarlightDice.Data;
using StarlightDice.DataTool;

namespace StarlightDice.Tests.Tools;

public class DataToolTests
{
    private static string BuiltInPath => Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json");

    private static SpecData BuiltIn() => SpecDataJson.Read(File.ReadAllText(BuiltInPath));

    [Fact]
    public void Built_in_copy_lints_clean()
    {
        Assert.Empty(SpecLinter.Lint(BuiltIn()));
    }

    [Fact]
    public void Export_then_import_gives_back_the_same_copy()
    {
        var folder = Directory.CreateTempSubdirectory("starlight-sheets-").FullName;
        try
        {
            var original = File.ReadAllText(BuiltInPath);
            SpecSheets.Export(SpecDataJson.Read(original), folder);
            Assert.Equal(10, Directory.GetFiles(folder, "*.csv").Length);
            // Both sides go through SpecDataJson.Write, so spacing and layout of the shipped file
            // do not count; only values lost or changed on the way through the sheets make a
            // difference.
            Assert.Equal(SpecDataJson.Write(SpecDataJson.Read(original)), SpecDataJson.Write(SpecSheets.Import(folder)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Export_refuses_text_the_reader_would_change()
    {
        // In this C# literal the text ends in a backslash and the letter n, two characters and not
        // a line break. Export throws here instead of writing a sheet that would read back
        // differently.
        var data = new SpecData { specLocalize = [new() { key = "k", kr = "a,\\n" }] };
        Assert.Throws<InvalidOperationException>(() => SpecSheets.Export(data, Path.Combine(Path.GetTempPath(), "never-written")));
    }

    [Fact]
    public void Lint_finds_broken_references_placements_texts_options_and_versions()
    {
        var data = BuiltIn();
        // Placements are split at "/" and each starts with x, y and an id. The first puts enemy 1
        // at (9,0) and the second puts enemy 77 at (0,-1), so this one string yields three
        // problems.
        data.specMap[0].enemy_list = "9,0,1,1/0,-1,77,1";       // outside the 5 × 5 board; on the start cell; unknown enemy
        data.specMap[1].obstacle_list = "0,0,5,1/";               // trailing "/"
        data.specMap[2].start_dialog = 999;
        data.specEnemy[0].action_list = [1, 42];
        data.specChapter[0].stage_count = 9;
        data.specLocalize[0].jp = "";
        data.specLocalize[1].en = "{1} left";
        data.specOption[0].value = "many";
        // Drops the first version row, which is the one for the option table, and so leaves that
        // table with 0 rows where the linter wants exactly one.
        data.specDataVersion = data.specDataVersion[1..];
        data.specHero = [data.specHero[0], data.specHero[0]];

        // The messages are joined so that each assertion finds its text wherever it stands;
        // further problems caused by the same edits do not fail the test.
        var problems = string.Join("\n", SpecLinter.Lint(data));
        Assert.Contains("map 101: enemy at (9,0) is outside the board", problems);
        Assert.Contains("map 101: enemy at (0,-1) stands on the start cell", problems);
        Assert.Contains("map 101: enemy 77 is not in the enemy table", problems);
        Assert.Contains("map 102: placement \"\"", problems);
        Assert.Contains("map 103 start_dialog: dialog group 999 has no lines", problems);
        Assert.Contains("enemy 1: action 42 is not in the action table", problems);
        Assert.Contains("chapter 1: stage_count 9 does not match its 4 maps", problems);
        Assert.Contains("has no jp text", problems);
        Assert.Contains("uses a placeholder other than {0}", problems);
        Assert.Contains("option MAX_ENERGY: \"many\" is not an integer", problems);
        Assert.Contains("version: table \"option\" needs exactly one version row, has 0", problems);
        Assert.Contains("hero: id 1 is used twice", problems);
    }

    [Fact]
    public void Built_in_first_stage_fits_the_tutorial_rolls()
    {
        // Faces [2, 5, 1] of the default dice: up, attack, shield; then [3, 5, 0]: down, attack, nothing.
        var data = BuiltIn();
        // First takes the earliest row of chapter 1, so the order of the map rows decides which
        // map is the opening stage.
        var stage = data.specMap.First(m => m.chapter == 1);
        Assert.Equal((0, -1), (stage.start_position_x, stage.start_position_y));
        var enemies = new StarlightDice.Battle.MapData(stage).enemies!;
        // From (0,-1) the roll "up" brings the hero to (0,0), which makes (0,1) the cell straight
        // above him.
        Assert.True(enemies.ContainsKey(new(0, 1)));                   // next to the hero after moving up
        // The roll "down" takes the hero back from (0,0) to (0,-1); one hop up from (1,-2) puts
        // this enemy at (1,-1), the cell to his right.
        var hopper = enemies[new(1, -2)];                                // hops up beside the hero's second stand
        Assert.Equal([2, 3, 6], data.specEnemy.First(e => e.enemy_id == hopper.specID).action_list!);
        Assert.Equal(1, data.specEnemy.First(e => e.enemy_id == enemies[new(0, 1)].specID).hp);
    }
}
