using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Content.Weapons;

/// <summary>Materials and low-poly meshes of the weapons and the hands, and a helper that adds a drawn part.</summary>
/// <remarks>Built along the weapon's own up axis (blade tip, axe head, flask neck at +y), the way a weapon sits in a
/// hand and the way it sticks into what it hits.</remarks>
public static class WeaponLook
{
    public static readonly Material Steel = new("Weapon Steel") { Color = new Color(0.78f, 0.8f, 0.84f) };
    public static readonly Material DarkSteel = new("Weapon Dark Steel") { Color = new Color(0.35f, 0.36f, 0.4f) };
    public static readonly Material Handle = new("Weapon Handle") { Color = new Color(0.36f, 0.22f, 0.12f) };
    public static readonly Material Leather = new("Weapon Leather") { Color = new Color(0.2f, 0.12f, 0.08f) };
    public static readonly Material FireGlass = new("Fire Flask Glass") { Color = new Color(1f, 0.45f, 0.1f), Emission = new Color(0.55f, 0.18f, 0.02f) };
    public static readonly Material Cork = new("Flask Cork") { Color = new Color(0.6f, 0.45f, 0.28f) };
    public static readonly Material Ice = new("Ice Shard") { Color = new Color(0.6f, 0.85f, 1f), Emission = new Color(0.1f, 0.25f, 0.4f) };
    public static readonly Material ChargeGlow = new("Charge Glow") { Color = new Color(1f, 0.95f, 0.6f), Unlit = true };
    public static readonly Material ChargeOutline = new("Charge Outline") { Color = new Color(0.02f, 0.02f, 0.03f), Unlit = true };
    public static readonly Material Skin = new("Hand Skin") { Color = new Color(0.86f, 0.64f, 0.5f) };
    public static readonly Material Sleeve = new("Hand Sleeve") { Color = new Color(0.3f, 0.22f, 0.36f) };
    public static readonly Material Bracer = new("Hand Bracer") { Color = new Color(0.42f, 0.28f, 0.16f) };

    /// <summary>A flat blade: a tapered, double-bevelled prism from its base at y = 0 up to its tip.</summary>
    public static readonly Mesh KnifeBlade = Blade("Knife Blade", width: 0.028f, thickness: 0.008f, length: 0.11f);

    /// <summary>A wedge-shaped axe head, its edge towards +x.</summary>
    public static readonly Mesh AxeHead = Convex("Axe Head",
    [
        new(-0.012f, -0.02f, -0.008f), new(-0.012f, 0.02f, -0.008f), new(-0.012f, 0.02f, 0.008f), new(-0.012f, -0.02f, 0.008f),
        new(0.06f, -0.045f, 0f), new(0.06f, 0.045f, 0f),
    ],
    [
        0, 1, 5, 0, 5, 4, // back face side
        3, 4, 5, 3, 5, 2, // front face side
        1, 2, 5, 0, 4, 3, // top and bottom
        0, 3, 2, 0, 2, 1, // the butt
    ]);

    /// <summary>An elongated, faceted crystal from y = -0.06 to its tip at y = 0.09.</summary>
    public static readonly Mesh Shard = Crystal("Ice Shard", radius: 0.022f, bottom: -0.06f, middle: 0.01f, top: 0.09f, sides: 5);

    public static readonly Mesh FlaskBody = Mesh.Sphere(0.042f, 4, 6);
    public static readonly Mesh FlaskNeck = Mesh.Cylinder(0.014f, 0.035f, 6);

    /// <summary>Adds a child of <paramref name="parent"/> drawing <paramref name="mesh"/> at a local pose.</summary>
    public static GameObject AddPart(GameObject parent, string name, Mesh mesh, Material material, Vector3 localPosition, Quaternion? localRotation = null)
    {
        var part = parent.World.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        if (localRotation is { } rotation) part.Transform.LocalRotation = rotation;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return part;
    }

    /// <summary>A faceted convex solid; each triangle is wound to face away from the solid's centre, whichever way it was listed.</summary>
    private static Mesh Convex(string name, IReadOnlyList<Vector3> corners, IReadOnlyList<int> triangles)
    {
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= corners.Count;
        var wound = new int[triangles.Count];
        for (var t = 0; t < triangles.Count; t += 3)
        {
            var (a, b, c) = (triangles[t], triangles[t + 1], triangles[t + 2]);
            var normal = Vector3.Cross(corners[b] - corners[a], corners[c] - corners[a]);
            var outward = (corners[a] + corners[b] + corners[c]) / 3f - centre;
            if (Vector3.Dot(normal, outward) < 0f) (b, c) = (c, b);
            (wound[t], wound[t + 1], wound[t + 2]) = (a, b, c);
        }
        return Mesh.Faceted(name, corners, wound);
    }

    private static Mesh Blade(string name, float width, float thickness, float length)
    {
        var w = width / 2f;
        var t = thickness / 2f;
        var shoulder = length * 0.7f;
        // base edge, the spine ridge on both faces, and the tip
        Vector3[] c =
        [
            new(-w, 0f, 0f), new(w, 0f, 0f), new(0f, 0f, -t), new(0f, 0f, t),
            new(-w, shoulder, 0f), new(w, shoulder, 0f), new(0f, shoulder, -t), new(0f, shoulder, t),
            new(0f, length, 0f),
        ];
        int[] tris =
        [
            0, 4, 6, 0, 6, 2, 2, 6, 5, 2, 5, 1, // back bevels
            0, 3, 7, 0, 7, 4, 3, 1, 5, 3, 5, 7, // front bevels
            4, 8, 6, 6, 8, 5, 7, 8, 4, 5, 8, 7, // the point
            0, 2, 1, 0, 1, 3,                   // the base
        ];
        return Convex(name, c, tris);
    }

    private static Mesh Crystal(string name, float radius, float bottom, float middle, float top, int sides)
    {
        var corners = new List<Vector3> { new(0f, bottom, 0f), new(0f, top, 0f) };
        for (var i = 0; i < sides; i++)
        {
            var angle = i * MathF.Tau / sides;
            corners.Add(new Vector3(MathF.Cos(angle) * radius, middle, MathF.Sin(angle) * radius));
        }
        var tris = new List<int>();
        for (var i = 0; i < sides; i++)
        {
            var a = 2 + i;
            var b = 2 + (i + 1) % sides;
            tris.AddRange([1, b, a, 0, a, b]);
        }
        return Convex(name, corners, tris);
    }
}
