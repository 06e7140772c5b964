namespace TBGameplay;

/// <summary>An upgrade's price curve: geometric, square of the level, or a step per level, unless a manual table overrides it.</summary>
[Serializable]
public sealed class UpgradeCost
{
    public bool exponential;
    public bool quadratic;
    public long initialValue;
    public float increaseValue;
    public float[]? manualEntry;
}
