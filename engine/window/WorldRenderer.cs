using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Window;

/// <summary>Draws one world into the current raylib frame: background, the 3D pass from the main camera, then the UI.</summary>
/// <remarks>A world whose screen is not the window's (a replay keeps the screen its recording was made on, since where
/// a press lands depends on it) is drawn at its own size off screen and shown whole in the window, scaled to fit and
/// centred between black bars, so a run recorded in a larger window is seen entire, HUD and all.</remarks>
internal sealed class WorldRenderer : IDisposable
{
    private readonly GpuResources _resources;
    private readonly SceneRenderer _scene;
    private readonly UIRenderer _ui;
    private RenderTexture2D _view;
    private bool _hasView;

    public WorldRenderer(World world)
    {
        _resources = new GpuResources(world.Log);
        _scene = new SceneRenderer(_resources);
        _ui = new UIRenderer(_resources);
    }

    public void Draw(World world)
    {
        var (width, height) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (!DrawnApart(world.Screen.Width, world.Screen.Height, width, height))
        {
            DrawView(world);
            return;
        }
        EnsureView(world.Screen.Width, world.Screen.Height);
        Raylib.BeginTextureMode(_view);
        DrawView(world);
        Raylib.EndTextureMode();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var (offset, scale) = Fit(world.Screen.Width, world.Screen.Height, width, height);
        var source = new Rectangle(0, 0, world.Screen.Width, -world.Screen.Height); // render textures are stored upside down
        var target = new Rectangle(offset.X, offset.Y, world.Screen.Width * scale, world.Screen.Height * scale);
        Raylib.DrawTexturePro(_view.Texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
    }

    /// <summary>Whether a world's screen of <paramref name="viewWidth"/> by <paramref name="viewHeight"/> is drawn off
    /// screen and fitted into a window of <paramref name="width"/> by <paramref name="height"/>.</summary>
    internal static bool DrawnApart(int viewWidth, int viewHeight, int width, int height) =>
        viewWidth > 0 && viewHeight > 0 && width > 0 && height > 0 && (viewWidth != width || viewHeight != height);

    /// <summary>Where a view of <paramref name="viewWidth"/> by <paramref name="viewHeight"/> shows in a window of
    /// <paramref name="width"/> by <paramref name="height"/>: its top-left corner in window pixels and its scale, the
    /// largest at which it fits whole, centred.</summary>
    internal static (Vector2 Offset, float Scale) Fit(int viewWidth, int viewHeight, int width, int height)
    {
        if (!DrawnApart(viewWidth, viewHeight, width, height)) return (Vector2.Zero, 1f);
        var scale = MathF.Min((float)width / viewWidth, (float)height / viewHeight);
        return (new Vector2(MathF.Round((width - viewWidth * scale) / 2f), MathF.Round((height - viewHeight * scale) / 2f)), scale);
    }

    private void DrawView(World world)
    {
        Raylib.ClearBackground(Mirror.ToRaylib(RenderSettings.Of(world).BackgroundColor));
        var camera = Camera.Main(world); // never a destroyed one
        if (camera != null) _scene.Draw(world, camera);
        _ui.Draw(world);
    }

    private void EnsureView(int width, int height)
    {
        if (_hasView && _view.Texture.Width == width && _view.Texture.Height == height) return;
        if (_hasView) Raylib.UnloadRenderTexture(_view);
        _view = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_view.Texture, TextureFilter.Bilinear);
        _hasView = true;
    }

    public void Dispose()
    {
        if (_hasView) Raylib.UnloadRenderTexture(_view);
        _hasView = false;
        _scene.Dispose();
        _resources.Dispose();
    }
}
