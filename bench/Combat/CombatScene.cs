using System.Numerics;
using Bench.Combat.Placeholder;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Bench.Combat;

/// <summary>The benchmark combat: a lit, fogged room of static pillars, monsters in rows (five by default), a thrower
/// sending weapons at them (ten a second by default), a torch and a hit-burst particle system, and a HUD of twenty texts
/// that change every frame. Dead monsters come back from the pool half a second after they go, so a long run keeps
/// throwing, hitting and killing.</summary>
public static class CombatScene
{
    public const string Name = "Combat Benchmark";
    public const int HudTexts = 20;
    public const int Pillars = 24;

    public static readonly Vector3 ThrowOrigin = new(0, 1.5f, -4f);

    /// <summary>Registers the scene on <paramref name="world"/> with the given content (the stand-ins by default) and
    /// size (five monsters, ten throws a second by default).</summary>
    public static void Register(World world, CombatContent? content = null, CombatSetup? setup = null)
    {
        content ??= new PlaceholderCombatContent();
        setup ??= new CombatSetup();
        content.Configure(world);
        world.SetService(new CombatStats());
        world.Scenes.Register(Name, w => Build(w, content, setup));
    }

    private static void Build(World w, CombatContent content, CombatSetup setup)
    {
        var settings = RenderSettings.Of(w);
        settings.Fog = true;
        settings.FogColor = new Color(0.12f, 0.1f, 0.14f);
        settings.FogStartDistance = 6;
        settings.FogEndDistance = 30;
        PhysicsWorld.Of(w);

        var camera = w.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 1.7f, -6f);
        camera.Transform.LookAt(new Vector3(0, 1.2f, 4f));
        camera.AddComponent<Camera>();
        w.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);

        var stone = new Material { Color = new Color(0.45f, 0.42f, 0.4f) };
        var box = Mesh.Box(1f);
        // the room reaches past the last row of monsters, and a back wall stops what flies past them
        var back = MathF.Max(23f, setup.Depth);
        var length = back + 7f;
        var middle = (back - 7f) / 2f;
        Solid(w, "Floor", new Vector3(0, -0.5f, middle), new Vector3(14, 1, length), box, stone);
        Solid(w, "Left Wall", new Vector3(-7, 2, middle), new Vector3(1, 5, length), box, stone);
        Solid(w, "Right Wall", new Vector3(7, 2, middle), new Vector3(1, 5, length), box, stone);
        Solid(w, "Back Wall", new Vector3(0, 2, back + 0.5f), new Vector3(14, 5, 1), box, stone);
        for (var i = 0; i < Pillars; i++)
            Solid(w, $"Pillar {i}", new Vector3(i % 2 == 0 ? -5.5f : 5.5f, 1.5f, i / 2 * 2f - 2f), new Vector3(0.8f, 3, 0.8f), box, stone);
        var room = w.CreateObject("Combat Room").AddComponent<BoxCollider>();
        room.IsTrigger = true;
        room.Size = new Vector3(12, 4, 10);
        room.Transform.Position = new Vector3(0, 2, 4);

        var torch = w.CreateObject("Torch Fire").AddComponent<ParticleSystem>();
        torch.Transform.Position = new Vector3(-4.5f, 2.5f, 2f);
        torch.Looping = true;
        torch.EmissionRate = 40;
        torch.StartLifetime = 0.8f;
        torch.StartColor = new Color(1f, 0.7f, 0.2f);
        torch.EndColor = new Color(1f, 0.2f, 0f, 0f);
        var burst = w.CreateObject("Hit Burst").AddComponent<ParticleSystem>();
        burst.PlayOnEnable = false;
        burst.Burst = 24;
        burst.EmissionRate = 0;
        burst.Duration = 0.1f;
        burst.StartLifetime = 0.5f;
        burst.StartVelocity = Vector3.Zero;
        burst.VelocityRandomness = 3f;
        burst.GravityModifier = 0.5f;
        w.SetService(new HitBurst(burst));

        content.AddToScene(w);
        var director = w.CreateObject("Combat Director").AddComponent<CombatDirector>();
        director.Content = content;
        director.Setup = setup;
        BuildHud(w);
    }

    private static void Solid(World w, string name, Vector3 position, Vector3 size, Mesh mesh, Material material)
    {
        var go = w.CreateObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = size;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        go.AddComponent<BoxCollider>().Size = Vector3.One;
    }

    private static void BuildHud(World w)
    {
        var canvas = UIElements.Canvas(w, "HUD");
        var row = UIElements.Rect(w, "Counters", canvas.Transform, new Vector2(0, -30), new Vector2(1200, 40), new Vector2(0.5f, 1f));
        var layout = row.GameObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 8;
        var texts = new Text[HudTexts];
        for (var i = 0; i < HudTexts; i++)
        {
            var parent = i < HudTexts / 2 ? row.Transform : canvas.Transform;
            var position = i < HudTexts / 2 ? Vector2.Zero : new Vector2(30 + (i - HudTexts / 2) * 110, 30);
            var anchor = i < HudTexts / 2 ? (Vector2?)null : new Vector2(0, 0);
            texts[i] = UIElements.Text(w, $"Counter {i}", parent, position, new Vector2(100, 32), "0", 22, Color.White, anchor);
        }
        canvas.GameObject.AddComponent<HudTicker>().Texts = texts;
    }
}
