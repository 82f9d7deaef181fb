using StarlightDice.Battle;

namespace StarlightDice.DataTool.Simulation;

/// <summary>How the simulated player picks the one die to lock before each roll.</summary>
public enum HeroPolicy
{
    /// <summary>No lock or any one die, uniformly.</summary>
    Random,

    /// <summary>Locks the die whose face scores best against the enemies and their warning cells; no lock when none helps.</summary>
    Greedy,
}

/// <summary>The policies' choice of lock, from the board as it stands before the roll.</summary>
public static class HeroPolicies
{
    /// <summary>The die to lock (−1: none) for <paramref name="faces"/>, the faces the dice show now.</summary>
    public static int ChooseLock(HeroPolicy policy, GameAction?[] faces, Random random)
    {
        if (policy == HeroPolicy.Random)
        {
            return random.Next(-1, faces.Length);
        }

        var manager = GameManager.Instance;
        if (manager.GetHero() is not { } hero)
        {
            return -1;
        }

        var warned = new HashSet<GamePos>();
        foreach (var enemy in manager.enemies)
        {
            warned.UnionWith(enemy.GetWarningPosList());
        }

        var best = -1;
        var bestScore = 0f;
        for (var i = 0; i < faces.Length; i++)
        {
            var score = faces[i] is { } face ? Score(face, hero, manager.enemies, warned) : 0f;
            if (score > bestScore)
            {
                best = i;
                bestScore = score;
            }
        }

        return best;
    }

    /// <summary>What a face is worth if it comes up again, from where the hero stands now.</summary>
    internal static float Score(GameAction face, Hero hero, List<Enemy> enemies, HashSet<GamePos> warned)
    {
        var here = hero.currentPos;
        switch (face)
        {
            case GameAction_Normal_Attack:
                return NextToEnemy(here, enemies) ? 3f : 0f;
            case GameAction_Move move:
            {
                var goal = move.GetGoalPos(hero);
                if (!GameBoard.Instance.CanMoveable(goal, hero))
                {
                    return 0f;
                }

                var score = 0f;
                if (NextToEnemy(goal, enemies))
                {
                    score += 2f;
                }
                else if (Nearest(goal, enemies) < Nearest(here, enemies))
                {
                    score += 1f;
                }

                if (warned.Contains(goal))
                {
                    score -= 1.5f;
                }
                else if (warned.Contains(here))
                {
                    score += 1f;
                }

                return score;
            }

            case GameAction_Heal:
                return hero.hp * 2 <= hero.GetMaxHP() ? 2.5f : 0f;
            case GameAction_Shield:
                return warned.Contains(here) && hero.shield == 0 ? 1.5f : 0f;
            default:
                return 0f;
        }
    }

    private static bool NextToEnemy(GamePos cell, List<Enemy> enemies)
    {
        foreach (var enemy in enemies)
        {
            foreach (var part in enemy.GetRelatedPos_CurrentPos())
            {
                if (Math.Abs(part.x - cell.x) + Math.Abs(part.y - cell.y) == 1)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static int Nearest(GamePos cell, List<Enemy> enemies)
    {
        var nearest = int.MaxValue;
        foreach (var enemy in enemies)
        {
            foreach (var part in enemy.GetRelatedPos_CurrentPos())
            {
                nearest = Math.Min(nearest, Math.Abs(part.x - cell.x) + Math.Abs(part.y - cell.y));
            }
        }

        return nearest;
    }
}
