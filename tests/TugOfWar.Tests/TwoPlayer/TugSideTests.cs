/*
 * Exercises TugSide without a game host: each test builds a side with round numbers, calls Pull,
 * and advances time by calling Step. Pull returns whether the pull landed.
 */
namespace TugOfWar.Tests.TwoPlayer;

/// <summary>One side of a two-player match keeps the player's stamina rules: cost, exhaustion, cooldown, refill and rest.</summary>
public sealed class TugSideTests
{
    private const float FRAME = 1f / 60f;

    [Fact]
    public void The_pull_that_empties_the_stamina_lands_then_the_side_rests_the_cooldown_and_half_a_second_and_comes_back_full()
    {
        var side = new TugSide(strength: 2f, maxStamina: 3f, costPerPull: 1f, regenPerSecond: 1f, cooldown: 2f);
        Assert.True(side.Pull());
        Assert.True(side.Pull());
        Assert.True(side.Pull());
        Assert.True(side.Tired);
        Assert.False(side.Pull());
        Assert.Equal(0f, side.GaugeFraction);

        float tired = 0f;
        while (side.Tired)
        {
            side.Step(FRAME);
            tired += FRAME;
            // Stops the loop from running forever if the side never recovers.
            Assert.True(tired < 5f, "never rested");
        }

        // Time advances in whole frames, so the measured rest may miss the exact sum by one frame
        // either way.
        Assert.InRange(tired, 2f + TugSide.REFILL_SECONDS - FRAME, 2f + TugSide.REFILL_SECONDS + FRAME);
        Assert.Equal(3f, side.Stamina);
        Assert.True(side.Pull());
    }

    [Theory]
    [InlineData(20f, 1f, 2f)]
    [InlineData(20f, 2f, 4f)]
    [InlineData(40f, 1f, 4f)]
    public void At_rest_a_side_regains_a_tenth_of_its_stamina_a_second_times_the_regeneration_factor(float stamina, float factor, float perSecond)
    {
        var side = new TugSide(2f, stamina, 1f, factor, 2f);
        for (int i = 0; i < 5; i++)
        {
            side.Pull();
        }

        side.Step(0.5f);
        // Five pulls cost 5 and never empty the side, so no cooldown interferes. For the first
        // row: 20 - 5 + 2 × 0.5 = 16.
        Assert.Equal(stamina - 5f + (perSecond * 0.5f), side.Stamina, 3);
    }
}
