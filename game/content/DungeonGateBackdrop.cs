/*
 * Sets the world's fog and ambient light, then builds the scene from scaled copies of one unit
 * box, two torches and a faint directional light. Build is the entry: it places stone and iron
 * through Piece and the torches through Torch, and both of those create their objects through
 * Renderer. Meshes and materials are static, so repeated builds share them, while the objects are
 * made anew on each call. No camera is created here: the caller puts one at CameraPosition, and
 * the fog distances are matched to that spot.
 */
using System.Numerics;
using Engine.Rendering;
using Engine;
using Game.Code.Utilities;
using Game.Components;

namespace Game.Content;

/// <summary>The menu's backdrop: a stone gate with an iron portcullis at the end of a short hall, lit by two torches,
/// the dungeon fading into darkness behind the bars.</summary>
public static class DungeonGateBackdrop
{
    /// <summary>
    /// A side of 1 lets Piece use an object's scale directly as its size.
    /// </summary>
    private static readonly Mesh UnitBox = Mesh.Box(1f);
    private static readonly Mesh TorchHandle = Mesh.Cylinder(0.06f, 0.6f, 10);
    private static readonly Mesh Flame = Mesh.Sphere(0.14f, 8, 10);

    private static readonly Material Stone = new("Gate Stone") { Color = new Color(0.42f, 0.39f, 0.36f) };
    private static readonly Material DarkStone = new("Hall Stone") { Color = new Color(0.27f, 0.25f, 0.24f) };
    private static readonly Material Floor = new("Floor Flags") { Color = new Color(0.3f, 0.27f, 0.24f) };
    private static readonly Material Iron = new("Portcullis Iron") { Color = new Color(0.12f, 0.12f, 0.13f) };
    private static readonly Material Wood = new("Torch Wood") { Color = new Color(0.3f, 0.18f, 0.09f) };
    private static readonly Material Fire = new("Torch Flame") { Color = new Color(1f, 0.55f, 0.15f), Emission = new Color(1f, 0.5f, 0.1f), Unlit = true };

    private static readonly Color TorchLight = new(1f, 0.6f, 0.28f);

    /// <summary>Where the menu camera stands and the point it looks at.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.7f, -7.5f);
    public static readonly Vector3 CameraLookAt = new(0f, 2.9f, 0f);

    public static void Build(World world)
    {
        var settings = RenderSettings.Of(world);
        settings.Fog = true;
        settings.FogColor = new Color(0.03f, 0.025f, 0.025f);
        // Measured from the camera at z -7.5, the gate wall's face at z 0 is 7.5 away and stays
        // clear of fog. The corridor walls end at z 15.5, 23 away, past the full fog at 20, so the
        // corridor's open end does not show. Moving the camera or the walls means checking both
        // distances.
        settings.FogStartDistance = 9f;
        settings.FogEndDistance = 20f;
        settings.AmbientLight = new Color(0.16f, 0.13f, 0.13f);
        settings.BackgroundColor = new Color(0.02f, 0.015f, 0.015f);

        var root = world.CreateObject("Dungeon Gate").Transform;

        // the hall in front of the gate, and the corridor behind it that fades into the fog
        Piece(world, root, "Floor", Floor, new Vector3(0f, -0.1f, 4f), new Vector3(12f, 0.2f, 26f));
        Piece(world, root, "Ceiling", DarkStone, new Vector3(0f, 7.1f, 4f), new Vector3(12f, 0.2f, 26f));
        Piece(world, root, "Hall Wall Left", DarkStone, new Vector3(-6.5f, 3.5f, -4f), new Vector3(1f, 7f, 9f));
        Piece(world, root, "Hall Wall Right", DarkStone, new Vector3(6.5f, 3.5f, -4f), new Vector3(1f, 7f, 9f));
        Piece(world, root, "Corridor Wall Left", DarkStone, new Vector3(-2.2f, 2.5f, 8f), new Vector3(1f, 5f, 15f));
        Piece(world, root, "Corridor Wall Right", DarkStone, new Vector3(2.2f, 2.5f, 8f), new Vector3(1f, 5f, 15f));

        // the wall with its opening, framed by two pillars and a lintel
        Piece(world, root, "Gate Wall Left", Stone, new Vector3(-4f, 3.5f, 0.5f), new Vector3(5f, 7f, 1f));
        Piece(world, root, "Gate Wall Right", Stone, new Vector3(4f, 3.5f, 0.5f), new Vector3(5f, 7f, 1f));
        // Bridges the gap from x -1.5 to 1.5 between the side walls, with its lower edge at 4.5.
        // The lintel, from 4.35 to 5.05, covers that edge.
        Piece(world, root, "Gate Wall Top", Stone, new Vector3(0f, 5.75f, 0.5f), new Vector3(3f, 2.5f, 1f));
        Piece(world, root, "Pillar Left", Stone, new Vector3(-1.75f, 2.2f, 0.2f), new Vector3(0.6f, 4.4f, 1.4f));
        Piece(world, root, "Pillar Right", Stone, new Vector3(1.75f, 2.2f, 0.2f), new Vector3(0.6f, 4.4f, 1.4f));
        Piece(world, root, "Lintel", Stone, new Vector3(0f, 4.7f, 0.2f), new Vector3(4.3f, 0.7f, 1.5f));

        // Seven bars stand at x -1.2 to 1.2 with gaps of 0.3, and cross bars lie at heights 0.9,
        // 2.1 and 3.3. The cross bars end at x -1.45 and 1.45, just where the pillars' inner faces
        // are, so a change to the pillars needs one here.
        var portcullis = world.CreateObject("Portcullis", root).Transform;
        for (var i = 0; i < 7; i++)
            Piece(world, portcullis, $"Bar {i}", Iron, new Vector3(-1.2f + 0.4f * i, 2f, 0.5f), new Vector3(0.1f, 4f, 0.1f));
        for (var i = 0; i < 3; i++)
            Piece(world, portcullis, $"Cross Bar {i}", Iron, new Vector3(0f, 0.9f + 1.2f * i, 0.5f), new Vector3(2.9f, 0.1f, 0.1f));

        Torch(world, root, "Torch Left", new Vector3(-3f, 2.7f, -0.15f));
        Torch(world, root, "Torch Right", new Vector3(3f, 2.7f, -0.15f));

        var moon = world.CreateObject("Cold Light", root).AddComponent<Light>();
        moon.Type = LightType.Directional;
        moon.Color = new Color(0.55f, 0.6f, 0.8f);
        moon.Intensity = 0.25f;
        // Only the direction counts for a directional light; aiming from its own position gives
        // the same slant wherever it stands: down and towards the gate, onto the faces the camera
        // sees.
        moon.Transform.LookAt(moon.Transform.Position + new Vector3(0.3f, -1f, 0.6f));
    }

    private static void Torch(World world, Transform parent, string name, Vector3 position)
    {
        var torch = world.CreateObject(name, parent).Transform;
        torch.LocalPosition = position;
        var handle = Renderer(world, torch, "Handle", TorchHandle, Wood);
        // Tilts the top about 20 degrees out from the wall, towards the camera. That brings the
        // tip to roughly (0, 0.28, -0.1), which is why the flame's offset has the same -0.1;
        // change the two together.
        handle.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.35f);

        var flame = Renderer(world, torch, "Flame", Flame, Fire);
        flame.Transform.LocalPosition = new Vector3(0f, 0.38f, -0.1f);
        var pulse = flame.GameObject.AddComponent<ScaleLoop>();
        pulse.SizeOffset = new Vector3(0.05f, 0.25f, 0.05f);
        pulse.Duration = 0.35f;

        var light = world.CreateObject("Light", torch).AddComponent<Light>();
        // Stands about one unit out from the wall's face, so the light spreads over the stone
        // instead of grazing it from the flame.
        light.Transform.LocalPosition = new Vector3(0f, 0.5f, -0.9f);
        light.Type = LightType.Point;
        light.Color = TorchLight;
        light.Range = 9f;
        // Equals TorchFlicker's default base level, so the light starts without a jump. A new
        // value here alone would not last, as the flicker eases back to its own base.
        light.Intensity = 1.6f;
        light.GameObject.AddComponent<TorchFlicker>();
    }

    private static void Piece(World world, Transform parent, string name, Material material, Vector3 position, Vector3 size)
    {
        var renderer = Renderer(world, parent, name, UnitBox, material);
        renderer.Transform.LocalPosition = position;
        renderer.Transform.LocalScale = size;
    }

    private static MeshRenderer Renderer(World world, Transform parent, string name, Mesh mesh, Material material)
    {
        var renderer = world.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return renderer;
    }
}
