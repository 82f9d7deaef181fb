using System.Globalization;
using StarlightDice.Battle;

namespace StarlightDice.Data;

// The heroes: their dice from the hero table's dice column, the warrior's own dice when a sheet has none.
public static partial class GameDataManager
{
    /// <summary>How many dice a hero rolls: one per reel of the dice machine.</summary>
    public const int HeroDiceCount = 3;

    /// <summary>The first hero of the table: the one every player starts with.</summary>
    public static int DefaultHeroID => heroList.Count > 0 ? heroList.GetAt(0).Key : 1;

    public static List<SpecHero> GetHeroList() => [.. heroList.Values];

    /// <summary>A new record of hero <paramref name="heroID"/> with its dice, every call a fresh one.</summary>
    public static HeroData GetHeroData(int heroID)
    {
        var row = GetSpecHero(heroID);
        return new HeroData(heroID, string.IsNullOrWhiteSpace(row.dice) ? GameManager.GetTestHeroData().reelData : ParseHeroDice(row.dice, heroID));
    }

    /// <summary>
    /// Reads a dice text: dice split by '/', faces by ',', a face an action id with an optional ":level" (level 1
    /// without it). Wrong counts, ids that are not numbers or actions that are not in the table (the catalogue's, unless
    /// <paramref name="isAction"/> says) raise the data error.
    /// </summary>
    public static SlotReelData[] ParseHeroDice(string text, int heroID, Func<int, bool>? isAction = null)
    {
        isAction ??= id => actionList.Count == 0 || actionList.ContainsKey(id);
        var dice = text.Split('/', StringSplitOptions.TrimEntries);
        if (dice.Length != HeroDiceCount)
        {
            throw Bad(heroID, text, Invariant($"주사위가 {dice.Length}개입니다 ({HeroDiceCount}개여야 합니다)"));
        }

        var reels = new SlotReelData[dice.Length];
        for (var d = 0; d < dice.Length; d++)
        {
            var faces = dice[d].Split(',', StringSplitOptions.TrimEntries);
            var list = new ActionData[faces.Length];
            for (var f = 0; f < faces.Length; f++)
            {
                var parts = faces[f].Split(':');
                if (parts.Length > 2 || !Int(parts[0], out var id) || id <= 0 || (parts.Length == 2 && (!Int(parts[1], out _) || Level(parts[1]) < 1)))
                {
                    throw Bad(heroID, text, Invariant($"'{faces[f]}'은(는) 행동 번호가 아닙니다"));
                }

                if (!isAction(id))
                {
                    throw Bad(heroID, text, Invariant($"{id}번은 등록되지 않은 행동입니다"));
                }

                list[f] = new ActionData(id, parts.Length == 2 ? Level(parts[1]) : 1);
            }

            reels[d] = new SlotReelData(list);
        }

        return reels;
    }

    private static int Level(string text) => int.Parse(text, NumberStyles.None, CultureInfo.InvariantCulture);

    private static bool Int(string text, out int value) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static GameDataException Bad(int heroID, string text, string why) =>
        new(Invariant($"{heroID}번 영웅의 주사위 \"{text}\"를 읽을 수 없습니다: ") + why);
}
