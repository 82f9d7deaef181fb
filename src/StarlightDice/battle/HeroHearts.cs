namespace StarlightDice.Battle;

public enum HeartFill
{
    Empty,
    Half,
    Full,
}

/// <summary>Hearts arithmetic of the hp display: one heart per two hit points, the last possibly half used.</summary>
public static class HeroHearts
{
    public static int HeartCount(int maxHP) => (maxHP + 1) / 2;

    /// <summary>Heart <paramref name="index"/> (1-based) is full at hp ≥ 2k, half at 2k − 1, empty below.</summary>
    public static HeartFill GetFill(int index, int currentHP)
    {
        var d = currentHP - (2 * index);
        return d >= 0 ? HeartFill.Full : d == -1 ? HeartFill.Half : HeartFill.Empty;
    }
}
