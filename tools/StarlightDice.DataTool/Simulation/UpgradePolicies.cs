using StarlightDice.Battle;

namespace StarlightDice.DataTool.Simulation;

/// <summary>How the simulated player uses the dice upgrade's offers between stages.</summary>
public static class UpgradePolicies
{
    private const int Nothing = 1;

    // Greedy's order of worth: a hit first, then a heal, a shield, and a step last.
    private static readonly int[] Worth = [6, 7, 8, 2, 3, 4, 5];

    /// <summary>
    /// Puts offers on faces of <paramref name="hero"/>'s dice that do nothing and returns how many faces changed;
    /// faces that act stay as they are (a player who dropped offers anywhere could take away the only way up or the
    /// only attack, and the run would only stall). Random takes each offer or leaves it at even odds and puts it
    /// on one of those faces at random; greedy puts the most useful offers first, in die order.
    /// </summary>
    public static int Apply(HeroPolicy policy, HeroData hero, IReadOnlyList<ActionData> offers, Random choices)
    {
        var dice = hero.reelData;
        var changed = 0;
        var order = policy == HeroPolicy.Random
            ? offers.Where(_ => choices.Next(2) == 1).ToList()
            : [.. offers.OrderBy(o => Array.IndexOf(Worth, o.action_id) is var w and >= 0 ? w : Worth.Length)];
        foreach (var offer in order)
        {
            var empty = EmptyFaces(dice);
            if (empty.Count == 0)
            {
                break;
            }

            var (die, face) = policy == HeroPolicy.Random ? empty[choices.Next(empty.Count)] : empty[0];
            dice[die].actionList[face] = offer;
            changed++;
        }

        return changed;
    }

    private static List<(int die, int face)> EmptyFaces(SlotReelData[] dice)
    {
        var empty = new List<(int, int)>();
        for (var d = 0; d < dice.Length; d++)
        {
            var faces = dice[d].actionList;
            for (var f = 0; f < faces.Length; f++)
            {
                if (faces[f].action_id == Nothing)
                {
                    empty.Add((d, f));
                }
            }
        }

        return empty;
    }
}
