namespace StarlightDice.Engine;

/// <summary>The game's one source of rolls (dice, coin flips, targets); seedable so tests and replays repeat. Looks draw from <see cref="VisualRandom"/>.</summary>
public static class GameRandom
{
    private static Random _random = new();
    private static int? _freshSeed;

    public static void Seed(int seed)
    {
        _random = new Random(seed);
        _freshSeed = seed;
    }

    /// <summary>The seed last given, while nothing has been drawn since; otherwise none (the stream's place is unknown).</summary>
    public static int? FreshSeed => _freshSeed;

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
    {
        _freshSeed = null;
        return maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);
    }

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive)
    {
        _freshSeed = null;
        return minInclusive + ((float)_random.NextDouble() * (maxInclusive - minInclusive));
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value
    {
        get
        {
            _freshSeed = null;
            return (float)_random.NextDouble();
        }
    }

    internal static void Reset()
    {
        _random = new Random();
        _freshSeed = null;
    }
}
