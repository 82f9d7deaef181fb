/*
 * Checks a loaded set of tables row by row and across tables, and gathers each finding as a line
 * of text, so a single run can report many problems. Lint first builds sets of ids, dialog groups
 * and localization keys, then walks the tables and looks references up in those sets. Its local
 * functions share the sets and the problem list, so the sets must be filled before a check that
 * reads them is called. The fixed ids and keys at the end of the class stand for what the program
 * needs whatever the tables say.
 */
using System.Text.RegularExpressions;
using StarlightDice.Battle;
using StarlightDice.Data;

namespace StarlightDice.DataTool;

/// <summary>Finds what would break the game in a copy of the tables, before the game finds it.</summary>
public static partial class SpecLinter
{
    /// <summary>
    /// Returns the problems in the order the checks ran; an empty list means no check failed. The
    /// tables are only read, so the caller can go on using the same data.
    /// </summary>
    public static List<string> Lint(SpecData data)
    {
        var problems = new List<string>();
        void Problem(string text) => problems.Add(text);

        // Returns the distinct ids of a table for later lookups and reports each repeat on the
        // way: ids 1, 2, 2, 2 give the set {1, 2} and two problems, because Add returns false from
        // the second 2 on.
        HashSet<int> Unique<T>(string table, IEnumerable<T> rows, Func<T, int> id)
        {
            var seen = new HashSet<int>();
            foreach (var row in rows)
            {
                if (!seen.Add(id(row)))
                {
                    Problem($"{table}: id {id(row)} is used twice");
                }
            }

            return seen;
        }

        var heroes = Unique("hero", data.specHero, h => h.hero_id);
        var actions = Unique("action", data.specAction, a => a.action_id);
        var enemies = Unique("enemy", data.specEnemy, e => e.enemy_id);
        var obstacles = Unique("obstacle", data.specObstacle, o => o.obstacle_id);
        var chapters = Unique("chapter", data.specChapter, c => c.chapter_id);
        // The sets for maps and dialogs are dropped, since no later check looks up a map or dialog
        // by its id; these calls are here for the duplicate report.
        Unique("map", data.specMap, m => m.map_id);
        Unique("dialog", data.specDialog, d => d.dialog_id);
        // Other tables refer to dialogs by group, which many rows may share, so repeats are
        // expected here and not reported.
        var groups = data.specDialog.Select(d => d.group).ToHashSet();

        // Ordinal comparison makes keys case-sensitive, so a key that differs only in case counts
        // as missing. When a key is used twice the first row stays, and the text checks in Key
        // look at that row alone.
        var keys = new Dictionary<string, SpecLocalize>(StringComparer.Ordinal);
        foreach (var row in data.specLocalize)
        {
            if (string.IsNullOrEmpty(row.key))
            {
                Problem("localize: a row has no key");
            }
            else if (!keys.TryAdd(row.key, row))
            {
                Problem($"localize: key \"{row.key}\" is used twice");
            }
        }

        // Checks a key where it is used: it must be filled in, exist, and have usable text in all
        // three languages. A bad text is reported for each use, so a key shared by three dialogs
        // with no jp text gives three identical problems.
        void Key(string where, string? key)
        {
            if (string.IsNullOrEmpty(key))
            {
                Problem($"{where}: no localization key");
                return;
            }

            if (!keys.TryGetValue(key, out var row))
            {
                Problem($"{where}: localization key \"{key}\" is missing");
                return;
            }

            foreach (var (lang, text) in new[] { ("kr", row.kr), ("en", row.en), ("jp", row.jp) })
            {
                if (string.IsNullOrEmpty(text))
                {
                    Problem($"localize: \"{key}\" has no {lang} text");
                }
                else if (OtherPlaceholder().IsMatch(text))
                {
                    Problem($"localize: \"{key}\" ({lang}) uses a placeholder other than {{0}}");
                }
            }
        }

        foreach (var key in ProgramKeys)
        {
            Key("program", key);
        }

        // None of these groups is 0, so Dialog cannot skip them and each must have at least one
        // line.
        foreach (var group in TutorialGroups)
        {
            Dialog("tutorial", group);
        }

        // The default hero and the faces of its dice.
        if (!heroes.Contains(1))
        {
            Problem("hero: the default hero 1 is missing");
        }

        // The ids come from a constant list, not from a table, so deleting such an action would
        // leave no dangling reference for the other checks to find.
        foreach (var id in DefaultDiceActions.Where(id => !actions.Contains(id)))
        {
            Problem($"action: {id}, a face of the default dice, is missing");
        }

        foreach (var action in data.specAction)
        {
            // Move is refused by name even if it exists as a kind, so a row using it is reported
            // either way.
            if (!GameActionKinds.Exists(action.action_name) || action.action_name == "Move")
            {
                Problem($"action {action.action_id}: \"{action.action_name}\" is not an action kind that can be made");
            }

            // An action_job of 0 refers to no hero and passes; any other value must be a hero_id.
            if (action.action_job != 0 && !heroes.Contains(action.action_job))
            {
                Problem($"action {action.action_id}: action_job {action.action_job} is not a hero");
            }
        }

        foreach (var enemy in data.specEnemy)
        {
            // The pattern fails for null as well as for an empty array, so both give this problem.
            // The loop below then replaces null with an empty list and adds nothing more.
            if (enemy.action_list is not { Length: > 0 })
            {
                Problem($"enemy {enemy.enemy_id}: no actions");
            }

            foreach (var id in enemy.action_list ?? [])
            {
                if (!actions.Contains(id))
                {
                    Problem($"enemy {enemy.enemy_id}: action {id} is not in the action table");
                }
            }

            if (enemy.hp <= 0)
            {
                Problem($"enemy {enemy.enemy_id}: hp must be above 0");
            }
        }

        foreach (var hero in data.specHero)
        {
            if (hero.hp <= 0)
            {
                Problem($"hero {hero.hero_id}: hp must be above 0");
            }
        }

        foreach (var chapter in data.specChapter)
        {
            Key($"chapter {chapter.chapter_id}", chapter.chapter_name);
            // Maps are counted by their chapter column. With 9 maps, a stage_count of 10 is
            // reported, while 9 or fewer passes.
            var maps = data.specMap.Count(m => m.chapter == chapter.chapter_id);
            if (chapter.stage_count > maps)
            {
                Problem($"chapter {chapter.chapter_id}: stage_count {chapter.stage_count} is above its {maps} maps");
            }

            Dialog($"chapter {chapter.chapter_id} start_dialog", chapter.start_dialog);
            Dialog($"chapter {chapter.chapter_id} end_dialog", chapter.end_dialog);
        }

        foreach (var map in data.specMap)
        {
            LintMap(map);
        }

        foreach (var dialog in data.specDialog)
        {
            // Both the speaker's name and the spoken line are localization keys, so a row with
            // either one blank is reported.
            Key($"dialog {dialog.dialog_id}", dialog.character_name);
            Key($"dialog {dialog.dialog_id}", dialog.dialog);
        }

        foreach (var option in data.specOption)
        {
            // Only the options listed in IntOptions must be integers; a missing value fails
            // TryParse and is reported too.
            if (option.option_id is { } id && IntOptions.Contains(id) && !int.TryParse(option.value, out _))
            {
                Problem($"option {id}: \"{option.value}\" is not an integer");
            }

            if (option.option_id is "FORCE_UPDATE_VERSION" or "RECOMMEND_UPDATE_VERSION")
            {
                // The parser is called only to see whether it throws, and its result is dropped. A
                // null value is passed as an empty string. Exceptions other than these two kinds
                // would leave Lint and end the run.
                try
                {
                    VersionNumberParser.StringToVersionNumber(option.value ?? "");
                }
                catch (Exception e) when (e is FormatException or OverflowException)
                {
                    Problem($"option {option.option_id}: \"{option.value}\" is not a version a.b.c");
                }
            }
        }

        foreach (var table in SpecTable.All)
        {
            // Zero rows and two rows are both wrong. The sheet id is looked at only in the
            // branches after this test, where rows[0] is sure to exist.
            var rows = data.specDataVersion.Where(v => v.table_name == table.Name).ToList();
            if (rows.Count != 1)
            {
                Problem($"version: table \"{table.Name}\" needs exactly one version row, has {rows.Count}");
            }
            else if (string.IsNullOrEmpty(rows[0].table_gid) || !rows[0].table_gid!.All(char.IsAsciiDigit))
            {
                // IsAsciiDigit accepts 0 to 9 only, so a sign, a space or a digit of another
                // script makes the id fail.
                Problem($"version: table \"{table.Name}\" has no sheet id of digits");
            }
        }

        // The functions below are local to Lint and have been called above; no statement runs
        // after this return.
        return problems;

        void Dialog(string where, int group)
        {
            // Group 0 means no dialog, so it passes without a lookup.
            if (group != 0 && !groups.Contains(group))
            {
                Problem($"{where}: dialog group {group} has no lines");
            }
        }

        void LintMap(SpecMap map)
        {
            var where = $"map {map.map_id}";
            if (!chapters.Contains(map.chapter))
            {
                Problem($"{where}: chapter {map.chapter} is not in the chapter table");
            }

            // A board without cells would put every position outside, so the remaining checks of
            // this map are skipped.
            if (map.map_width <= 0 || map.map_height <= 0)
            {
                Problem($"{where}: the board is {map.map_width} × {map.map_height}");
                return;
            }

            Dialog($"{where} start_dialog", map.start_dialog);
            Dialog($"{where} end_dialog", map.end_dialog);
            // The constructor reads the map's cells from the row. If it rejects their format there
            // is no record to check, so its message becomes the problem and the map is left there.
            MapData record;
            try
            {
                record = new MapData(map);
            }
            catch (FormatException e)
            {
                Problem($"{where}: {e.Message}");
                return;
            }

            // Only drawn cells count as inside: even sizes run from -n/2 to n/2 - 1.
            bool Inside(GamePos p) =>
                p.x >= -(map.map_width / 2) && p.x <= map.map_width - (map.map_width / 2) - 1
                && p.y >= -(map.map_height / 2) && p.y <= map.map_height - (map.map_height / 2) - 1;

            // A width of 4 allows x from -2 to 1, and a width of 5 from -2 to 2; the height limits
            // y in the same way.
            if (!Inside(record.startPos))
            {
                Problem($"{where}: the start cell {record.startPos} is outside the board");
            }

            // Enemies are keyed by cell, which lets the obstacle loop below ask whether a cell is
            // taken. The tests are independent, so one enemy can give up to three problems.
            foreach (var (pos, enemy) in record.enemies ?? [])
            {
                if (!Inside(pos))
                {
                    Problem($"{where}: enemy at {pos} is outside the board");
                }

                if (pos == record.startPos)
                {
                    Problem($"{where}: enemy at {pos} stands on the start cell");
                }

                if (!enemies.Contains(enemy.specID))
                {
                    Problem($"{where}: enemy {enemy.specID} is not in the enemy table");
                }
            }

            foreach (var (pos, obstacle) in record.obstacles ?? [])
            {
                if (!Inside(pos))
                {
                    Problem($"{where}: obstacle at {pos} is outside the board");
                }

                // With no enemy collection the lookup gives null, which is not true, so only the
                // start cell is compared.
                if (pos == record.startPos || record.enemies?.ContainsKey(pos) == true)
                {
                    Problem($"{where}: obstacle at {pos} shares its cell with the hero or an enemy");
                }

                if (!obstacles.Contains(obstacle.specID))
                {
                    Problem($"{where}: obstacle {obstacle.specID} is not in the obstacle table");
                }
            }

            if (record.enemies is not { Count: > 0 })
            {
                Problem($"{where}: no enemy, so the stage can never be won");
            }
        }
    }

    /// <summary>Localization keys that the program itself asks for.</summary>
    public static readonly string[] ProgramKeys =
    [
        "Force_Update_Desc", "Recommend_Update_Desc", "Popup_Ask_Quit_App", "Popup_Notice_Cant_Play_This_Chapter",
        "Best_Score", "FIrst_Tutorial_Roll_Dice", "FIrst_Tutorial_Lock_Dice", "FIrst_Tutorial_Move_Dice",
    ];

    /// <summary>
    /// Dialog groups that must exist even if no chapter or map refers to them.
    /// </summary>
    private static readonly int[] TutorialGroups = [1, 2, 3];

    private static readonly int[] DefaultDiceActions = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>
    /// Option ids whose value must parse as an int; add an id here to have its rows checked.
    /// </summary>
    private static readonly HashSet<string> IntOptions = ["MAX_ENERGY", "ENERGY_RECOVER_TIME", "PLAY_ENERGY_COST"];

    /// <summary>
    /// Matches any braced text except exactly {0}: the lookahead rejects an opening brace followed
    /// by 0 and a closing brace. So {1}, {} and {0:N0} are reported, {0} passes, and a brace that
    /// is never closed does not match.
    /// </summary>
    [GeneratedRegex(@"\{(?!0\})[^}]*\}")]
    private static partial Regex OtherPlaceholder();
}
