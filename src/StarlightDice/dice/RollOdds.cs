using StarlightDice.Battle;

namespace StarlightDice.Dice;

/// <summary>
/// Exact odds of the coming roll for the current lock, from the dice's faces alone (every face equally likely, the
/// locked die keeping the face it shows): the chance of each action id coming up on at least one die, and the
/// chance that the rolled moves, performed in slot order, leave the hero next to an enemy. A move onto a cell the
/// hero cannot stand on leaves it where it is; the other actions do not move it.
/// </summary>
public static class RollOdds
{
    /// <summary>Action id → chance of at least one die showing it, over every action id on any face.</summary>
    public static SortedDictionary<int, double> ActionChances(IReadOnlyList<GameAction[]> faces, IReadOnlyList<int> shown, int locked)
    {
        var none = new SortedDictionary<int, double>();
        foreach (var die in faces)
        {
            foreach (var face in die)
            {
                none.TryAdd(face.actionID, 1.0);
            }
        }

        for (var d = 0; d < faces.Count; d++)
        {
            foreach (var id in none.Keys.ToList())
            {
                none[id] *= 1.0 - ShareOf(faces[d], d == locked ? shown[d] : -1, id);
            }
        }

        var chances = new SortedDictionary<int, double>();
        foreach (var (id, miss) in none)
        {
            chances[id] = 1.0 - miss;
        }

        return chances;
    }

    /// <summary>
    /// The chance that after the roll's moves the hero stands next to an enemy: the hero's cell is carried as a
    /// distribution from die to die, so the work grows with the cells reached, not with the face combinations.
    /// </summary>
    public static double ChanceNextToEnemy(IReadOnlyList<GameAction[]> faces, IReadOnlyList<int> shown, int locked, GamePos start,
        Func<GamePos, bool> canStand, Func<GamePos, bool> nextToEnemy)
    {
        var cells = new Dictionary<GamePos, double> { [start] = 1.0 };
        for (var d = 0; d < faces.Count; d++)
        {
            var next = new Dictionary<GamePos, double>();
            var die = faces[d];
            foreach (var (cell, p) in cells)
            {
                if (d == locked)
                {
                    Add(next, Land(die[shown[d]], cell, canStand), p);
                    continue;
                }

                foreach (var face in die)
                {
                    Add(next, Land(face, cell, canStand), p / die.Length);
                }
            }

            cells = next;
        }

        return cells.Where(c => nextToEnemy(c.Key)).Sum(c => c.Value);
    }

    /// <summary>Where a face leaves the hero standing on <paramref name="cell"/>.</summary>
    public static GamePos Land(GameAction face, GamePos cell, Func<GamePos, bool> canStand)
    {
        if (face is not GameAction_Move move)
        {
            return cell;
        }

        var goal = move.GetGoalPos(new Probe(cell)) ;
        return canStand(goal) ? goal : cell;
    }

    private static double ShareOf(GameAction[] die, int lockedFace, int id)
    {
        if (lockedFace >= 0)
        {
            return die[lockedFace].actionID == id ? 1.0 : 0.0;
        }

        var count = 0;
        foreach (var face in die)
        {
            count += face.actionID == id ? 1 : 0;
        }

        return count / (double)die.Length;
    }

    private static void Add(Dictionary<GamePos, double> into, GamePos cell, double p) => into[cell] = into.GetValueOrDefault(cell) + p;

    // A stand-in board object, so a move's own rule names the goal cell.
    private sealed class Probe : GameBoardObject
    {
        public Probe(GamePos cell) => SetCurrentPos(cell);
    }
}
