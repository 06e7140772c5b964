/*
 * Collects participants in a static list that outlives any one instance, while the "needs sorting"
 * flag sits on the instance. Registering or scoring only raises the flag; LateUpdate then sorts
 * once and raises RankingChanged, however many scores moved in that frame.
 */
using System.Globalization;
using TBCore.Utils;

namespace TBGameplay;

/// <summary>A live, sorted list of every ranked participant; re-sorted and announced at most once a frame.</summary>
public sealed class Ranking : MonoSingleton<Ranking>
{
    public delegate void BasicDelegate();

    private static readonly List<RankedPlayer> s_ranking = [];
    private static readonly Comparison<RankedPlayer> s_compare = static (x, y) => Instance!.Compare(x, y);

    private bool m_scoreChanged;

    static Ranking() => StaticResets.Register(static () =>
    {
        s_ranking.Clear();
        RankingChanged = null;
    });

    public static event BasicDelegate? RankingChanged;

    public static IReadOnlyList<RankedPlayer> RankedPlayers => s_ranking;

    public override void Init()
    {
    }

    public static void RegisterElement(RankedPlayer rankedElement)
    {
        // A second registration is ignored, so a participant holds one place at most.
        if (s_ranking.Contains(rankedElement))
        {
            return;
        }

        s_ranking.Add(rankedElement);
        ScoreChanged();
    }

    /// <summary>Removes a participant; the remaining order stays valid, so no re-sort is asked for.</summary>
    public static void DeregisterElement(RankedPlayer rankedElement) => s_ranking.Remove(rankedElement);

    public static void ScoreChanged()
    {
        var ranking = Instance;
        // Without an instance there is no flag to raise, and the call does nothing.
        if (ranking is not null)
        {
            ranking.m_scoreChanged = true;
        }
    }

    public static void Clear() => s_ranking.Clear();

    public static void SendRankingChangedEvent() => RankingChanged?.Invoke();

    /// <summary>Negative when x ranks higher: more points, then the local player, then names in reverse order.</summary>
    public int Compare(RankedPlayer x, RankedPlayer y)
    {
        // y is compared with x to put high scores first: for x with 10 and y with 30 the result is
        // positive, so x goes after y.
        int byPoints = y.Points.CompareTo(x.Points);
        if (byPoints != 0)
        {
            return byPoints;
        }

        // A sort may compare an element with itself; without this check the local player would
        // rank above itself.
        if (x == y)
        {
            return 0;
        }

        if (x.IsLocalPlayer)
        {
            return -1;
        }

        if (y.IsLocalPlayer)
        {
            return 1;
        }

        if (x.Name is null || y.Name is null)
        {
            throw new InvalidOperationException("Every ranked participant needs a name");
        }

        // Swapped arguments reverse the alphabet: on equal points "Ben" stands before "Ann".
        return string.Compare(y.Name, x.Name, CultureInfo.CurrentCulture, CompareOptions.None);
    }

    protected override void LateUpdate()
    {
        if (!m_scoreChanged)
        {
            return;
        }

        s_ranking.Sort(s_compare);
        SendRankingChangedEvent();
        m_scoreChanged = false;
    }
}
