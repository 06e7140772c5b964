using TBCore;

/// <summary>
/// Saves every minute of play, through the same save as an explicit request, so a crash or a power cut loses
/// at most a minute of coins. Counts unscaled frame time: slow motion does not stretch the minute, and a
/// paused game gets no frames, so time in the background does not count.
/// </summary>
public sealed class AutoSave : Behaviour
{
    public const float INTERVAL_SECONDS = 60f;

    internal float m_interval = INTERVAL_SECONDS;

    /// <summary>Its counts go into the save data just before each save.</summary>
    internal PlayStatistics? m_statistics;
    private float m_sinceSave;

    protected override void Update()
    {
        m_sinceSave += Time.UnscaledDeltaTime;
        if (m_sinceSave < m_interval)
        {
            return;
        }

        m_sinceSave = 0f;
        m_statistics?.Write();
        Tobrin.Save();
    }

    /// <summary>Pause and quit save anyway; the next minute starts from there.</summary>
    protected override void OnApplicationPause(bool paused) => m_sinceSave = 0f;
}
