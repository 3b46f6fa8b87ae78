/*
 * Draws one frame of the 3D world for a camera, using a single raylib material and shader for the
 * meshes. Draw opens the 3D mode, uploads lights and fog through SetLights, then draws the meshes
 * that pass the frustum test, the particles and the world-space UI before it closes the mode.
 * World positions and directions pass through Mirror on their way to raylib, while culling is
 * worked out in unmirrored world space. The light arrays and the material's first map are scratch
 * state overwritten during each Draw, and the cull and depth settings changed on the way are put
 * back before the next stage.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using Camera = Engine.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace Engine.Window;

/// <summary>The 3D pass: meshes through the lit, fogged shader, then particles as camera-facing quads, then the
/// world-space UI against the depth the meshes left. Everything is
/// drawn through the z mirror, which shows the picture the left-handed world would: front faces stay clockwise on the
/// screen, where OpenGL takes anticlockwise ones as the front, so OpenGL's front faces are the ones culled.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;
    /// <summary>
    /// Bounds how many vertices are reserved at once: 600 particles go out as 256, 256 and 88,
    /// which is 1024, 1024 and 352 vertices.
    /// </summary>
    private const int ParticlesPerBatch = 256;

    private readonly GpuResources _resources;
    private readonly LitFogShader _shader = new();
    private readonly Material _material;
    /// <summary>
    /// The three light arrays are reused between frames to avoid allocating; only the entries below
    /// the count found in SetLights are meaningful.
    /// </summary>
    private readonly Light[] _pointLights = new Light[LitFogShader.MaxPointLights];
    private readonly Vector4[] _pointPositions = new Vector4[LitFogShader.MaxPointLights];
    private readonly Vector3[] _pointColors = new Vector3[LitFogShader.MaxPointLights];
    private readonly Texture2D _white;
    private readonly WorldSpaceUIRenderer _worldSpaceUI;

    public SceneRenderer(GpuResources resources)
    {
        _resources = resources;
        _worldSpaceUI = new WorldSpaceUIRenderer(resources);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader.Shader;
        // Must be read here, because Draw overwrites the texture of this same map and the default
        // would then be lost.
        _white = _material.Maps[0].Texture;
    }

    public void Draw(World world, Camera camera)
    {
        var registry = RenderRegistry.Of(world);
        var settings = RenderSettings.Of(world);
        var position = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var up = camera.Transform.Up;

        // Has to come before BeginMode3D, which builds its projection from the clip planes set at
        // that moment.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(new Camera3D(Mirror.Point(position), Mirror.Point(position + forward), Mirror.Point(up),
            camera.FieldOfView, CameraProjection.Perspective));
        SetLights(registry, settings, position);

        // A height of zero would divide by zero, so the aspect falls back to 1.
        var frustum = new ViewFrustum(camera, world.Screen.Height > 0 ? (float)world.Screen.Width / world.Screen.Height : 1f);
        var poses = world.DrawnPoses;
        Rlgl.SetCullFace(CullFront);
        Engine.Rendering.Material? applied = null;
        foreach (var renderer in registry.Renderers)
        {
            if (renderer.IsDestroyed || renderer.Mesh is not { } mesh || renderer.Material is not { } material) continue;
            var gpu = _resources.Entry(mesh);
            poses.PoseOf(renderer, out var drawnPosition, out var drawnRotation);
            // The signed scale moves the sphere's centre and its absolute value sizes the radius.
            // With scale (-2, 1, 1), centre (1, 0, 0) and radius 3, the centre shifts by (-2, 0,
            // 0) before rotation and the radius becomes 6, enough to enclose the mesh however
            // unevenly it is stretched.
            var lossyScale = renderer.Transform.LossyScale;
            var scale = Vector3.Abs(lossyScale);
            var center = drawnPosition + Vector3.Transform(gpu.Center * lossyScale, drawnRotation);
            if (!frustum.MayShow(center, gpu.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)))) continue;
            // nothing changes a material while the frame draws: meshes sharing one in a row set it once
            if (material != applied)
            {
                applied = material;
                _material.Maps[0].Color = Mirror.ToRaylib(material.Color);
                // The white texture is assigned explicitly when there is no path or no loaded
                // texture; otherwise the previous material's texture would stay on the map.
                _material.Maps[0].Texture = material.TexturePath is { } path && _resources.Texture(path) is { } texture ? texture : _white;
                _shader.SetSurface(Mirror.Rgb(material.Emission), material.Unlit);
            }
            Raylib.DrawMesh(gpu.Mesh, _material, Mirror.Model(drawnPosition, drawnRotation, lossyScale));
        }
        // Returns to raylib's usual culling, since the setting would otherwise carry over into
        // whatever is drawn next.
        Rlgl.SetCullFace(CullBack);

        DrawParticles(registry, camera);
        _worldSpaceUI.Draw(world, camera);
        Raylib.EndMode3D();
    }

    private void SetLights(RenderRegistry registry, RenderSettings settings, Vector3 cameraPosition)
    {
        // With no live directional light the colour stays black and this direction merely gives
        // the shader a valid unit vector; otherwise the first one in the registry wins.
        Vector3 direction = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)), color = Vector3.Zero;
        foreach (var light in registry.Lights)
        {
            if (light.IsDestroyed || light.Type != LightType.Directional) continue;
            direction = light.Transform.Forward;
            color = Mirror.Rgb(light.Color, light.Intensity);
            break;
        }
        var points = PointLightPicker.Nearest(registry.Lights, cameraPosition, _pointLights);
        for (var i = 0; i < points; i++)
        {
            var light = _pointLights[i];
            // The light's range travels in the fourth component, beside the mirrored position.
            _pointPositions[i] = new Vector4(Mirror.Point(light.Transform.Position), light.Range);
            _pointColors[i] = Mirror.Rgb(light.Color, light.Intensity);
        }
        Array.Clear(_pointLights); // holds no light of a scene that has been unloaded
        _shader.SetScene(Mirror.Rgb(settings.AmbientLight), Mirror.Point(direction), color, Mirror.Point(cameraPosition),
            settings.Fog, Mirror.Rgb(settings.FogColor), settings.FogStartDistance, settings.FogEndDistance);
        _shader.SetPointLights(_pointPositions.AsSpan(0, points), _pointColors.AsSpan(0, points));
    }

    /// <summary>Every particle as a quad in a few large batches: colour and four corners per particle (the default
    /// white texture needs no texture coordinates).</summary>
    private static void DrawParticles(RenderRegistry registry, Camera camera)
    {
        if (registry.ParticleSystems.Count == 0) return;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        Rlgl.DisableBackfaceCulling();
        // Particles are still tested against the depth of the meshes but write none, so one
        // transparent quad does not cut out another behind it.
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        foreach (var system in registry.ParticleSystems)
        {
            if (system.IsDestroyed) continue;
            var particles = system.Particles;
            for (var start = 0; start < particles.Length; start += ParticlesPerBatch)
            {
                var count = Math.Min(ParticlesPerBatch, particles.Length - start);
                // Called before Begin so that a batch too full for these quads is flushed first,
                // not in the middle of one.
                Rlgl.CheckRenderBatchLimit(count * 4);
                Rlgl.Begin(RlQuads);
                for (var i = start; i < start + count; i++)
                {
                    ref readonly var p = ref particles[i];
                    var progress = p.Progress;
                    var half = system.SizeAt(progress) * 0.5f;
                    var color = Mirror.ToRaylib(system.ColorAt(progress));
                    Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                    var (r, u) = (right * half, up * half);
                    // The corners run round the edge of the quad, as quad mode expects; swapping
                    // two neighbours would make it cross itself.
                    Corner(p.Position - r - u);
                    Corner(p.Position + r - u);
                    Corner(p.Position + r + u);
                    Corner(p.Position - r + u);
                }
                Rlgl.End();
            }
        }
        // The quads are only queued until this flush, so it must precede the restoring calls
        // below, or they would be drawn with depth writes and culling on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 world)
    {
        var p = Mirror.Point(world);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        _shader.Dispose();
        // UnloadMaterial would unload the shader a second time; the map array is all the default material owns
        Raylib.MemFree(_material.Maps);
    }
}
