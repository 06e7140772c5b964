using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A body moved by the physics step: each fixed step its velocity takes the forces added since the last step
/// and gravity, loses a share to drag, and moves its object's position. A kinematic body is left alone.
/// There is no collision response: colliders only report trigger contacts and answer penetration queries.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private Vector3 _pendingAcceleration;

    /// <summary>Mass in kilograms; positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody mass on \"{Name}\" must be positive and finite, was {value}");
            }

            _mass = value;
        }
    }

    /// <summary>Share of velocity lost per second (0 = none); not negative.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!(value >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Rigidbody drag on \"{Name}\" must not be negative, was {value}");
            }

            _drag = value;
        }
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    public bool UseGravity { get; set; } = true;

    /// <summary>Moved only by its transform; forces, gravity and velocity do nothing.</summary>
    public bool IsKinematic { get; set; }

    /// <summary>Forces and accelerations waiting for the next fixed step, as an acceleration.</summary>
    public Vector3 PendingAcceleration => _pendingAcceleration;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y) || !float.IsFinite(force.Z))
        {
            throw new ArgumentException($"Force {force} on \"{Name}\" is not finite", nameof(force));
        }

        if (IsKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _pendingAcceleration += force / _mass;
                break;
            case ForceMode.Acceleration:
                _pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            case ForceMode.VelocityChange:
                Velocity += force;
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, $"Unknown force mode {(int)mode}");
        }
    }

    internal override void OnEngineAwake() => World.Current.Physics.Add(this);

    internal override void OnEngineDestroy() => World.Current.Physics.Remove(this);

    internal void Integrate(float dt, Vector3 gravity)
    {
        if (IsKinematic)
        {
            _pendingAcceleration = Vector3.Zero;
            return;
        }

        var acceleration = _pendingAcceleration;
        if (UseGravity)
        {
            acceleration += gravity;
        }

        _pendingAcceleration = Vector3.Zero;
        var velocity = Velocity + acceleration * dt;
        velocity *= MathF.Max(0f, 1f - _drag * dt);
        Velocity = velocity;
        Transform.Position += velocity * dt;
    }
}
