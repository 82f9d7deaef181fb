namespace StarlightDice.Engine;

/// <summary>The game's one source of rolls (dice, coin flips, targets); seedable so tests and replays repeat. Looks draw from <see cref="VisualRandom"/>.</summary>
public static class GameRandom
{
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive)
        => maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive)
        => minInclusive + ((float)_random.NextDouble() * (maxInclusive - minInclusive));

    /// <summary>A uniform float in [0, 1).</summary>
    public static float Value => (float)_random.NextDouble();

    internal static void Reset() => _random = new Random();
}
