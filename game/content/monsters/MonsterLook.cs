using Game.Content.Dungeon;
using Engine;
using System.Numerics;
using Engine.Rendering;

namespace Game.Content.Monsters;

/// <summary>The monsters' shared materials and meshes. Each model draws its body with one material (the one swapped
/// for ice and for death); eyes, shields and armour keep their own.</summary>
public static class MonsterLook
{
    // the corridor is lit by torches and a lantern only: the skins are bright and glow a little of their own, so a
    // grunt or a shield-bearer reads against the dark stone at a glance
    public static readonly Material GruntSkin = new("Grunt Skin") { Color = new Color(0.52f, 0.8f, 0.34f), Emission = new Color(0.07f, 0.12f, 0.04f) };
    public static readonly Material ShieldBearerSkin = new("Shield-Bearer Skin") { Color = new Color(0.86f, 0.58f, 0.42f), Emission = new Color(0.12f, 0.07f, 0.04f) };
    // a flyer hovers high, where the torchlight hardly reaches: it glows the most of them
    public static readonly Material FlyerSkin = new("Flyer Skin") { Color = new Color(0.78f, 0.42f, 0.92f), Emission = new Color(0.2f, 0.08f, 0.24f) };
    public static readonly Material BruteSkin = new("Brute Skin") { Color = new Color(0.6f, 0.22f, 0.18f) };
    public static readonly Material Straw = new("Dummy Straw") { Color = new Color(0.78f, 0.66f, 0.36f) };

    public static readonly Material Armour = new("Monster Armour") { Color = new Color(0.6f, 0.62f, 0.68f) };
    // painted blue: plain wood was brown on the brown stone, and the shield must stand out from the head and legs it
    // guards
    public static readonly Material ShieldWood = new("Shield Wood") { Color = new Color(0.25f, 0.42f, 0.82f), Emission = new Color(0.04f, 0.07f, 0.14f) };
    public static readonly Material ShieldRim = new("Shield Rim") { Color = new Color(0.82f, 0.8f, 0.72f) };
    public static readonly Material Wood = new("Dummy Post") { Color = new Color(0.33f, 0.22f, 0.13f) };
    /// <summary>The eyes at rest and at the attack's first and second charge.</summary>
    public static readonly Material EyesWhite = new("Monster Eyes White") { Color = new Color(0.95f, 0.95f, 0.9f), Unlit = true };
    public static readonly Material EyesYellow = new("Monster Eyes Yellow") { Color = new Color(1f, 0.82f, 0.1f), Unlit = true };
    public static readonly Material EyesRed = new("Monster Eyes Red") { Color = new Color(1f, 0.12f, 0.08f), Unlit = true };
    public static readonly Material Wing = new("Flyer Wing") { Color = new Color(0.5f, 0.26f, 0.6f), Emission = new Color(0.1f, 0.04f, 0.12f) };

    /// <summary>What every dead monster turns to.</summary>
    public static readonly Material Dead = new("Monster Dead") { Color = new Color(0.3f, 0.28f, 0.27f) };

    /// <summary>A frozen monster.</summary>
    public static readonly Material Ice = new("Monster Ice") { Color = new Color(0.62f, 0.85f, 1f), Emission = new Color(0.1f, 0.25f, 0.4f) };

    /// <summary>The sphere meshes made so far in one world, by radius.</summary>
    private sealed class Spheres : Dictionary<float, Mesh>;

    public static Mesh Box(World world, Vector3 size) => DungeonLook.Box(world, size);

    public static Mesh Sphere(World world, float radius)
    {
        // few rings and segments: the monsters are meant to look faceted
        var spheres = world.GetOrAddService(static _ => new Spheres());
        if (!spheres.TryGetValue(radius, out var mesh)) spheres[radius] = mesh = Mesh.Sphere(radius, 6, 8);
        return mesh;
    }
}
