using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Tests.Window;

/// <summary>The scene of the window smoke test: a lit, fogged room of primitive meshes seen from the left-handed
/// world's -z side, with a red box on the right (+x), a blue one on the left, and a UI panel in the top-left corner.</summary>
internal static class SmokeScene
{
    public const string Name = "Smoke";

    /// <summary>The panel's colour and its rectangle in raylib's top-left pixels (x, y, width, height).</summary>
    public static readonly Color PanelColor = new(0f, 1f, 0f);
    public static readonly (int X, int Y, int W, int H) PanelPixels = (20, 20, 200, 100);
    public static readonly Color Background = new(0.1f, 0.1f, 0.3f);
    public static readonly Color Fog = new(0.8f, 0.75f, 0.7f);
    public static readonly Color HealthBarColor = new(1f, 0f, 1f);
    public static readonly Vector3 HealthBarPosition = new(2.5f, 2.1f, 0);

    /// <summary>Two unlit cards against the sky: one turned to the camera, one turned away (culled, so the sky shows).</summary>
    public static readonly Color CardColor = new(0f, 1f, 1f);
    public static readonly Vector3 FacingCardPosition = new(-1.5f, 4f, 2f);
    public static readonly Vector3 TurnedCardPosition = new(1.5f, 4f, 2f);

    /// <summary>The checker picture's two colours and its rectangle in raylib's top-left pixels.</summary>
    public static readonly Color CheckerA = new(1f, 0.5f, 0f);
    public static readonly Color CheckerB = new(0.5f, 0f, 1f);
    public static readonly (int X, int Y, int W, int H) CheckerPixels = (1140, 20, 120, 120);

    /// <summary>Registers the scene; with <paramref name="checkerTexture"/> a picture of that file shows top-right
    /// and covers the sphere.</summary>
    public static void Register(World world, string? checkerTexture = null) => world.Scenes.Register(Name, w => Build(w, checkerTexture));

    private static void Build(World w, string? checkerTexture)
    {
        var settings = RenderSettings.Of(w);
        settings.BackgroundColor = Background;
        settings.Fog = true;
        settings.FogColor = Fog;
        settings.FogStartDistance = 8;
        settings.FogEndDistance = 30;

        var camera = w.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 2, -6);
        camera.Transform.LookAt(new Vector3(0, 1, 0));
        camera.AddComponent<Camera>().FieldOfView = 60;

        var sun = w.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent<Light>();

        Shape(w, "Floor", Mesh.Box(new Vector3(20, 0.2f, 60)), new Color(0.5f, 0.5f, 0.5f), new Vector3(0, -0.1f, 20));
        Shape(w, "Right Box", Mesh.Box(1.5f), new Color(1f, 0f, 0f), new Vector3(2.5f, 0.75f, 0));
        Shape(w, "Left Box", Mesh.Box(1.5f), new Color(0f, 0f, 1f), new Vector3(-2.5f, 0.75f, 0));
        Shape(w, "Sphere", Mesh.Sphere(0.6f), Color.Yellow, new Vector3(0, 0.6f, 1)).TexturePath = checkerTexture;
        var torch = w.CreateObject("Torch");
        torch.Transform.Position = new Vector3(-4, 1f, 6.5f);
        var flame = torch.AddComponent<Light>();
        flame.Type = LightType.Point;
        flame.Color = new Color(1f, 0.6f, 0.2f);
        flame.Intensity = 2f;
        flame.Range = 4f;
        Shape(w, "Pillar", Mesh.Cylinder(0.4f, 3f), Color.White, new Vector3(-4, 1.5f, 8));
        Shape(w, "Capsule", Mesh.Capsule(0.4f, 2f), Color.White, new Vector3(4, 1f, 8));
        Shape(w, "Far Wall", Mesh.Box(new Vector3(20, 6, 0.5f)), Color.White, new Vector3(0, 3, 45));
        var tetra = Mesh.Faceted("Shard", [new(0, 1, 0), new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f), new(0, 0, 0.5f)],
            [0, 2, 1, 0, 3, 2, 0, 1, 3, 1, 2, 3]);
        Shape(w, "Shard", tetra, new Color(1f, 0.5f, 0f), new Vector3(0, 2.2f, 1));

        // clockwise from the front: the first card faces -z, towards the camera, the second faces +z, away from it
        Vector3[] corners = [new(-0.4f, 0.4f, 0), new(0.4f, 0.4f, 0), new(0.4f, -0.4f, 0), new(-0.4f, -0.4f, 0)];
        Shape(w, "Facing Card", Mesh.Faceted("Facing Card", corners, [0, 1, 2, 0, 2, 3]), CardColor, FacingCardPosition).Unlit = true;
        Shape(w, "Turned Card", Mesh.Faceted("Turned Card", corners, [0, 2, 1, 0, 3, 2]), CardColor, TurnedCardPosition).Unlit = true;

        var sparks = w.CreateObject("Sparks");
        sparks.Transform.Position = new Vector3(0, 1.5f, 0);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.EmissionRate = 60;

        // a health bar and a floating number in the world, drawn facing the camera
        var bar = UIElements.Canvas(w, "Health Bar", CanvasRenderMode.WorldSpace);
        bar.Transform.Position = HealthBarPosition;
        bar.Transform.LocalScale = new Vector3(0.01f);
        bar.Rect.SizeDelta = new Vector2(150, 20);
        UIElements.Slider(w, "Health", bar.Transform, Vector2.Zero, new Vector2(150, 20), Color.Black, HealthBarColor).Value = 1f;
        var numbers = UIElements.Canvas(w, "Damage Texts", CanvasRenderMode.WorldSpace);
        numbers.Transform.Position = new Vector3(-2.5f, 2.2f, 0);
        numbers.Transform.LocalScale = new Vector3(0.01f);
        UIElements.Text(w, "Damage", numbers.Transform, Vector2.Zero, new Vector2(200, 60), "12.5", 50, Color.White);

        var canvas = UIElements.Canvas(w, "HUD");
        var panel = UIElements.Image(w, "Panel", canvas.Transform, Vector2.Zero, new Vector2(PanelPixels.W, PanelPixels.H), PanelColor, new Vector2(0, 1));
        panel.Rect.Pivot = new Vector2(0, 1);
        panel.Rect.AnchoredPosition = new Vector2(PanelPixels.X, -PanelPixels.Y);
        UIElements.Text(w, "Title", canvas.Transform, new Vector2(0, -40), new Vector2(600, 40), "Corridor Blades", 32, Color.White, new Vector2(0.5f, 1));
        if (checkerTexture != null)
        {
            var picture = UIElements.Image(w, "Picture", canvas.Transform, Vector2.Zero, new Vector2(CheckerPixels.W, CheckerPixels.H), Color.White, Vector2.One);
            picture.Rect.Pivot = Vector2.One;
            picture.Rect.AnchoredPosition = new Vector2(-20, -20);
            picture.TexturePath = checkerTexture;
        }
        UIElements.Slider(w, "Progress", canvas.Transform, new Vector2(0, 30), new Vector2(400, 16), Color.Black, Color.Red, new Vector2(0.5f, 0)).Value = 0.5f;
    }

    private static Material Shape(World w, string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = position;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(name) { Color = color };
        return renderer.Material;
    }
}
