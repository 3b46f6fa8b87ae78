/*
 * Checks the rotation helpers, the transform hierarchy, component lookups, layers, change stamps
 * and the seeded random source. Most tests build small object trees in one static world and
 * compare poses worked out by hand, within a tolerance. That world keeps its objects and layer
 * names from test to test, so a test that lists a whole world, or needs a world without those
 * names, makes another.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class TransformTests
{
    /// <summary>
    /// Static, so it outlives the instance xUnit makes for each test. Do not rely on it being
    /// empty.
    /// </summary>
    private static readonly World World = new HeadlessHost().World;

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Rotations_follow_the_left_handed_frame()
    {
        // +90 degrees about y turns forward (+z) to the right (+x)
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 90, 0)));
        // LookRotation gives the rotation that turns +z to the direction asked for, and Forward
        // reads that direction back.
        Near(Vector3.UnitX, Quat.Forward(Quat.LookRotation(Vector3.UnitX)));
        // A positive turn about x tips forward downwards.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Quat.Euler(90, 0, 0)));
        // The tolerance is wider because these are degrees, not units of length.
        Near(new Vector3(10, 20, 30), Quat.ToEuler(Quat.Euler(10, 20, 30)), 1e-2f);
        // Zero has no direction, and dividing by its length would give NaN; both helpers return a
        // plain value instead.
        Assert.Equal(Quaternion.Identity, Quat.LookRotation(Vector3.Zero));
        Assert.Equal(Vector3.Zero, Vec.Normalized(Vector3.Zero));
    }

    [Fact]
    public void Reparenting_keeps_or_resets_the_world_pose()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = World.CreateObject("kept");
        kept.Transform.Position = new Vector3(1, 2, 3);
        kept.Transform.SetParent(parent.Transform);
        Near(new Vector3(1, 2, 3), kept.Transform.Position);
        // The world scale stays 1 under a parent scaled by 2, so SetParent must have changed the
        // local scale to 0.5.
        Near(Vector3.One, kept.Transform.LossyScale);

        var reset = World.CreateObject("reset");
        reset.Transform.LocalPosition = new Vector3(0, 0, 1);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(new Vector3(12, 0, 0), reset.Transform.Position); // 1 forward, scaled by 2, turned to +x
        Near(Vector3.UnitX, reset.Transform.Forward);

        Assert.Equal(new[] { kept.Transform, reset.Transform }, parent.Transform.Children);
        // kept is already a child of parent, so this would close a loop in which neither object
        // has a root.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(kept.Transform));
    }

    [Fact]
    public void Lookups_search_self_parents_and_children_in_order_and_by_interface()
    {
        var root = World.CreateObject("root");
        var child = World.CreateObject("child", root.Transform);
        var grandChild = World.CreateObject("grand", child.Transform);
        var marker = grandChild.AddComponent<Marker>();
        var rootMarker = root.AddComponent<Marker>();

        Assert.Same(marker, grandChild.GetComponentInParent<IMarker>()); // self first
        // child has no marker of its own, so the search goes up to root.
        Assert.Same(rootMarker, child.GetComponentInParent<IMarker>());
        Assert.Same(rootMarker, root.GetComponentInChildren<Marker>());
        Assert.Same(marker, child.GetComponentInChildren<IMarker>());
        child.SetActive(false);
        // The object the search starts from is held to the same rule as its children: once
        // inactive, it and everything below it are passed over.
        Assert.Null(child.GetComponentInChildren<Marker>());
        Assert.Same(marker, child.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Equal(new[] { rootMarker }, root.GetComponentsInChildren<Marker>());
    }

    [Fact]
    public void Find_all_lists_enabled_components_on_active_live_objects_in_hierarchy_order()
    {
        // FindAll looks through the whole world, and the shared one holds markers from other
        // tests.
        var world = new HeadlessHost().World;
        var first = world.CreateObject("first").AddComponent<Marker>();
        var nested = world.CreateObject("nested", first.Transform).AddComponent<Marker>();
        world.CreateObject("disabled").AddComponent<Marker>().Enabled = false;
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        // No frame is stepped before the search, so a destroyed object has to drop out of the
        // results at once.
        world.CreateObject("gone").AddComponent<Marker>().GameObject.Destroy();
        var last = world.CreateObject("last").AddComponent<Marker>();

        // nested follows its parent and comes before the next root. The disabled, inactive and
        // destroyed markers are each left out for a different reason.
        Assert.Equal(new IMarker[] { first, nested, last }, world.FindAll<IMarker>());
        Assert.Same(first, world.FindFirst<Marker>());
    }

    private interface IMarker;

    private sealed class Marker : Component, IMarker;

    [Fact]
    public void The_layer_table_resolves_names_and_unknown_names_give_minus_one()
    {
        Assert.Equal(0, World.Layers.NameToLayer("Default"));
        Assert.Equal(-1, World.Layers.NameToLayer("No Such Layer"));
        // Asking for the name of a layer that is out of range gives an empty string, while putting
        // an object on one throws.
        Assert.Equal("", World.Layers.LayerToName(40));
        Assert.Throws<ArgumentOutOfRangeException>(() => World.CreateObject("x").Layer = 32);
    }

    [Fact]
    public void Each_world_names_its_own_layers()
    {
        World.Layers.SetName(12, "Lava");
        var other = new World();

        Assert.Equal(12, World.Layers.NameToLayer("Lava"));
        Assert.Equal(-1, other.Layers.NameToLayer("Lava"));
        // Default is layer 0 and gives bit 1, Lava is layer 12 and gives 4096, and the unknown
        // name adds no bit, so the mask is 4097.
        Assert.Equal(1 | 1 << 12, World.Layers.GetMask("Default", "Lava", "Nowhere"));
    }

    [Fact]
    public void Transform_changes_are_stamped_by_their_own_world()
    {
        var other = new World();
        var before = other.TransformChangeStamp;
        var moved = World.CreateObject("moved");

        moved.Transform.Position = Vector3.One;

        Assert.Equal(before, other.TransformChangeStamp);
        // The move was the latest change in this world, so the world's stamp and the transform's
        // are the same number.
        Assert.Equal(World.TransformChangeStamp, moved.Transform.ChangeStamp);
        Assert.True(moved.Transform.ChangeStamp > 0);
    }

    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (var i = 0; i < 100; i++) Assert.Equal(a.Range(0, 1000), b.Range(0, 1000));
        // The upper bound of the whole-number range is left out: 7 is never drawn.
        for (var i = 0; i < 1000; i++) Assert.InRange(a.Range(3, 7), 3, 6);
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
        for (var i = 0; i < 1000; i++) Assert.InRange(a.Range(-1f, 1f), -1f, 1f);
    }

    [Fact]
    public void A_grandchild_reads_its_new_world_pose_after_any_ancestor_moves_turns_scales_or_changes()
    {
        var root = World.CreateObject("root");
        var child = World.CreateObject("child", root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        var grandchild = World.CreateObject("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The pose is read before each change on purpose: if a transform keeps its world pose
        // between reads, this fills it, and the next change must make it stale.
        Near(new Vector3(1, 0, 1), grandchild.Transform.Position);

        root.Transform.Position = new Vector3(0, 5, 0);
        Near(new Vector3(1, 5, 1), grandchild.Transform.Position);
        root.Transform.Rotation = Quat.Euler(0, 90, 0);
        // Below the root the grandchild lies at (1, 0, 1). The turn takes +z to +x and +x to -z,
        // giving (1, 0, -1), and the root adds 5 to y.
        Near(new Vector3(1, 5, -1), grandchild.Transform.Position);
        child.Transform.LocalScale = new Vector3(3, 3, 3);
        // The child's scale triples only the grandchild's offset, not the child's own: (3, 0, 1)
        // below the root, turned to (1, 0, -3).
        Near(new Vector3(1, 5, -3), grandchild.Transform.Position);
        Near(new Vector3(3, 3, 3), grandchild.Transform.LossyScale);
        child.Transform.SetParent(null, worldPositionStays: false);
        // Without the root only the child's local pose is left, its offset (0, 0, 1) and scale 3,
        // so the grandchild lands at (3, 0, 1).
        Near(new Vector3(3, 0, 1), grandchild.Transform.Position);
    }

    [Fact]
    public void Writing_the_pose_a_transform_already_has_changes_nothing_so_physics_sees_it_as_unmoved()
    {
        var go = World.CreateObject("still");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = Quat.Euler(0, 30, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        var stamp = go.Transform.ChangeStamp;

        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.LocalRotation = Quat.Euler(0, 30, 0) * 2f; // the same rotation, not normalised
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        // Writes back the world pose just read, so turning it into a local pose must not count as
        // a move either.
        go.Transform.SetPositionAndRotation(go.Transform.Position, go.Transform.Rotation);

        Assert.Equal(stamp, go.Transform.ChangeStamp);
        // A real change must still raise the stamp, or the checks above would pass with a stamp
        // that never moves.
        go.Transform.LocalPosition = new Vector3(1, 2, 4);
        Assert.True(go.Transform.ChangeStamp > stamp);
    }
}
