namespace TBGameplay;

/// <summary>An upgrade's benefit curve, the same shape as its price curve.</summary>
[Serializable]
public sealed class UpgradeValue
{
    public bool exponential;
    public bool quadratic;
    public float initialValue;
    public float increaseValue;
    public float[]? manualEntry;
}
