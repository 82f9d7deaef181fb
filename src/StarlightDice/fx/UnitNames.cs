/*
 * Turns a unit, an action or the booster flags into the words the unit card displays. UnitNames
 * goes from the unit's spec ID to its resource name, and from there to a table entry that may also
 * carry a text key. CardTexts supplies the card's fixed phrases and builds the ones that hold a
 * number, a list or an action's name. Neither class stores a finished string: each call reads the
 * spec data, flags and current language again, so a caller must ask again after a change.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Dice;

namespace StarlightDice.Fx;

/// <summary>The names the unit card gives the board's units: the story's own where the texts have one, else ours.</summary>
public static class UnitNames
{
    /// <summary>
    /// Keyed by the spec's resource_name, matched exactly and case-sensitively. An empty Key means
    /// the name here is used without a text lookup.
    /// </summary>
    private static readonly Dictionary<string, (string Key, LocalText Name)> ByResource = new(StringComparer.Ordinal)
    {
        ["Hero_Warrior"] = ("Name_Lumi", new("루미", "Lumi", "ルミ")),
        ["Enemy_Slime_Green"] = ("", new("초록 슬라임", "Green Slime", "みどりスライム")),
        ["Enemy_Slime_Blue"] = ("", new("파랑 슬라임", "Blue Slime", "あおスライム")),
        ["Enemy_Slime_Pink"] = ("", new("분홍 슬라임", "Pink Slime", "ピンクスライム")),
        ["Enemy_Slime_Moss"] = ("Name_Mossy", new("이끼 슬라임", "Mossy", "コケスライム")),
        ["Enemy_Slime_Sleepy"] = ("", new("졸린 슬라임", "Sleepy Slime", "ねむりスライム")),
        ["Enemy_Slime_Moon"] = ("Name_Luna", new("달빛 슬라임", "Luna", "ルナスライム")),
        ["Enemy_Slime_MoonGrandma"] = ("Name_MoonGrandma", new("달빛 할멈", "Granny Moon", "月のおばあさん")),
        ["Enemy_Slime_StarKing"] = ("Name_StarKing", new("별빛 왕 슬라임", "Star Slime King", "星スライム王")),
        ["Enemy_Slime_Star"] = ("", new("별 슬라임", "Star Slime", "ほしスライム")),
    };

    public static string Of(GameUnit unit)
    {
        var resource = unit switch
        {
            Enemy { enemyData: { } data } => GameDataManager.GetSpecEnemy(data.specID).resource_name,
            Hero { heroData: { } data } => GameDataManager.GetSpecHero(data.specID).resource_name,
            _ => null,
        };
        // Covers a unit with no data attached, another kind of unit and a resource not in the
        // table; all get their node's name.
        if (resource is null || !ByResource.TryGetValue(resource, out var name))
        {
            return unit.Node.Name;
        }

        return name.Key.Length > 0 ? DiceTexts.GetWithJapanese(name.Key, name.Name.Current) : name.Name.Current;
    }
}

/// <summary>The unit card's own words, in Korean, English and Japanese.</summary>
public static class CardTexts
{
    private static readonly LocalText HeroTurnText = new("주사위 순서대로 행동해요", "Acts out the dice in order", "サイコロの順に行動");
    private static readonly LocalText DoneText = new("이번 턴 행동을 마쳤어요", "Done for this turn", "このターンは行動済み");
    /// <summary>
    /// Each translation must keep {0}, or the damage drops out: Attack(3) reads "Attack · 3 damage"
    /// in English.
    /// </summary>
    private static readonly LocalText AttackText = new("공격 · 피해 {0}", "Attack · {0} damage", "こうげき · ダメージ {0}");
    /// <summary>
    /// The spaces belong to the separator, since OneOf joins the names with nothing else between
    /// them.
    /// </summary>
    private static readonly LocalText OrText = new(" 또는 ", " or ", " または ");
    private static readonly LocalText BoostersText = new("부스터: {0}", "Boosters: {0}", "ブースター: {0}");
    private static readonly LocalText NoneText = new("없음", "none", "なし");
    private static readonly LocalText RepertoireText = new("할 수 있는 행동 · 이번 턴은 테두리", "What it can do · this turn ringed", "できること · このターンは枠つき");

    public static string HeroTurn => HeroTurnText.Current;

    public static string Done => DoneText.Current;

    public static string Repertoire => RepertoireText.Current;

    public static string Attack(int damage) => string.Format(System.Globalization.CultureInfo.InvariantCulture, AttackText.Current, damage);

    public static string OneOf(IReadOnlyList<GameAction> actions) => string.Join(OrText.Current, actions.Select(ActionName));

    /// <summary>An action's name from the texts, in the player's language (Japanese included).</summary>
    public static string ActionName(GameAction action)
    {
        // The key keeps the underscores and only the second argument loses them: "Normal_Attack"
        // gives the key "Action_Normal_Attack" and the text "Normal Attack".
        var name = GameDataManager.GetSpecAction(action.actionID).action_name ?? "";
        return DiceTexts.GetWithJapanese("Action_" + name, name.Replace('_', ' '));
    }

    /// <summary>
    /// With both flags set the English line is "Boosters: +1 ATK, +2 HP"; with neither, "Boosters:
    /// none". The amounts are plain text, so they must be edited by hand if a booster's strength
    /// changes.
    /// </summary>
    public static string Boosters()
    {
        var on = new List<string>();
        if (InGameDataStorage.applyAttackBooster)
        {
            on.Add("+1 ATK");
        }

        if (InGameDataStorage.applyHPBooster)
        {
            on.Add("+2 HP");
        }

        return string.Format(System.Globalization.CultureInfo.InvariantCulture, BoostersText.Current, on.Count == 0 ? NoneText.Current : string.Join(", ", on));
    }
}
