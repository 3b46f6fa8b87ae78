/*
 * These tests pin down the life of pooled objects: Spawn builds a copy or takes a parked one,
 * Despawn parks it, and a later Spawn of the same prefab hands it out again. Components that
 * implement IPoolable get a hook at both moments, and Counter tallies these hooks so a test can
 * tell reuse from rebuilding. Other tests destroy copies or parents at awkward moments, load a
 * scene, or nest one pooled copy in another. Parked copies are counted per prefab, so the tests
 * ask about Template and about their own prefabs separately.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Pooling;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class ObjectPoolTests
{
    /// <summary>
    /// Awake runs once for an object's whole life and the hooks once per spawn or despawn, so the
    /// three counts together show whether a copy was built anew or reused.
    /// </summary>
    private sealed class Counter : Component, IPoolable
    {
        public int Spawns, Despawns, Awakes;
        public bool WasActiveOnSpawn;
        protected internal override void Awake() => Awakes++;

        public void OnSpawn()
        {
            Spawns++;
            // Recorded inside the hook, because a check after Spawn returns could not show whether
            // the object was activated before or after OnSpawn ran.
            WasActiveOnSpawn = GameObject.ActiveInHierarchy;
        }

        public void OnDespawn() => Despawns++;
    }

    /// <summary>
    /// The position is not zero, so a pose restored from the template can be told from a transform
    /// that was merely reset.
    /// </summary>
    private static readonly Prefab Template = new("Pooled", root => root.AddComponent<Counter>())
    {
        Position = new Vector3(0, 1, 0),
    };

    private static HeadlessHost StartedHost() => TestHosts.StartedEmpty();

    [Fact]
    public void A_despawned_copy_is_reused_with_its_hooks_called_once_per_spawn()
    {
        var host = StartedHost();
        var pool = host.World.Pool;
        var parent = host.World.CreateObject("hand");
        var first = pool.Spawn(Template, parent.Transform);
        var counter = first.GetComponent<Counter>()!;
        Assert.True(counter.WasActiveOnSpawn);
        Assert.Equal(new Vector3(0, 1, 0), first.Transform.LocalPosition);

        // Moves the copy off the template's pose, so the position check after the second spawn
        // proves that Spawn writes the pose again.
        first.Transform.LocalPosition = new Vector3(5, 5, 5);
        pool.Despawn(first);
        pool.Despawn(first); // a double despawn does nothing
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, counter.Despawns);
        Assert.Equal(1, pool.ParkedCount(Template));

        var second = pool.Spawn(Template, parent.Transform);
        Assert.Same(first, second);
        Assert.Equal(new Vector3(0, 1, 0), second.Transform.LocalPosition); // the template's pose again
        // Two spawns, one effective despawn and one Awake: the second Despawn call added nothing
        // and the object was not rebuilt.
        Assert.Equal((2, 1, 1), (counter.Spawns, counter.Despawns, counter.Awakes));
        // The generation goes up with each spawn of the same object, so it tells this use from the
        // earlier one although the reference is identical.
        Assert.Equal(2, pool.SpawnGeneration(second));
    }

    [Fact]
    public void A_parked_copy_survives_the_destruction_of_the_parent_it_was_spawned_under()
    {
        var host = StartedHost();
        var parent = host.World.CreateObject("room");
        var copy = host.World.Pool.Spawn(Template, parent.Transform);
        host.World.Pool.Despawn(copy);
        // If the parked copy still hung under the room, it would be destroyed along with it.
        // Despawn therefore has to detach it from the parent it was spawned under.
        parent.Destroy();
        host.Step();

        Assert.False(copy.IsDestroyed);
        Assert.Same(copy, host.World.Pool.Spawn(Template));
    }

    [Fact]
    public void A_copy_destroyed_elsewhere_is_dropped_from_the_pool()
    {
        var host = StartedHost();
        var copy = host.World.Pool.Spawn(Template);
        copy.Destroy();
        host.Step();
        // Despawning a copy that is already destroyed must not park it, or the next Spawn would
        // hand out a dead object.
        host.World.Pool.Despawn(copy);

        var next = host.World.Pool.Spawn(Template);
        Assert.NotSame(copy, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void A_parked_copy_destroyed_by_other_code_is_not_handed_out_again()
    {
        var host = StartedHost();
        var copy = host.World.Pool.Spawn(Template);
        host.World.Pool.Despawn(copy);
        copy.Destroy();

        // No frame has run since Destroy, so the pool must leave the dead copy out as soon as it
        // is asked.
        Assert.Equal(0, host.World.Pool.ParkedCount(Template));
        var next = host.World.Pool.Spawn(Template);
        Assert.NotSame(copy, next);
        Assert.True(next.ActiveInHierarchy);
    }

    [Fact]
    public void Parked_copies_survive_a_scene_load()
    {
        var host = StartedHost();
        // This overload takes a world position that replaces the template's own (0, 1, 0).
        var copy = host.World.Pool.Spawn(Template, Vector3.One, Quaternion.Identity);
        Assert.Equal(Vector3.One, copy.Transform.Position);
        host.World.Pool.Despawn(copy);
        host.World.Scenes.Load("Empty");
        host.Step();
        // Getting the same object back shows that a parked copy does not belong to the scene that
        // was replaced.
        Assert.Same(copy, host.World.Pool.Spawn(Template));
    }

    /// <summary>
    /// Spawns a second pooled copy under itself and gives it back in its own despawn hook, so the
    /// pool is re-entered while it is still working on the outer object.
    /// </summary>
    private sealed class Escort : Component, IPoolable
    {
        public GameObject? Companion;
        public void OnSpawn() => Companion = World.Pool.Spawn(Template, Transform);
        public void OnDespawn() => World.Pool.Despawn(Companion!);
    }

    [Fact]
    public void A_nested_copy_that_a_hook_despawns_first_gets_its_despawn_hook_once()
    {
        var host = StartedHost();
        var escorted = new Prefab("Escorted", root =>
        {
            root.AddComponent<Escort>();
            root.AddComponent<Counter>();
        });

        var copy = host.World.Pool.Spawn(escorted);
        var companion = copy.GetComponent<Escort>()!.Companion!;
        Assert.Equal(1, copy.GetComponent<Counter>()!.Spawns);
        Assert.Equal(1, companion.GetComponent<Counter>()!.Spawns);

        // The companion can be reached twice here, through the Escort's hook and as a child of the
        // copy being despawned. It must still get one OnDespawn and be parked once, under its own
        // prefab.
        host.World.Pool.Despawn(copy);
        Assert.Equal(1, copy.GetComponent<Counter>()!.Despawns);
        Assert.Equal(1, companion.GetComponent<Counter>()!.Despawns);
        Assert.Equal(1, host.World.Pool.ParkedCount(Template));
        Assert.Equal(1, host.World.Pool.ParkedCount(escorted));
    }

    [Fact]
    public void Despawning_an_object_the_pool_did_not_make_destroys_it()
    {
        var host = StartedHost();
        var stranger = host.World.CreateObject("stranger");
        // The pool has no prefab to park this object under, so Despawn ends its life instead of
        // leaving it in the world.
        host.World.Pool.Despawn(stranger);
        Assert.True(stranger.IsDestroyed);
    }

    [Fact]
    public void Prewarming_parks_the_missing_copies_each_spawned_and_despawned_once_and_later_spawns_take_them()
    {
        var host = StartedHost();
        var pool = host.World.Pool;
        var early = pool.Spawn(Template);
        pool.Despawn(early);

        // The number is a target, not an addition: with one copy already parked, asking for 3
        // builds two more.
        pool.Prewarm(Template, 3);
        Assert.Equal(3, pool.ParkedCount(Template));
        pool.Prewarm(Template, 2); // enough parked already: nothing built
        Assert.Equal(3, pool.ParkedCount(Template));

        var taken = Enumerable.Range(0, 3).Select(_ => pool.Spawn(Template)).ToList();
        Assert.Equal(3, taken.Distinct().Count());
        Assert.Equal(0, pool.ParkedCount(Template));
        var counters = taken.Select(c => c.GetComponent<Counter>()!).ToList();
        // built once each, and each spawned once by the prewarm and once now (the early copy twice before)
        Assert.All(counters, c => Assert.Equal(1, c.Awakes));
        // The early copy has 1 spawn of its own, 1 from the prewarm and 1 now, which makes 3; the
        // two new ones have 2 each. Sorting keeps the check free of the order in which the pool
        // hands copies out.
        Assert.Equal(new[] { 2, 2, 3 }, counters.Select(c => c.Spawns).Order());
        // Each despawn count is one below its spawn count, because all three copies are in use at
        // this point.
        Assert.Equal(new[] { 1, 1, 2 }, counters.Select(c => c.Despawns).Order());
        Assert.All(taken, c => Assert.True(c.ActiveSelf));
    }
}
