using System.Numerics;

namespace Engine.Physics;

/// <summary>The smallest body in a plane: a position, a mass, a velocity, and forces in the two modes of
/// <see cref="ForceMode2D"/>. It collides with nothing and belongs to no world: whoever owns it moves it on by
/// <see cref="Step"/>. The game plays in 3D; this is what the plane's helpers push.</summary>
public sealed class Rigidbody2D
{
    private float _mass = 1f;

    public Vector2 Position { get; set; }

    public Vector2 Velocity { get; set; }

    /// <summary>A positive, finite mass (1 unless set).</summary>
    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "a body's mass must be positive and finite");
    }

    /// <summary>The continuous force gathered since the last step.</summary>
    public Vector2 PendingForce { get; private set; }

    /// <summary>An impulse changes the velocity at once by force / mass; a force is gathered and acts over the next
    /// <see cref="Step"/>.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (!float.IsFinite(force.X) || !float.IsFinite(force.Y))
            throw new ArgumentOutOfRangeException(nameof(force), force, "a force must be finite");
        switch (mode)
        {
            case ForceMode2D.Force: PendingForce += force; break;
            case ForceMode2D.Impulse: Velocity += force / _mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Moves the body on by <paramref name="deltaTime"/> seconds: the gathered force changes the velocity
    /// (force / mass × time), then the velocity the position; the gathered force is then spent.</summary>
    public void Step(float deltaTime)
    {
        Velocity += PendingForce / _mass * deltaTime;
        Position += Velocity * deltaTime;
        PendingForce = Vector2.Zero;
    }
}
