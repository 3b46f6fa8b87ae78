namespace Engine.Rendering;

/// <summary>The world's enabled cameras, renderers, lights, particle systems and canvases, kept up to date by their
/// enable and disable steps so that drawing never searches the scene.</summary>
public sealed class RenderRegistry
{
    internal readonly List<Camera> Cameras = new();
    internal readonly List<MeshRenderer> Renderers = new();
    internal readonly List<Light> Lights = new();
    internal readonly List<ParticleSystem> ParticleSystems = new();
    internal readonly List<Engine.UI.Canvas> Canvases = new();

    public static RenderRegistry Of(World world) => world.GetOrAddService(static _ => new RenderRegistry());

    public IReadOnlyList<Camera> EnabledCameras => Cameras;
    public IReadOnlyList<MeshRenderer> EnabledRenderers => Renderers;
    public IReadOnlyList<Light> EnabledLights => Lights;
    public IReadOnlyList<ParticleSystem> EnabledParticleSystems => ParticleSystems;
    public IReadOnlyList<Engine.UI.Canvas> EnabledCanvases => Canvases;
}
