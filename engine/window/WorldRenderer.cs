using Engine.Rendering;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Draws one world into the current raylib frame: background, the 3D pass from the main camera, then the UI.</summary>
internal sealed class WorldRenderer : IDisposable
{
    private readonly GpuResources _resources;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;

    public WorldRenderer(World world)
    {
        _resources = new GpuResources(world.Log);
        _scene = new SceneRenderer(_resources);
        _ui = new UIRenderer(_resources);
    }

    public void Draw(World world)
    {
        Raylib.ClearBackground(Mirror.ToRaylib(RenderSettings.Of(world).BackgroundColor));
        var camera = Camera.Main(world); // never a destroyed one
        if (camera != null) _scene.Draw(world, camera);
        _ui.Draw(world);
    }

    public void Dispose()
    {
        _scene.Dispose();
        _resources.Dispose();
    }
}
