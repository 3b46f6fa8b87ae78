/*
 * Defines the room prefabs, each a name with a delegate that adds parts under a root object. The
 * delegates share BuildShell for the floor, ceiling, walls and pillars, then add torches, a light
 * or the exit gate as the room needs. Positions are local to the root, with the floor's top at y =
 * 0, so a room can be placed by its centre alone. Rooms join only where both leave out the wall on
 * their shared side.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Code.Global;

namespace Game.Content.Dungeon;

/// <summary>The five room templates of the level generator: square rooms of <see cref="ROOM_SIZE"/> units centred on
/// their grid point, facing their corridor along local +z (the player comes in from -z).</summary>
public static class DungeonRooms
{
    public const float ROOM_SIZE = 4f;

    private const float HALF = ROOM_SIZE / 2f;
    private const float WALL_HEIGHT = 3.4f;
    private const float WALL_THICKNESS = 0.4f;
    /// <summary>
    /// Centre line of a wall, set in by half its thickness so that its outer face lies on the
    /// room's edge: 2 - 0.2 = 1.8, so a wall fills 1.6 to 2.0 and does not overlap the next room's.
    /// </summary>
    private const float WALL_LINE = HALF - WALL_THICKNESS / 2f;
    private const float PILLAR_SIZE = 0.6f;

    /// <summary>
    /// One bit per side, so a single value can name several walls: Left | Right is 3. A side left
    /// out stays open.
    /// </summary>
    [Flags]
    private enum Side
    {
        None = 0,
        Left = 1,
        Right = 2,
        Front = 4,
        Back = 8,
    }

    public static readonly Prefab Start = Room("Start Room", Side.Left | Side.Right | Side.Back, torches: true, light: true);
    /// <summary>
    /// Has no light of its own; a light at the centre of a neighbouring room reaches 9 units, past
    /// this room's far edge 6 units away.
    /// </summary>
    public static readonly Prefab Forward = Room("Forward Room", Side.Left | Side.Right, torches: true, light: false);

    /// <summary>Open to the right (+x), where the next corridor leaves.</summary>
    public static readonly Prefab RightTurn = Room("Right Turn Room", Side.Left | Side.Front, torches: false, light: true);

    /// <summary>Open to the left (-x), where the next corridor leaves.</summary>
    public static readonly Prefab LeftTurn = Room("Left Turn Room", Side.Right | Side.Front, torches: false, light: true);

    public static readonly Prefab End = new("End Room", root =>
    {
        // The front is left out here because BuildExitGate fills that side; the back stays open as
        // the way in.
        BuildShell(root, Side.Left | Side.Right);
        BuildExitGate(root);
        AddLight(root, new Vector3(0f, 2.6f, 0f));
    });

    private static Prefab Room(string name, Side walls, bool torches, bool light) => new(name, root =>
    {
        BuildShell(root, walls);
        if (torches)
        {
            // Moves from the wall's centre line to its inner face, x = -1.6 on the left and 1.6 on
            // the right.
            AddTorch(root, "Torch Left", new Vector3(-WALL_LINE + WALL_THICKNESS / 2f, 0f, 0f), facing: 1f);
            AddTorch(root, "Torch Right", new Vector3(WALL_LINE - WALL_THICKNESS / 2f, 0f, 0f), facing: -1f);
        }
        if (light) AddLight(root, new Vector3(0f, 2.6f, 0f));
    });

    /// <summary>Floor (the walkable layer), ceiling, the walls of <paramref name="walls"/> and a pillar in every corner.</summary>
    private static void BuildShell(GameObject root, Side walls)
    {
        // Centred half its thickness below zero, which puts the walking surface exactly at y = 0.
        // The ceiling is raised by the same half, so its underside meets the wall tops at 3.4.
        var floor = DungeonLook.AddBox(root, "Floor", new Vector3(ROOM_SIZE, 0.2f, ROOM_SIZE), new Vector3(0f, -0.1f, 0f), DungeonLook.Floor, solid: true);
        floor.Layer = Layer.Floor;
        DungeonLook.AddBox(root, "Ceiling", new Vector3(ROOM_SIZE, 0.2f, ROOM_SIZE), new Vector3(0f, WALL_HEIGHT + 0.1f, 0f), DungeonLook.Ceiling, solid: true);

        var alongZ = new Vector3(WALL_THICKNESS, WALL_HEIGHT, ROOM_SIZE);
        var alongX = new Vector3(ROOM_SIZE, WALL_HEIGHT, WALL_THICKNESS);
        var y = WALL_HEIGHT / 2f;
        if (walls.HasFlag(Side.Left)) DungeonLook.AddBox(root, "Wall Left", alongZ, new Vector3(-WALL_LINE, y, 0f), DungeonLook.Wall, solid: true);
        if (walls.HasFlag(Side.Right)) DungeonLook.AddBox(root, "Wall Right", alongZ, new Vector3(WALL_LINE, y, 0f), DungeonLook.Wall, solid: true);
        if (walls.HasFlag(Side.Front)) DungeonLook.AddBox(root, "Wall Front", alongX, new Vector3(0f, y, WALL_LINE), DungeonLook.Wall, solid: true);
        if (walls.HasFlag(Side.Back)) DungeonLook.AddBox(root, "Wall Back", alongX, new Vector3(0f, y, -WALL_LINE), DungeonLook.Wall, solid: true);

        // corner pillars also close the seams where a turn room meets the next corridor's walls
        var pillar = new Vector3(PILLAR_SIZE, WALL_HEIGHT, PILLAR_SIZE);
        // Each pair gives the signs of a corner. A pillar centred at 1.8 covers 1.5 to 2.1,
        // standing 0.1 proud of the wall's inner face and reaching 0.1 beyond the room's edge.
        foreach (var (x, z) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
            DungeonLook.AddBox(root, "Pillar", pillar, new Vector3(x * WALL_LINE, y, z * WALL_LINE), DungeonLook.Pillar, solid: true);
    }

    /// <summary>A bracket with a glowing flame on a side wall; <paramref name="facing"/> is +1 for the left wall, -1 for the right.</summary>
    private static void AddTorch(GameObject root, string name, Vector3 wallPoint, float facing)
    {
        var torch = root.World.CreateObject(name, root.Transform);
        torch.Transform.LocalPosition = wallPoint + new Vector3(0f, 2.2f, 0f);
        // Multiplying by facing pushes the parts away from either wall into the room: the handle
        // is 0.06 wide and centred 0.08 out, so it clears the wall by 0.05.
        DungeonLook.AddBox(torch, "Handle", new Vector3(0.06f, 0.3f, 0.06f), new Vector3(facing * 0.08f, 0f, 0f), DungeonLook.Wood);
        DungeonLook.AddBox(torch, "Flame", new Vector3(0.09f, 0.13f, 0.09f), new Vector3(facing * 0.08f, 0.21f, 0f), DungeonLook.Flame);

        var sparks = root.World.CreateObject("Sparks", torch.Transform);
        // Just above the flame, whose top is at 0.21 + 0.065 = 0.275.
        sparks.Transform.LocalPosition = new Vector3(facing * 0.08f, 0.28f, 0f);
        var particles = sparks.AddComponent<ParticleSystem>();
        particles.Looping = true;
        particles.EmissionRate = 10f;
        particles.StartLifetime = 0.5f;
        particles.StartVelocity = new Vector3(0f, 0.6f, 0f);
        particles.VelocityRandomness = 0.15f;
        particles.StartSize = 0.12f;
        particles.EndSize = 0.02f;
        particles.StartColor = new Color(1f, 0.75f, 0.3f);
        // Zero alpha at the end lets a spark fade out rather than vanish at full strength.
        particles.EndColor = new Color(1f, 0.3f, 0.05f, 0f);
    }

    private static void AddLight(GameObject root, Vector3 localPosition)
    {
        var go = root.World.CreateObject("Torch Light", root.Transform);
        go.Transform.LocalPosition = localPosition;
        var light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = DungeonLook.TorchLight;
        light.Intensity = 1.2f;
        light.Range = 9f;
    }

    /// <summary>The front wall of the end room with a barred gate and daylight behind it.</summary>
    private static void BuildExitGate(GameObject root)
    {
        const float gateWidth = 2f;
        const float gateHeight = 2.6f;
        // The opening takes the middle 2 of 4 units, leaving two pieces 1 wide centred at x = -1.5
        // and 1.5. The lintel fills the remaining height above it, from 2.6 to 3.4.
        var sideWidth = (ROOM_SIZE - gateWidth) / 2f;
        var sideX = gateWidth / 2f + sideWidth / 2f;
        DungeonLook.AddBox(root, "Wall Front Left", new Vector3(sideWidth, WALL_HEIGHT, WALL_THICKNESS), new Vector3(-sideX, WALL_HEIGHT / 2f, WALL_LINE), DungeonLook.Wall, solid: true);
        DungeonLook.AddBox(root, "Wall Front Right", new Vector3(sideWidth, WALL_HEIGHT, WALL_THICKNESS), new Vector3(sideX, WALL_HEIGHT / 2f, WALL_LINE), DungeonLook.Wall, solid: true);
        var lintelHeight = WALL_HEIGHT - gateHeight;
        DungeonLook.AddBox(root, "Lintel", new Vector3(gateWidth, lintelHeight, WALL_THICKNESS), new Vector3(0f, gateHeight + lintelHeight / 2f, WALL_LINE), DungeonLook.Wall, solid: true);

        var gate = root.World.CreateObject("Exit Gate", root.Transform);
        gate.Transform.LocalPosition = new Vector3(0f, 0f, WALL_LINE);
        for (var i = 0; i < 7; i++)
        {
            // Spreads the seven bars evenly from x = -0.85 to 0.85, about 0.28 apart; the divisor
            // is the number of gaps, one less than the bar count in the loop.
            var x = -gateWidth / 2f + 0.15f + i * (gateWidth - 0.3f) / 6f;
            DungeonLook.AddBox(gate, "Bar", new Vector3(0.06f, gateHeight, 0.06f), new Vector3(x, gateHeight / 2f, 0f), DungeonLook.Iron);
        }
        DungeonLook.AddBox(gate, "Crossbar", new Vector3(gateWidth, 0.08f, 0.08f), new Vector3(0f, gateHeight * 0.6f, 0f), DungeonLook.Iron);
        // Sits 0.2 behind the bars, on the room's outer edge, so the bars stand out in front of
        // it. Like them it has no collider.
        DungeonLook.AddBox(gate, "Daylight", new Vector3(gateWidth, gateHeight, 0.05f), new Vector3(0f, gateHeight / 2f, WALL_THICKNESS / 2f), DungeonLook.Daylight);
    }
}
