using StarlightDice.Engine;

namespace StarlightDice.Tests.Data;

/// <summary>Puts the data managers (and every other static) back to their start values between tests.</summary>
internal static class DataStatics
{
    public const string Collection = "Game data statics";

    public static void Reset() => StaticReset.ResetAll();
}
