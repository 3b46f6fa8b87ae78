/*
 * The built-in shapes and the faceted mesh are checked here for geometry that rendering relies on:
 * outward winding, unit normals, size and valid indices. Make turns a shape name into a mesh with
 * fixed dimensions, and the expected sizes in the theory rows depend on those dimensions. Vectors
 * are compared through a small tolerance comparer, because curved shapes are computed with
 * rounding.
 */
using System.Numerics;
using Engine.Rendering;
using Tests;

namespace Tests.Engine.Rendering;

[Collection(TestCollections.Engine)]
public class MeshTests
{
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "capsule" };

    /// <summary>
    /// Changing a dimension here means changing the half sizes in the theory rows below. A name
    /// without a case throws, so a new shape cannot be skipped silently.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Mesh.Box(new Vector3(2, 1, 3)),
        "sphere" => Mesh.Sphere(0.5f),
        "cylinder" => Mesh.Cylinder(0.5f, 2f),
        "capsule" => Mesh.Capsule(0.5f, 2f),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_of_a_primitive_is_wound_to_face_outwards(string shape)
    {
        var mesh = Make(shape);
        // Twelve is what a box needs, two triangles for each of six faces, and the rounder shapes
        // need at least as many.
        Assert.True(mesh.TriangleCount >= 12);
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            var facing = Vector3.Cross(b - a, c - a);
            // The shapes are convex and centred on the origin, so the vector to a triangle's
            // middle points outwards and must agree with the winding's normal. A triangle without
            // area gives 0 and fails too.
            Assert.True(Vector3.Dot(facing, (a + b + c) / 3f) > 0, $"{shape} triangle {t / 3} faces inwards");
        }
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
    }

    [Theory]
    [InlineData("box", 1f, 0.5f, 1.5f)]
    [InlineData("sphere", 0.5f, 0.5f, 0.5f)]
    [InlineData("cylinder", 0.5f, 1f, 0.5f)]
    [InlineData("capsule", 0.5f, 1f, 0.5f)]
    public void Primitives_are_centred_on_the_origin_with_the_asked_size(string shape, float x, float y, float z)
    {
        var mesh = Make(shape);
        var max = mesh.Vertices.Aggregate(Vector3.Max);
        var min = mesh.Vertices.Aggregate(Vector3.Min);
        // These are half extents: the box of 2 by 1 by 3 reaches (1, 0.5, 1.5). The capsule's
        // height of 2 includes its round caps, so it ends at y 1 like the cylinder.
        Assert.Equal(new Vector3(x, y, z), max, new ToleranceComparer());
        Assert.Equal(-new Vector3(x, y, z), min, new ToleranceComparer());
    }

    [Fact]
    public void A_faceted_mesh_gets_one_flat_normal_per_triangle_and_bad_indices_are_refused()
    {
        var mesh = Mesh.Faceted("Ramp", [new(0, 0, 0), new(0, 1, 1), new(1, 0, 0)], [0, 1, 2]);
        // The edges from the first corner are (0, 1, 1) and (1, 0, 0), and their cross product is
        // (0, 1, -1).
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.Normalize(new Vector3(0, 1, -1)), n, new ToleranceComparer()));
        // The vertex, normal and texture coordinate lists all have length 1, so the index is the
        // only thing out of range.
        var error = Assert.Throws<ArgumentException>(() => new Mesh("Broken", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [0, 0, 3]));
        Assert.Contains("index 3", error.Message);
    }

    private sealed class ToleranceComparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Vectors that count as equal must share a hash, and equality within a tolerance allows no
        /// finer one than a constant.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
