using System.Numerics;
using Platform.Diagnostics;

namespace Platform.Animation;

/// <summary>
/// Plays the states of a controller on its object and the objects below it. The engine advances it once a
/// frame, after the fixed steps and before LateUpdate, by the frame's game time times <see cref="Speed"/> and
/// the state's speed, and applies the pose every frame, so a speed of 0 holds the pose at a chosen point.
/// Normalised time is 1 after one play of the state's clip and keeps growing, looping or not; a clip that
/// does not loop holds its last pose, or goes on to its next state. There is one layer, 0.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, float> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, BoundClip> _bound = [];
    private AnimatorController? _controller;
    private AnimatorState? _state;
    // Seconds into the state; double so a loop left running for hours keeps its precision.
    private double _time;

    /// <summary>The states this animator plays; setting it enters the default state from the start.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Validate();
            _controller = value;
            _bound.Clear();
            _state = null;
            _time = 0d;
            if (value?.DefaultState is { } start)
            {
                Enter(value.Find(start)!, 0f);
            }
        }
    }

    /// <summary>Playback speed multiplier; 0 freezes the pose, which is still applied every frame.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state being played, if any.</summary>
    public AnimatorState? CurrentState => _state;

    public int LayerCount => 1;

    /// <summary>The short name hash of a state name, as <see cref="AnimatorStateInfo.ShortNameHash"/> reports it.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
        uint hash = 2166136261;
        for (int i = 0; i < name.Length; i++)
        {
            hash = (hash ^ name[i]) * 16777619;
        }

        return (int)hash;
    }

    /// <summary>
    /// Plays a state. Without a normalised time, a state already playing goes on where it is and another starts
    /// from its beginning; with one, the state (even the current one) jumps there. A name the controller does
    /// not know is logged and changes nothing.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        CheckLayer(layer);
        var state = _controller?.Find(stateName);
        if (state is null)
        {
            Log.Error($"Animator \"{Name}\" has no state \"{stateName}\"", this);
            return;
        }

        Play(state, normalizedTime);
    }

    /// <summary>Plays a state by its short name hash; see <see cref="Play(string, int, float)"/>.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        CheckLayer(layer);
        var state = _controller?.Find(stateNameHash);
        if (state is null)
        {
            Log.Error($"Animator \"{Name}\" has no state with hash {stateNameHash}", this);
            return;
        }

        Play(state, normalizedTime);
    }

    private void Play(AnimatorState state, float normalizedTime)
    {
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (state != _state)
            {
                Enter(state, 0f);
            }

            return;
        }

        Enter(state, float.IsNaN(normalizedTime) ? 0f : normalizedTime * state.Length);
    }

    public bool HasState(string stateName) => _controller?.Find(stateName) is not null;

    public bool HasState(int layer, int stateNameHash) => layer is 0 or -1 && _controller?.Find(stateNameHash) is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer);
        if (_state is null)
        {
            return default;
        }

        return new AnimatorStateInfo(_state.NameHash, NormalizedTime(), _state.Length, _state.Speed, _state.Loop);
    }

    /// <summary>How many clips the current state plays: one, or none for a state without a clip.</summary>
    public int GetCurrentAnimatorClipInfoCount(int layer)
    {
        CheckLayer(layer);
        return _state?.Clip is null ? 0 : 1;
    }

    public AnimatorClipInfo GetCurrentAnimatorClipInfo(int layer, int index)
    {
        if (index < 0 || index >= GetCurrentAnimatorClipInfoCount(layer))
        {
            throw new ArgumentOutOfRangeException(nameof(index), $"Animator \"{Name}\" plays {GetCurrentAnimatorClipInfoCount(layer)} clips; there is no clip {index}");
        }

        return new AnimatorClipInfo(_state!.Clip!, 1f);
    }

    /// <summary>A named float, as the current clip last set it; 0 when never set.</summary>
    public float GetFloat(string name) => _parameters.TryGetValue(name, out float value) ? value : 0f;

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _parameters[name] = value;
    }

    /// <summary>Advances by a number of seconds and applies the pose now, whether or not the animator is enabled.</summary>
    public void Update(float deltaTime) => Step(deltaTime);

    /// <summary>Finds the animated objects again, after the tree below the animator changed.</summary>
    public void Rebind() => _bound.Clear();

    internal override void OnEngineAwake() => World.Current.Animators.Add(this);

    internal override void OnEngineDestroy() => World.Current.Animators.Remove(this);

    internal void Step(float deltaTime)
    {
        if (_state is null)
        {
            return;
        }

        Advance(deltaTime);
        Apply();
    }

    private void CheckLayer(int layer)
    {
        if (layer is not (0 or -1))
        {
            throw new ArgumentOutOfRangeException(nameof(layer), $"Animator \"{Name}\" has one layer (0); there is no layer {layer}");
        }
    }

    private float NormalizedTime()
    {
        float length = _state!.Length;
        // A state without length is over as soon as it starts.
        return length > 0f ? (float)(_time / length) : 1f;
    }

    private void Enter(AnimatorState state, float time)
    {
        _state = state;
        _time = time;
    }

    private void Advance(float deltaTime)
    {
        var state = _state!;
        float rate = Speed * state.Speed;
        _time += (double)deltaTime * rate;

        // A chain of states without length must not spin forever.
        for (int hops = 0; hops < 16; hops++)
        {
            state = _state!;
            if (state.Loop || state.NextState is null || Speed * state.Speed <= 0f || NormalizedTime() < 1f)
            {
                return;
            }

            float leftover = (float)Math.Max(0d, _time - state.Length);
            Enter(_controller!.Find(state.NextState)!, leftover);
        }
    }

    private void Apply()
    {
        var clip = _state!.Clip;
        if (clip is null || clip.Bindings.Count == 0)
        {
            return;
        }

        float length = clip.Length;
        float t;
        if (length <= 0f)
        {
            t = 0f;
        }
        else if (_state.Loop)
        {
            t = (float)(_time % length);
            if (t < 0f)
            {
                t += length;
            }
        }
        else
        {
            t = (float)Math.Clamp(_time, 0d, length);
        }

        if (!_bound.TryGetValue(clip, out var bound) || bound.HasDeadTarget())
        {
            bound = new BoundClip(clip, Transform);
            _bound[clip] = bound;
        }

        bound.Apply(t, _parameters);
    }

    /// <summary>A clip's bindings resolved to the objects below one animator, with transform writes grouped per object.</summary>
    private sealed class BoundClip
    {
        private readonly AnimationBinding[] _bindings;
        private readonly object?[] _targets;
        private readonly int[] _slotOf;
        private readonly Transform[] _slots;
        private readonly Vector3[] _position;
        private readonly Vector3[] _rotation;
        private readonly Vector3[] _scale;
        private readonly int[] _masks;

        public BoundClip(AnimationClip clip, Transform root)
        {
            int count = clip.Bindings.Count;
            _bindings = new AnimationBinding[count];
            _targets = new object?[count];
            _slotOf = new int[count];
            var slots = new List<Transform>();
            var masks = new List<int>();
            for (int i = 0; i < count; i++)
            {
                var binding = clip.Bindings[i];
                _bindings[i] = binding;
                _slotOf[i] = -1;
                var target = binding.Property == AnimatedProperty.Float ? root : Find(root, binding.Path);
                if (target is null)
                {
                    continue;
                }

                switch (binding.Property)
                {
                    case <= AnimatedProperty.LocalScaleZ:
                        int slot = slots.IndexOf(target);
                        if (slot < 0)
                        {
                            slot = slots.Count;
                            slots.Add(target);
                            masks.Add(0);
                        }

                        _slotOf[i] = slot;
                        _targets[i] = target;
                        masks[slot] |= 1 << (int)binding.Property;
                        break;
                    case AnimatedProperty.Float:
                        _targets[i] = root;
                        break;
                    default:
                        _targets[i] = Carrier(target.SceneObject, binding.Property);
                        break;
                }
            }

            _slots = slots.ToArray();
            _masks = masks.ToArray();
            _position = new Vector3[_slots.Length];
            _rotation = new Vector3[_slots.Length];
            _scale = new Vector3[_slots.Length];
        }

        private static IAnimatable? Carrier(SceneObject obj, AnimatedProperty property)
        {
            var candidates = obj.GetComponents<IAnimatable>();
            for (int i = 0; i < candidates.Count; i++)
            {
                if (candidates[i].CarriesAnimated(property))
                {
                    return candidates[i];
                }
            }

            return null;
        }

        public bool HasDeadTarget()
        {
            for (int i = 0; i < _targets.Length; i++)
            {
                if (_targets[i] is EngineObject { IsDestroyed: true })
                {
                    return true;
                }
            }

            return false;
        }

        public void Apply(float time, Dictionary<string, float> parameters)
        {
            for (int s = 0; s < _slots.Length; s++)
            {
                var t = _slots[s];
                _position[s] = t.LocalPosition;
                _scale[s] = t.LocalScale;
                // Reading Euler angles back from a rotation can flip them; read only when some axis is not animated.
                _rotation[s] = (_masks[s] & RotationMask) != RotationMask ? t.LocalEulerAngles : Vector3.Zero;
            }

            for (int i = 0; i < _bindings.Length; i++)
            {
                var target = _targets[i];
                if (target is null)
                {
                    continue;
                }

                var binding = _bindings[i];
                float value = binding.Curve.Evaluate(time);
                int slot = _slotOf[i];
                switch (binding.Property)
                {
                    case AnimatedProperty.LocalPositionX: _position[slot].X = value; break;
                    case AnimatedProperty.LocalPositionY: _position[slot].Y = value; break;
                    case AnimatedProperty.LocalPositionZ: _position[slot].Z = value; break;
                    case AnimatedProperty.LocalRotationX: _rotation[slot].X = value; break;
                    case AnimatedProperty.LocalRotationY: _rotation[slot].Y = value; break;
                    case AnimatedProperty.LocalRotationZ: _rotation[slot].Z = value; break;
                    case AnimatedProperty.LocalScaleX: _scale[slot].X = value; break;
                    case AnimatedProperty.LocalScaleY: _scale[slot].Y = value; break;
                    case AnimatedProperty.LocalScaleZ: _scale[slot].Z = value; break;
                    case AnimatedProperty.Float: parameters[binding.Parameter!] = value; break;
                    default: ((IAnimatable)target).SetAnimated(binding.Property, value); break;
                }
            }

            for (int s = 0; s < _slots.Length; s++)
            {
                var t = _slots[s];
                int mask = _masks[s];
                if ((mask & PositionMask) != 0)
                {
                    t.LocalPosition = _position[s];
                }

                if ((mask & RotationMask) != 0)
                {
                    t.LocalEulerAngles = _rotation[s];
                }

                if ((mask & ScaleMask) != 0)
                {
                    t.LocalScale = _scale[s];
                }
            }
        }

        private const int PositionMask = 0b000_000_111;
        private const int RotationMask = 0b000_111_000;
        private const int ScaleMask = 0b111_000_000;

        /// <summary>The object at a path of child names below root; "" is root itself.</summary>
        private static Transform? Find(Transform root, string path)
        {
            var t = root;
            var rest = path.AsSpan();
            while (rest.Length > 0)
            {
                int slash = rest.IndexOf('/');
                var name = slash < 0 ? rest : rest[..slash];
                rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
                Transform? next = null;
                for (int i = 0; i < t.ChildCount; i++)
                {
                    if (name.SequenceEqual(t.GetChild(i).Name))
                    {
                        next = t.GetChild(i);
                        break;
                    }
                }

                if (next is null)
                {
                    return null;
                }

                t = next;
            }

            return t;
        }
    }
}
