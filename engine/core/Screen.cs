namespace Engine;

/// <summary>The drawing surface in pixels; screen space has its origin bottom-left with y up.</summary>
public sealed class Screen
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Dots per inch; 0 when unknown.</summary>
    public float Dpi { get; set; } = 96f;
}
