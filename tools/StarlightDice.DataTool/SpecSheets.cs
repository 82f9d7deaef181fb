using System.Text;
using StarlightDice.Data;

namespace StarlightDice.DataTool;

/// <summary>The tables as a folder of CSV sheets, one per table: version.csv, option.csv, … dialog.csv.</summary>
public static class SpecSheets
{
    public const string VersionSheet = "version";

    public static IEnumerable<(string sheet, Type recordType, Func<SpecData, Array> get, Action<SpecData, Array> set)> All()
    {
        yield return (VersionSheet, typeof(SpecDataVersion), d => d.specDataVersion, (d, rows) => d.specDataVersion = (SpecDataVersion[])rows);
        foreach (var table in SpecTable.All)
        {
            yield return (table.Name, table.RecordType, table.GetRows, table.SetRows);
        }
    }

    /// <summary>Reads every sheet of the folder with the game's own reader.</summary>
    public static SpecData Import(string folder)
    {
        var data = new SpecData();
        foreach (var (sheet, type, _, set) in All())
        {
            var path = Path.Combine(folder, sheet + ".csv");
            if (!File.Exists(path))
            {
                throw new FileNotFoundException($"sheet {sheet}.csv is missing from {folder}", path);
            }

            try
            {
                set(data, SpecValidation.ReadSheet(type, File.ReadAllText(path)));
            }
            catch (SpecReadException e)
            {
                throw new SpecReadException($"{sheet}.csv: {e.Message}", e);
            }
        }

        return data;
    }

    public static void Export(SpecData data, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var (sheet, type, get, _) in All())
        {
            File.WriteAllText(Path.Combine(folder, sheet + ".csv"), ToCsv(type, get(data)), new UTF8Encoding(false));
        }
    }

    /// <summary>One sheet: the field names as header, then one line per row, quoted where the reader needs it.</summary>
    public static string ToCsv(Type type, Array rows)
    {
        var fields = RecordFields.Of(type).Fields;
        var text = new StringBuilder();
        text.AppendJoin(',', fields.Select(f => Cell(f.Name)));
        text.Append("\r\n");
        foreach (var row in rows)
        {
            text.AppendJoin(',', fields.Select(f => Cell(Format(f.GetValue(row)))));
            text.Append("\r\n");
        }

        return text.ToString();
    }

    private static string Format(object? value) => value switch
    {
        null => "",
        string s => s,
        Array a => string.Join(',', a.Cast<object>().Select(x => Convert.ToString(x, System.Globalization.CultureInfo.InvariantCulture))),
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string Cell(string text)
    {
        if (text.IndexOfAny([',', '"', '\r', '\n']) < 0)
        {
            return text;
        }

        // Inside quotes the reader turns \n into a line feed and \" into a quote, so such text cannot be quoted.
        if (text.Contains("\\n") || text.Contains("\\\""))
        {
            throw new InvalidOperationException($"the text \"{text}\" cannot be written as a quoted cell");
        }

        return "\"" + text.Replace("\"", "\"\"") + "\"";
    }
}
