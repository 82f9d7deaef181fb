/*
 * Checks how option rows turn into typed settings and how version texts turn into numbers that can
 * be compared. Option tests go through one helper that replaces the whole spec data and then has
 * the option manager read it again. The state is static, so it is reset before and after each
 * test.
 */
using StarlightDice.Data;

namespace StarlightDice.Tests.Data;

[Collection(DataStatics.Collection)]
public sealed class OptionsAndVersionsTests : IDisposable
{
    public OptionsAndVersionsTests()
    {
        DataStatics.Reset();
    }

    public void Dispose() => DataStatics.Reset();

    private static void Options(params (string id, string? value)[] rows)
    {
        // Rows keep the order given, duplicates included, because the test of duplicate keys
        // depends on which comes first.
        SpecDataManager.specData = new SpecData { specOption = [.. rows.Select(r => new SpecOption { option_id = r.id, value = r.value })] };
        OptionDataManager.InitOption();
    }

    [Fact]
    public void Options_fall_back_to_their_defaults()
    {
        // "abc" covers a value that does not parse; the other options have no row at all. Both end
        // in the default.
        Options(("MAX_ENERGY", "abc"));
        Assert.Equal(20, OptionDataManager.GetMaxEnergy());
        Assert.Equal(4, OptionDataManager.GetPlayEnergyCost());
        Assert.Equal(120, OptionDataManager.GetEnergyRecoverTime());
        Assert.Equal("0.0.0", OptionDataManager.GetForceUpdateVersion());
        Assert.Equal("0.0.0", OptionDataManager.GetRecommendUpdateVersion());
        Assert.Equal(DataSettings.CustomerServiceEmail, OptionDataManager.GetCSEmail());
        Assert.True(OptionDataManager.GetBoolOption("NONE", true));
    }

    [Fact]
    public void First_row_of_a_key_wins_and_values_parse_with_spaces_and_sign()
    {
        Options(("MAX_ENERGY", " 25 "), ("MAX_ENERGY", "30"), ("PLAY_ENERGY_COST", "+3"), ("FLAG", "True"), ("EMAIL_CUSTOMER_SERVICE", "help@localhost"));
        Assert.Equal(25, OptionDataManager.GetMaxEnergy());
        Assert.Equal(3, OptionDataManager.GetPlayEnergyCost());
        Assert.True(OptionDataManager.GetBoolOption("FLAG", false));
        Assert.Equal("help@localhost", OptionDataManager.GetCSEmail());

        // A second load must forget the first: 25 left over here would mean InitOption kept old
        // values.
        Options(("MAX_ENERGY", "30"));
        Assert.Equal(30, OptionDataManager.GetMaxEnergy());
    }

    /// <summary>
    /// The number is major × 10000 + minor × 100 + patch, so 1.2.3 gives 10203. Order holds only
    /// while minor and patch stay below 100: 1.100.0 gives 20000, the same as 2.0.0. Spaces are
    /// ignored, and so is a fourth part.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", 10203)]
    [InlineData("2.0.0", 20000)]
    [InlineData("1.100.0", 20000)]
    [InlineData("0.0.0", 0)]
    [InlineData(" 1 . 0 .9", 10009)]
    [InlineData("1.1.0.7", 10100)]
    public void Versions_become_comparable_numbers(string text, int expected)
    {
        Assert.Equal(expected, VersionNumberParser.StringToVersionNumber(text));
        Assert.Equal(expected, VersionNumberParser.ParseVersionNumber(text));
    }

    [Theory]
    [InlineData("1.2")]
    [InlineData("1.x.3")]
    [InlineData("")]
    public void Malformed_versions_raise_but_parse_to_zero(string text)
    {
        Assert.ThrowsAny<FormatException>(() => VersionNumberParser.StringToVersionNumber(text));
        Assert.Equal(0, VersionNumberParser.ParseVersionNumber(text));
        // A failed parse must not enter the cache, where its zero would look like a real result.
        Assert.DoesNotContain(text, VersionNumberParser.parsedVersions.Keys);
    }

    [Fact]
    public void Parse_of_no_text_is_zero_and_results_are_cached()
    {
        Assert.Equal(0, VersionNumberParser.ParseVersionNumber(null));
        // Compares 10009 with 10100.
        Assert.True(VersionNumberParser.StringToVersionNumber("1.0.9") < VersionNumberParser.StringToVersionNumber("1.1.0"));
        VersionNumberParser.ParseVersionNumber("1.0.3");
        Assert.Equal(10003, VersionNumberParser.parsedVersions["1.0.3"]);
    }
}
