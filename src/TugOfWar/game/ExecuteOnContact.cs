namespace TBGameplay;

/// <summary>Runs a list of actions each time something enters this object's trigger volume; what entered is not looked at.</summary>
public sealed class ExecuteOnContact : Behaviour
{
    internal List<Action> m_events = [];

    protected override void OnTriggerEnter(Component other)
    {
        for (int i = 0; i < m_events.Count; i++)
        {
            m_events[i]();
        }
    }
}
