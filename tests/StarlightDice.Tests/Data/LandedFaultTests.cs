/*
 * Follows edge values through the options, text, version and player code to see that they end in a
 * usable result. Option rows are tried both fresh from the CSV reader and after a write and read
 * through the JSON cache, since an empty value has a different form in each. Null text keys must
 * give the visible missing-key text, and versions, coins and energy must clamp at the limits of
 * int.
 */
using StarlightDice.Data;
using StarlightDice.Engine.Hosting;
using StarlightDice.Tests.Player;

namespace StarlightDice.Tests.Data;

/// <summary>Faults the boot and the lobby would run into: an empty option after the cache, a none text key, counters that wrap.</summary>
[Collection(DataStatics.Collection)]
public sealed class LandedFaultTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void An_empty_option_reads_as_absent_both_as_downloaded_and_after_the_cache_round_trip()
    {
        // The CSV reader leaves an empty cell as none; the cache writes none as "" and reads "" back.
        var downloaded = CSVSerializer.Deserialize<SpecOption>("option_id,value\nFORCE_UPDATE_VERSION,\nMAX_ENERGY,\n");
        var cached = SpecDataJson.Read(SpecDataJson.Write(new SpecData { specOption = downloaded })).specOption;
        Assert.Equal("", cached[0].value);
        // Both forms, null and "", must lead to the same defaults. The version default also has to
        // parse, to 0, because an empty string would make the version parser throw.
        foreach (var rows in new[] { downloaded, cached })
        {
            SpecDataManager.specData = new SpecData { specOption = rows };
            OptionDataManager.InitOption();
            Assert.Equal("0.0.0", OptionDataManager.GetForceUpdateVersion());
            Assert.Equal(0, VersionNumberParser.StringToVersionNumber(OptionDataManager.GetForceUpdateVersion()));
            Assert.Equal(20, OptionDataManager.GetMaxEnergy());
        }
    }

    [Fact]
    public void A_none_text_key_answers_as_a_missing_one()
    {
        SpecDataManager.specData = new SpecData { specLocalize = [new() { key = "Best_Score", en = "Best {0}", kr = "최고 {0}" }] };
        var strings = LocalizingStringManager.Instance;
        strings.InitLocalizing();
        Assert.Equal("Key : ", strings.GetLangValue(null));
        // The parameter does not appear in the answer, as there is no text to put it into.
        Assert.Equal("Key : ", strings.GetLangValueParam(null, "2/4"));
        var text = new Engine.Node("Text").AddComponent<Engine.UI.TextWidget>();
        strings.SetLangValue(text, null);
        Assert.Equal("Key : ", text.Text);
    }

    /// <summary>
    /// A version counts as major * 10000 + minor * 100 + patch. 214748.36.47 gives exactly
    /// 2147483647, the largest int, and 214748.36.48 is one above it, so the last two cases test
    /// both sides of the limit.
    /// </summary>
    [Theory]
    [InlineData("300000.0.0", int.MaxValue)]
    [InlineData("-300000.0.0", int.MinValue)]
    [InlineData("214748.36.47", int.MaxValue)]
    [InlineData("214748.36.48", int.MaxValue)]
    public void A_version_too_large_for_an_int_saturates_instead_of_wrapping(string version, int number)
        => Assert.Equal(number, VersionNumberParser.StringToVersionNumber(version));

    [Fact]
    public void Coins_and_energy_stop_at_the_ends_of_int_instead_of_wrapping()
    {
        using var player = new PlayerFixture(new DateTime(2024, 5, 10, 12, 0, 0));
        var manager = player.Boot();
        manager.GainCoin(int.MaxValue);
        // The balance is already at the top, so these five coins are lost rather than turning it
        // negative.
        manager.GainCoin(5);
        Assert.Equal(int.MaxValue, manager.GetCoinAmount());
        manager.GainEnergy(int.MaxValue);
        Assert.Equal(int.MaxValue, manager.GetEnergyAmount());
        // Three calls are needed: the first brings the balance to 0, the second to -2147483647,
        // and only the third would pass int.MinValue. Spending more than is owned is not refused
        // at this level.
        manager.UseCoin(int.MaxValue);
        manager.UseCoin(int.MaxValue);
        manager.UseCoin(int.MaxValue);
        Assert.Equal(int.MinValue, manager.GetCoinAmount());
        manager.UseEnergy(int.MaxValue);
        manager.UseEnergy(int.MaxValue);
        manager.UseEnergy(int.MaxValue);
        Assert.Equal(int.MinValue, manager.GetEnergyAmount());
    }
}
