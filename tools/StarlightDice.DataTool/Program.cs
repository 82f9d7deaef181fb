/*
 * Runs one data command per call and turns its result into the exit code: 0 for success, 1 for
 * problems found or a failure, 2 for arguments that fit no command. Help is answered first, then
 * list patterns match the whole argument array, so a wrong count or an unknown flag drops through
 * to the usage text. The lint cases collect their findings in one list and hand it to Report,
 * which prints it and gives the code. Exceptions end in the two handlers at the bottom: expected
 * kinds give one line, others also go to a log.
 */
using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.DataTool;
using StarlightDice.DataTool.Simulation;

try
{
    // This has to come before the switch: "lint --help" would otherwise match the plain lint case
    // and try to read a file named "--help".
    if (CommandHelp.IsAsked(args))
    {
        Console.Write(CommandHelp.Answer(args));
        return 0;
    }

    switch (args)
    {
        case ["import", var folder, var output, .. var flags] when flags is [] or ["--force"]:
        {
            var data = SpecSheets.Import(folder);
            var problems = SpecLinter.Lint(data);
            // An empty flags slice means --force was not given. Returning here, before the write,
            // leaves a file already at the output path as it was.
            if (problems.Count > 0 && flags is [])
            {
                Report(problems);
                Console.Error.WriteLine($"import: {output} was not written; fix the sheets, or pass --force to write it anyway");
                return 1;
            }

            File.WriteAllText(output, SpecDataJson.Write(data, indented: true));
            Console.WriteLine($"wrote {output}");
            // The returned code is dropped on purpose of the command: a forced import that wrote
            // its file exits 0 even when problems are listed.
            Report(problems);
            return 0;
        }

        case ["export", var input, var folder]:
            SpecSheets.Export(SpecDataJson.Read(File.ReadAllText(input)), folder);
            Console.WriteLine($"wrote the sheets to {folder}");
            return 0;

        case ["lint", var input]:
            return Report(SpecLinter.Lint(SpecDataJson.Read(File.ReadAllText(input))));

        case ["lint", var input, "--win-band", var band, .. var rest]:
        {
            var (min, max) = SimulateCommand.ParseBand(band);
            var options = SimulateCommand.Parse(rest, out _);
            // Greedy replaces the parsed policies unless --policy was typed. The raw words are
            // searched because the parsed options alone do not tell a default from a choice.
            options = rest.Contains("--policy") ? options : options with { Policies = [HeroPolicy.Greedy] };
            var data = SpecDataJson.Read(File.ReadAllText(input));
            var problems = SpecLinter.Lint(data);
            // Band problems join the lint problems in one list, so either kind makes the exit code
            // 1.
            problems.AddRange(SimulateCommand.WinBandProblems(data, min, max, options));
            return Report(problems);
        }

        case ["lint", var input, "--win-bands", var bandFile, .. var rest]:
        {
            var bands = WinBands.Load(bandFile);
            var options = SimulateCommand.Parse(rest, out _);
            options = rest.Contains("--policy") ? options : options with { Policies = [HeroPolicy.Greedy] };
            var data = SpecDataJson.Read(File.ReadAllText(input));
            var problems = SpecLinter.Lint(data);
            // The summary is kept because the band check and the plot both use it, which spares a
            // second simulation.
            var stages = SimulationReport.Summarize(Simulation.Run(data, options));
            problems.AddRange(WinBands.Problems(stages, bands, options));

            // The built-in bands come with each hero's whole-chapter bands.
            if (bandFile == "builtin")
            {
                problems.AddRange(HeroBands.Problems(data, HeroBands.Load("builtin"), options));
            }

            // The plot is saved before the result is reported, so a run that fails its bands still
            // leaves the picture.
            if (options.Plot is { } plot)
            {
                WinRatePlot.Save(WinRatePlot.Build(stages, bands), plot);
                Console.WriteLine($"wrote {plot}");
            }

            return Report(problems);
        }

        case ["replay", "record", var file, var chapter, var stage, var seed, .. var policy] when policy is [] or [_]:
        {
            var spec = Simulation.LoadTables("builtin");
            // The command line gives the seed before the policy, but Record takes the policy
            // first. The policy word is matched in any case, and greedy is used when it is left
            // out.
            var replay = SimulatedReplay.Record(spec, int.Parse(chapter, System.Globalization.CultureInfo.InvariantCulture),
                int.Parse(stage, System.Globalization.CultureInfo.InvariantCulture),
                policy is [var p] ? Enum.Parse<HeroPolicy>(p, ignoreCase: true) : HeroPolicy.Greedy,
                int.Parse(seed, System.Globalization.CultureInfo.InvariantCulture));
            replay.WriteTo(file);
            Console.WriteLine($"wrote {file}: {replay.End}");
            return 0;
        }

        case ["replay", var file, .. var tables] when tables is [] or ["--tables", _]:
        {
            var replay = BattleReplay.Read(File.ReadAllText(file));
            // With "--tables T" the slice holds two words and the second is taken; without it the
            // built-in tables are used.
            var end = SimulatedReplay.PlayBack(replay, Simulation.LoadTables(tables is [_, var t] ? t : "builtin"));
            Console.WriteLine(end == replay.End ? $"replay: the same end, {end}" : $"replay: recorded {replay.End}, played {end}");
            return end == replay.End ? 0 : 1;
        }

        case ["simulate", .. var rest]:
            return SimulateCommand.Run(rest);

        case ["serve", var folder, .. var rest]:
        {
            var port = 8765;
            var key = "local";
            // Options are read in pairs. A last word without a value gets null, fails both guards
            // and ends in the usage error, as does a port outside 1 to 65535.
            for (var i = 0; i < rest.Length; i += 2)
            {
                var value = i + 1 < rest.Length ? rest[i + 1] : null;
                switch (rest[i])
                {
                    case "--port" when int.TryParse(value, out var p) && p is > 0 and < 65536: port = p; break;
                    case "--key" when !string.IsNullOrWhiteSpace(value): key = value; break;
                    default:
                        Console.Error.WriteLine($"error: serve does not take '{string.Join(' ', rest[i..])}'");
                        Console.Error.Write(CommandHelp.For("serve"));
                        return 2;
                }
            }

            using var server = new SheetServer(folder, key, port);
            server.Start();
            var host = server.Prefix.TrimEnd('/');
            Console.WriteLine($"serving {folder} at {server.Prefix}spreadsheets/d/e/{key}/pub?gid=0&single=true&output=csv");
            Console.WriteLine($"point the game at it: dotnet run --project src/StarlightDice.Desktop -- --set spec.host={host} --set spec.documentKey={key}");
            Console.WriteLine("(settings spec.host and spec.documentKey; the game downloads the tables while it boots.) Ctrl+C stops.");
            var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                // Cancelling the default action keeps Ctrl+C from killing the process, so the wait
                // below ends and the server is disposed on return.
                e.Cancel = true;
                stop.Set();
            };
            stop.Wait();
            return 0;
        }

        default:
            // A known command with wrong arguments gets its own usage; anything else the whole list.
            Console.Error.Write(args is [var command, ..] && CommandHelp.For(command) is { } usage ? usage : CommandHelp.All);
            return 2;
    }
}
catch (Exception e) when (e is SpecReadException or ReplayMismatchException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException
                              or System.Text.Json.JsonException or System.Net.HttpListenerException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
catch (Exception e)
{
    // Anything else is our fault: one line for the user, the whole story in a file for the report.
    var log = Path.Combine(Path.GetTempPath(), "starlight-data.log");
    try
    {
        // Appending keeps the entries of earlier failures.
        File.AppendAllText(log, $"{DateTimeOffset.UtcNow:O} {string.Join(' ', args)}{Environment.NewLine}{e}{Environment.NewLine}");
    }
    catch (IOException)
    {
        // An IOException from the log must not hide the first error, which is still printed below.
        log = "(no log file)";
    }

    Console.Error.WriteLine($"error: {e.GetType().Name}: {e.Message} (details in {log})");
    return 1;
}

// Problems go to the error stream and the summary to standard output, so they can be redirected
// apart. The result is the exit code, 0 only for an empty list.
static int Report(List<string> problems)
{
    foreach (var problem in problems)
    {
        Console.Error.WriteLine(problem);
    }

    Console.WriteLine(problems.Count == 0 ? "lint: clean" : $"lint: {problems.Count} problem(s)");
    return problems.Count == 0 ? 0 : 1;
}
