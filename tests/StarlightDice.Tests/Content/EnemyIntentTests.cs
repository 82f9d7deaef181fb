/*
 * Plays a tiny battle for every enemy id in the data tables and checks the sign above the enemy,
 * first as a faded forecast and then at full strength when it acts. The test loads the tables,
 * adds a chapter and a map holding only that enemy, and loads the real game scene on a headless
 * host. Settings, seed, tables and chapter are all put in place before the scene loads, because
 * the battle is built from them. After that only the host's clock moves things on.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Fx;

namespace StarlightDice.Tests.Content;

/// <summary>Every enemy kind of the tables, in the game scene, says what it is about to do.</summary>
public sealed class EnemyIntentTests : IDisposable
{
    private HeadlessHost _host = null!;

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// Read straight from the file because EnemyKinds is static and supplies the cases before a
    /// test has a host or loaded tables.
    /// </summary>
    private static string TablesText => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json"));

    public static TheoryData<int> EnemyKinds()
    {
        var data = new TheoryData<int>();
        foreach (var enemy in SpecDataJson.Read(TablesText).specEnemy)
        {
            data.Add(enemy.enemy_id);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EnemyKinds))]
    public void Every_enemy_kind_forecasts_its_attack_and_shows_it_as_it_strikes(int enemyId)
    {
        // The host comes first; preferences, settings and seed are then set on top of it and must
        // not be put in place before it.
        _host = new HeadlessHost();
        Preferences.Use(PreferencesStore.InMemory());

        // The hero's dice do nothing, so the enemy lives to act.
        Settings.Use(SettingsTable.Load(null, null, null, ["--set", "battle.script=1,1,1", "--set", "tutorial.firstGame=false"]));
        GameRandom.Seed(3);
        SpecDataManager.LoadSpecData(null, TablesText);
        var spec = SpecDataManager.specData!;
        // The added chapter 90 has one stage, and map 9001 is its only map, so the choice of map
        // cannot vary. The enemy stands on (0, 0) at level 1, right above the hero's start at (0,
        // -1) and so within reach of its attack from the first turn.
        spec.specChapter = [.. spec.specChapter, new SpecChapter { chapter_id = 90, stage_count = 1, chapter_name = "Chapter_1_Name", resource_name = "chapter_1" }];
        spec.specMap = [.. spec.specMap, new SpecMap
        {
            map_id = 9001, chapter = 90, map_width = 5, map_height = 5, start_position_x = 0, start_position_y = -1,
            enemy_list = $"0,0,{enemyId},1", obstacle_list = "",
        }];
        InGameDataStorage.SelectChapter(90);
        StarlightDice.Player.PlayerDataManager.Instance.LoadData();
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        _host.Step();

        var manager = SceneManager.FindFirst<GameManager_Normal>()!;
        var enemy = Assert.Single(manager.enemies);
        Assert.Equal(enemyId, enemy.enemyData!.specID);
        var sign = enemy.Node.GetComponentInChildren<EnemyIntent>();
        Assert.NotNull(sign);

        // Right above the hero, before its turn: the attack it means to make, as a forecast, drawn.
        _host.RunUntil(() => sign!.shownAction is not null, 5);
        Assert.IsType<GameAction_Normal_Attack>(sign!.shownAction);
        Assert.False(sign.showsChoice);
        _host.Step();
        Assert.True(sign.bubble!.Color.A > 0 && sign.icon!.Color.A > 0, "the forecast is faded, not hidden");
        Assert.NotNull(sign.icon!.Picture);
        Assert.NotNull(sign.bubble.Picture);
        var drawn = _host.DrawList.Items.ToArray();
        // Compared by reference, so that the very picture the bubble holds has to be in the
        // frame's draw list.
        Assert.Contains(drawn, c => ReferenceEquals(c.Picture, sign.bubble.Picture));

        // Its turn: the action it chose, at full strength, while it strikes.
        _host.RunUntil(() => sign.showsChoice, 20);
        Assert.IsType<GameAction_Normal_Attack>(sign.shownAction);
        Assert.Equal(1f, sign.icon.Color.A);
        _host.AssertNoUnexpectedErrors();
    }
}
