using System.Numerics;

namespace Engine.Rendering;

/// <summary>Triangle geometry built in code: positions, normals and texture coordinates per vertex, and three indices
/// per triangle. Triangles are wound clockwise seen from their front, as suits the left-handed world.</summary>
/// <remarks>Meshes are shared, process-wide objects. After changing the arrays of a mesh that has been drawn, call
/// <see cref="MarkChanged"/> so that the renderer uploads it again.</remarks>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        if (normals.Length != vertices.Length || uvs.Length != vertices.Length)
            throw new ArgumentException($"mesh '{name}': normals and uvs need one entry per vertex");
        if (indices.Length % 3 != 0) throw new ArgumentException($"mesh '{name}': indices come in threes");
        foreach (var i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"mesh '{name}': index {i} is outside the {vertices.Length} vertices");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public int[] Indices { get; }
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Grows each time the geometry is marked as changed.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>An axis-aligned box centred on the origin with the given full size.</summary>
    public static Mesh Box(Vector3 size) => MeshShapes.Box(size);

    public static Mesh Box(float size = 1f) => MeshShapes.Box(new Vector3(size));

    /// <summary>A UV sphere centred on the origin.</summary>
    public static Mesh Sphere(float radius = 0.5f, int rings = 12, int segments = 16) => MeshShapes.Sphere(radius, rings, segments);

    /// <summary>A capped cylinder along y, centred on the origin, <paramref name="height"/> tall.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 2f, int segments = 16) => MeshShapes.Cylinder(radius, height, segments);

    /// <summary>A capsule along y, centred on the origin; <paramref name="height"/> includes both half-sphere caps.</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16) => MeshShapes.Capsule(radius, height, segments);

    /// <summary>A low-poly mesh from corner positions and triangles (clockwise from the front); each triangle gets its
    /// own flat normal, so edges stay sharp.</summary>
    public static Mesh Faceted(string name, IReadOnlyList<Vector3> corners, IReadOnlyList<int> triangles) =>
        MeshShapes.Faceted(name, corners, triangles);
}
