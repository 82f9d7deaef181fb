using System.Diagnostics;
using System.Globalization;
using StarlightDice.Data;

namespace StarlightDice.DataTool.Simulation;

/// <summary>What to simulate: which tables, stages, policies, how many battles, on how many processes.</summary>
public sealed record SimulationOptions
{
    public string Tables { get; init; } = "builtin";
    public int Runs { get; init; } = 100;
    public int Seed { get; init; } = 1;
    public int TurnCap { get; init; } = 200;
    public int? Chapter { get; init; }

    /// <summary>The hero-table id of the hero who plays (the first hero of the table when none).</summary>
    public int? Hero { get; init; }
    public HeroPolicy[] Policies { get; init; } = [HeroPolicy.Random, HeroPolicy.Greedy];
    public int Jobs { get; init; } = Environment.ProcessorCount;
    public string? Csv { get; init; }

    /// <summary>Where to draw the win rates per stage as a PNG, over <see cref="Bands"/>.</summary>
    public string? Plot { get; init; }

    /// <summary>The win bands a plot draws: "builtin" (the committed sheet) or a sheet's path.</summary>
    public string Bands { get; init; } = "builtin";
    public bool Progress { get; init; } = true;

    /// <summary>Each stage alone with full hp, or whole chapters as the game plays them.</summary>
    public SimulationFlow Flow { get; init; } = SimulationFlow.Stages;

    /// <summary>Whole chapters: played without the revive, with the battle's one revive, or both.</summary>
    public bool[] Revives { get; init; } = [false, true];

    /// <summary>The arguments that give another process the same work (the tables by path).</summary>
    public List<string> ToArguments() =>
    [
        "--tables", Tables, "--runs", Inv(Runs), "--seed", Inv(Seed), "--turn-cap", Inv(TurnCap),
        "--policy", string.Join(',', Policies.Select(p => p.ToString().ToLowerInvariant())),
        .. Chapter is { } c ? new[] { "--chapter", Inv(c) } : [],
        .. Hero is { } h ? new[] { "--hero", Inv(h) } : [],
        "--flow", Flow.ToString().ToLowerInvariant(),
        "--revive", Revives switch { [false] => "no", [true] => "once", _ => "both" },
    ];

    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);
}

/// <summary>What one simulated battle is.</summary>
public enum SimulationFlow
{
    /// <summary>One stage, the hero at full hp.</summary>
    Stages,

    /// <summary>A chapter from its first stage, hp carried, the dice upgrade between stages.</summary>
    Chapter,
}

/// <summary>
/// Plays every stage of every chapter (or of one) with each policy, <see cref="SimulationOptions.Runs"/> battles
/// each. The game's battle code keeps its state in statics and runs on one thread, so the cores are used by worker
/// processes of this tool: battle k goes to worker k mod jobs, each battle's seed depends only on its place, and the
/// results are put back in order, so a report is the same for any number of workers.
/// </summary>
public static class Simulation
{
    public readonly record struct Battle(int Chapter, int Stage, HeroPolicy Policy, int Run);

    public readonly record struct ChapterBattle(int Chapter, HeroPolicy Policy, bool Revive, int Run);

    public static SpecData LoadTables(string source)
    {
        if (source == "builtin")
        {
            source = Path.Combine(AppContext.BaseDirectory, "Resources", "Data", "SpecData.json");
        }

        return Directory.Exists(source) ? SpecSheets.Import(source) : SpecDataJson.Read(File.ReadAllText(source));
    }

    /// <summary>Every battle to play, in report order.</summary>
    public static List<Battle> ListBattles(SpecData spec, SimulationOptions options)
    {
        var list = new List<Battle>();
        foreach (var chapter in spec.specChapter.Select(c => c.chapter_id).Where(c => options.Chapter is null || c == options.Chapter))
        {
            var stages = spec.specMap.Count(m => m.chapter == chapter);
            for (var stage = 1; stage <= stages; stage++)
            {
                foreach (var policy in options.Policies)
                {
                    for (var run = 0; run < options.Runs; run++)
                    {
                        list.Add(new Battle(chapter, stage, policy, run));
                    }
                }
            }
        }

        return list;
    }

    /// <summary>Every whole-chapter run to play, in report order.</summary>
    public static List<ChapterBattle> ListChapterBattles(SpecData spec, SimulationOptions options)
    {
        var list = new List<ChapterBattle>();
        foreach (var chapter in spec.specChapter.Select(c => c.chapter_id).Where(c => options.Chapter is null || c == options.Chapter))
        {
            foreach (var revive in options.Revives)
            {
                foreach (var policy in options.Policies)
                {
                    for (var run = 0; run < options.Runs; run++)
                    {
                        list.Add(new ChapterBattle(chapter, policy, revive, run));
                    }
                }
            }
        }

        return list;
    }

    public static ChapterRun Play(SpecData spec, ChapterBattle b, SimulationOptions options) =>
        ChapterSimulator.Play(spec, b.Chapter, b.Policy, b.Revive, b.Run, options.Seed, options.TurnCap, options.Hero);

    public static StageRun Play(SpecData spec, Battle b, SimulationOptions options) =>
        StageSimulator.Play(spec, b.Chapter, b.Stage, b.Policy, b.Run, options.Seed, options.TurnCap, options.Hero);

    /// <summary>Plays every stage battle; <paramref name="onDone"/> hears how many are done.</summary>
    public static List<StageRun> Run(SpecData spec, SimulationOptions options, Action<int, int>? onDone = null) =>
        RunAll(spec, ListBattles(spec, options), b => Play(spec, b, options), StageRun.Parse, options with { Flow = SimulationFlow.Stages }, onDone);

    /// <summary>Plays every whole-chapter run; <paramref name="onDone"/> hears how many are done.</summary>
    public static List<ChapterRun> RunChapters(SpecData spec, SimulationOptions options, Action<int, int>? onDone = null) =>
        RunAll(spec, ListChapterBattles(spec, options), b => Play(spec, b, options), ChapterRun.Parse, options with { Flow = SimulationFlow.Chapter }, onDone);

    private static List<TRun> RunAll<TBattle, TRun>(SpecData spec, List<TBattle> battles, Func<TBattle, TRun> play, Func<string, TRun> parse,
        SimulationOptions options, Action<int, int>? onDone)
        where TRun : class
    {
        var jobs = Math.Clamp(options.Jobs, 1, Math.Max(1, battles.Count));
        if (jobs == 1)
        {
            var results = new List<TRun>(battles.Count);
            foreach (var b in battles)
            {
                results.Add(play(b));
                onDone?.Invoke(results.Count, battles.Count);
            }

            return results;
        }

        var byPlace = new TRun?[battles.Count];
        var done = 0;
        var failures = new string?[jobs];

        // The workers read the tables from a file: these tables, which may not be the ones options.Tables names
        // (a caller's edited copy), so they get a file of their own.
        var tables = Path.Combine(Path.GetTempPath(), $"starlight-sim-{Environment.ProcessId}-{Guid.NewGuid():N}.json");
        File.WriteAllText(tables, SpecDataJson.Write(spec));
        var shared = options with { Tables = tables };
        try
        {
            Parallel.For(0, jobs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, worker =>
            {
                failures[worker] = RunWorker(shared, worker, jobs, battles.Count, parse, (place, run) =>
                {
                    byPlace[place] = run;
                    onDone?.Invoke(Interlocked.Increment(ref done), battles.Count);
                });
            });
        }
        finally
        {
            File.Delete(tables);
        }

        if (failures.FirstOrDefault(f => f is not null) is { } failure)
        {
            throw new InvalidOperationException(failure);
        }

        return [.. byPlace.Select((r, i) => r ?? throw new InvalidOperationException($"battle {i} was not played"))];
    }

    /// <summary>The worker's share: battle k for k mod jobs == worker, one line each on standard output.</summary>
    public static void PlayShare(SpecData spec, SimulationOptions options, int worker, int jobs, TextWriter output)
    {
        if (options.Flow == SimulationFlow.Chapter)
        {
            var chapters = ListChapterBattles(spec, options);
            for (var k = worker; k < chapters.Count; k += jobs)
            {
                output.WriteLine($"{k.ToString(CultureInfo.InvariantCulture)}\t{Play(spec, chapters[k], options).ToLine()}");
                output.Flush();
            }

            return;
        }

        var battles = ListBattles(spec, options);
        for (var k = worker; k < battles.Count; k += jobs)
        {
            output.WriteLine($"{k.ToString(CultureInfo.InvariantCulture)}\t{Play(spec, battles[k], options).ToLine()}");
            output.Flush();
        }
    }

    private static string? RunWorker<TRun>(SimulationOptions options, int worker, int jobs, int count, Func<string, TRun> parse, Action<int, TRun> onRun)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Through the runtime host, so a worker starts the same way from the tool and from a test process.
        var self = Environment.ProcessPath;
        start.FileName = self is not null && Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? self : "dotnet";
        start.ArgumentList.Add(typeof(Simulation).Assembly.Location);

        start.ArgumentList.Add("simulate");
        foreach (var a in options.ToArguments())
        {
            start.ArgumentList.Add(a);
        }

        start.ArgumentList.Add("--worker");
        start.ArgumentList.Add(string.Create(CultureInfo.InvariantCulture, $"{worker}/{jobs}"));
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start a simulation worker");
        var errors = process.StandardError.ReadToEndAsync();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            var tab = line.IndexOf('\t');
            if (tab > 0 && int.TryParse(line.AsSpan(0, tab), NumberStyles.None, CultureInfo.InvariantCulture, out var place) && place < count)
            {
                onRun(place, parse(line[(tab + 1)..]));
            }
        }

        process.WaitForExit();
        return process.ExitCode == 0 ? null : $"simulation worker {worker} failed ({process.ExitCode}): {errors.Result.Trim()}";
    }

    /// <summary>A one-line bar on standard error, redrawn at most once per percent.</summary>
    public static Action<int, int> ProgressBar(TextWriter to)
    {
        var last = -1;
        var gate = new object();
        return (done, total) =>
        {
            lock (gate)
            {
                // Workers report out of order; the bar only moves forward.
                var percent = total == 0 ? 100 : done * 100 / total;
                if (percent <= last)
                {
                    return;
                }

                last = percent;
                var filled = percent * 30 / 100;
                to.Write($"\r[{new string('#', filled)}{new string('.', 30 - filled)}] {percent,3}% {done}/{total} battles");
                if (done == total)
                {
                    to.WriteLine();
                }
            }
        };
    }
}
