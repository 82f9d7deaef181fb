using System.Globalization;
using System.Text.RegularExpressions;
using StarlightDice.Data;

namespace StarlightDice.DataTool;

/// <summary>
/// Points a lint problem at its cell: the linter names a table, a row's id and sometimes a field
/// ("map 101 start_dialog: …", "localize: \"Key\" has no jp text"); this finds the sheet, the row's line in
/// that sheet (the header is line 1) and the column, so whoever edits the sheets can go straight there.
/// </summary>
public static partial class ProblemLocator
{
    public static string Locate(string problem, SpecData data)
    {
        var match = Prefix().Match(problem);
        if (!match.Success)
        {
            return problem;
        }

        var tableName = match.Groups["table"].Value;
        var sheet = tableName == SpecSheets.VersionSheet ? SpecSheets.VersionSheet : SpecTable.Find(tableName)?.Name;
        if (sheet is null)
        {
            return problem;
        }

        var (_, type, get, _) = SpecSheets.All().First(s => s.sheet == sheet);
        var fields = RecordFields.Of(type).Fields;
        var rows = get(data);
        var rest = problem[match.Length..];
        var id = match.Groups["id"].Success ? match.Groups["id"].Value : QuotedId().Match(rest) is { Success: true } q ? q.Groups[1].Value : null;
        string? column = match.Groups["field"].Success ? match.Groups["field"].Value : null;
        column ??= LanguageColumn().Match(rest) is { Success: true } lang ? lang.Groups["lang"].Value : null;
        column ??= fields.Select(f => f.Name).FirstOrDefault(name => Regex.IsMatch(rest, $@"\b{Regex.Escape(name)}\b"));
        // "enemy at (9,0) …" is about enemy_list: the first word of the text that starts a field's name.
        column ??= Words().Matches(rest).Select(w => fields.FirstOrDefault(f => f.Name.StartsWith(w.Value + "_", StringComparison.Ordinal))?.Name)
            .FirstOrDefault(name => name is not null);

        var where = $"{sheet}.csv";
        if (id is not null && fields.Count > 0)
        {
            // The first field is the row's id (the key for texts); a version row is named by its table.
            var idField = sheet == SpecSheets.VersionSheet ? fields.FirstOrDefault(f => f.Name == "table_name") ?? fields[0] : fields[0];
            for (var i = 0; i < rows.Length; i++)
            {
                if (string.Equals(Convert.ToString(idField.GetValue(rows.GetValue(i)), CultureInfo.InvariantCulture), id, StringComparison.Ordinal))
                {
                    where += $", row {i + 2}";
                    break;
                }
            }
        }

        if (column is not null)
        {
            where += $", column {column}";
        }

        return $"{where}: {problem}";
    }

    [GeneratedRegex(@"^(?<table>[a-z]+)(?: (?<id>[^\s:]+))?(?: (?<field>[a-z_]+))?:")]
    private static partial Regex Prefix();

    [GeneratedRegex("^ (?:table |key )?\"([^\"]+)\"")]
    private static partial Regex QuotedId();

    [GeneratedRegex("[a-z]+")]
    private static partial Regex Words();

    [GeneratedRegex(@"\bno (?<lang>kr|en|jp) text|\((?<lang>kr|en|jp)\)")]
    private static partial Regex LanguageColumn();
}
