/*
 * Compares a full engine frame with a hand-written raylib loop over the same scene. Setup opens a
 * window, loads the scene built by Build, runs one engine frame, and then copies mesh, matrix and
 * colour of each enabled renderer into a list for the plain loop. PlainRaylibFrame draws from that
 * list and repeats the fog, light and UI values by hand, so changes in Build may need to be made
 * there too. Both benchmarks share one window and wrap their work in the same begin and end calls.
 * A custom column turns the mean time into frames per second.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Color = Engine.Rendering.Color;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

namespace Bench;

/// <summary>One frame of a 1280x720 scene with 100 mesh renderers, fog and 20 UI elements, through the engine (a full
/// world frame plus our renderer) against a plain raylib loop drawing the same meshes with the same shader and the
/// same rectangles and texts. Needs an X display (Xvfb is fine); the Ratio column is engine / plain.</summary>
[Config(typeof(FpsConfig))]
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 15)]
public class RenderingBenchmark
{
    private const int MeshCount = 100;
    private const int UICount = 20;

    private World _world = null!;
    private WorldRenderer _renderer = null!;
    private GpuResources _plainResources = null!;
    private LitFogShader _plainShader = null!;
    private Raylib_cs.Material _plainMaterial;
    /// <summary>
    /// A snapshot taken in Setup: a later change to a renderer's transform, mesh or colour would
    /// show in the engine frame but not in the plain loop.
    /// </summary>
    private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _plainMeshes = new();

    [GlobalSetup]
    public void Setup()
    {
        // Checked before the window is opened, so a machine without a display stops with a clear
        // message.
        if (!WindowHost.DisplayAvailable()) throw new InvalidOperationException("the rendering benchmark needs an X display (start Xvfb and set DISPLAY)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Creates the graphics context that the shaders, meshes and default material are loaded
        // into, so it has to come before them.
        Raylib.InitWindow(1280, 720, "Corridor Blades benchmark");
        // Zero means no frame limit; with one, EndDrawing would wait and the wait would be timed.
        Raylib.SetTargetFPS(0);

        _world = new World(new WorldOptions { Seed = 7 });
        _world.Scenes.Register("Bench", Build);
        _world.Scenes.Load("Bench");
        _renderer = new WorldRenderer(_world);
        _world.Render = _renderer.Draw;
        _world.RunFrame(1f / 60f);

        _plainResources = new GpuResources(_world.Log);
        _plainShader = new LitFogShader();
        _plainMaterial = Raylib.LoadMaterialDefault();
        _plainMaterial.Shader = _plainShader.Shader;
        foreach (var r in RenderRegistry.Of(_world).EnabledRenderers)
            _plainMeshes.Add((_plainResources.Mesh(r.Mesh!), Mirror.Model(r.Transform), Mirror.ToRaylib(r.Material!.Color)));
    }

    private static void Build(World w)
    {
        var settings = RenderSettings.Of(w);
        settings.Fog = true;
        settings.FogColor = new Color(0.2f, 0.2f, 0.25f);
        // Mesh centres lie about 8 to 36 units from the camera, inside the 5 to 40 fog range, so
        // fog affects each of them partly. The plain loop passes the same two distances to its
        // shader.
        settings.FogStartDistance = 5;
        settings.FogEndDistance = 40;
        var camera = w.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0, 3, -8);
        camera.Transform.LookAt(new Vector3(0, 0, 10));
        camera.AddComponent<Camera>();
        w.CreateObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        Mesh[] meshes = [Mesh.Box(1f), Mesh.Sphere(0.5f), Mesh.Cylinder(0.4f, 1.5f), Mesh.Capsule(0.4f, 1.5f)];
        for (var i = 0; i < MeshCount; i++)
        {
            var go = w.CreateObject($"Mesh {i}");
            // Ten meshes to a row, with rows 3 apart going away from the camera: mesh 37 stands at
            // (5, 0.5, 9).
            go.Transform.Position = new Vector3(i % 10 * 2f - 9f, 0.5f, i / 10 * 3f);
            go.Transform.EulerAngles = new Vector3(0, i * 17, 0);
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.Mesh = meshes[i % meshes.Length];
            // Each object gets its own material, even where the colours repeat (after 35 objects).
            // Mesh 37 has red 0.3 + 2 * 0.1 = 0.5 and blue 0.8 - 2 * 0.1 = 0.6.
            renderer.Material = new Material { Color = new Color(0.3f + i % 7 * 0.1f, 0.5f, 0.8f - i % 5 * 0.1f) };
        }
        var canvas = UIElements.Canvas(w, "HUD");
        // Each round adds an image and a text, so half of UICount rounds give the 20 elements.
        for (var i = 0; i < UICount / 2; i++)
        {
            UIElements.Image(w, $"Icon {i}", canvas.Transform, new Vector2(20 + i * 60, -20), new Vector2(48, 48), Color.Red, new Vector2(0, 1));
            UIElements.Text(w, $"Label {i}", canvas.Transform, new Vector2(20 + i * 60, 20), new Vector2(48, 24), $"{i * 10}", 20, Color.White, new Vector2(0, 0));
        }
    }

    [Benchmark(Baseline = true, Description = "plain raylib loop")]
    public void PlainRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Mirror.ToRaylib(RenderSettings.Of(_world).BackgroundColor));
        var camera = Camera.Main(_world)!;
        var p = camera.Transform.Position;
        Raylib.BeginMode3D(new Camera3D(Mirror.Point(p), Mirror.Point(p + camera.Transform.Forward), Vector3.UnitY, 60f, CameraProjection.Perspective));
        _plainShader.SetScene(new Vector3(0.35f), Mirror.Point(new Vector3(0.3f, -0.8f, 0.5f)), Vector3.One, Mirror.Point(p),
            true, new Vector3(0.2f, 0.2f, 0.25f), 5f, 40f);
        _plainShader.SetPointLights([], []);
        // Culls front faces while the meshes are drawn. This is global state, so back-face culling
        // is put back before the rectangles and texts.
        Rlgl.SetCullFace(0);
        foreach (var (mesh, model, color) in _plainMeshes)
        {
            // One material serves the whole loop: DrawMesh reads the colour when it is called, so
            // it can be overwritten for the next mesh. Maps is a raw pointer, hence the unsafe
            // block.
            unsafe { _plainMaterial.Maps[0].Color = color; }
            _plainShader.SetSurface(Vector3.Zero, false);
            Raylib.DrawMesh(mesh, _plainMaterial, model);
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        for (var i = 0; i < UICount / 2; i++)
        {
            // Raylib counts pixels down from the top left, so the icons' offset of -20 from the
            // top becomes 20 here.
            Raylib.DrawRectangle(20 + i * 60, 20, 48, 48, Raylib_cs.Color.Red);
            Raylib.DrawText("10", 32 + i * 60, 686, 20, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }

    [Benchmark(Description = "engine frame")]
    public void EngineFrame()
    {
        Raylib.BeginDrawing();
        // Draws as well as updates, since Setup hooked the renderer's Draw into World.Render. The
        // fixed time step keeps the simulated time per frame the same however fast frames run.
        _world.RunFrame(1f / 60f);
        Raylib.EndDrawing();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Graphics objects are released while their context still exists, so the window is closed
        // last.
        _renderer.Dispose();
        _plainShader.Dispose();
        _plainResources.Dispose();
        Raylib.CloseWindow();
    }

    /// <summary>Adds frames per second beside the mean frame time.</summary>
    private sealed class FpsConfig : ManualConfig
    {
        public FpsConfig() => AddColumn(new FpsColumn());
    }

    private sealed class FpsColumn : IColumn
    {
        public string Id => "FPS";
        public string ColumnName => "FPS";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Statistics;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Frames per second (1 s / mean)";
        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
        public bool IsAvailable(Summary summary) => true;
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // The mean is in nanoseconds, so 2,500,000 gives 1e9 / 2,500,000 = 400 frames per
            // second. A benchmark without a report or results gives null here and shows a dash, as
            // does a mean of zero.
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is > 0 ? (1e9 / mean.Value).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }
    }
}
