/*
 * Checks how singleton components and factories claim, keep and give up their slot as scenes load
 * and worlds change. Each test registers small scenes on the world of a fresh host, starts them by
 * name, then reads the static Instance, which resolves through the running world. The nested
 * component types record what happened to them in public fields, so a test can tell one wake-up
 * from two. Scenes must be registered before the host starts them, and the builder lambda runs
 * again at each load, so loading a scene twice creates its objects twice.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Code.Patterns;

namespace Tests.Game.Shell;

/// <summary>
/// xUnit builds a new instance of this class for each test, so each test gets its own host.
/// Creating that host also makes its world the running one, which is why Instance can be read
/// without naming a world.
/// </summary>
public class SceneSingletonTests
{
    public sealed class Keeper : SceneSingleton<Keeper>
    {
        public int Starts;

        protected internal override void Start() => Starts++;
    }

    /// <summary>
    /// Enables counts OnEnable calls, so a survivor that was switched off and on again during a
    /// scene load would show more than 1.
    /// </summary>
    public sealed class Carried : PersistentSceneSingleton<Carried>
    {
        public int Enables;

        protected internal override void OnEnable() => Enables++;
    }

    /// <summary>An ordinary component that reads the singleton slot in its own creation step.</summary>
    public sealed class Reader : Component
    {
        public Keeper? Seen;

        protected internal override void Awake() => Seen = Keeper.Instance;
    }

    public sealed class Item : Component;

    public sealed class ItemFactory : Factory<ItemFactory, Item>;

    private readonly HeadlessHost _host = GameHost.Create();

    private World World => _host.World;

    /// <summary>
    /// Gives the object a child and returns the parent, so a test can see whether destroying or
    /// moving the object takes its whole subtree along.
    /// </summary>
    private GameObject WithChild(string name, Transform? parent = null)
    {
        var go = World.CreateObject(name, parent);
        World.CreateObject(name + "/child", go.Transform);
        return go;
    }

    [Fact]
    public void Of_two_in_one_scene_the_second_destroys_its_own_object_and_the_first_keeps_the_slot()
    {
        GameObject? second = null;
        World.Scenes.Register("Two", w =>
        {
            w.CreateObject("reader").AddComponent<Reader>(); // first in the hierarchy, still wakes after the singletons
            w.CreateObject("first").AddComponent<Keeper>();
            second = WithChild("second");
            second.AddComponent<Keeper>();
        });
        _host.Start("Two");

        var first = World.FindAll<Keeper>();
        Assert.Single(first);
        Assert.Same(first[0], Keeper.Instance);
        Assert.Equal("first", Keeper.Instance!.Name);
        Assert.True(second!.IsDestroyed);
        // Either outcome is accepted for the child: already detached from the destroyed parent, or
        // still attached but marked destroyed.
        Assert.True(second.Transform.Children.Count == 0 || second.Transform.GetChild(0).GameObject.IsDestroyed);
        Assert.Same(Keeper.Instance, World.FindFirst<Reader>()!.Seen);
        Assert.Equal(1, Keeper.Instance.Starts);
    }

    [Fact]
    public void After_its_scene_is_unloaded_the_slot_reads_empty_until_a_new_one_is_created()
    {
        World.Scenes.Register("With", w => w.CreateObject("keeper").AddComponent<Keeper>());
        World.Scenes.Register("Without", w => w.CreateObject("nothing"));
        _host.Start("With");
        var old = Keeper.Instance;
        Assert.NotNull(old);

        _host.Start("Without");
        // The read gives null, not the destroyed component, so callers can rely on a plain null
        // check after a scene change.
        Assert.Null(Keeper.Instance);

        _host.Start("With");
        Assert.NotNull(Keeper.Instance);
        Assert.NotSame(old, Keeper.Instance);
    }

    [Fact]
    public void A_persistent_one_moves_to_the_root_survives_loads_and_a_later_duplicate_leaves_nothing_behind()
    {
        World.Scenes.Register("Home", w =>
        {
            var holder = w.CreateObject("holder");
            WithChild("carried", holder.Transform).AddComponent<Carried>();
        });
        _host.Start("Home");
        var carried = Carried.Instance!;
        // The object was created under "holder", which belongs to the scene. It has to leave that
        // parent, or it would be destroyed with it on the next load.
        Assert.Null(carried.Transform.Parent);

        // Loading the same scene again builds a second "holder" and a second "carried" while the
        // first "carried" is still alive, which sets up the duplicate.
        _host.Start("Home");

        Assert.Same(carried, Carried.Instance);
        Assert.Single(World.FindAll<Carried>());
        Assert.Equal(1, carried.Enables);
        // The survivor itself is a root named "carried", so the predicate excludes it by reference
        // and matches only a leftover duplicate. The single "holder" below is the one from the
        // second load.
        Assert.DoesNotContain(World.Roots, r => r.Name == "carried" && r != carried.GameObject);
        Assert.Single(World.Roots, r => r.Name == "holder");
    }

    [Fact]
    public void A_new_game_world_does_not_see_the_singletons_of_the_previous_one()
    {
        World.Scenes.Register("Home", w => w.CreateObject("carried").AddComponent<Carried>());
        _host.Start("Home");
        Assert.NotNull(Carried.Instance);

        var next = GameHost.Create();

        Assert.Null(Carried.Instance);
        next.World.Scenes.Register("Home", w => w.CreateObject("carried").AddComponent<Carried>());
        next.Start("Home");
        Assert.Same(next.World, Carried.Instance!.World);
    }

    [Fact]
    public void Each_world_keeps_its_own_instance_and_the_running_worlds_is_the_one_reached()
    {
        World.Scenes.Register("Home", w => w.CreateObject("keeper").AddComponent<Keeper>());
        _host.Start("Home");
        var first = Keeper.Instance!;

        // A bare HeadlessHost does not take over as the running world, unlike GameHost.Create, so
        // the first Keeper is still the one reached after this host starts.
        var other = new HeadlessHost();
        other.World.Scenes.Register("Home", w => w.CreateObject("keeper").AddComponent<Keeper>());
        other.Start("Home");
        Assert.Same(first, Keeper.Instance);

        // Switching the running world only changes which slot is read. Both keepers stay alive, as
        // the last two checks show.
        RunningWorld.Set(other.World);
        Assert.Same(other.World, Keeper.Instance!.World);
        Assert.False(Keeper.Instance.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Fact]
    public void A_factory_spawns_pooled_copies_under_itself_at_the_given_pose()
    {
        var template = new Prefab("Item", root => root.AddComponent<Item>());
        World.Scenes.Register("Factory", w =>
        {
            // away from the origin and turned, so a world pose cannot pass for a local one
            var factory = w.CreateObject("factory");
            factory.Transform.Position = new Vector3(-4, 0, 7);
            factory.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.2f);
            factory.AddComponent<ItemFactory>()._template = template;
        });
        _host.Start("Factory");

        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var item = ItemFactory.Instance!.Create(new Vector3(1, 2, 3), rotation);

        Assert.Same(ItemFactory.Instance.Transform, item.Transform.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3), item.Transform.Position) < 1e-5f);
        // For unit quaternions the dot product is the cosine of half the angle between them, so
        // 0.9999 allows a difference of roughly 1.6 degrees.
        Assert.True(Quaternion.Dot(rotation, item.Transform.Rotation) > 0.9999f);
        Assert.True(World.Pool.IsSpawned(item.GameObject));

        // a copy back from the pool is placed the same way
        World.Pool.Despawn(item.GameObject);
        var again = ItemFactory.Instance.Create(new Vector3(0, 1, 0), Quaternion.Identity);
        // The pool hands back the same object, which still carries its earlier pose, so Create has
        // to set position and parent on reuse as well as on first creation.
        Assert.Same(item, again);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), again.Transform.Position) < 1e-5f);
        Assert.Same(ItemFactory.Instance.Transform, again.Transform.Parent);
    }
}
