namespace Platform.Rope;

/// <summary>Steps every rope of a world once per fixed step.</summary>
internal sealed class RopeSystem
{
    private readonly List<Rope> _ropes = [];

    public void Add(Rope rope) => _ropes.Add(rope);

    public void Remove(Rope rope) => _ropes.Remove(rope);

    public void Run(float deltaTime)
    {
        for (int i = 0; i < _ropes.Count; i++)
        {
            if (!_ropes[i].IsDestroyed)
            {
                _ropes[i].Step(deltaTime);
            }
        }
    }
}
