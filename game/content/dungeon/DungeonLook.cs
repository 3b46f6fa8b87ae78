using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Code.Global;

namespace Game.Content.Dungeon;

/// <summary>The dungeon's shared materials and box meshes, and a helper that adds a drawn part to an object.</summary>
/// <remarks>Materials and meshes are process-wide, so every room copy draws with the same few of them; each new game
/// world makes its meshes afresh.</remarks>
public static class DungeonLook
{
    public static readonly Material Floor = new("Dungeon Floor") { Color = new Color(0.32f, 0.29f, 0.26f) };
    public static readonly Material Wall = new("Dungeon Wall") { Color = new Color(0.45f, 0.42f, 0.38f) };
    public static readonly Material Ceiling = new("Dungeon Ceiling") { Color = new Color(0.22f, 0.2f, 0.19f) };
    public static readonly Material Pillar = new("Dungeon Pillar") { Color = new Color(0.52f, 0.5f, 0.46f) };
    public static readonly Material Wood = new("Torch Wood") { Color = new Color(0.35f, 0.22f, 0.12f) };
    public static readonly Material Flame = new("Torch Flame") { Color = new Color(1f, 0.55f, 0.15f), Unlit = true };
    public static readonly Material Iron = new("Gate Iron") { Color = new Color(0.18f, 0.18f, 0.2f) };
    public static readonly Material Daylight = new("Exit Daylight") { Color = new Color(0.95f, 0.92f, 0.75f), Unlit = true };

    public static readonly Color TorchLight = new(1f, 0.62f, 0.3f);

    /// <summary>The box meshes made so far in one world, by full size.</summary>
    private sealed class Boxes : Dictionary<Vector3, Mesh>;

    /// <summary>A box mesh of the given full size, shared by every box of that size in <paramref name="world"/>.</summary>
    public static Mesh Box(World world, Vector3 size)
    {
        var boxes = world.GetOrAddService(static _ => new Boxes());
        if (!boxes.TryGetValue(size, out var mesh))
        {
            mesh = Mesh.Box(size);
            boxes[size] = mesh;
        }
        return mesh;
    }

    /// <summary>Adds a child of <paramref name="parent"/> drawing a box of <paramref name="size"/> centred at
    /// <paramref name="localPosition"/>; a <paramref name="solid"/> one also gets a static collider of the same size.</summary>
    public static GameObject AddBox(GameObject parent, string name, Vector3 size, Vector3 localPosition, Material material, bool solid = false)
    {
        var part = parent.World.CreateObject(name, parent.Transform);
        part.Transform.LocalPosition = localPosition;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Box(parent.World, size);
        renderer.Material = material;
        if (solid) part.AddComponent<BoxCollider>().Size = size;
        return part;
    }
}
