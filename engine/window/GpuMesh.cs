using System.Numerics;
using RayMesh = Raylib_cs.Mesh;

namespace Engine.Window;

/// <summary>A mesh uploaded to the GPU, the mesh version it was made from, and a sphere around its vertices (in the
/// mesh's own space) for culling.</summary>
internal sealed class GpuMesh
{
    public GpuMesh(RayMesh mesh, int version, Rendering.Mesh source)
    {
        Mesh = mesh;
        Version = version;
        var vertices = source.Vertices;
        if (vertices.Length == 0) return;
        Vector3 min = vertices[0], max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Center = (min + max) * 0.5f;
        foreach (var v in vertices) Radius = MathF.Max(Radius, Vector3.Distance(v, Center));
    }

    public RayMesh Mesh { get; }
    public int Version { get; }
    public Vector3 Center { get; }
    public float Radius { get; }
}
