namespace TBGameplay;

/// <summary>An optional highest level of an upgrade.</summary>
[Serializable]
public sealed class UpgradeLevelCap
{
    public bool isCapped;
    public int maxLevel;
}
