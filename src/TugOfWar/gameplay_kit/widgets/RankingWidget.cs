using Platform.UI;

namespace TBGameplay;

/// <summary>A list of every ranked participant as it stood when the widget first showed; it does not follow later changes.</summary>
public sealed class RankingWidget : Behaviour
{
    internal RankingCell? m_cellModel;
    internal VerticalLayoutGroup? m_layout;

    protected override void Start()
    {
        var model = m_cellModel ?? throw new InvalidOperationException($"RankingWidget on \"{Name}\" has no m_cellModel");
        var layout = m_layout ?? throw new InvalidOperationException($"RankingWidget on \"{Name}\" has no m_layout");
        var players = Ranking.RankedPlayers;
        for (int i = 0; i < players.Count; i++)
        {
            Instantiate(model, layout.Transform).Init(players[i], i);
        }
    }
}
