using System.Numerics;
using Engine.Rendering;

namespace Engine.Window;

/// <summary>The volume a perspective camera sees, for skipping meshes that cannot show: a sphere is outside when it
/// lies wholly beyond the near or far plane or one of the four side planes.</summary>
internal readonly struct ViewFrustum
{
    private readonly Vector3 _position, _forward, _right, _up;
    private readonly float _near, _far;
    // unit normals of the side planes in (lateral, depth) form: a point (s, z) is outside when s*cos - z*sin > r
    private readonly float _cosH, _sinH, _cosV, _sinV;

    public ViewFrustum(Camera camera, float aspect)
    {
        var t = camera.Transform;
        _position = t.Position;
        _forward = t.Forward;
        _right = t.Right;
        _up = t.Up;
        _near = camera.NearClipPlane;
        _far = camera.FarClipPlane;
        var halfV = camera.FieldOfView * MathF.PI / 360f;
        var halfH = MathF.Atan(MathF.Tan(halfV) * aspect);
        (_sinV, _cosV) = MathF.SinCos(halfV);
        (_sinH, _cosH) = MathF.SinCos(halfH);
    }

    public bool MayShow(Vector3 center, float radius)
    {
        var d = center - _position;
        var z = Vector3.Dot(d, _forward);
        if (z + radius < _near || z - radius > _far) return false;
        var x = MathF.Abs(Vector3.Dot(d, _right));
        if (x * _cosH - z * _sinH > radius) return false;
        var y = MathF.Abs(Vector3.Dot(d, _up));
        return y * _cosV - z * _sinV <= radius;
    }
}
