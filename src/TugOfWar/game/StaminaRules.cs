/// <summary>
/// The design's stamina arithmetic: what a pull costs, what a moment of rest gives back. The player and each
/// side of a two-player match pay and regain by these same sums.
/// </summary>
public static class StaminaRules
{
    /// <summary>The stamina left after one pull; at 0 the puller is exhausted.</summary>
    public static float Spend(float current, float costPerPull, float maximum) =>
        MathUtil.Clamp(current - costPerPull, 0f, maximum);

    /// <summary>
    /// The stamina after a frame of rest: a tenth of the stamina upgrade's value a second, times the regeneration
    /// factor, so a full bar refills in ten seconds when the maximum is the upgrade's value.
    /// </summary>
    public static float Regain(float current, float maximum, float deltaTime, float regenPerSecond, float upgradeValue) =>
        MathUtil.Clamp(current + (deltaTime * regenPerSecond * (upgradeValue * 0.1f)), 0f, maximum);
}
