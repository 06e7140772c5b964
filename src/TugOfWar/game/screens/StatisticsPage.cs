using System.Globalization;
using Platform.UI;

/// <summary>
/// The settings' statistics page: each count of <see cref="PlayStatistics"/> beside its caption, and since when
/// they are counted. The figures are the running counts, redrawn twice a second while the page shows.
/// </summary>
public sealed class StatisticsPage : Behaviour
{
    private const float REDRAW_SECONDS = 0.5f;

    /// <summary>The value captions, in the order of <see cref="STATS"/>.</summary>
    internal UIText[] m_values = [];
    internal UIText? m_since;

    private PlayStatistics? m_statistics;
    private float m_sinceRedraw;

    /// <summary>What the page lists, top to bottom.</summary>
    public static readonly string[] STATS =
    [
        "Taps", "Pulls", "Coins earned", "Coins spent", "Opponents beaten", "Passes completed", "Time played", "Sessions",
        "Best taps in a second", "Longest fight",
    ];

    protected override void OnEnable()
    {
        m_statistics = FindObjectOfType<PlayStatistics>();
        Redraw();
    }

    protected override void Update()
    {
        m_sinceRedraw += Time.UnscaledDeltaTime;
        if (m_sinceRedraw >= REDRAW_SECONDS)
        {
            Redraw();
        }
    }

    private void Redraw()
    {
        m_sinceRedraw = 0f;
        if (m_statistics is not { IsDestroyed: false } s)
        {
            return;
        }

        Show(0, Count(s.Taps));
        Show(1, Count(s.Pulls));
        Show(2, Count(s.CoinsEarned));
        Show(3, Count(s.CoinsSpent));
        Show(4, Count(s.OpponentsBeaten));
        Show(5, Count(s.PassesCompleted));
        Show(6, Duration(s.MillisecondsPlayed, tenths: false));
        Show(7, Count(s.Sessions));
        Show(8, Count(s.BestTapsInASecond));
        Show(9, s.LongestFightMilliseconds > 0 ? Duration(s.LongestFightMilliseconds, tenths: true) : "-");
        if (m_since is not null)
        {
            var day = DateTime.UnixEpoch.AddMilliseconds(Math.Clamp(s.CountingSince, 0L, 253_402_300_799_000L));
            m_since.Text = "Counted since " + day.ToString("d MMMM yyyy", CultureInfo.InvariantCulture);
        }
    }

    private void Show(int index, string text)
    {
        if (index < m_values.Length)
        {
            m_values[index].Text = text;
        }
    }

    public static string Count(long count) => count.ToString("#,##0", CultureInfo.InvariantCulture);

    /// <summary>"3 h 05 min", "12 min 04 s", "45 s", or with tenths under a minute, "8.4 s".</summary>
    public static string Duration(long milliseconds, bool tenths)
    {
        long seconds = Math.Max(0L, milliseconds) / 1000;
        if (seconds >= 3600)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:#,##0} h {seconds / 60 % 60:00} min");
        }

        if (seconds >= 60)
        {
            return string.Create(CultureInfo.InvariantCulture, $"{seconds / 60} min {seconds % 60:00} s");
        }

        return tenths
            ? string.Create(CultureInfo.InvariantCulture, $"{Math.Max(0L, milliseconds) / 100 / 10.0:0.0} s")
            : string.Create(CultureInfo.InvariantCulture, $"{seconds} s");
    }
}
