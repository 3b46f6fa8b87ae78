/*
 * Checks how layer names, indices and bit masks agree with the layer table of the configured game
 * world. Layer values are looked up when read, so they change when a name is erased, another host
 * is created or the running world is cleared. The last test reads the physics collision matrix for
 * chosen pairs of layers.
 */
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.Code.Global;

namespace Tests.Game.Shell;

public class LayerTests
{
    private readonly HeadlessHost _host = GameHost.Create();

    /// <summary>
    /// Rows hold functions instead of indices because xUnit reads member data before it builds the
    /// test instance. The layer is thus looked up after the constructor has made the host.
    /// </summary>
    public static TheoryData<string, Func<int>> Layers => new()
    {
        { "Default", () => Layer.Default },
        { "Pointer", () => Layer.Pointer },
        { "Weapon", () => Layer.Weapon },
        { "Floor", () => Layer.Floor },
        { "ThrowingWeapon", () => Layer.ThrowingWeapon },
        { "Monster", () => Layer.Monster },
        { "Player", () => Layer.Player },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Each_layer_is_named_in_the_project_table_and_its_masks_agree(string name, Func<int> layer)
    {
        var index = layer();

        Assert.InRange(index, 0, 31);
        Assert.Equal(name, _host.World.Layers.LayerToName(index));
        // For example, index 5 gives 1 << 5 = 32.
        Assert.Equal(1 << index, index.ToMask());
        Assert.Equal(index.ToMask(), name.ToMask());
    }

    [Fact]
    public void The_seven_layers_are_distinct()
    {
        var indices = Layers.Select(row => ((Func<int>)row[1])()).ToList();

        Assert.Equal(7, indices.Distinct().Count());
    }

    /// <summary>
    /// 31 would fit in a mask but has no name. C# takes an int shift count modulo 32, so a bare 1
    /// &lt;&lt; 40 would be 1 &lt;&lt; 8 = 256, the mask of another layer.
    /// </summary>
    [Theory]
    [InlineData(31)]
    [InlineData(-1)]
    [InlineData(40)]
    public void An_unnamed_layer_index_gives_the_empty_mask(int layer) => Assert.Equal(0, layer.ToMask());

    [Fact]
    public void A_name_missing_from_the_table_gives_minus_one_and_the_empty_mask()
    {
        _host.World.Layers.SetName(Layer.Monster, "");

        Assert.Equal(-1, Layer.Monster);
        Assert.Equal(0, "Monster".ToMask());
        Assert.Equal(0, "Nothing".ToMask());
    }

    [Fact]
    public void Layers_are_those_of_the_game_world_configured_last()
    {
        _host.World.Layers.SetName(Layer.Monster, "");
        // The second host brings its own table, so the name erased in the first one is back.
        var next = GameHost.Create();

        Assert.Equal(5, Layer.Monster);
        Assert.Equal("Monster", next.World.Layers.LayerToName(5));
    }

    [Fact]
    public void Before_a_game_world_is_configured_no_layer_has_a_name()
    {
        RunningWorld.Clear();

        Assert.Equal(-1, Layer.Default);
        Assert.Equal(0, "Default".ToMask());
        Assert.Equal(0, 0.ToMask());
    }

    [Fact]
    public void Pointer_colliders_touch_nothing_and_a_held_weapon_does_not_touch_the_player()
    {
        var matrix = PhysicsWorld.Of(_host.World).Settings.LayerCollisions;

        // The rows include Pointer itself, so pointer colliders do not touch each other either.
        Assert.All(Layers, row => Assert.False(matrix.Collides(Layer.Pointer, ((Func<int>)row[1])())));
        Assert.False(matrix.Collides(Layer.ThrowingWeapon, Layer.Player));
        Assert.True(matrix.Collides(Layer.ThrowingWeapon, Layer.Monster));
        Assert.True(matrix.Collides(Layer.Weapon, Layer.Floor));
    }
}
