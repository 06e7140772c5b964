/*
 * Carries one participant's name and points and ties its place in Ranking to its lifetime: Awake
 * registers it and OnDestroy removes it. AddPoints and SetPoints also ask Ranking for a new sort.
 */
namespace TBGameplay;

/// <summary>A participant of the live ranking: the local player or a computer rival.</summary>
public sealed class RankedPlayer : Behaviour
{
    internal int m_points;
    internal string? m_name;
    internal bool m_isLocalPlayer;

    public int Points => m_points;

    /// <summary>The display name (not the object's name).</summary>
    public new string? Name => m_name;

    public bool IsLocalPlayer => m_isLocalPlayer;

    public string? GetName() => m_name;

    protected override void Awake() => Ranking.RegisterElement(this);

    protected override void OnDestroy() => Ranking.DeregisterElement(this);

    public void Init(string name, bool isLocalPlayer = false)
    {
        // Needed before two rivals tie on points, because Ranking.Compare throws on a missing
        // name.
        m_name = name;
        m_isLocalPlayer = isLocalPlayer;
        m_points = 0;
    }

    public void ChangeName(string _name) => m_name = _name;

    public void AddPoints(int points)
    {
        m_points += points;
        Ranking.ScoreChanged();
    }

    public void SetPoints(int points)
    {
        m_points = points;
        Ranking.ScoreChanged();
    }

    /// <summary>
    /// Asks for no sort, unlike SetPoints(0).
    /// </summary>
    public void Reset() => m_points = 0;
}
