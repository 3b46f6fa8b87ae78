using System.Numerics;

namespace Engine.Physics;

/// <summary>The project's physics settings for one world: gravity, the default maximum angular speed, the layer
/// collision matrix and the solver's effort. The game configures them once at start-up (see <see cref="Apply"/>).</summary>
public sealed class PhysicsSettings
{
    /// <summary>Settings file read by <see cref="PhysicsWorld.Of"/> when present.</summary>
    public const string SettingsPath = "Physics/Settings";

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Maximum angular speed, in radians per second, of every body that does not set its own.</summary>
    public float DefaultMaxAngularVelocity { get; set; } = 7f;

    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>Solver iterations per step (velocity, relaxation); more is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations { get; set; } = (6, 4);

    /// <summary>Substeps per physics step; more is steadier and slower.</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>Whether resting bodies may fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>Copies the values of a settings file over these; the matrix starts from "everything collides".</summary>
    /// <exception cref="ArgumentException">A pair names a layer that <see cref="LayerTable"/> does not know.</exception>
    public void Apply(PhysicsSettingsData data)
    {
        if (data.Gravity is { Length: 3 } g) Gravity = new Vector3(g[0], g[1], g[2]);
        else if (data.Gravity != null) throw new ArgumentException("gravity needs three numbers", nameof(data));
        if (data.DefaultMaxAngularVelocity is { } w) DefaultMaxAngularVelocity = w;
        if (data.Substeps is { } s) Substeps = Math.Max(1, s);
        if (data.AllowSleeping is { } sleep) AllowSleeping = sleep;
        LayerCollisions.Reset();
        foreach (var pair in data.IgnoredLayerPairs ?? [])
        {
            if (pair.Length != 2) throw new ArgumentException("each ignored pair names two layers", nameof(data));
            LayerCollisions.SetCollides(pair[0], pair[1], false);
        }
    }
}
