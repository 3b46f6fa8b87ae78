namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody2D.AddForce"/> reads its argument.</summary>
public enum ForceMode2D
{
    /// <summary>A continuous force, applied over the body's next step; uses the mass.</summary>
    Force,

    /// <summary>An instantaneous impulse that changes the velocity at once; uses the mass.</summary>
    Impulse,
}
