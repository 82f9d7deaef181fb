namespace StarlightDice.Engine;

/// <summary>
/// Randomness of looks only: shakes, particle sprays. Kept apart from <see cref="GameRandom"/> so that what the
/// screen shows (a camera shake that a headless run never makes) cannot change the game's rolls, and a game
/// replays from its seed with or without a window.
/// </summary>
public static class VisualRandom
{
    private static Random _random = new();

    public static void Seed(int seed) => _random = new Random(seed);

    /// <summary>A uniform float in [minInclusive, maxInclusive].</summary>
    public static float Range(float minInclusive, float maxInclusive)
        => minInclusive + ((float)_random.NextDouble() * (maxInclusive - minInclusive));

    internal static void Reset() => _random = new Random();
}
