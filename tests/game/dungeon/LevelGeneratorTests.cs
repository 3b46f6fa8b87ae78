/*
 * Pins down how LevelGeneratorSimple turns random draws into corridors and rooms. The Generator
 * helper builds a scene holding one generator with marked templates, starts it, and then swaps in
 * the random source the test passed; the test calls GenerateLevel itself and reads the result from
 * Corridors. Scripted sources fix the draws where exact positions and turns matter, while seeded
 * ones feed the tests of general rules and frequencies. Rooms flattens a corridor's children into
 * tuples that can be compared whole.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Game.Code.Gameplay.LevelGenerator;

namespace Tests.Game.Dungeon;

public class LevelGeneratorTests
{
    /// <summary>Tells which template a room was copied from.</summary>
    private sealed class RoomKind : Component
    {
        public string Kind = "";
    }

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or random source
    /// carries over from one case to the next.
    /// </summary>
    private readonly HeadlessHost _host = GameHost.Create();
    private LevelGeneratorSimple _generator = null!;

    /// <summary>
    /// The mark is needed because placed rooms are renamed to " room: 0" and so on, which no longer
    /// tells the template.
    /// </summary>
    private static Prefab Template(string kind) => new(kind, go => go.AddComponent<RoomKind>().Kind = kind);

    /// <summary>A generator with the default numbers (unless changed) and marked templates, in a scene of its own.</summary>
    private LevelGeneratorSimple Generator(IRandomSource? random = null, int? corridors = null, int? roomsMin = null, int? roomsMax = null)
    {
        // The builder assigns _generator when Start runs it, so the field may be read only after
        // that call. Numbers left null keep the component's defaults.
        _host.World.Scenes.Register("Generator", w =>
        {
            _generator = w.CreateObject("Level").AddComponent<LevelGeneratorSimple>();
            _generator._startRoomTemplate = Template("start");
            _generator._forwardRoomTemplate = Template("forward");
            _generator._rightTurnRoomTemplate = Template("right");
            _generator._leftTurnRoomTemplate = Template("left");
            _generator._endRoomTemplate = Template("end");
            if (corridors is { } c) _generator._corridorsAmount = c;
            if (roomsMin is { } min) _generator._forwardRoomsMin = min;
            if (roomsMax is { } max) _generator._forwardRoomsMax = max;
        });
        _host.Start("Generator");
        // Replaced only after the start, so the script is consumed from its first integer by
        // GenerateLevel and not by draws made while the scene starts.
        if (random != null) _host.World.Random = random;
        return _generator;
    }

    /// <summary>
    /// Lists the rooms in child order, which the tests take as walking order. Facings are rounded
    /// to four decimals because they come out of rotations; positions are compared exactly. Each
    /// child must carry a RoomKind, so a child not made from a marked template fails here.
    /// </summary>
    private static List<(string Name, string Kind, Vector3 Position, Vector3 Facing)> Rooms(Corridor corridor) =>
        corridor.Transform.Children
            .Select(t => (t.GameObject.Name, t.GameObject.GetComponent<RoomKind>()!.Kind, t.Position, Vectors.Rounded(t.Forward, 4)))
            .ToList();

    [Fact]
    public void The_worked_example_places_every_room_and_draws_in_order()
    {
        // first direction +z, corridor 0: 3 rooms and a right turn, corridor 1: 2 rooms
        var random = new ScriptedRandom(2, 3, 0, 2);
        var generator = Generator(random, corridors: 2);

        generator.GenerateLevel();

        // The draws come as first direction, room count, then turn and room count for the next
        // corridor. The upper bound is exclusive, so (2, 5) means two to four rooms.
        Assert.Equal([(0, 4), (2, 5), (0, 2), (2, 5)], random.IntegerDraws);
        var corridors = generator.Corridors;
        Assert.Equal(2, corridors.Count);
        Assert.Equal(["Corridor 0", "Corridor 1"], corridors.Select(c => c.Transform.GameObject.Name));

        // Three rooms end at z = 3: the start room stands at the origin and is not counted, and
        // the turn room takes the place of the third forward room.
        Assert.Equal(
        [
            ("Start", "start", new Vector3(0, 0, 0), Vector3.UnitZ),
            (" room: 0", "forward", new Vector3(0, 0, 1), Vector3.UnitZ),
            (" room: 1", "forward", new Vector3(0, 0, 2), Vector3.UnitZ),
            (" room: 2", "right", new Vector3(0, 0, 3), Vector3.UnitZ),
        ], Rooms(corridors[0]));
        // The corner belongs to corridor 0, so the first room here lies one unit beyond it, at x =
        // 1, and the end room replaces the last forward room.
        Assert.Equal(
        [
            (" room: 0", "forward", new Vector3(1, 0, 3), Vector3.UnitX),
            (" room: 1", "end", new Vector3(2, 0, 3), Vector3.UnitX),
        ], Rooms(corridors[1]));

        Assert.Equal((Vector3.Zero, new Vector3(0, 0, 3), Vector3.UnitZ, 3f),
            (corridors[0].Start, corridors[0].End, corridors[0].WorldDirection, corridors[0].Size));
        // The corridor starts at the corner (0, 0, 3), the end of the one before, not at its own
        // first room; that makes its size 2 for two rooms.
        Assert.Equal((new Vector3(0, 0, 3), new Vector3(2, 0, 3), Vector3.UnitX, 2f),
            (corridors[1].Start, corridors[1].End, corridors[1].WorldDirection, corridors[1].Size));
        Assert.Equal(Vector3.Zero, generator.StartPoint);
        Assert.Equal(Vector3.UnitZ, generator.StartDirection);
    }

    [Theory]
    [InlineData(0, 1, 0, 0)]
    [InlineData(1, -1, 0, 0)]
    [InlineData(2, 0, 0, 1)]
    [InlineData(3, 0, 0, -1)]
    public void Each_first_draw_gives_its_axis_direction(int draw, float x, float y, float z)
    {
        // The second integer is the room count; with a single corridor no turn is drawn, so two
        // integers are enough.
        var generator = Generator(new ScriptedRandom(draw, 2), corridors: 1);

        generator.GenerateLevel();

        Assert.Equal(new Vector3(x, y, z), generator.StartDirection);
    }

    // which draw turns right depends on the direction: the second matrix keeps a plus sign, so it is no true rotation
    [Theory]
    [InlineData(2, 0, 1, 0, 0, "right")]
    [InlineData(2, 1, -1, 0, 0, "left")]
    [InlineData(0, 0, 0, 0, 1, "left")]
    [InlineData(0, 1, 0, 0, -1, "right")]
    [InlineData(1, 0, 0, 0, -1, "left")]
    [InlineData(1, 1, 0, 0, 1, "right")]
    [InlineData(3, 0, -1, 0, 0, "right")]
    [InlineData(3, 1, 1, 0, 0, "left")]
    public void A_turn_goes_to_its_side(int firstDraw, int turnDraw, float x, float y, float z, string turnRoom)
    {
        // The script reads first direction, two rooms, turn, two rooms. With 2 and 0 the walk goes
        // along +z and turns to +x, a right turn; with 0 and 0 it goes along +x and turns to +z, a
        // left turn.
        var generator = Generator(new ScriptedRandom(firstDraw, 2, turnDraw, 2), corridors: 2);

        generator.GenerateLevel();

        Assert.Equal(new Vector3(x, y, z), generator.Corridors[1].WorldDirection);
        // The room showing the turn is the last one of the corridor being left, not the first of
        // the one entered.
        Assert.Equal(turnRoom, Rooms(generator.Corridors[0])[^1].Kind);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_direction_is_an_exact_axis_at_right_angles_to_the_one_before(int seed)
    {
        var generator = Generator(new RandomSource(seed), corridors: 30);

        generator.GenerateLevel();

        Vector3? previous = null;
        foreach (var corridor in generator.Corridors)
        {
            var d = corridor.WorldDirection;
            // Together with the next check this leaves exactly one of X and Z at 1 or -1 and the
            // other at 0. Thirty corridors in a row would let a rounding error from repeated
            // rotations add up and show.
            Assert.Equal(1f, MathF.Abs(d.X) + MathF.Abs(d.Z));
            Assert.True(d.X is 0f or 1f or -1f && d.Z is 0f or 1f or -1f && d.Y == 0f, $"{d} has a rounding residue");
            // A zero dot product rules out both going straight on and turning back; the first
            // corridor has nothing to be compared with.
            if (previous is { } p) Assert.Equal(0f, Vector3.Dot(p, d));
            previous = d;
        }
        for (var i = 1; i < generator.Corridors.Count; i++)
            Assert.Equal(generator.Corridors[i - 1].End, generator.Corridors[i].Start);
    }

    [Fact]
    public void A_level_of_one_corridor_runs_from_the_start_room_to_the_end_room_without_a_turn()
    {
        // Four rooms are three forward rooms and the end room, which puts the end at x = 4. A draw
        // for a turn would find the script empty and throw.
        var random = new ScriptedRandom(0, 4);
        var generator = Generator(random, corridors: 1);

        generator.GenerateLevel();

        Assert.Equal([(0, 4), (2, 5)], random.IntegerDraws);
        var corridor = Assert.Single(generator.Corridors);
        Assert.Equal(["start", "forward", "forward", "forward", "end"], Rooms(corridor).Select(r => r.Kind));
        Assert.Equal(new Vector3(4, 0, 0), corridor.End);
        Assert.Equal(4f, corridor.Size);
    }

    [Fact]
    public void Corridors_of_one_room_hold_only_their_turn_or_end_room_and_the_first_also_the_start_room()
    {
        // Equal limits of 1 show that the maximum is inclusive: the count can only come out as
        // one.
        var generator = Generator(new RandomSource(7), corridors: 3, roomsMin: 1, roomsMax: 1);

        generator.GenerateLevel();

        var kinds = generator.Corridors.Select(c => Rooms(c).Select(r => r.Kind).ToArray()).ToList();
        Assert.Equal(2, kinds[0].Length);
        Assert.Equal("start", kinds[0][0]);
        Assert.Contains(kinds[0][1], new[] { "left", "right" });
        Assert.Contains(Assert.Single(kinds[1]), new[] { "left", "right" });
        Assert.Equal("end", Assert.Single(kinds[2]));
        // The size is 1 in the first corridor too, although it holds two rooms, because the start
        // room adds no length.
        Assert.All(generator.Corridors, c => Assert.Equal(1f, c.Size));
        Assert.All(generator.Corridors, c => Assert.Equal(" room: 0", c.Transform.Children[^1].GameObject.Name));
    }

    [Fact]
    public void Over_many_levels_the_first_directions_and_turn_sides_are_about_equally_frequent()
    {
        var generator = Generator(new RandomSource(11), corridors: 2);
        var firsts = new Dictionary<Vector3, int>();
        var rightTurns = 0;
        const int levels = 2000;
        for (var i = 0; i < levels; i++)
        {
            generator.GenerateLevel();
            // Counting from the end picks the two corridors of the latest level, whether or not
            // earlier ones are still in the list.
            var first = generator.Corridors[^2].WorldDirection;
            firsts[first] = firsts.GetValueOrDefault(first) + 1;
            if (LevelGeneratorSimple.IsRightTurn(first, generator.Corridors[^1].WorldDirection)) rightTurns++;
        }

        // Directions serve as dictionary keys, so a value slightly off its axis would show up as a
        // fifth entry.
        Assert.Equal(4, firsts.Count);
        // About 1000 right turns and 500 of each direction are expected from 2000 levels. The
        // standard deviations are near 22 and 19, so both margins are about five of them wide.
        Assert.InRange(rightTurns, levels / 2 - 120, levels / 2 + 120);
        Assert.All(firsts.Values, n => Assert.InRange(n, levels / 4 - 100, levels / 4 + 100));
    }
}
