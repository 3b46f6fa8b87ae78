namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> and <see cref="Rigidbody.AddTorque"/> read their argument.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons, or newton-metres), applied over the next physics step; uses the mass.</summary>
    Force,

    /// <summary>A continuous acceleration, applied over the next physics step; ignores the mass.</summary>
    Acceleration,

    /// <summary>An instantaneous impulse that changes the velocity at once; uses the mass.</summary>
    Impulse,

    /// <summary>An instantaneous change of velocity; ignores the mass.</summary>
    VelocityChange,
}
