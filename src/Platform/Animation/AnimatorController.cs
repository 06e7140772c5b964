namespace Platform.Animation;

/// <summary>
/// The named states an animator can be in. The first state added is where an animator starts unless
/// <see cref="DefaultState"/> says otherwise. One controller may serve many animators.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = [];
    private string? _defaultState;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorState> States => _states;

    /// <summary>The state an animator enters when given this controller.</summary>
    public string? DefaultState
    {
        get => _defaultState ?? (_states.Count > 0 ? _states[0].Name : null);
        set
        {
            if (value is not null && Find(value) is null)
            {
                throw new ArgumentException($"Controller \"{Name}\" has no state \"{value}\"", nameof(value));
            }

            _defaultState = value;
        }
    }

    /// <summary>Adds a state; a name used twice is an error.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f, bool loop = true, string? nextState = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (Find(name) is not null)
        {
            throw new ArgumentException($"Controller \"{Name}\" already has a state \"{name}\"", nameof(name));
        }

        var state = new AnimatorState(name, clip, speed, loop, nextState);
        _states.Add(state);
        return state;
    }

    public AnimatorState? Find(string name)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (string.Equals(_states[i].Name, name, StringComparison.Ordinal))
            {
                return _states[i];
            }
        }

        return null;
    }

    public AnimatorState? Find(int nameHash)
    {
        for (int i = 0; i < _states.Count; i++)
        {
            if (_states[i].NameHash == nameHash)
            {
                return _states[i];
            }
        }

        return null;
    }

    /// <summary>Every next state must exist; an error names the state that points nowhere.</summary>
    internal void Validate()
    {
        for (int i = 0; i < _states.Count; i++)
        {
            var next = _states[i].NextState;
            if (next is not null && Find(next) is null)
            {
                throw new InvalidOperationException($"Controller \"{Name}\": state \"{_states[i].Name}\" goes on to \"{next}\", which does not exist");
            }
        }
    }
}
