namespace Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose. Both can be swapped at any time.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>Its poses around the last physics step, for <see cref="DrawnPoses"/>.</summary>
    internal PoseTrack Track;

    protected internal override void OnEnable()
    {
        Track.Forget();
        RenderRegistry.Of(World).Renderers.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Of(World).Renderers.Remove(this);
}
