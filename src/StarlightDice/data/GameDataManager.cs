using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Engine;

namespace StarlightDice.Data;

/// <summary>A game-data inconsistency: an id that is not in its table, a duplicate id. Nothing catches it.</summary>
public sealed class GameDataException : Exception
{
    public GameDataException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// The catalogue: the live tables indexed by id once at boot. The maps hold the rows of
/// <see cref="SpecDataManager.specData"/> themselves, in table order.
/// </summary>
public static partial class GameDataManager
{
    public static readonly OrderedDictionary<int, SpecObstacle> obstacleList = new();
    public static readonly OrderedDictionary<int, SpecChapter> chapterList = new();
    public static readonly OrderedDictionary<int, List<SpecDialog>> dialogList = new();
    public static readonly OrderedDictionary<int, SpecAction> actionList = new();
    public static readonly OrderedDictionary<int, SpecEnemy> enemyList = new();
    public static readonly OrderedDictionary<int, SpecHero> heroList = new();
    public static readonly OrderedDictionary<int, SpecMap> mapList = new();

    static GameDataManager() => StaticReset.Register(Reset);

    internal static void Reset()
    {
        obstacleList.Clear();
        chapterList.Clear();
        dialogList.Clear();
        actionList.Clear();
        enemyList.Clear();
        heroList.Clear();
        mapList.Clear();
    }

    /// <summary>Indexes the live tables. Called once by the boot; a duplicate id stops it.</summary>
    public static void InitGameData()
    {
        var spec = SpecDataManager.specData ?? new SpecData();
        AddAll(obstacleList, spec.specObstacle, o => o.obstacle_id, "장애물");
        AddAll(chapterList, spec.specChapter, c => c.chapter_id, "챕터");
        AddAll(actionList, spec.specAction.Where(a => GameActionKinds.Exists(a.action_name)), a => a.action_id, "행동");
        foreach (var row in spec.specDialog)
        {
            if (!dialogList.TryGetValue(row.group, out var lines))
            {
                lines = [];
                dialogList.Add(row.group, lines);
            }

            lines.Add(row);
        }

        AddAll(enemyList, spec.specEnemy, e => e.enemy_id, "적");
        AddAll(heroList, spec.specHero, h => h.hero_id, "영웅");
        AddAll(mapList, spec.specMap, m => m.map_id, "맵");
    }

    private static void AddAll<T>(OrderedDictionary<int, T> map, IEnumerable<T> rows, Func<T, int> id, string what)
    {
        foreach (var row in rows)
        {
            if (!map.TryAdd(id(row), row))
            {
                throw new GameDataException(Invariant($"{id(row)}번 {what}이(가) 두 번 등록되어 있습니다"));
            }
        }
    }

    // Ids are shown in plain decimal whatever the machine's culture (some cultures write minus as U+2212).
    private static string Invariant(FormattableString message) => message.ToString(CultureInfo.InvariantCulture);

    /// <summary>The group's lines in table order, or none (callers then show no dialog).</summary>
    public static List<SpecDialog>? GetDialog(int group) => dialogList.GetValueOrDefault(group);

    public static List<SpecChapter> GetChapterList() => [.. chapterList.Values];

    public static SpecChapter? GetChapterData(int chapter) => chapterList.GetValueOrDefault(chapter);

    /// <summary>A new record on every call, so a battle may change its copy freely.</summary>
    public static MapData GetMapData(int id) => new(GetSpecMapData(id));

    public static SpecMap GetSpecMapData(int id) =>
        mapList.GetValueOrDefault(id) ?? throw new GameDataException(Invariant($"{id}번은 등록되지 않은 맵입니다"));

    /// <summary>The chapter's map ids in table order, which is the order of its stages.</summary>
    public static List<int> GetTotalChapterMapIDList(int chapter)
    {
        var ids = new List<int>();
        foreach (var (id, map) in mapList)
        {
            if (map.chapter == chapter)
            {
                ids.Add(id);
            }
        }

        return ids;
    }

    public static SpecHero GetSpecHero(int id) =>
        heroList.GetValueOrDefault(id) ?? throw new GameDataException(Invariant($"{id}번은 등록되지 않은 영웅입니다"));

    public static SpecEnemy GetSpecEnemy(int id) =>
        enemyList.GetValueOrDefault(id) ?? throw new GameDataException(Invariant($"{id}번은 등록되지 않은 적입니다"));

    public static SpecObstacle GetSpecObstacle(int id) =>
        obstacleList.GetValueOrDefault(id) ?? throw new GameDataException(Invariant($"{id}번은 등록되지 않은 장애물입니다"));

    public static SpecAction GetSpecAction(int actionID) =>
        actionList.GetValueOrDefault(actionID) ?? throw new GameDataException(Invariant($"{actionID}번은 등록되지 않은 행동입니다"));

    /// <summary>A uniformly drawn action that hero <paramref name="heroID"/> may be offered, other than the excluded ids.</summary>
    public static SpecAction GetRandomAvailableAction(List<int> excludeAction, int heroID)
    {
        var candidates = new List<SpecAction>();
        foreach (var action in actionList.Values)
        {
            if ((action.action_job == 0 || action.action_job == heroID) && !excludeAction.Contains(action.action_id))
            {
                candidates.Add(action);
            }
        }

        // Nothing left to offer: the draw has no valid index, which is an error.
        return candidates[GameRandom.Range(0, candidates.Count)];
    }

    /// <summary>A new action object of the row's kind, holding <paramref name="actionData"/>'s id and level.</summary>
    public static IGameAction GetGameAction(ActionData actionData)
    {
        if (!actionList.TryGetValue(actionData.action_id, out var row))
        {
            throw new GameDataException("등록되지 않은 행동입니다");
        }

        if (!GameActionKinds.Exists(row.action_name))
        {
            throw new GameDataException("행동 타입을 찾을 수 없습니다.");
        }

        var make = GameActionKinds.GetMaker(row.action_name)
            ?? throw new GameDataException(Invariant($"GameAction_{row.action_name}은(는) 만들 수 없는 행동입니다"));
        var action = make();
        action.SetData(actionData);
        return action;
    }
}
