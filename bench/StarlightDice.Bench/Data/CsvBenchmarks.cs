using System.Text;
using BenchmarkDotNet.Attributes;
using nietras.SeparatedValues;
using StarlightDice.Data;

namespace StarlightDice.Bench.Data;

/// <summary>
/// The game's CSV reader against Sep on the same 10 MB sheet, both producing every cell as a string; and the game's
/// loader path, the sheet read straight into dialog records (numbers parsed where they stand).
/// </summary>
[MemoryDiagnoser]
public class CsvBenchmarks
{
    private string _text = "";

    [GlobalSetup]
    public void Setup()
    {
        // A dialog-like sheet: numbers, quoted placement lists, quoted lines with commas and doubled quotes.
        var random = new Random(7);
        // Room beyond the 10,000,000 characters where the loop stops, so the last row does not
        // make the buffer grow.
        var text = new StringBuilder(10_500_000);
        text.Append("dialog_id,group,character_name,enemy_list,dialog,pos\r\n");
        for (var i = 0; text.Length < 10_000_000; i++)
        {
            text.Append(i).Append(',').Append(random.Next(100)).Append(",Name_Lumi,\"")
                .Append(random.Next(-3, 4)).Append(',').Append(random.Next(-3, 4)).Append(",1,1/0,2,3,1\",\"")
                .Append("Line ").Append(i).Append(", with a comma and \"\"quotes\"\"\",").Append(i % 2).Append("\r\n");
        }

        _text = text.ToString();
    }

    [Benchmark(Baseline = true)]
    public int CSVSerializer_ParseCSV()
    {
        var cells = 0;
        foreach (var row in CSVSerializer.ParseCSV(_text, ','))
        {
            cells += row.Length;
        }

        return cells;
    }

    [Benchmark]
    public int CSVSerializer_records()
    {
        return CSVSerializer.Deserialize<SpecDialog>(_text).Length;
    }

    [Benchmark]
    public int Sep_read_all_cells()
    {
        var rows = new List<string[]>();
        // The header line is read as an ordinary row, and Unescape removes the outer quotes and
        // halves doubled ones.
        using var reader = Sep.Reader(o => o with { HasHeader = false, Unescape = true }).FromText(_text);
        foreach (var row in reader)
        {
            var cells = new string[row.ColCount];
            for (var c = 0; c < cells.Length; c++)
            {
                // Copied to a string because the row is only valid until the reader moves on.
                cells[c] = row[c].ToString();
            }

            rows.Add(cells);
        }

        return rows.Sum(r => r.Length);
    }
}
