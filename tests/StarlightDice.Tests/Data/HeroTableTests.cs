/*
 * Checks how rows of the hero sheet become playable heroes: default dice, the dice column's
 * syntax, its error messages and the built-in table. Most tests pass a small CSV sheet to Init,
 * which fills the static tables, and then ask GameDataManager for heroes; the last one loads the
 * JSON data instead. Faces turns a hero's dice back into text, so whole sets can be compared in
 * one line. The tables are static, so they are reset both before and after each test.
 */
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.Tests.Data;

/// <summary>
/// xUnit runs classes of one collection one after another, which keeps tests that share these
/// static tables from overwriting each other.
/// </summary>
[Collection(DataStatics.Collection)]
public sealed class HeroTableTests : IDisposable
{
    /// <summary>
    /// Ids 1 to 8 are registered here, which is why the error case with action 9 is refused.
    /// </summary>
    private const string Actions = "action_id,action_name\n1,Nothing\n2,Move_Up\n3,Move_Down\n4,Move_Left\n5,Move_Right\n6,Normal_Attack\n7,Heal\n8,Shield\n";

    public HeroTableTests() => DataStatics.Reset();

    public void Dispose() => DataStatics.Reset();

    /// <summary>
    /// The tables must be in place before InitGameData is called, as it works from them. Only
    /// heroes and actions are supplied.
    /// </summary>
    private static void Init(string heroSheet)
    {
        SpecDataManager.specData = new SpecData
        {
            specHero = CSVSerializer.Deserialize<SpecHero>(heroSheet),
            specAction = CSVSerializer.Deserialize<SpecAction>(Actions),
        };
        GameDataManager.InitGameData();
    }

    /// <summary>
    /// Dice are joined by "/" and faces by ",", and a level is written only when it is not 1, so
    /// action 6 at level 2 reads "6:2".
    /// </summary>
    private static string Faces(HeroData hero) =>
        string.Join("/", hero.reelData.Select(r => string.Join(",", r.actionList.Select(a => a.level == 1 ? $"{a.action_id}" : $"{a.action_id}:{a.level}"))));

    [Fact]
    public void A_sheet_without_the_hero_columns_loads_and_gives_the_warrior_its_own_dice_open_from_the_start()
    {
        Init("hero_id,resource_name,hp,atk\n1,Hero_Warrior,6,1\n");

        var warrior = GameDataManager.GetHeroData(1);
        Assert.Equal(Faces(GameManager.GetTestHeroData()), Faces(warrior));
        Assert.Equal("1,8,2,3,4,5/1,7,6,6,6,6/1,8,2,3,4,5", Faces(warrior));
        var row = GameDataManager.GetSpecHero(1);
        // Columns missing from the sheet leave their fields at the type's default, 0 or null, and
        // chapter 0 means open from the start.
        Assert.Equal((0, 0, null), (row.unlock_chapter, row.intro_dialog, row.hero_name));
        Assert.Equal((6, 1), (warrior.GetMaxHP(), warrior.GetAtk()));
    }

    [Fact]
    public void The_dice_column_gives_each_hero_its_faces_and_levels_and_every_call_a_fresh_record()
    {
        Init("hero_id,resource_name,hp,atk,hero_name,dice,unlock_chapter\n" +
             "1,Hero_Warrior,6,1,Hero_1_Name,,0\n" +
             "3,Hero_Scout,5,2,Hero_3_Name,\"2,3,4,5,2,5/1,6,6:2,6/ 2 , 3 ,6:3\",2\n");

        var scout = GameDataManager.GetHeroData(3);
        Assert.Equal(3, scout.specID);
        // The spaces in " 2 , 3 ,6:3" are gone, and a die need not have six faces: the second has
        // four and the third three.
        Assert.Equal("2,3,4,5,2,5/1,6,6:2,6/2,3,6:3", Faces(scout));
        Assert.Equal((5, 2, 2), (scout.GetMaxHP(), scout.GetAtk(), GameDataManager.GetSpecHero(3).unlock_chapter));

        // Alters one returned record down at action level. The next call must still give 2, so
        // records share no action objects with each other.
        scout.reelData[0].actionList[0].action_id = 8;
        Assert.Equal(2, GameDataManager.GetHeroData(3).reelData[0].actionList[0].action_id);
        Assert.Equal([1, 3], GameDataManager.GetHeroList().Select(h => h.hero_id));
        Assert.Equal(1, GameDataManager.DefaultHeroID);
    }

    [Theory]
    [InlineData("1,2,3/4,5,6", "주사위가 2개입니다")]
    [InlineData("1,2/3,4/5,6/7,8", "주사위가 4개입니다")]
    [InlineData("1,2/3,,4/5,6", "''은(는) 행동 번호가 아닙니다")]
    [InlineData("1,2/3,x/5,6", "'x'은(는) 행동 번호가 아닙니다")]
    [InlineData("1,2/3,-4/5,6", "'-4'은(는) 행동 번호가 아닙니다")]
    [InlineData("1,2/3,4:0/5,6", "'4:0'은(는) 행동 번호가 아닙니다")]
    [InlineData("1,2/3,4:1:2/5,6", "'4:1:2'은(는) 행동 번호가 아닙니다")]
    [InlineData("1,2/3,9/5,6", "9번은 등록되지 않은 행동입니다")]
    public void A_dice_text_that_cannot_be_read_stops_with_the_heros_id_and_the_reason(string dice, string reason)
    {
        Init($"hero_id,resource_name,hp,atk,dice\n7,Hero_Guardian,8,1,\"{dice}\"\n");

        // Init above has already accepted the sheet, so the dice text is read only when the hero
        // is asked for, and a bad row fails there.
        var error = Assert.Throws<GameDataException>(() => GameDataManager.GetHeroData(7));
        Assert.StartsWith($"7번 영웅의 주사위 \"{dice}\"를 읽을 수 없습니다: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    [Fact]
    public void The_built_in_heroes_each_have_three_dice_of_six_faces_from_the_action_table_and_differ_from_each_other()
    {
        SpecDataManager.LoadSpecData(null, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json")));
        GameDataManager.InitGameData();

        var heroes = GameDataManager.GetHeroList();
        Assert.True(heroes.Count >= 3);
        Assert.Equal(Faces(GameManager.GetTestHeroData()), Faces(GameDataManager.GetHeroData(1)));
        // The first three heroes open at chapters 0, 1 and 2, in list order.
        Assert.Equal([0, 1, 2], heroes.Take(3).Select(h => h.unlock_chapter));
        var looks = new HashSet<string>();
        foreach (var row in heroes)
        {
            var hero = GameDataManager.GetHeroData(row.hero_id);
            Assert.All(hero.reelData, r => Assert.Equal(6, r.actionList.Length));
            // Add returns false for a text already in the set. Since hp and attack are part of it,
            // two heroes may share dice as long as one of those numbers differs.
            Assert.True(looks.Add(Faces(hero) + $"|{row.hp}|{row.atk}"), $"hero {row.hero_id} plays like another");
            Assert.True(Localized(row.hero_name), $"hero {row.hero_id}'s name has no text in every language");
        }
    }

    /// <summary>
    /// A key with no row gives null, which fails the pattern just as a null or empty Korean,
    /// English or Japanese text does.
    /// </summary>
    private static bool Localized(string? key) =>
        SpecDataManager.specData!.specLocalize.FirstOrDefault(l => l.key == key) is { kr.Length: > 0, en.Length: > 0, jp.Length: > 0 };
}
