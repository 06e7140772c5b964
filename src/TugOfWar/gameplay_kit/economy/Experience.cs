namespace TBGameplay;

/// <summary>
/// Experience along a level table. XP is either one running total (each level's target is a total) or restarts
/// at each level. Completing the last level ends progress: the level then equals the number of entries, the bar
/// stays full and no further XP counts.
/// </summary>
public sealed class Experience : Behaviour
{
    internal ExpData? m_xpData;
    internal bool m_accumulativeXP = true;
    private bool m_initialized;
    private int m_level;
    private int m_currentXP;
    private int m_currentXPTarget;
    private int m_lastXPTarget;
    private int m_maxLevel;

    public int Level => m_level;

    public int CurrentXP => m_currentXP;

    public int MaxLevel => m_maxLevel;

    /// <summary>True once the last level of the table has been completed.</summary>
    public bool IsAtTop => m_initialized && m_level >= m_maxLevel;

    /// <summary>Progress within the current level, 0 to 1; 1 at the top.</summary>
    public float CurrentXPNormalized
    {
        get
        {
            if (IsAtTop)
            {
                return 1f;
            }

            return m_accumulativeXP
                ? (float)(m_currentXP - m_lastXPTarget) / (m_currentXPTarget - m_lastXPTarget)
                : (float)m_currentXP / m_currentXPTarget;
        }
    }

    protected override void Awake()
    {
        if (!m_initialized)
        {
            Init(0, 0);
        }
    }

    /// <summary>Starts at a level (0-based; the number of entries means the top) with some XP; a level outside the table is an error.</summary>
    public void Init(int level, int currentXP)
    {
        var table = Table;
        if (level < 0 || level > table.Length || table.Length == 0)
        {
            throw new IndexOutOfRangeException($"Level {level} is outside the level table of {table.Length} entries");
        }

        m_level = level;
        m_currentXP = currentXP;
        m_maxLevel = table.Length;
        int targetLevel = Math.Min(level, table.Length - 1);
        m_currentXPTarget = table[targetLevel].nextLevelXP;
        m_lastXPTarget = targetLevel >= 1 ? table[targetLevel - 1].nextLevelXP : 0;
        m_initialized = true;
    }

    /// <summary>Adds XP; true when it completes the current level (one level at most per call).</summary>
    public bool GiveXP(int xp)
    {
        if (m_level >= m_maxLevel)
        {
            return false;
        }

        m_currentXP = Saturating.Add(m_currentXP, xp);
        if (m_currentXP < m_currentXPTarget)
        {
            return false;
        }

        if (!m_accumulativeXP)
        {
            m_currentXP -= m_currentXPTarget;
        }

        m_level++;
        if (m_level >= m_maxLevel)
        {
            // The last level is done: progress ends here.
            return true;
        }

        m_lastXPTarget = m_currentXPTarget;
        m_currentXPTarget = Table[m_level].nextLevelXP;
        return true;
    }

    public int GetReward(int level) => Table[level].reward;

    private ExpData.LevelData[] Table =>
        m_xpData?.levelData ?? throw new InvalidOperationException($"Experience on \"{Name}\" has no level table");
}
