using StarlightDice.Data;
using StarlightDice.DataTool;

const string Usage = """
    usage: starlight-data <command>
      import <sheets-folder> <SpecData.json>   read the CSV sheets (version.csv, option.csv … dialog.csv) into the JSON copy
      export <SpecData.json> <sheets-folder>   write the JSON copy as CSV sheets for editing in a spreadsheet
      lint   <SpecData.json>                   check ids, references, texts, placements, options and versions
      serve  <sheets-folder> [--port N] [--key KEY]   publish the sheets on 127.0.0.1 for the game's download
    """;

try
{
    switch (args)
    {
        case ["import", var folder, var output]:
        {
            var data = SpecSheets.Import(folder);
            File.WriteAllText(output, SpecDataJson.Write(data, indented: true));
            Console.WriteLine($"wrote {output}");
            return Report(SpecLinter.Lint(data), warnOnly: true);
        }

        case ["export", var input, var folder]:
            SpecSheets.Export(SpecDataJson.Read(File.ReadAllText(input)), folder);
            Console.WriteLine($"wrote the sheets to {folder}");
            return 0;

        case ["lint", var input]:
            return Report(SpecLinter.Lint(SpecDataJson.Read(File.ReadAllText(input))), warnOnly: false);

        case ["serve", var folder, .. var rest]:
        {
            var port = 8765;
            var key = "local";
            for (var i = 0; i + 1 < rest.Length; i += 2)
            {
                switch (rest[i])
                {
                    case "--port": port = int.Parse(rest[i + 1]); break;
                    case "--key": key = rest[i + 1]; break;
                    default: Console.Error.WriteLine(Usage); return 2;
                }
            }

            using var server = new SheetServer(folder, key, port);
            server.Start();
            Console.WriteLine($"serving {folder} at {server.Prefix}spreadsheets/d/e/{key}/pub?gid=0&single=true&output=csv");
            Console.WriteLine($"run the game with STARLIGHT_SPREADSHEET_HOST={server.Prefix.TrimEnd('/')} STARLIGHT_DOCUMENT_KEY={key}; Ctrl+C stops");
            var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            stop.Wait();
            return 0;
        }

        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}
catch (Exception e) when (e is SpecReadException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}

static int Report(List<string> problems, bool warnOnly)
{
    foreach (var problem in problems)
    {
        Console.Error.WriteLine(problem);
    }

    Console.WriteLine(problems.Count == 0 ? "lint: clean" : $"lint: {problems.Count} problem(s)");
    return problems.Count == 0 || warnOnly ? 0 : 1;
}
