namespace Engine.Physics;

/// <summary>The physics settings as stored in "Physics/Settings.json"; missing fields keep their defaults.</summary>
public sealed class PhysicsSettingsData
{
    public float[]? Gravity { get; set; }
    public float? DefaultMaxAngularVelocity { get; set; }
    public int? Substeps { get; set; }
    public bool? AllowSleeping { get; set; }

    /// <summary>Pairs of layer names that do not collide, for example [["Weapon", "Pointer"]].</summary>
    public string[][]? IgnoredLayerPairs { get; set; }
}
