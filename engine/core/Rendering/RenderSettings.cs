namespace Engine.Rendering;

/// <summary>Per-world drawing settings: linear fog and the ambient light.</summary>
public sealed class RenderSettings
{
    /// <summary>The world's settings, made on first use.</summary>
    public static RenderSettings Of(World world) => world.GetOrAddService(static _ => new RenderSettings());

    public bool Fog { get; set; }
    public Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Distance from the camera, in world units, where the fog begins.</summary>
    public float FogStartDistance { get; set; }

    /// <summary>Distance from the camera where the fog hides everything.</summary>
    public float FogEndDistance { get; set; } = 300f;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public Color AmbientLight { get; set; } = new(0.35f, 0.35f, 0.4f);

    /// <summary>Colour of the screen where nothing is drawn.</summary>
    public Color BackgroundColor { get; set; } = new(0.1f, 0.1f, 0.12f);
}
