using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tests.Window;

/// <summary>The scene of the world-space depth test: an unlit wall across the view, a health bar and a floating text
/// behind it and the same in front of it, two overlapping cards whose near one was made first, and a HUD panel over
/// the right end of the front bar.</summary>
internal static class DepthScene
{
    public const string Name = "Depth";

    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color WallColor = new(0.5f, 0.5f, 0.5f);
    public static readonly Color BarColor = new(1f, 0f, 1f);
    public static readonly Color NearCardColor = new(0f, 1f, 0f);
    public static readonly Color FarCardColor = new(1f, 1f, 0f);
    public static readonly Color HudColor = new(0f, 1f, 1f);

    public static readonly Vector3 WallPosition = new(0, 2, 2);
    public static readonly Vector3 HiddenBarPosition = new(-1.5f, 2, 4);
    public static readonly Vector3 ShownBarPosition = new(1.5f, 2, 0);
    public static readonly Vector3 HiddenTextPosition = new(1.5f, 1.2f, 4);
    public static readonly Vector3 ShownTextPosition = new(-1.5f, 1.2f, 0);
    public static readonly Vector3 NearCardPosition = new(0, 3, 0.5f);
    public static readonly Vector3 FarCardPosition = new(0.3f, 3, 1.2f);

    /// <summary>The HUD panel's rectangle in raylib's top-left pixels (x, y, width, height): over the front bar's right end.</summary>
    public static readonly (int X, int Y, int W, int H) HudPixels = (840, 340, 60, 40);

    public static void Register(World world) => world.Scenes.Register(Name, Build);

    private static void Build(World w)
    {
        RenderSettings.Of(w).BackgroundColor = Background;
        var camera = w.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 2, -6);
        camera.Transform.LookAt(new Vector3(0, 2, 0));
        camera.AddComponent<Camera>().FieldOfView = 60;

        var wall = w.CreateObject("Wall");
        wall.Transform.Position = WallPosition;
        var renderer = wall.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box(new Vector3(6, 3, 0.2f));
        renderer.Material = new Material("Wall") { Color = WallColor, Unlit = true };

        Bar(w, "Hidden Bar", HiddenBarPosition);
        Bar(w, "Shown Bar", ShownBarPosition);

        // floating texts share one layer, as pooled copies do
        var layer = WorldCanvas(w, "Damage Texts", Vector3.Zero);
        FloatingText(w, layer, "Shown Text", ShownTextPosition, "FRONT");
        FloatingText(w, layer, "Hidden Text", HiddenTextPosition, "BEHIND");

        // made near first: drawing in the order made would put the far card on top
        var near = WorldCanvas(w, "Near Card", NearCardPosition);
        UIElements.Image(w, "Near", near.Transform, Vector2.Zero, new Vector2(100, 60), NearCardColor);
        var far = WorldCanvas(w, "Far Card", FarCardPosition);
        UIElements.Image(w, "Far", far.Transform, Vector2.Zero, new Vector2(100, 60), FarCardColor);

        var hud = UIElements.Canvas(w, "HUD");
        var panel = UIElements.Image(w, "Panel", hud.Transform, Vector2.Zero, new Vector2(HudPixels.W, HudPixels.H), HudColor, new Vector2(0, 1));
        panel.Rect.Pivot = new Vector2(0, 1);
        panel.Rect.AnchoredPosition = new Vector2(HudPixels.X, -HudPixels.Y);
    }

    private static Canvas WorldCanvas(World w, string name, Vector3 position)
    {
        var canvas = UIElements.Canvas(w, name, CanvasRenderMode.WorldSpace);
        canvas.Transform.Position = position;
        canvas.Transform.LocalScale = new Vector3(0.01f);
        return canvas;
    }

    private static void Bar(World w, string name, Vector3 position)
    {
        var canvas = WorldCanvas(w, name, position);
        canvas.Rect.SizeDelta = new Vector2(150, 20);
        UIElements.Slider(w, "Health", canvas.Transform, Vector2.Zero, new Vector2(150, 20), Color.Black, BarColor).Value = 1f;
    }

    private static void FloatingText(World w, Canvas layer, string name, Vector3 position, string content) =>
        UIElements.Text(w, name, layer.Transform, Vector2.Zero, new Vector2(300, 60), content, 50, Color.White).Transform.Position = position;
}
