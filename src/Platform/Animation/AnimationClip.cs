namespace Platform.Animation;

/// <summary>Keyframed curves over a length of time, each bound to a property; played by an animator state.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationBinding> _bindings = [];
    private float? _length;

    public AnimationClip(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
    }

    public string Name { get; }

    /// <summary>Seconds of one play: set, or the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length is { } length)
            {
                return length;
            }

            float last = 0f;
            for (int i = 0; i < _bindings.Count; i++)
            {
                var keys = _bindings[i].Curve.Keys;
                if (keys.Length > 0)
                {
                    last = MathF.Max(last, keys[^1].Time);
                }
            }

            return last;
        }

        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), $"Clip \"{Name}\" length {value} must be zero or more");
            }

            _length = value;
        }
    }

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Binds a curve to a property of the object at path; a second curve for the same pair replaces the first.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(curve);
        if (property == AnimatedProperty.Float)
        {
            throw new ArgumentException($"Clip \"{Name}\": bind float parameters with SetFloatCurve", nameof(property));
        }

        Replace(new AnimationBinding(path, property, curve));
        return this;
    }

    /// <summary>Binds a curve to a named float of the animator (a pose parameter of a rig).</summary>
    public AnimationClip SetFloatCurve(string parameter, AnimationCurve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        ArgumentNullException.ThrowIfNull(curve);
        Replace(new AnimationBinding(string.Empty, AnimatedProperty.Float, curve, parameter));
        return this;
    }

    private void Replace(AnimationBinding binding)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            var existing = _bindings[i];
            if (existing.Path == binding.Path && existing.Property == binding.Property && existing.Parameter == binding.Parameter)
            {
                _bindings[i] = binding;
                return;
            }
        }

        _bindings.Add(binding);
    }
}
