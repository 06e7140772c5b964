/// <summary>Forwards one call to a list of actions set in the scene.</summary>
public sealed class EventPropagator : Behaviour
{
    internal List<Action> m_event = [];

    public void PropagateEvent()
    {
        for (int i = 0; i < m_event.Count; i++)
        {
            m_event[i]();
        }
    }
}
