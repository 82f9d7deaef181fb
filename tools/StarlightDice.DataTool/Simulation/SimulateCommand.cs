/*
 * Turns the arguments of the command into options, plays the battles they ask for and prints the
 * result. Run parses, loads the tables, then takes one of three paths: one worker's share, whole
 * chapters, or stages played alone. The last two summarize the runs, print a table and a timing
 * line, write the files asked for and return the exit code. WinBandProblems and ParseBand serve
 * the lint's win-rate check and take no part in that path. Input that cannot be read ends in a
 * FormatException, and it is thrown before the first battle.
 */
using System.Globalization;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>The data tool's <c>simulate</c> command and the lint's win-rate check.</summary>
public static class SimulateCommand
{
    /// <summary>Reads the options after the command word; the error names what it could not read.</summary>
    public static SimulationOptions Parse(IReadOnlyList<string> args, out (int worker, int jobs)? share)
    {
        // Options not named keep their defaults. Each flag replaces the record with a changed
        // copy, so when a flag is repeated the last one wins.
        var o = new SimulationOptions();
        // Stays null unless --worker is given, which is how Run tells a worker from an ordinary
        // call.
        share = null;
        for (var i = 0; i < args.Count; i++)
        {
            var flag = args[i];
            // The one flag without a value, so it must be handled before the next argument is
            // consumed as one.
            if (flag == "--quiet")
            {
                o = o with { Progress = false };
                continue;
            }

            var value = i + 1 < args.Count ? args[++i] : throw new FormatException($"simulate: {flag} needs a value");
            // Arms that refuse a value throw from inside the expression. For --flow, Enum.TryParse
            // would also accept a number such as "1", so the extra int check leaves only names.
            o = flag switch
            {
                "--tables" => o with { Tables = value },
                "--runs" => o with { Runs = Positive(flag, value) },
                "--seed" => o with { Seed = int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw Bad(flag, value) },
                "--turn-cap" => o with { TurnCap = Positive(flag, value) },
                "--chapter" => o with { Chapter = Positive(flag, value) },
                "--hero" => o with { Hero = Positive(flag, value) },
                "--jobs" => o with { Jobs = Positive(flag, value) },
                "--csv" => o with { Csv = value },
                "--plot" => o with { Plot = value },
                "--bands" => o with { Bands = value },
                "--policy" => o with { Policies = ParsePolicies(value) },
                "--flow" => o with { Flow = Enum.TryParse<SimulationFlow>(value, ignoreCase: true, out var flow) && !int.TryParse(value, out _) ? flow : throw Bad(flag, value) },
                "--revive" => o with
                {
                    Revives = value switch
                    {
                        "no" => [false],
                        "once" => [true],
                        "both" => [false, true],
                        _ => throw Bad(flag, value),
                    },
                },
                "--worker" => SetShare(o, value, out share),
                _ => throw new FormatException($"simulate does not take '{flag}'"),
            };
        }

        return o;
    }

    public static int Run(IReadOnlyList<string> args)
    {
        var options = Parse(args, out var share);
        var spec = Simulation.LoadTables(options.Tables);
        // A worker writes its share to standard output and returns before any table or timing line
        // could mix with it. The exit code is 0 here even if battles had errors.
        if (share is var (worker, jobs))
        {
            Simulation.PlayShare(spec, options, worker, jobs, Console.Out);
            return 0;
        }

        if (options.Flow == SimulationFlow.Chapter)
        {
            // Refused before any chapter is played rather than after a long run.
            if (options.Plot is not null)
            {
                throw new FormatException("simulate: --plot draws each stage played alone; it does not take --flow chapter");
            }

            return RunChapters(spec, options);
        }

        // Read the bands before the battles, so a bad sheet fails at once.
        var bands = options.Plot is null ? null : WinBands.Load(options.Bands);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Progress goes to standard error, which keeps standard output to the report itself.
        var runs = Simulation.Run(spec, options, options.Progress ? Simulation.ProgressBar(Console.Error) : null);
        var seconds = clock.Elapsed.TotalSeconds;
        var stages = SimulationReport.Summarize(runs);
        Console.Write(SimulationReport.Format(stages, id => EnemyName(spec, id)));
        // Summed as long, because the int Sum throws on overflow.
        var turns = runs.Sum(r => (long)r.Turns);
        // The floor on seconds avoids a division by zero. No more workers are reported than there
        // are battles: 8 jobs with 3 battles print 3.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{runs.Count} battles, {turns} turns in {seconds:0.0} s: {turns / Math.Max(seconds, 1e-9):0} turns/s on {Math.Min(options.Jobs, Math.Max(1, runs.Count))} worker(s)"));
        if (options.Csv is { } csv)
        {
            File.WriteAllText(csv, SimulationReport.ToCsv(stages));
            Console.WriteLine($"wrote {csv}");
        }

        if (options.Plot is { } plot)
        {
            // The bands are loaded exactly when a plot was asked for, so they cannot be null here.
            WinRatePlot.Save(WinRatePlot.Build(stages, bands!), plot);
            Console.WriteLine($"wrote {plot}");
        }

        // Decided last, so the table and files are written even when some battles failed.
        return stages.Any(s => s.Errors > 0) ? 1 : 0;
    }

    private static int RunChapters(SpecData spec, SimulationOptions options)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var runs = Simulation.RunChapters(spec, options, options.Progress ? Simulation.ProgressBar(Console.Error) : null);
        var seconds = clock.Elapsed.TotalSeconds;
        // A chapter without a row in the table counts as having 0 stages.
        var chapters = ChapterReport.Summarize(runs, chapter => spec.specChapter.FirstOrDefault(c => c.chapter_id == chapter)?.stage_count ?? 0);
        Console.Write(ChapterReport.Format(chapters));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{runs.Count} chapter runs, {runs.Sum(r => (long)r.Turns)} turns in {seconds:0.0} s on {Math.Min(options.Jobs, Math.Max(1, runs.Count))} worker(s)"));
        if (options.Csv is { } csv)
        {
            File.WriteAllText(csv, ChapterReport.ToCsv(chapters));
            Console.WriteLine($"wrote {csv}");
        }

        return chapters.Any(c => c.Errors > 0) ? 1 : 0;
    }

    /// <summary>
    /// The lint's optional check: one problem per stage whose simulated win rate (greedy policy unless told
    /// otherwise) lies outside [min, max].
    /// </summary>
    public static List<string> WinBandProblems(SpecData spec, double min, double max, SimulationOptions options)
    {
        var stages = SimulationReport.Summarize(Simulation.Run(spec, options));
        // Both ends belong to the band: with 0.3-0.9, a rate of exactly 0.3 is no problem.
        return [.. stages.Where(s => s.WinRate < min || s.WinRate > max).Select(s => string.Create(CultureInfo.InvariantCulture,
            $"chapter {s.Chapter} stage {s.Stage}: simulated win rate {s.WinRate * 100:0.0}% ({s.Policy}, {s.Runs} battles) is outside {min * 100:0.#}%–{max * 100:0.#}%"))];
    }

    /// <summary>"0.3-0.9" or "30%-90%".</summary>
    public static (double min, double max) ParseBand(string text)
    {
        // A negative bound or an exponent such as 1e-3 adds a third part and is refused. Each side
        // is read separately, so "30%-0.9" works too.
        var parts = text.Split('-');
        if (parts.Length == 2 && Fraction(parts[0]) is { } min && Fraction(parts[1]) is { } max && min <= max)
        {
            return (min, max);
        }

        throw new FormatException($"--win-band wants MIN-MAX as fractions or percentages (e.g. 0.3-0.95 or 30%-95%), not '{text}'");
    }

    /// <summary>
    /// Null for text that is no number or lies outside 0 to 1. "30%" gives 0.3, while a bare "30"
    /// is refused.
    /// </summary>
    private static double? Fraction(string text)
    {
        var percent = text.EndsWith('%');
        if (!double.TryParse(percent ? text[..^1] : text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
        {
            return null;
        }

        v = percent ? v / 100 : v;
        return v is >= 0 and <= 1 ? v : null;
    }

    private static string EnemyName(SpecData spec, int id) =>
        spec.specEnemy.FirstOrDefault(e => e.enemy_id == id)?.resource_name ?? $"enemy {id}";

    /// <summary>
    /// Names are matched without regard to case, and repeats are dropped so no policy is played
    /// twice: "greedy, Random,greedy" gives Greedy and Random.
    /// </summary>
    private static HeroPolicy[] ParsePolicies(string value) =>
        [.. value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => Enum.TryParse<HeroPolicy>(p, ignoreCase: true, out var policy) ? policy : throw Bad("--policy", p)).Distinct()];

    /// <summary>
    /// Workers count from 0, so "0/4" to "3/4" are valid and "4/4" is not. The options come back
    /// unchanged only to fit the switch in Parse.
    /// </summary>
    private static SimulationOptions SetShare(SimulationOptions o, string value, out (int, int)? share)
    {
        var parts = value.Split('/');
        if (parts.Length == 2 && int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) && int.TryParse(parts[1], CultureInfo.InvariantCulture, out var n)
            && n > 0 && w >= 0 && w < n)
        {
            share = (w, n);
            return o;
        }

        throw Bad("--worker", value);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs and spaces fail, as do 0 and numbers too
    /// large for an int.
    /// </summary>
    private static int Positive(string flag, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : throw Bad(flag, value);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw within an
    /// expression.
    /// </summary>
    private static FormatException Bad(string flag, string value) => new($"simulate: {flag} does not take '{value}'");
}
