/*
 * Guards the game data at two points. ReadSheet takes the text of one sheet, checks sizes and
 * header, and throws SpecReadException at the first fault, so a bad sheet yields no records at
 * all. Validate takes a whole SpecData, runs a fresh Check over it and collects the problems as
 * SpecProblem records instead of throwing, because tables refer to each other and can only be
 * judged together. SpecDataManager asks Blocking after merging the cache and again at the end of a
 * download pass, goes by whether the list is empty, and logs Summary of it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Battle;

namespace StarlightDice.Data;

/// <summary>
/// One thing wrong with a set of tables: the sheet, the row's line in that sheet (the header is line 1; 0 when the
/// problem is about the whole table), the column when one is to blame, and the rule broken. A problem that does not
/// block (a missing Japanese text, which falls back to English) is only reported by the data tool.
/// </summary>
public sealed record SpecProblem(string Table, int Row, string? Column, string Rule, bool Blocking = true)
{
    /// <summary>
    /// Joins only the parts that are known. A hero in the second data row with hp 0 gives
    /// "hero.csv, row 3, column hp: hero 2: hp must be above 0" when its id is 2; a problem of the
    /// whole table leaves out the row.
    /// </summary>
    public override string ToString()
    {
        var where = Table + ".csv";
        if (Row > 0)
        {
            where += string.Create(CultureInfo.InvariantCulture, $", row {Row}");
        }

        // Tested apart from the row, since a table-wide problem can still name a column, such as a
        // missing hero 1 blamed on hero_id.
        if (Column is not null)
        {
            where += $", column {Column}";
        }

        return $"{where}: {Rule}";
    }
}

/// <summary>
/// The rules a set of tables must keep before the game uses or caches it, and the data tool's lint reports: every
/// table the game reads has rows, ids are unique, references resolve, texts exist, boards and placements fit, options
/// stay in range, resource names are plain names and no table is larger than the game can hold.
/// </summary>
public static partial class SpecValidation
{
    /// <summary>Sheet name of the version table.</summary>
    public const string VersionSheet = "version";

    /// <summary>
    /// Both bounds are inclusive. Cells are counted around the middle, so a side of 3 runs from -1
    /// to 1 and a side of 9 from -4 to 4.
    /// </summary>
    public const int MinBoardSide = 3;
    public const int MaxBoardSide = 9;

    /// <summary>Rows one table may hold; the built-in tables hold under a hundred each.</summary>
    public const int MaxRows = 5000;

    /// <summary>The largest sheet body read, after decompression; the built-in tables are about 40 KB in all.</summary>
    public const int MaxBodyBytes = 2 * 1024 * 1024;

    /// <summary>Cells a header may hold, and characters a line may hold: far beyond any sheet of ours.</summary>
    public const int MaxColumns = 64;

    /// <summary>
    /// 16384 characters, not counting the line break; a line of exactly that length passes.
    /// </summary>
    public const int MaxLineLength = 16 * 1024;

    /// <summary>
    /// Reads one downloaded or imported sheet into records, within the size limits and only when its header names the
    /// columns without which no row means anything (the id; for the version table all three), so that a page of
    /// another kind ("Service busy", a sheet decoded in the wrong charset) never becomes a table of empty rows.
    /// </summary>
    public static Array ReadSheet(Type type, string text)
    {
        // Counts characters of the decoded text, so 2097152 of them still pass. It stands first so
        // that an oversized text is neither scanned nor parsed.
        if (text.Length > MaxBodyBytes)
        {
            throw new SpecReadException(string.Create(CultureInfo.InvariantCulture, $"{type.Name}: the sheet is {text.Length} characters long, more than {MaxBodyBytes}"));
        }

        // The limits are checked in one scan before parsing, so that no records are built from a
        // text that is too big. Here lines counts the lines that are not empty, and start is the
        // index where the current line begins.
        var lines = 0;
        var start = 0;
        // Runs one step past the last character, so that a last line without a line break is
        // checked as well.
        for (var i = 0; i <= text.Length; i++)
        {
            // The end of the text must be tested first, as text[i] would be out of range there. In
            // a "\r\n" pair the '\r' ends the line and the '\n' ends an empty one, which the count
            // below skips.
            if (i == text.Length || text[i] is '\n' or '\r')
            {
                if (i - start > MaxLineLength)
                {
                    // The current line is not counted yet, hence the + 1. Empty lines are not
                    // counted either, so the number is that of the line among the filled ones.
                    throw new SpecReadException(string.Create(CultureInfo.InvariantCulture, $"{type.Name}: line {lines + 1} is {i - start} characters long, more than {MaxLineLength}"));
                }

                // The extra one is the header: 5001 filled lines pass and the next one throws. The
                // order of the test matters, since lines may only grow when the line holds
                // something. The scan knows nothing of quoting, so each line break counts.
                if (i > start && ++lines > MaxRows + 1)
                {
                    throw new SpecReadException(string.Create(CultureInfo.InvariantCulture, $"{type.Name}: more than {MaxRows} rows"));
                }

                start = i + 1;
            }
        }

        var rows = CSVSerializer.ParseCSV(text, ',');
        // Must come before rows[0] is read, which would fail on an empty list with an error that
        // callers catching SpecReadException do not expect.
        if (rows.Count == 0)
        {
            throw new SpecReadException($"{type.Name}: the sheet is empty, not even a header row");
        }

        var header = rows[0];
        if (header.Length > MaxColumns)
        {
            throw new SpecReadException(string.Create(CultureInfo.InvariantCulture, $"{type.Name}: the header has {header.Length} columns, more than {MaxColumns}"));
        }

        // Names must match exactly, case included, but their order is free and extra columns pass.
        // "Hero_ID" does not count as hero_id.
        foreach (var column in RequiredColumns(type))
        {
            if (!header.Contains(column, StringComparer.Ordinal))
            {
                throw new SpecReadException($"{type.Name}: the header has no column {column}");
            }
        }

        // The array needs the record type as its element type, because the generic overload casts
        // it to T[].
        return CSVSerializer.CreateArray(type, rows);
    }

    /// <summary>
    /// For callers that know the record type when they are compiled; the limits and the exceptions
    /// are those of the overload above.
    /// </summary>
    public static T[] ReadSheet<T>(string text) => (T[])ReadSheet(typeof(T), text);

    /// <summary>
    /// Outside the version table the required column is the first field RecordFields lists, which
    /// is hero_id for SpecHero and key for SpecLocalize. Putting another field ahead of the id in a
    /// record therefore changes which header is demanded.
    /// </summary>
    private static IEnumerable<string> RequiredColumns(Type type) => type == typeof(SpecDataVersion)
        ? ["table_name", "table_gid", "table_version"]
        : RecordFields.Of(type).Fields.Take(1).Select(f => f.Name);

    /// <summary>Localization keys that the program itself asks for.</summary>
    public static readonly string[] ProgramKeys =
    [
        "Force_Update_Desc", "Recommend_Update_Desc", "Popup_Ask_Quit_App", "Popup_Notice_Cant_Play_This_Chapter",
        "Best_Score", "FIrst_Tutorial_Roll_Dice", "FIrst_Tutorial_Lock_Dice", "FIrst_Tutorial_Move_Dice",
    ];

    /// <summary>
    /// Texts demands at least one dialog row for each of these groups, whether or not a table
    /// refers to them.
    /// </summary>
    private static readonly int[] TutorialGroups = [1, 2, 3];

    /// <summary>
    /// Action ids that must exist as soon as the action table has rows, since a hero without a dice
    /// text falls back to dice made of them.
    /// </summary>
    private static readonly int[] DefaultDiceActions = [1, 2, 3, 4, 5, 6, 7, 8];

    /// <summary>The int options with their sane range.</summary>
    private static readonly Dictionary<string, (int Min, int Max)> IntOptions = new(StringComparer.Ordinal)
    {
        ["MAX_ENERGY"] = (1, 9999),
        ["ENERGY_RECOVER_TIME"] = (1, 7 * 24 * 3600),
        ["PLAY_ENERGY_COST"] = (1, 9999),
    };

    /// <summary>The tables a playable set cannot do without.</summary>
    private static readonly string[] RequiredTables = ["localize", "hero", "action", "map", "enemy", "chapter", "dialog"];

    /// <summary>Every problem of <paramref name="data"/>, blocking or not, in table order.</summary>
    public static List<SpecProblem> Validate(SpecData data) => new Check(data).Run();

    /// <summary>The blocking problems only: the set may be used when there are none.</summary>
    public static List<SpecProblem> Blocking(SpecData data) => [.. Validate(data).Where(p => p.Blocking)];

    /// <summary>One line for the log: the first blocking problem and how many more there are.</summary>
    public static string Summary(IReadOnlyList<SpecProblem> problems) => problems.Count switch
    {
        0 => "no problem",
        1 => problems[0].ToString(),
        _ => string.Create(CultureInfo.InvariantCulture, $"{problems[0]} (and {problems.Count - 1} more)"),
    };

    /// <summary>A resource name is a plain name: letters, digits, '_' and '-', never a path.</summary>
    public static bool IsPlainName(string? name) => name is not null && PlainName().IsMatch(name);

    /// <summary>
    /// The class is spelled out in ASCII, so accented letters fail too. "hero_01" matches;
    /// "ui/hero" fails on the slash, and an empty name fails because one character is the least.
    /// </summary>
    [GeneratedRegex(@"^[A-Za-z0-9_\-]{1,64}$")]
    private static partial Regex PlainName();

    /// <summary>
    /// Matches a pair of braces holding anything but exactly 0. "{1}", "{}" and "{0:N}" are found,
    /// while "{0}" is passed over by the lookahead, and an opening brace that is never closed does
    /// not match.
    /// </summary>
    [GeneratedRegex(@"\{(?!0\})[^}]*\}")]
    private static partial Regex OtherPlaceholder();

    /// <summary>
    /// Holds the state of one validation. The problem list and the key index only grow, so an
    /// instance is good for a single Run, and Validate makes a new one per call.
    /// </summary>
    private sealed class Check(SpecData data)
    {
        private readonly List<SpecProblem> _problems = [];
        /// <summary>
        /// Filled by Texts and read by Key. For a key used twice the first row is the one kept.
        /// </summary>
        private readonly Dictionary<string, SpecLocalize> _keys = new(StringComparer.Ordinal);
        private HashSet<int> _groups = [];

        /// <summary>
        /// Turns a zero-based array index into a sheet line: index 0 becomes row 2, below the
        /// header. Callers pass -1 when no single row is to blame, which gives row 0.
        /// </summary>
        private void Problem(string table, int index, string? column, string rule, bool blocking = true) =>
            _problems.Add(new SpecProblem(table, index < 0 ? 0 : index + 2, column, rule, blocking));

        /// <summary>
        /// The order of the steps is binding: sizes first, then the id sets and dialog groups, then
        /// the texts, then the tables that refer to them.
        /// </summary>
        public List<SpecProblem> Run()
        {
            // SpecTable.All does not bring the version table's rows here; those are looked at in
            // Versions.
            foreach (var table in SpecTable.All)
            {
                var count = table.GetRows(data)?.Length ?? 0;
                if (count > MaxRows)
                {
                    Problem(table.Name, -1, null, $"{table.Name}: {count} rows, more than {MaxRows}");
                    // One oversized table ends the run, so the row-by-row checks, some of which go
                    // through a second table for each row, never start on it. The result then
                    // holds this problem and those found before it.
                    return _problems;
                }

                // An empty table does not end the run, so the list still shows what else is wrong.
                // The option and obstacle tables may be empty.
                if (count == 0 && RequiredTables.Contains(table.Name))
                {
                    Problem(table.Name, -1, null, $"{table.Name}: the table has no rows");
                }
            }

            // The id sets are complete before any reference is checked, because tables point at
            // each other in both directions: a hero names actions in its dice, and an action names
            // a hero in action_job.
            var heroes = Unique("hero", data.specHero, "hero_id", h => h.hero_id);
            var actions = Unique("action", data.specAction, "action_id", a => a.action_id);
            var enemies = Unique("enemy", data.specEnemy, "enemy_id", e => e.enemy_id);
            var obstacles = Unique("obstacle", data.specObstacle, "obstacle_id", o => o.obstacle_id);
            var chapters = Unique("chapter", data.specChapter, "chapter_id", c => c.chapter_id);
            // Only duplicates matter for maps and dialogs, so their sets are dropped: other tables
            // refer to a dialog by its group, not by dialog_id.
            Unique("map", data.specMap, "map_id", m => m.map_id);
            Unique("dialog", data.specDialog, "dialog_id", d => d.dialog_id);
            // Needed before Texts, which already looks up the tutorial groups. Many rows share a
            // group, so repeats are normal and not reported.
            _groups = [.. data.specDialog.Select(d => d.group)];

            // Goes first among the checks because it fills _keys; run later, it would leave Heroes
            // reporting every named key as missing.
            Texts();
            Heroes(heroes, chapters, actions);
            Actions(heroes, actions);
            Enemies(actions);
            Obstacles();
            Chapters(chapters);
            for (var i = 0; i < data.specMap.Length; i++)
            {
                Map(i, data.specMap[i], chapters, enemies, obstacles);
            }

            Dialogs();
            Options();
            Versions();
            return _problems;
        }

        /// <summary>
        /// Blames the later row and leaves the first alone, so an id on three rows gives two
        /// problems. The returned set holds each id once and is usable even when duplicates were
        /// found.
        /// </summary>
        private HashSet<int> Unique<T>(string table, T[] rows, string column, Func<T, int> id)
        {
            var seen = new HashSet<int>();
            for (var i = 0; i < rows.Length; i++)
            {
                if (!seen.Add(id(rows[i])))
                {
                    Problem(table, i, column, $"{table}: id {id(rows[i])} is used twice");
                }
            }

            return seen;
        }

        private void Texts()
        {
            for (var i = 0; i < data.specLocalize.Length; i++)
            {
                var row = data.specLocalize[i];
                if (string.IsNullOrEmpty(row.key))
                {
                    Problem("localize", i, "key", "localize: a row has no key");
                    continue;
                }

                if (!_keys.TryAdd(row.key, row))
                {
                    Problem("localize", i, "key", $"localize: key \"{row.key}\" is used twice");
                    // A repeated key's own texts are not checked, since the row is already
                    // reported and does not enter the index.
                    continue;
                }

                foreach (var (lang, text) in new[] { ("kr", row.kr), ("en", row.en), ("jp", row.jp) })
                {
                    if (string.IsNullOrEmpty(text))
                    {
                        // Japanese falls back to the English text; the others have nothing to show.
                        Problem("localize", i, lang, $"localize: \"{row.key}\" has no {lang} text", blocking: lang != "jp");
                    }
                    else if (OtherPlaceholder().IsMatch(text))
                    {
                        Problem("localize", i, lang, $"localize: \"{row.key}\" ({lang}) uses a placeholder other than {{0}}");
                    }
                }
            }

            // These are looked up after the whole table has been read, so a key may stand on any
            // row. No row can be blamed for one that is absent.
            foreach (var key in ProgramKeys)
            {
                if (!_keys.ContainsKey(key))
                {
                    Problem("localize", -1, "key", $"program: localization key \"{key}\" is missing");
                }
            }

            foreach (var group in TutorialGroups.Where(g => !_groups.Contains(g)))
            {
                Problem("dialog", -1, "group", $"tutorial: dialog group {group} has no lines");
            }
        }

        /// <summary>
        /// Checks a text reference against _keys, so Texts must have run. The where text names the
        /// owner, such as "chapter 2", and opens the rule.
        /// </summary>
        private void Key(string table, int index, string column, string where, string? key)
        {
            if (string.IsNullOrEmpty(key))
            {
                Problem(table, index, column, $"{where}: no localization key");
            }
            else if (!_keys.ContainsKey(key))
            {
                Problem(table, index, column, $"{where}: localization key \"{key}\" is missing");
            }
        }

        /// <summary>
        /// Group 0 means no dialog and is not looked up, which also covers a sheet that lacks the
        /// column, as the field then stays 0.
        /// </summary>
        private void Dialog(string table, int index, string column, string where, int group)
        {
            if (group != 0 && !_groups.Contains(group))
            {
                Problem(table, index, column, $"{where}: dialog group {group} has no lines");
            }
        }

        /// <summary>
        /// The required flag only decides whether an empty name is a problem. A name that is given
        /// must be plain even where it is optional.
        /// </summary>
        private void Resource(string table, int index, string column, string where, string? name, bool required)
        {
            if (string.IsNullOrEmpty(name))
            {
                if (required)
                {
                    Problem(table, index, column, $"{where}: no {column}");
                }
            }
            else if (!IsPlainName(name))
            {
                Problem(table, index, column, $"{where}: {column} \"{name}\" is not a plain name (letters, digits, _ and -)");
            }
        }

        private void Heroes(HashSet<int> heroes, HashSet<int> chapters, HashSet<int> actions)
        {
            // Asked only when there are rows, because Run has already reported an empty table.
            if (data.specHero.Length > 0 && !heroes.Contains(1))
            {
                Problem("hero", -1, "hero_id", "hero: the default hero 1 is missing");
            }

            for (var i = 0; i < data.specHero.Length; i++)
            {
                var hero = data.specHero[i];
                Resource("hero", i, "resource_name", $"hero {hero.hero_id}", hero.resource_name, required: true);
                if (hero.hp <= 0)
                {
                    Problem("hero", i, "hp", $"hero {hero.hero_id}: hp must be above 0");
                }

                if (hero.atk < 0)
                {
                    Problem("hero", i, "atk", $"hero {hero.hero_id}: atk must not be negative");
                }

                // The later columns are optional: a sheet without them gives the warrior's dice, open from the start.
                if (hero.hero_name is not null)
                {
                    // Only null, the value left when the column is absent, skips this check. An
                    // empty text arrives here and is reported as a missing key.
                    Key("hero", i, "hero_name", $"hero {hero.hero_id}", hero.hero_name);
                }

                if (!string.IsNullOrWhiteSpace(hero.dice))
                {
                    try
                    {
                        // Called only for its exception; the parsed dice are dropped. The set's
                        // Contains tells the parser which action ids exist. Only GameDataException
                        // becomes a problem, and another kind of exception would leave Validate.
                        GameDataManager.ParseHeroDice(hero.dice, hero.hero_id, actions.Contains);
                    }
                    catch (GameDataException e)
                    {
                        Problem("hero", i, "dice", e.Message);
                    }
                }

                if (hero.unlock_chapter != 0 && !chapters.Contains(hero.unlock_chapter))
                {
                    Problem("hero", i, "unlock_chapter", $"hero {hero.hero_id}: unlock_chapter {hero.unlock_chapter} is not a chapter");
                }

                Dialog("hero", i, "intro_dialog", $"hero {hero.hero_id} intro_dialog", hero.intro_dialog);
            }
        }

        private void Actions(HashSet<int> heroes, HashSet<int> actions)
        {
            if (data.specAction.Length > 0)
            {
                // Reports each absent face on its own: a table holding just actions 1 to 6 gives
                // two problems, for 7 and 8.
                foreach (var id in DefaultDiceActions.Where(id => !actions.Contains(id)))
                {
                    Problem("action", -1, "action_id", $"action: {id}, a face of the default dice, is missing");
                }
            }

            for (var i = 0; i < data.specAction.Length; i++)
            {
                var action = data.specAction[i];
                // Only whether a maker exists is asked; no action is made here. An action kind
                // added to the sheet therefore needs its maker in the program first.
                if (GameActionKinds.GetMaker(action.action_name) is null)
                {
                    Problem("action", i, "action_name", $"action {action.action_id}: \"{action.action_name}\" is not an action kind that can be made");
                }

                if (action.action_job != 0 && !heroes.Contains(action.action_job))
                {
                    Problem("action", i, "action_job", $"action {action.action_id}: action_job {action.action_job} is not a hero");
                }
            }
        }

        private void Enemies(HashSet<int> actions)
        {
            for (var i = 0; i < data.specEnemy.Length; i++)
            {
                var enemy = data.specEnemy[i];
                var where = $"enemy {enemy.enemy_id}";
                Resource("enemy", i, "resource_name", where, enemy.resource_name, required: true);
                // The pattern fails for a null list and for an empty one, so both are reported
                // here.
                if (enemy.action_list is not { Length: > 0 })
                {
                    Problem("enemy", i, "action_list", $"{where}: no actions");
                }

                // A null list was reported just above and is passed over here. An unknown id is
                // reported as often as the list repeats it.
                foreach (var id in enemy.action_list ?? [])
                {
                    if (!actions.Contains(id))
                    {
                        Problem("enemy", i, "action_list", $"{where}: action {id} is not in the action table");
                    }
                }

                if (enemy.hp <= 0)
                {
                    Problem("enemy", i, "hp", $"{where}: hp must be above 0");
                }

                // Zero is allowed, unlike for hp: an enemy may have no attack value but must have
                // some life.
                if (enemy.atk < 0)
                {
                    Problem("enemy", i, "atk", $"{where}: atk must not be negative");
                }
            }
        }

        private void Obstacles()
        {
            for (var i = 0; i < data.specObstacle.Length; i++)
            {
                var obstacle = data.specObstacle[i];
                Resource("obstacle", i, "resource_name", $"obstacle {obstacle.obstacle_id}", obstacle.resource_name, required: true);
            }
        }

        private void Chapters(HashSet<int> chapters)
        {
            // As with hero 1, an empty table is left to the report Run has already made.
            if (data.specChapter.Length > 0 && !chapters.Contains(1))
            {
                Problem("chapter", -1, "chapter_id", "chapter: chapter 1, always playable, is missing");
            }

            for (var i = 0; i < data.specChapter.Length; i++)
            {
                var chapter = data.specChapter[i];
                var where = $"chapter {chapter.chapter_id}";
                Key("chapter", i, "chapter_name", where, chapter.chapter_name);
                Resource("chapter", i, "resource_name", where, chapter.resource_name, required: false);
                // Counts the map rows that name this chapter, so adding or removing a map also
                // calls for a new stage_count in the chapter table.
                var maps = data.specMap.Count(m => m.chapter == chapter.chapter_id);
                // Having no map is a problem whatever stage_count says, even 0. The mismatch is
                // tested only otherwise, so one cause is not reported twice.
                if (maps == 0)
                {
                    Problem("chapter", i, "chapter_id", $"{where}: no map belongs to it");
                }
                else if (chapter.stage_count != maps)
                {
                    Problem("chapter", i, "stage_count", $"{where}: stage_count {chapter.stage_count} does not match its {maps} maps");
                }

                Dialog("chapter", i, "start_dialog", $"{where} start_dialog", chapter.start_dialog);
                Dialog("chapter", i, "end_dialog", $"{where} end_dialog", chapter.end_dialog);
            }
        }

        /// <summary>
        /// Checks one map in stages and stops at a bad size or an unreadable list, as the later
        /// checks need both. More problems of the same map may thus show only after the first is
        /// mended.
        /// </summary>
        private void Map(int index, SpecMap map, HashSet<int> chapters, HashSet<int> enemies, HashSet<int> obstacles)
        {
            var where = $"map {map.map_id}";
            if (!chapters.Contains(map.chapter))
            {
                Problem("map", index, "chapter", $"{where}: chapter {map.chapter} is not in the chapter table");
            }

            Dialog("map", index, "start_dialog", $"{where} start_dialog", map.start_dialog);
            Dialog("map", index, "end_dialog", $"{where} end_dialog", map.end_dialog);
            if (map.map_width is < MinBoardSide or > MaxBoardSide || map.map_height is < MinBoardSide or > MaxBoardSide)
            {
                // When both sides are out of range the width is named; the rule text shows both.
                Problem("map", index, map.map_width is < MinBoardSide or > MaxBoardSide ? "map_width" : "map_height",
                    $"{where}: the board is {map.map_width} × {map.map_height}; each side must be {MinBoardSide} to {MaxBoardSide}");
                return;
            }

            MapData record;
            try
            {
                // Building the MapData parses the placement texts, and a FormatException from it
                // means that one of them is malformed.
                record = new MapData(map);
            }
            catch (FormatException e)
            {
                // Finds the column to blame from the start of the message, and otherwise by
                // parsing the enemy list alone: if that fails it is at fault, else the obstacle
                // list is. Changing how those messages begin can change the column reported.
                var column = e.Message.StartsWith("obstacle", StringComparison.Ordinal) ? "obstacle_list"
                    : e.Message.StartsWith("enemy", StringComparison.Ordinal) || !Parses(map.enemy_list) ? "enemy_list" : "obstacle_list";
                Problem("map", index, column, $"{where}: {e.Message}");
                return;
            }

            // Only drawn cells count as inside: even sizes run from -n/2 to n/2 - 1.
            bool Inside(GamePos p) =>
                p.x >= -(map.map_width / 2) && p.x <= map.map_width - (map.map_width / 2) - 1
                && p.y >= -(map.map_height / 2) && p.y <= map.map_height - (map.map_height / 2) - 1;

            // For a width of 4 the columns inside are -2 to 1, for a width of 5 they are -2 to 2;
            // heights work the same way.
            if (!Inside(record.startPos))
            {
                // The column named is start_position_x whichever coordinate is out; the cell in
                // the rule text shows both.
                Problem("map", index, "start_position_x", $"{where}: the start cell {record.startPos} is outside the board");
            }

            // The tests are independent, so one enemy can give several problems, for instance an
            // unknown id on the start cell.
            foreach (var (pos, enemy) in record.enemies ?? [])
            {
                if (!Inside(pos))
                {
                    Problem("map", index, "enemy_list", $"{where}: enemy at {pos} is outside the board");
                }

                if (pos == record.startPos)
                {
                    Problem("map", index, "enemy_list", $"{where}: enemy at {pos} stands on the start cell");
                }

                if (!enemies.Contains(enemy.specID))
                {
                    Problem("map", index, "enemy_list", $"{where}: enemy {enemy.specID} is not in the enemy table");
                }
            }

            foreach (var (pos, obstacle) in record.obstacles ?? [])
            {
                if (!Inside(pos))
                {
                    Problem("map", index, "obstacle_list", $"{where}: obstacle at {pos} is outside the board");
                }

                // Without any enemies the lookup gives null, and comparing it with true makes that
                // count as a free cell.
                if (pos == record.startPos || record.enemies?.ContainsKey(pos) == true)
                {
                    Problem("map", index, "obstacle_list", $"{where}: obstacle at {pos} shares its cell with the hero or an enemy");
                }

                if (!obstacles.Contains(obstacle.specID))
                {
                    Problem("map", index, "obstacle_list", $"{where}: obstacle {obstacle.specID} is not in the obstacle table");
                }
            }

            // True for a missing collection as well as for an empty one.
            if (record.enemies is not { Count: > 0 })
            {
                Problem("map", index, "enemy_list", $"{where}: no enemy, so the stage can never be won");
            }
        }

        /// <summary>
        /// Tells whether a placement list can be read by itself; used only to find the column to
        /// blame. A blank list counts as readable, so it never takes the blame.
        /// </summary>
        private static bool Parses(string? list)
        {
            try
            {
                _ = string.IsNullOrWhiteSpace(list) ? [] : MapData.ParsePlacements(list);
                return true;
            }
            catch (FormatException)
            {
                return false;
            }
        }

        /// <summary>
        /// Speaker and line are localization keys and both must be given, while the two pictures
        /// may be left empty.
        /// </summary>
        private void Dialogs()
        {
            for (var i = 0; i < data.specDialog.Length; i++)
            {
                var dialog = data.specDialog[i];
                var where = $"dialog {dialog.dialog_id}";
                Key("dialog", i, "character_name", where, dialog.character_name);
                Key("dialog", i, "dialog", where, dialog.dialog);
                Resource("dialog", i, "character_resource", where, dialog.character_resource, required: false);
                Resource("dialog", i, "cutscene_resource_name", where, dialog.cutscene_resource_name, required: false);
            }
        }

        private void Options()
        {
            for (var i = 0; i < data.specOption.Length; i++)
            {
                var option = data.specOption[i];
                // Options that are not in the range table pass this part unchecked, so a new int
                // option gets a range only by being added there.
                if (option.option_id is { } id && IntOptions.TryGetValue(id, out var range))
                {
                    // A number too large for an int, such as 99999999999, fails to parse as well
                    // and is reported here without blocking, not as out of range.
                    if (!int.TryParse(option.value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
                    {
                        // The game then uses the option's default.
                        Problem("option", i, "value", $"option {id}: \"{option.value}\" is not an integer", blocking: false);
                    }
                    else if (value < range.Min || value > range.Max)
                    {
                        // Both ends are allowed: ENERGY_RECOVER_TIME may be 604800, but 604801
                        // blocks the whole set.
                        Problem("option", i, "value", string.Create(CultureInfo.InvariantCulture,
                            $"option {id}: {value} is outside {range.Min} to {range.Max}"));
                    }
                }

                if (option.option_id is "FORCE_UPDATE_VERSION" or "RECOMMEND_UPDATE_VERSION")
                {
                    try
                    {
                        // Run only to see whether it throws; the parsed version is not used. A
                        // missing value is tried as an empty text.
                        VersionNumberParser.StringToVersionNumber(option.value ?? "");
                    }
                    catch (Exception e) when (e is FormatException or OverflowException)
                    {
                        // The boot then asks for no update.
                        Problem("option", i, "value", $"option {option.option_id}: \"{option.value}\" is not a version a.b.c", blocking: false);
                    }
                }
            }
        }

        /// <summary>
        /// Goes from the known tables to the version rows, so a version row naming an unknown table
        /// is not reported.
        /// </summary>
        private void Versions()
        {
            foreach (var table in SpecTable.All)
            {
                // Keeps the indexes and not just a count, so that the report can point at a row.
                var rows = new List<int>();
                for (var i = 0; i < data.specDataVersion.Length; i++)
                {
                    if (data.specDataVersion[i].table_name == table.Name)
                    {
                        rows.Add(i);
                    }
                }

                if (rows.Count != 1)
                {
                    // With several rows the second one is blamed: at indexes 0 and 4 the report
                    // says row 6. With none there is no row to name.
                    Problem(VersionSheet, rows.Count > 1 ? rows[1] : -1, "table_name",
                        $"version: table \"{table.Name}\" needs exactly one version row, has {rows.Count}");
                }
                else if (data.specDataVersion[rows[0]].table_gid is not { Length: > 0 } gid || !gid.All(char.IsAsciiDigit))
                {
                    // Null, empty and non-digit ids all end up here. "0" is accepted, and digits
                    // of other scripts are not.
                    Problem(VersionSheet, rows[0], "table_gid", $"version: table \"{table.Name}\" has no sheet id of digits");
                }
            }
        }
    }
}
