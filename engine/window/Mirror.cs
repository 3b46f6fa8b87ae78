using System.Numerics;
using Engine.Rendering;
using RayColor = Raylib_cs.Color;

namespace Engine.Window;

/// <summary>Conversions from the game's left-handed world to raylib's right-handed one (z scaled by -1) and from
/// engine colours to raylib's.</summary>
internal static class Mirror
{
    public static readonly Matrix4x4 Matrix = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>The raylib model matrix of a world pose: scale, rotate, translate, mirror, transposed for raylib.</summary>
    public static Matrix4x4 Model(Transform t) => Model(t.Position, t.Rotation, t.LossyScale);

    public static Matrix4x4 Model(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return Matrix4x4.Transpose(m * Matrix);
    }

    public static RayColor ToRaylib(Color c, float alpha = 1f) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A * alpha, 0f, 1f) * 255f + 0.5f));

    public static Vector3 Rgb(Color c, float scale = 1f) => new(c.R * scale, c.G * scale, c.B * scale);
}
