namespace Platform.Rendering;

/// <summary>
/// Keeps the frame each of a backend's cached resources was last used in, and every so often answers the
/// ones left unused for a while, so the backend can let go of copies whose engine object may be long gone.
/// </summary>
public sealed class IdleResources<TKey>
    where TKey : notnull
{
    private readonly Dictionary<TKey, int> _lastUsed = [];
    private readonly List<TKey> _idle = [];
    private int _frame;

    /// <param name="idleFrames">Frames unused before a resource is let go; also how often that is checked.</param>
    public IdleResources(int idleFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(idleFrames, 1);
        IdleFrames = idleFrames;
    }

    public int IdleFrames { get; }

    public int Count => _lastUsed.Count;

    /// <summary>Marks the resource used this frame, adding it when new.</summary>
    public void Use(TKey key) => _lastUsed[key] = _frame;

    public void Remove(TKey key) => _lastUsed.Remove(key);

    /// <summary>
    /// Ends a frame. Every <see cref="IdleFrames"/> frames answers the resources unused for longer than that
    /// and forgets them; otherwise answers nothing. The span lasts until the next call.
    /// </summary>
    public ReadOnlySpan<TKey> EndFrame()
    {
        _frame++;
        if (_frame % IdleFrames != 0)
        {
            return [];
        }

        _idle.Clear();
        foreach (var (key, lastUsed) in _lastUsed)
        {
            if (_frame - lastUsed > IdleFrames)
            {
                _idle.Add(key);
            }
        }

        for (int i = 0; i < _idle.Count; i++)
        {
            _lastUsed.Remove(_idle[i]);
        }

        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_idle);
    }
}
