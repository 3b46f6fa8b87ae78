/*
 * Measures what the engine's frame costs beyond bare drawing, using two processes. In the parent,
 * Rows makes sure of a display, and RunChild starts this same program again and parses the one
 * result line it prints. In the child, Run opens the window, warms the combat up and alternates
 * timed rounds: engine frames move the combat on, then a new PlainLoop captures that moment and
 * redraws it unchanged. Both sides share one window and GL context, so everything on the GPU has
 * to be released before the window closes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bench.Combat;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Window;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Text = Engine.UI.Text;

namespace Bench.Report;

/// <summary>The window targets: the benchmark combat drawn by the engine at 1280x720, uncapped, against a plain
/// raylib loop drawing the same meshes (same shader), particles and texts, both in one window of a child process
/// under the display in DISPLAY, or under an Xvfb started for the report when there is none.</summary>
public static class WindowProbe
{
    public const string Command = "window-probe";
    /// <summary>
    /// At 1/60 s a frame this is 10 s of simulated combat before anything is timed.
    /// </summary>
    private const int WarmUpFrames = 600;
    private const int Rounds = 12;
    /// <summary>
    /// Each round moves the combat on by 2 s of simulated time; 12 rounds time 1,440 frames on each
    /// side.
    /// </summary>
    private const int RoundFrames = 120;
    private const float Step = 1f / 60f;

    public static IEnumerable<ReportRow> Rows()
    {
        // Held by the iterator until its enumeration ends, so the display outlives the child that
        // draws on it.
        using var display = VirtualDisplay.Ensure();
        var result = RunChild(display.Name);
        if (result == null)
        {
            yield return Targets.WindowFps.NotMeasured("the window probe could not run (see its errors above)", failed: true);
            yield return Targets.WindowCost.NotMeasured("the window probe could not run (see its errors above)", failed: true);
            yield break;
        }
        var (engine, plain, detail) = result.Value;
        // Times are microseconds a frame: 5,000 for the engine gives 200 FPS, and against 4,000
        // for the plain loop a cost of 1.25x, which still just passes.
        yield return Targets.WindowFps.Row(1e6 / engine, baseline: $"{PerfReport.F(1e6 / plain, 0)} FPS plain raylib");
        yield return Targets.WindowCost.Row(engine / plain, $"one window, {Rounds} alternating rounds of {RoundFrames} frames each, medians; {detail}",
            $"{PerfReport.F(engine / 1000, 3)} ms", $"{PerfReport.F(plain / 1000, 3)} ms plain raylib");
    }

    private static (double EngineMicros, double PlainMicros, string Detail)? RunChild(string? display)
    {
        var info = SelfCommand();
        info.ArgumentList.Add(Command);
        // With no name given, the child inherits this process's own DISPLAY, if any.
        if (display != null) info.Environment["DISPLAY"] = display;
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        using var process = Process.Start(info)!;
        // Errors are drained in the background while output is read to its end; reading one pipe
        // after the other could hang both processes once the unread pipe fills up.
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        // Found by its prefix, because other output may surround it on the same stream.
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("engine_us=", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"window probe failed (exit {process.ExitCode}): {errors.Result}{output}");
            return null;
        }
        // Fields are separated by spaces and split at their first '=' only, as in
        // "engine_us=5000.0 plain_us=4000.0 detail=a_b". The detail must therefore hold no spaces;
        // its underscores are turned back into spaces below.
        var fields = line.Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f.Length > 1 ? f[1] : "");
        return (double.Parse(fields["engine_us"], CultureInfo.InvariantCulture), double.Parse(fields["plain_us"], CultureInfo.InvariantCulture),
            fields.GetValueOrDefault("detail", "").Replace('_', ' '));
    }

    /// <summary>This benchmark program again, however it was started.</summary>
    internal static ProcessStartInfo SelfCommand()
    {
        var path = Environment.ProcessPath!;
        var info = new ProcessStartInfo(path) { UseShellExecute = false };
        // Under the dotnet host the assembly path has to be the first argument, so callers append
        // their own arguments after this returns.
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") info.ArgumentList.Add(typeof(WindowProbe).Assembly.Location);
        return info;
    }

    /// <summary>The child side: opens the window, plays the combat for a while, then alternates rounds of engine
    /// frames (simulation and drawing) with rounds of the plain loop drawing what the combat showed at that moment.</summary>
    public static int Run(string[] args)
    {
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("no display");
            return 3;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Corridor Blades window benchmark");
        // Zero turns off raylib's frame limiter, which would otherwise add waiting time to the
        // measured frames.
        Raylib.SetTargetFPS(0);
        var world = new World(new WorldOptions { Seed = 11 });
        world.Screen.Width = 1280;
        world.Screen.Height = 720;
        CombatScene.Register(world);
        world.Scenes.Load(CombatScene.Name);
        var renderer = new WorldRenderer(world);
        world.Render = renderer.Draw;
        // as the window host draws: what moves in physics steps at its pose between them
        world.DrawnPoses.Enabled = true;
        // RunFrame simulates and also draws through world.Render, so it has to sit between
        // BeginDrawing and EndDrawing.
        void EngineFrame()
        {
            Raylib.BeginDrawing();
            world.RunFrame(Step);
            Raylib.EndDrawing();
        }
        for (var i = 0; i < WarmUpFrames; i++) EngineFrame();
        var stats = world.GetService<CombatStats>()!;
        // Counters as they stand after the warm-up, subtracted later so that the detail covers the
        // measured rounds alone.
        var (throws, deaths) = (stats.Throws, stats.Deaths);
        var engine = new List<double>();
        var plain = new List<double>();
        var shown = "";
        for (var round = 0; round < Rounds; round++)
        {
            engine.Add(Time(EngineFrame));
            // Built after the engine's round, so it captures the state that round ended in, and
            // disposed at the end of each pass.
            using var loop = new PlainLoop(world);
            // One untimed frame keeps first-draw work on the new shader and meshes out of the
            // plain figure.
            loop.Frame();
            plain.Add(Time(loop.Frame));
            shown = loop.Describe();
        }
        var detail = $"engine:_{stats.Throws - throws}_throws,_{stats.Deaths - deaths}_deaths_while_measured;_plain_loop_last_drew_{shown}";
        // Must precede CloseWindow, which destroys the GL context these resources live in.
        renderer.Dispose();
        Raylib.CloseWindow();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine_us={PhysicsProbe.Median(engine):F1} plain_us={PhysicsProbe.Median(plain):F1} detail={detail}"));
        return 0;
    }

    /// <summary>
    /// Gives the mean of a round in microseconds a frame: 0.6 s for 120 frames is 5,000. Run then
    /// takes the median of the rounds, so one disturbed round has little effect.
    /// </summary>
    private static double Time(Action frame)
    {
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < RoundFrames; i++) frame();
        return Stopwatch.GetElapsedTime(start).TotalMicroseconds / RoundFrames;
    }

    /// <summary>What a plain raylib program would do to show the same picture: the meshes, particles and texts of
    /// one moment of the combat, captured once, drawn every frame with the same shader and nothing else.</summary>
    private sealed unsafe class PlainLoop : IDisposable
    {
        private readonly GpuResources _resources;
        private readonly LitFogShader _shader = new();
        private Raylib_cs.Material _material;
        private readonly List<(Raylib_cs.Mesh Mesh, Matrix4x4 Model, Raylib_cs.Color Color)> _meshes = new();
        private readonly List<(Vector3 Position, float Half, Raylib_cs.Color Color)> _particles = new();
        private readonly List<(string Text, int X, int Y, int Size)> _texts = new();
        private readonly Camera3D _camera;
        private readonly Vector3 _view;
        /// <summary>
        /// Camera axes in the engine's coordinates, not mirrored; Frame builds the particle corners
        /// from them and Vertex mirrors the result.
        /// </summary>
        private readonly Vector3 _right, _up;
        private readonly RenderSettings _settings;

        /// <summary>
        /// Needs an open window, for the shader and meshes, and a main camera in the world.
        /// Everything is copied into lists here, so Frame never walks the world.
        /// </summary>
        public PlainLoop(World world)
        {
            _resources = new GpuResources(world.Log);
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader.Shader;
            _settings = RenderSettings.Of(world);
            var registry = RenderRegistry.Of(world);
            foreach (var r in registry.Renderers)
                if (r.IsActiveAndEnabled && r.Mesh != null && r.Material != null)
                    _meshes.Add((_resources.Mesh(r.Mesh), Mirror.Model(r.Transform), Mirror.ToRaylib(r.Material.Color)));
            var camera = Camera.Main(world)!;
            var p = camera.Transform.Position;
            _view = Mirror.Point(p);
            // The camera looks at a target point rather than along a direction, so the target is
            // the position plus the forward vector, mirrored as one point.
            _camera = new Camera3D(_view, Mirror.Point(p + camera.Transform.Forward), Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective);
            _right = camera.Transform.Right;
            _up = camera.Transform.Up;
            // Sizes are stored halved because Frame offsets each corner from the centre: a size of
            // 0.4 reaches 0.2 to either side.
            foreach (var system in registry.ParticleSystems)
                foreach (var particle in system.Particles)
                    _particles.Add((particle.Position, system.SizeAt(particle.Progress) * 0.5f, Mirror.ToRaylib(system.ColorAt(particle.Progress))));
            foreach (var text in world.FindAll<Text>())
            {
                var (min, max) = text.Rect.WorldCorners;
                // Flips Y from bottom-up to raylib's top-down: a top edge at 700 lands 20 pixels
                // below the window's top. The 720 must match the window height.
                _texts.Add((text.Content, (int)min.X, 720 - (int)max.Y, (int)text.FontSize));
            }
        }

        /// <summary>
        /// Joined with underscores because the text ends up in the space-separated result line.
        /// </summary>
        public string Describe() => $"{_meshes.Count}_meshes,_{_particles.Count}_particles,_{_texts.Count}_texts";

        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Mirror.ToRaylib(_settings.BackgroundColor));
            Raylib.BeginMode3D(_camera);
            _shader.SetScene(Mirror.Rgb(_settings.AmbientLight), Mirror.Point(new Vector3(0.3f, -0.8f, 0.5f)), Vector3.One, _view,
                true, Mirror.Rgb(_settings.FogColor), _settings.FogStartDistance, _settings.FogEndDistance);
            _shader.SetPointLights([], []);
            // Culling is global rlgl state: front faces are culled for the meshes, and back-face
            // culling is put back after the loop.
            Rlgl.SetCullFace(0);
            foreach (var (mesh, model, color) in _meshes)
            {
                // One material serves all the meshes, so its colour has to be set before each
                // draw.
                _material.Maps[0].Color = color;
                _shader.SetSurface(Vector3.Zero, false);
                Raylib.DrawMesh(mesh, _material, model);
            }
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();
            // Particles are still tested against the meshes' depth but write none, so overlapping
            // quads do not cut each other out.
            Rlgl.DisableDepthMask();
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            // Quad mode: every four vertices below form one particle facing the camera.
            Rlgl.Begin(0x0007);
            foreach (var (position, half, color) in _particles)
            {
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Vertex(position - _right * half - _up * half, 0, 1);
                Vertex(position + _right * half - _up * half, 1, 1);
                Vertex(position + _right * half + _up * half, 1, 0);
                Vertex(position - _right * half + _up * half, 0, 0);
            }
            Rlgl.End();
            // rlgl only queues the quads, so they are flushed here, while their texture, depth and
            // culling state still holds.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
            // Drawn after the 3D mode ends, because these positions are window pixels.
            foreach (var (text, x, y, size) in _texts) Raylib.DrawText(text, x, y, size, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }

        private static void Vertex(Vector3 world, float u, float v)
        {
            var p = Mirror.Point(world);
            // rlgl attaches the current texture coordinate to the next vertex, so it has to be set
            // first.
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }

        /// <summary>
        /// Runs once a round while the window is still open, so GPU copies do not pile up over the
        /// rounds.
        /// </summary>
        public void Dispose()
        {
            _shader.Dispose();
            _resources.Dispose();
        }
    }
}
