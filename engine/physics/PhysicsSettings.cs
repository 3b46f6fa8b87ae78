using System.Numerics;

namespace Engine.Physics;

/// <summary>The project's physics settings for one world: gravity, the default maximum angular speed, the layer
/// collision matrix and the solver's effort. The game configures them once at start-up (see <see cref="Apply"/>).</summary>
public sealed class PhysicsSettings(LayerTable layers)
{
    /// <summary>Settings file read by <see cref="PhysicsWorld.Of"/> when present.</summary>
    public const string SettingsPath = "Physics/Settings";

    /// <summary>Acceleration of every dynamic body that uses gravity, in units per second squared.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Maximum angular speed, in radians per second, of every body that does not set its own.</summary>
    public float DefaultMaxAngularVelocity { get; set; } = 7f;

    /// <summary>Which layers collide with which (also for triggers).</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new(layers);

    /// <summary>Solver iterations per step (velocity, relaxation); more is stiffer and slower.</summary>
    public (int Solver, int Relaxation) SolverIterations { get; set; } = (6, 4);

    /// <summary>Substeps per physics step; more is steadier and slower.</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>Whether resting bodies may fall asleep (they wake when touched, pushed or moved).</summary>
    public bool AllowSleeping { get; set; } = true;

    /// <summary>Copies the values of a settings file over these; the matrix starts from "everything collides".</summary>
    /// <exception cref="ArgumentException">A pair names a layer that the world's <see cref="LayerTable"/> does not know.</exception>
    public void Apply(PhysicsSettingsData data)
    {
        // check everything first, so a bad file leaves the settings as they were
        if (data.Gravity is not (null or { Length: 3 })) throw new ArgumentException("gravity needs three numbers", nameof(data));
        var ignored = new List<(int, int)>();
        foreach (var pair in data.IgnoredLayerPairs ?? [])
        {
            if (pair is not { Length: 2 }) throw new ArgumentException("each ignored pair names two layers", nameof(data));
            ignored.Add((Resolve(pair[0]), Resolve(pair[1])));
        }

        if (data.Gravity is { } g) Gravity = new Vector3(g[0], g[1], g[2]);
        if (data.DefaultMaxAngularVelocity is { } w) DefaultMaxAngularVelocity = w;
        if (data.Substeps is { } s) Substeps = Math.Max(1, s);
        if (data.AllowSleeping is { } sleep) AllowSleeping = sleep;
        LayerCollisions.Reset();
        foreach (var (a, b) in ignored) LayerCollisions.SetCollides(a, b, false);
    }

    private int Resolve(string name)
    {
        var layer = layers.NameToLayer(name);
        return layer >= 0 ? layer : throw new ArgumentException($"no layer is named '{name}'", nameof(name));
    }
}
