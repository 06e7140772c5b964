namespace TBGameplay;

/// <summary>The top rows of the live ranking, and one more row for the local player when it is further down.</summary>
public sealed class RealTimeRankingWidget : Behaviour
{
    internal RankingCell[] m_elements = [];
    internal RankingCell? m_extraElement;

    protected override void Awake()
    {
        Ranking.RankingChanged += Refresh;
        Refresh();
    }

    protected override void OnDestroy() => Ranking.RankingChanged -= Refresh;

    private void Refresh()
    {
        var players = Ranking.RankedPlayers;
        bool localShown = false;
        for (int i = 0; i < m_elements.Length; i++)
        {
            var row = m_elements[i];
            bool visible = i < players.Count;
            row.SceneObject.SetActive(visible);
            if (visible)
            {
                row.Init(players[i], i);
                localShown |= players[i].IsLocalPlayer;
            }
        }

        if (m_extraElement is null)
        {
            return;
        }

        if (localShown)
        {
            m_extraElement.SceneObject.SetActive(false);
            return;
        }

        // Without a local player further down, the row keeps what it showed before.
        m_extraElement.SceneObject.SetActive(true);
        int local = -1;
        for (int i = m_elements.Length; i < players.Count; i++)
        {
            if (players[i].IsLocalPlayer)
            {
                local = i;
            }
        }

        if (local >= 0)
        {
            m_extraElement.Init(players[local], local);
        }
    }
}
