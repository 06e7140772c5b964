/*
 * Loads the strength, stamina and offline assets and walks each from level 0 to its cap, checking
 * captions, prices and growth. Cap asks the asset itself for its last level and both tests end
 * their loops there, so an asset without a cap fails before any level is checked.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TBGameplay;

namespace TugOfWar.Tests.Economy;

/// <summary>The designers' upgrade assets as shipped: every level a player can buy reads as a tidy caption.</summary>
public sealed partial class ShippedUpgradeDataTests
{
    [Theory]
    [InlineData("strength", " per pull")]
    [InlineData("stamina", " pulls")]
    [InlineData("offline", " / min")]
    public void Every_level_up_to_the_cap_has_a_tidy_caption_a_higher_value_and_a_higher_price(string upgrade, string unit)
    {
        // The patterns below accept only a point for decimals and a comma for groups, so the
        // culture is fixed before anything is formatted.
        using var culture = new CultureScope("en-US");
        using var host = new HeadlessHost();
        var data = Shipped(upgrade);

        int cap = Cap(data, upgrade);
        for (int level = 0; level <= cap; level++)
        {
            string caption = data.GetValueFormatted(level);
            Assert.EndsWith(unit, caption);
            // Cutting off the unit is only valid once the caption is known to end with it: "5.3
            // per pull" leaves "5.3".
            Assert.Matches(TidyNumber(), caption[..^unit.Length]);
            Assert.Matches(GroupedWholeNumber(), data.GetCostFormatted(level));
            // Level 0 has no level before it to compare with.
            if (level > 0)
            {
                Assert.True(data.GetValue(level) > data.GetValue(level - 1), $"{upgrade} level {level} adds nothing ({caption})");
                Assert.True(data.GetCost(level) > data.GetCost(level - 1), $"{upgrade} level {level} costs no more than the one before");
            }
        }
    }

    [Fact]
    public void The_offline_rate_is_a_whole_number_of_coins_so_the_welcome_back_offer_pays_what_the_button_says()
    {
        using var host = new HeadlessHost();
        var data = Shipped("offline");
        for (int level = 0, cap = Cap(data, "offline"); level <= cap; level++)
        {
            float rate = data.GetValue(level);
            // A rate equals its truncated self only without a fraction: 5 passes, while 5.5
            // truncates to 5 and fails.
            Assert.Equal(MathF.Truncate(rate), rate);
            // The rate is per minute, so two hours are 120 times the rate, and that product must
            // fit an int.
            Assert.True(rate * 120f < int.MaxValue, $"two hours away at level {level} overflow the offer");
        }
    }

    private static UpgradeData Shipped(string upgrade) => UpgradeData.FromAsset($"data/upgrades/{upgrade}.json");

    // A cap keeps the levels a player can buy finite; past a manual table every level would repeat its last value.
    private static int Cap(UpgradeData data, string upgrade)
    {
        for (int level = 0; level <= 1000; level++)
        {
            if (data.IsAtLevelCap(level))
            {
                return level;
            }
        }

        Assert.Fail($"{upgrade} has no level cap below 1000");
        // Assert.Fail throws, so this is not reached; the compiler still needs a return on this
        // path.
        return 0;
    }

    // At most one decimal place: "22", "5.3" and "1020", never "55.46158".
    [GeneratedRegex(@"^\d+(\.\d)?$", RegexOptions.CultureInvariant)]
    private static partial Regex TidyNumber();

    /// <summary>
    /// Accepts "120" and "1,020" but neither "1020" nor "12,34".
    /// </summary>
    [GeneratedRegex(@"^\d{1,3}(,\d{3})*$", RegexOptions.CultureInvariant)]
    private static partial Regex GroupedWholeNumber();
}
