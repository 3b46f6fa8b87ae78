namespace Engine.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis (the sun).</summary>
    Directional,

    /// <summary>Rays from the light's position, fading out at <see cref="Light.Range"/> (torches).</summary>
    Point,
}
