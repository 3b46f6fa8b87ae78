namespace Engine.Rendering;

/// <summary>A light source. The renderer uses the first directional light and the four point lights nearest the camera.</summary>
public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Distance in world units at which a point light has faded out.</summary>
    public float Range { get; set; } = 10f;

    protected internal override void OnEnable() => RenderRegistry.Of(World).Lights.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Lights.Remove(this);
}
