namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next fixed step (divided by mass).</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next fixed step whatever the mass.</summary>
    Acceleration,

    /// <summary>An instant change of momentum (divided by mass), applied at once.</summary>
    Impulse,

    /// <summary>An instant change of velocity, applied at once whatever the mass.</summary>
    VelocityChange,
}
