namespace Engine.Physics;

/// <summary>The physics settings as stored in "Physics/Settings.json"; missing fields keep their defaults.</summary>
public sealed class PhysicsSettingsData
{
    /// <summary>Three numbers: x, y, z.</summary>
    public float[]? Gravity { get; set; }

    /// <summary>Radians per second.</summary>
    public float? DefaultMaxAngularVelocity { get; set; }

    /// <summary>Substeps per physics step, at least 1.</summary>
    public int? Substeps { get; set; }

    /// <summary>Whether resting bodies may sleep.</summary>
    public bool? AllowSleeping { get; set; }

    /// <summary>Pairs of layer names that do not collide, for example [["Weapon", "Pointer"]].</summary>
    public string[][]? IgnoredLayerPairs { get; set; }
}
