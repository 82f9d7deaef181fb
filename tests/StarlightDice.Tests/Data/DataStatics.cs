using StarlightDice.Data;

namespace StarlightDice.Tests.Data;

/// <summary>Puts the data managers back to their start values between tests.</summary>
internal static class DataStatics
{
    public const string Collection = "Game data statics";

    public static void Reset()
    {
        SpecDataManager.Reset();
        GameDataManager.Reset();
        OptionDataManager.Reset();
        VersionNumberParser.Reset();
        DataSettings.Reset();
    }
}
