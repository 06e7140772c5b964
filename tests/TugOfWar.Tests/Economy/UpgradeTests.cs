/*
 * Checks how upgrade data turns a level into a price and a benefit, how both are written out, and
 * how UpgradeManager registers, saves and raises levels. The Curve helper builds the data for the
 * arithmetic, format and manager tests, while the last test parses JSON text to check the errors
 * for bad files. Manager tests rely on the EconomyScope made for each test, and a saved level has
 * to be written before Register reads it. CultureScope, at the end, fixes the culture for tests
 * that compare formatted numbers.
 */
using TBCore;
using TBCore.Utils;
using TBGameplay;

namespace TugOfWar.Tests.Economy;

public sealed class UpgradeTests : IDisposable
{
    private readonly EconomyScope m_scope = new();

    public void Dispose() => m_scope.Dispose();

    /// <summary>
    /// One manual table serves both price and benefit. The benefit defaults to a start and a step
    /// of 1, so price tests can leave it out.
    /// </summary>
    private static UpgradeData Curve(bool exponential, bool quadratic, long costInitial, float costIncrease, float valueInitial = 1f, float valueIncrease = 1f, float[]? manual = null, bool capped = false, int maxLevel = 0)
    {
        var data = new UpgradeData();
        data.SetName("Strength");
        data.SetUpgradeCostObject(new UpgradeCost { exponential = exponential, quadratic = quadratic, initialValue = costInitial, increaseValue = costIncrease, manualEntry = manual });
        data.SetUpgradeValueObject(new UpgradeValue { exponential = exponential, quadratic = quadratic, initialValue = valueInitial, increaseValue = valueIncrease, manualEntry = manual });
        data.SetUpgradeLevelCapObject(new UpgradeLevelCap { isCapped = capped, maxLevel = maxLevel });
        return data;
    }

    /// <summary>
    /// Exponential: 100 * 1.5^3 = 337.5, cut to 337, and it wins when both flags are set.
    /// Quadratic: 10 + 2.5 * 3 * 3 = 32.5, cut to 32. Linear cuts the step first: 10 + 4 * 2 = 18,
    /// and a step of -2.7 counts as -2, so 10 - 6 = 4. 1000^40 is beyond what a float can hold, so
    /// the price stops at the end of the long range on the side of its sign, and a starting price
    /// of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(true, false, 100, 1.5f, 0, 100)]
    [InlineData(true, false, 100, 1.5f, 3, 337)]
    [InlineData(true, true, 100, 1.5f, 3, 337)]
    [InlineData(false, true, 10, 2.5f, 3, 32)]
    [InlineData(false, false, 10, 2.7f, 4, 18)]
    [InlineData(true, false, 100, 1000f, 40, long.MaxValue)]
    [InlineData(true, false, -100, 1000f, 40, long.MinValue)]
    [InlineData(true, false, 0, 1000f, 40, 0)]
    [InlineData(false, true, 0, 0.5f, 3, 4)]
    [InlineData(false, false, 10, -2.7f, 3, 4)]
    public void Prices_follow_their_curve_in_single_precision(bool exponential, bool quadratic, long initial, float increase, int level, long expected) =>
        Assert.Equal(expected, Curve(exponential, quadratic, initial, increase).GetCost(level));

    /// <summary>
    /// Benefits keep their fraction, as in 2 * 1.5^2 = 4.5, but the linear step is still cut to a
    /// whole number. A step of 0.5 therefore adds nothing, and 2.9 gives 1 + 5 * 2 = 11.
    /// </summary>
    [Theory]
    [InlineData(true, false, 2f, 1.5f, 2, 4.5f)]
    [InlineData(false, true, 1f, 0.5f, 2, 3f)]
    [InlineData(false, false, 1f, 0.5f, 5, 1f)]
    [InlineData(false, false, 1f, 2.9f, 5, 11f)]
    public void Benefits_follow_their_curve(bool exponential, bool quadratic, float initial, float increase, int level, float expected) =>
        Assert.Equal(expected, Curve(exponential, quadratic, 1, 1f, initial, increase).GetValue(level), 4);

    [Fact]
    public void A_manual_table_overrides_the_curve_and_its_last_entry_repeats()
    {
        // The exponential flag is set as well, to show that the table takes precedence. A price
        // drops its fraction, so 20.9 reads as 20.
        var data = Curve(true, false, 100, 2f, manual: [10f, 20.9f, 30f]);
        Assert.Equal([10L, 20, 30, 30, 30], Enumerable.Range(0, 5).Select(data.GetCost));
        Assert.Equal(30f, data.GetValue(9));
        // Only levels past the end repeat an entry; a negative level is not moved to the first
        // one.
        Assert.Throws<IndexOutOfRangeException>(() => data.GetCost(-1));
    }

    [Fact]
    public void Formats_group_the_price_and_trim_the_benefit()
    {
        using var culture = new CultureScope("en-GB");
        var data = Curve(false, false, 1500, 0f, valueInitial: 1.5f, valueIncrease: 0f);
        // No format has been set here, so these are the defaults: a dollar sign before the price
        // and an s after the benefit.
        Assert.Equal("$1,500", data.GetCostFormatted(0));
        Assert.Equal("1.5s", data.GetValueFormatted(0));
        data.SetUpgradeValueObject(new UpgradeValue { initialValue = 1f / 3f });
        // The benefit is written with seven significant digits; the shortest exact text of this
        // float would end in 34.
        Assert.Equal("0.3333333s", data.GetValueFormatted(0));
    }

    /// <summary>
    /// The format decides where the sign goes and the culture decides the separators: in German
    /// 1500 becomes "1.500" and 1.5 becomes "1,5".
    /// </summary>
    [Theory]
    [InlineData("en-GB", "${0}", "{0}s", 1_234_567, 2f, "$1,234,567", "2s")]
    [InlineData("de-DE", "{0} €", "x{0}", 1500, 1.5f, "1.500 €", "x1,5")]
    [InlineData("en-GB", "{0}", "+{0}%", 0, 0.25f, "0", "+0.25%")]
    public void Designer_formats_take_the_number_in_the_players_locale(string culture, string costFormat, string benefitFormat, long cost, float benefit, string costText, string benefitText)
    {
        using var scope = new CultureScope(culture);
        // The increases are 0, so the text does not depend on the level the upgrade is registered
        // at.
        var data = Curve(false, false, cost, 0f, valueInitial: benefit, valueIncrease: 0f);
        data.SetCostFormatString(costFormat);
        data.SetBenefitFormatString(benefitFormat);
        UpgradeManager.Instance!.Register("strength", data);
        Assert.Equal(costText, UpgradeManager.Instance!.GetCostFormatted("strength"));
        Assert.Equal(benefitText, UpgradeManager.Instance!.GetValueFormatted("strength"));
    }

    [Fact]
    public void Registration_reads_saved_levels_and_upgrading_stores_and_announces()
    {
        // Written before Register, which reads it; a level saved after that call would not be the
        // one checked below.
        Tobrin.SetInt("upgrade_manager_upgrade", 4, "strength");
        var manager = UpgradeManager.Instance!;
        var told = new List<string>();
        UpgradeManager.UpgradeUpgraded += told.Add;
        manager.Register("stamina", Curve(false, false, 10, 1f), defaultLevel: 2);
        manager.Register("strength", Curve(false, false, 10, 1f));
        Assert.Equal(2, manager.GetLevel("stamina"));
        Assert.Equal(4, manager.GetLevel("strength"));
        // A default level lives only in the manager. It reaches the save data with the first
        // upgrade, which stores 3.
        Assert.Equal(0, Tobrin.GetInt("upgrade_manager_upgrade", 0, "stamina"));

        manager.Upgrade("stamina");
        Assert.Equal(3, manager.GetLevel("stamina"));
        Assert.Equal(3, Tobrin.GetInt("upgrade_manager_upgrade", 0, "stamina"));
        // Registering the two upgrades raised no notice; only the upgrade did.
        Assert.Equal(["stamina"], told);
        // A name can be registered once, and asking for an unknown name throws instead of giving
        // level 0.
        Assert.Throws<ArgumentException>(() => manager.Register("stamina", Curve(false, false, 1, 1f)));
        Assert.Throws<KeyNotFoundException>(() => manager.GetLevel("nope"));
    }

    [Fact]
    public void Upgrading_past_the_cap_still_raises_the_level()
    {
        var manager = UpgradeManager.Instance!;
        manager.Register("strength", Curve(false, false, 10, 1f, capped: true, maxLevel: 1));
        manager.Upgrade("strength");
        Assert.True(manager.IsAtLevelCap("strength"));
        // Upgrade does not look at the cap, so a caller that wants to stop there has to ask
        // IsAtLevelCap first. Level 1 becomes 2 although the maximum is 1.
        manager.Upgrade("strength");
        Assert.Equal(2, manager.GetLevel("strength"));
    }

    [Fact]
    public void A_data_file_with_a_missing_or_mistyped_field_names_the_file_and_the_field()
    {
        // The cases below change this text with Replace, so its spacing and field order have to
        // match the strings they search for.
        const string good = """{"name":"Strength","cost":{"exponential":true,"quadratic":false,"initialValue":10,"increaseValue":1.2},"value":{"exponential":false,"quadratic":false,"initialValue":1,"increaseValue":1},"levelCap":{"isCapped":false,"maxLevel":0}}""";
        Assert.Equal(12, UpgradeData.FromFile(DataAssetFile.Parse("data/upgrades/strength.json", good)).GetCost(1));

        // Only the cost starts at 10, so the replacement leaves the value section's initialValue
        // alone and the error must name the cost's field.
        var missing = Assert.Throws<DataAssetException>(() =>
            UpgradeData.FromFile(DataAssetFile.Parse("data/upgrades/strength.json", good.Replace("\"initialValue\":10,", ""))));
        Assert.Contains("data/upgrades/strength.json", missing.Message);
        Assert.Contains("cost.initialValue", missing.Message);

        var mistyped = Assert.Throws<DataAssetException>(() =>
            UpgradeData.FromFile(DataAssetFile.Parse("s.json", good.Replace("\"isCapped\":false", "\"isCapped\":\"no\""))));
        Assert.Contains("levelCap.isCapped", mistyped.Message);
    }
}

/// <summary>Runs a test under one culture, so number formats are predictable.</summary>
internal sealed class CultureScope : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch.
    /// </summary>
    private readonly System.Globalization.CultureInfo m_previous = System.Globalization.CultureInfo.CurrentCulture;

    public CultureScope(string name) => System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(name);

    /// <summary>
    /// Without this the new culture would stay on the thread and could change the formats seen by
    /// later tests.
    /// </summary>
    public void Dispose() => System.Globalization.CultureInfo.CurrentCulture = m_previous;
}
