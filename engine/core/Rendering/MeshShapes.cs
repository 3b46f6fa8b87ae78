/*
 * Turns sizes, or corners and triangles, into the position, normal, texture coordinate and index
 * arrays that the Mesh constructor checks. Round shapes are laid out as rows of vertices from top
 * to bottom, by Sphere itself and by Lathe for the cylinder and capsule, and Grid joins
 * neighbouring rows into triangles. Grid and the box's AddQuad leave the winding to AddTriangle,
 * which goes by the normals, so those must point outward first. Faceted works the other way round
 * and derives its normals from the caller's winding.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Builds the primitive meshes. Every shape is wound clockwise seen from outside (left-handed front faces).</summary>
internal static class MeshShapes
{
    public static Mesh Box(Vector3 size)
    {
        var h = size / 2f;
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        // each face: its normal and two in-plane axes; the triangles are wound from the normal afterwards
        void Face(Vector3 normal, Vector3 u, Vector3 w)
        {
            var c = normal * h;
            var du = u * h;
            var dw = w * h;
            var b = v.Count;
            // With size (2, 4, 6), h is (1, 2, 3) and the +x face gets (1, -2, -3), (1, -2, 3),
            // (1, 2, 3) and (1, 2, -3). Faces share no vertices, since each needs its own normal.
            // AddQuad reads these four back from index b, so they must be added before it runs.
            v.Add(c - du - dw); v.Add(c + du - dw); v.Add(c + du + dw); v.Add(c - du + dw);
            for (var i = 0; i < 4; i++) n.Add(normal);
            uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0)); uv.Add(new(0, 0));
            AddQuad(idx, normal, v, b);
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Box", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh Sphere(float radius, int rings, int segments)
    {
        // Fewer than 2 rings or 3 segments would enclose no volume, so lower counts are raised;
        // this also keeps the divisions below away from zero.
        rings = Math.Max(rings, 2);
        segments = Math.Max(segments, 3);
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            // The last column repeats the first one's position but has u = 1 instead of 0, so the
            // texture does not run backwards across the seam. With 12 rings and 16 segments this
            // makes 13 * 17 = 221 vertices.
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                v.Add(dir * radius);
                n.Add(dir);
                uv.Add(new Vector2((float)s / segments, (float)r / rings));
            }
        }
        var idx = Grid(rings, segments, v, n);
        return new Mesh("Sphere", v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh Cylinder(float radius, float height, int segments) => Lathe("Cylinder", radius, height, 0f, segments, 1);

    public static Mesh Capsule(float radius, float height, int segments)
    {
        // Height 2 and radius 0.5 leave a straight side of 1. A height below twice the radius
        // leaves 0, so the result is a sphere of that radius, taller than asked.
        var straight = MathF.Max(0f, height - 2 * radius);
        return Lathe("Capsule", radius, straight, radius, segments, 6);
    }

    /// <summary>A solid of revolution about y: a straight side of <paramref name="side"/> height, closed by flat caps
    /// (<paramref name="capRadius"/> 0) or by half spheres of that radius.</summary>
    private static Mesh Lathe(string name, float radius, float side, float capRadius, int segments, int capRings)
    {
        segments = Math.Max(segments, 3);
        var profile = new List<(float R, float Y, Vector2 N)>();
        var half = side / 2f;
        if (capRadius <= 0)
        {
            // Each rim point appears twice, with the cap's normal and with the side's, so the edge
            // is shaded sharp. The band between such twins has no area, and AddTriangle drops it.
            profile.Add((0, half, Vector2.UnitY));
            profile.Add((radius, half, Vector2.UnitY));
            profile.Add((radius, half, Vector2.UnitX));
            profile.Add((radius, -half, Vector2.UnitX));
            profile.Add((radius, -half, -Vector2.UnitY));
            profile.Add((0, -half, -Vector2.UnitY));
        }
        else
        {
            for (var i = 0; i <= capRings; i++)
            {
                var a = MathF.PI / 2 * (1 - (float)i / capRings);
                profile.Add((capRadius * MathF.Cos(a), half + capRadius * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
            // The equator is added again, lowered by the side's height; the band between the two
            // equator rows is the straight side.
            for (var i = 0; i <= capRings; i++)
            {
                var a = -MathF.PI / 2 * i / capRings;
                profile.Add((capRadius * MathF.Cos(a), -half + capRadius * MathF.Sin(a), new Vector2(MathF.Cos(a), MathF.Sin(a))));
            }
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        for (var p = 0; p < profile.Count; p++)
        {
            var (r, y, pn) = profile[p];
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2 * MathF.PI * s / segments;
                var (cos, sin) = (MathF.Cos(theta), MathF.Sin(theta));
                v.Add(new Vector3(r * cos, y, r * sin));
                n.Add(Vector3.Normalize(new Vector3(pn.X * cos, pn.Y, pn.X * sin)));
                // The v coordinate follows the row number, not the distance: a cylinder's side,
                // rows 2 to 3 of 0 to 5, covers v from 0.4 to 0.6.
                uv.Add(new Vector2((float)s / segments, (float)p / (profile.Count - 1)));
            }
        }
        var idx = Grid(profile.Count - 1, segments, v, n);
        return new Mesh(name, v.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    public static Mesh Faceted(string name, IReadOnlyList<Vector3> corners, IReadOnlyList<int> triangles)
    {
        if (triangles.Count % 3 != 0) throw new ArgumentException($"mesh '{name}': triangles come in threes");
        var v = new Vector3[triangles.Count];
        var n = new Vector3[triangles.Count];
        var uv = new Vector2[triangles.Count];
        var idx = new int[triangles.Count];
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var a = corners[triangles[t]];
            var b = corners[triangles[t + 1]];
            var c = corners[triangles[t + 2]];
            // clockwise from the front in a left-handed frame: (b - a) x (c - a) points out of the front
            var normal = Maths.Vec.Normalized(Vector3.Cross(b - a, c - a));
            for (var k = 0; k < 3; k++)
            {
                // Corners are copied for each triangle, because a shared vertex could hold only
                // one normal.
                v[t + k] = corners[triangles[t + k]];
                n[t + k] = normal;
                idx[t + k] = t + k;
            }
            uv[t] = new Vector2(0, 0);
            uv[t + 1] = new Vector2(1, 0);
            uv[t + 2] = new Vector2(0, 1);
        }
        return new Mesh(name, v, n, uv, idx);
    }

    /// <summary>Triangles of a (rows x columns) vertex grid with rows of columns + 1 vertices.</summary>
    private static List<int> Grid(int rows, int columns, List<Vector3> v, List<Vector3> n)
    {
        var idx = new List<int>();
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
            for (var s = 0; s < columns; s++)
            {
                // With 16 columns the stride is 17, so row 1, column 2 gives a = 19, b = 20, c =
                // 36, d = 37.
                var a = r * stride + s;
                var b = a + 1;
                var c = a + stride;
                var d = c + 1;
                AddTriangle(idx, v, n, a, b, d);
                AddTriangle(idx, v, n, a, d, c);
            }
        return idx;
    }

    private static void AddQuad(List<int> idx, Vector3 normal, List<Vector3> v, int b)
    {
        // Winding is worked out on a local copy with indices 0 to 3, which are then shifted by b
        // to their place in the full list.
        var n = new List<Vector3> { normal, normal, normal, normal };
        var local = new List<Vector3> { v[b], v[b + 1], v[b + 2], v[b + 3] };
        var tmp = new List<int>();
        AddTriangle(tmp, local, n, 0, 1, 2);
        AddTriangle(tmp, local, n, 0, 2, 3);
        foreach (var i in tmp) idx.Add(b + i);
    }

    /// <summary>Adds a triangle wound so that its front faces along the vertices' normals; degenerate ones are skipped.</summary>
    private static void AddTriangle(List<int> idx, List<Vector3> v, List<Vector3> n, int a, int b, int c)
    {
        var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
        // At a pole or cap centre a whole row shares one point, so one triangle of each quad there
        // collapses and is left out. The limit is absolute: legs of 0.0001 at a right angle give
        // 1e-16 and are skipped too.
        if (cross.LengthSquared() < 1e-14f) return;
        var outward = n[a] + n[b] + n[c];
        // Swapping the last two corners reverses the winding, so callers may pass corners in
        // either order.
        if (Vector3.Dot(cross, outward) >= 0) { idx.Add(a); idx.Add(b); idx.Add(c); }
        else { idx.Add(a); idx.Add(c); idx.Add(b); }
    }
}
