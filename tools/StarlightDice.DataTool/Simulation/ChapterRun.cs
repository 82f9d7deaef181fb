using System.Globalization;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// One simulated chapter played as the game plays it: where the run ended (<see cref="StagesWon"/> stages won,
/// then <see cref="Outcome"/> in the next one, or <see cref="StageOutcome.Won"/> when the chapter was cleared), the
/// hero's hp on entering each stage it reached, the stage the revive was used in (0: none), and the turns in all.
/// </summary>
public sealed record ChapterRun(int Chapter, HeroPolicy Policy, bool Revive, int Run, StageOutcome Outcome, int StagesWon,
    IReadOnlyList<int> HpOnEntry, int RevivedInStage, int Turns, string? Error = null)
{
    public string ToLine()
    {
        var error = (Error ?? string.Empty).Replace('\t', ' ').Replace('\n', ' ').Replace('\r', ' ');
        return string.Create(CultureInfo.InvariantCulture,
            $"{Chapter}\t{Policy}\t{(Revive ? 1 : 0)}\t{Run}\t{Outcome}\t{StagesWon}\t{string.Join(';', HpOnEntry)}\t{RevivedInStage}\t{Turns}\t{error}");
    }

    public static ChapterRun Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 10)
        {
            throw new FormatException($"not a simulated chapter: '{line}'");
        }

        static int I(string s) => int.Parse(s, CultureInfo.InvariantCulture);
        var hp = f[6].Split(';', StringSplitOptions.RemoveEmptyEntries).Select(I).ToList();
        return new ChapterRun(I(f[0]), Enum.Parse<HeroPolicy>(f[1]), f[2] == "1", I(f[3]), Enum.Parse<StageOutcome>(f[4]), I(f[5]), hp,
            I(f[7]), I(f[8]), f[9].Length == 0 ? null : f[9]);
    }
}
