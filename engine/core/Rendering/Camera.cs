using System.Numerics;
using Engine.Maths;

namespace Engine.Rendering;

/// <summary>A perspective view from its object's pose, looking along the object's forward axis (+z).</summary>
/// <remarks>Screen points are in pixels of the world's screen, origin bottom-left, y up. The projection is plain
/// managed maths, so it gives the same answers headless as in a window.</remarks>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Nearest distance drawn, in world units.</summary>
    public float NearClipPlane { get; set; } = 0.1f;

    /// <summary>Farthest distance drawn, in world units.</summary>
    public float FarClipPlane { get; set; } = 500f;

    /// <summary>The world's main camera: the first enabled camera that is not destroyed, or none.</summary>
    public static Camera? Main(World world)
    {
        foreach (var camera in RenderRegistry.Of(world).Cameras)
            if (!camera.IsDestroyed) return camera;
        return null;
    }

    /// <summary>Width over height of the world's screen.</summary>
    public float Aspect => World.Screen.Height > 0 ? (float)World.Screen.Width / World.Screen.Height : 1f;

    /// <summary>Projects a world point: x and y in screen pixels (y up), z the distance in front of the camera along
    /// its forward axis (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var local = Vector3.Transform(worldPoint - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        var depth = local.Z;
        var tan = MathF.Tan(FieldOfView * Quat.Deg2Rad / 2f);
        // behind the camera the division flips sides, as in any perspective projection; callers check z
        var divisor = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        var ndcX = local.X / (divisor * tan * Aspect);
        var ndcY = local.Y / (divisor * tan);
        var screen = World.Screen;
        return new Vector3((ndcX + 1f) * 0.5f * screen.Width, (ndcY + 1f) * 0.5f * screen.Height, depth);
    }

    /// <summary>The ray from the camera's position through a screen pixel (y up).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Screen;
        var ndcX = screenPoint.X / screen.Width * 2f - 1f;
        var ndcY = screenPoint.Y / screen.Height * 2f - 1f;
        var tan = MathF.Tan(FieldOfView * Quat.Deg2Rad / 2f);
        var local = new Vector3(ndcX * tan * Aspect, ndcY * tan, 1f);
        return new Ray(Transform.Position, Vector3.Transform(local, Transform.Rotation));
    }

    /// <summary>The world point at a screen pixel and a distance in front of the camera (the z of <see cref="WorldToScreenPoint"/>).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        var ray = ScreenPointToRay(new Vector2(screenPoint.X, screenPoint.Y));
        var cos = Vector3.Dot(ray.Direction, Transform.Forward);
        return ray.GetPoint(cos > 1e-6f ? screenPoint.Z / cos : screenPoint.Z);
    }

    /// <summary>Pixels per world unit for something <paramref name="depth"/> units in front of the camera.</summary>
    public float PixelsPerUnitAt(float depth)
    {
        var tan = MathF.Tan(FieldOfView * Quat.Deg2Rad / 2f);
        return depth <= 1e-6f ? 0f : World.Screen.Height / (2f * depth * tan);
    }

    protected internal override void OnEnable() => RenderRegistry.Of(World).Cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.Of(World).Cameras.Remove(this);
}
