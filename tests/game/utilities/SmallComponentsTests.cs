/*
 * Checks three small components: a timed return to the pool, a looping scale pulse and a switch
 * that shows one object out of several. The constructor starts an almost empty scene, and each
 * test then spawns or builds what it needs in that world. Time is advanced by hand, with steps
 * chosen to fall just before and just after the moment a timer is due.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

public class SmallComponentsTests
{
    private readonly HeadlessHost _host = GameHost.Create();
    /// <summary>
    /// The duration is set while the prefab's root is built, so each spawned copy waits 1.5
    /// seconds.
    /// </summary>
    private readonly Prefab _timed = new("Timed", root => root.AddComponent<DespawnIn>()._duration = 1.5f);

    public SmallComponentsTests()
    {
        _host.World.Scenes.Register("Empty", w => w.CreateObject("empty"));
        _host.Start("Empty");
    }

    private World World => _host.World;

    [Fact]
    public void DespawnIn_returns_each_copy_to_the_pool_its_duration_after_its_spawn()
    {
        // The first copy is due at 1.5 and the second, spawned at 1.0, at 2.5. The checks fall at
        // 1.45, 1.55 and 2.55.
        var first = World.Pool.Spawn(_timed);
        _host.StepSeconds(1f);
        var second = World.Pool.Spawn(_timed);

        _host.StepSeconds(0.45f);
        Assert.True(World.Pool.IsSpawned(first));
        _host.StepSeconds(0.1f);
        Assert.False(World.Pool.IsSpawned(first));
        Assert.True(World.Pool.IsSpawned(second));
        _host.StepSeconds(1f);
        Assert.False(World.Pool.IsSpawned(second));
        Assert.Equal(2, World.Pool.ParkedCount(_timed));
    }

    [Fact]
    public void A_timer_of_an_earlier_spawn_leaves_a_later_life_of_the_same_copy_alone()
    {
        // The first life would end at 1.5, but the copy is returned and spawned again at 1.0, so
        // its second life ends at 2.5. The checks fall at 1.6 and 2.6.
        var copy = World.Pool.Spawn(_timed);
        _host.StepSeconds(1f);
        World.Pool.Despawn(copy); // returned early by other code
        // This spawn begins the second life, and Same proves that the pool handed back the very
        // same object.
        Assert.Same(copy, World.Pool.Spawn(_timed));

        _host.StepSeconds(0.6f); // the first spawn's timer has come due
        Assert.True(World.Pool.IsSpawned(copy));

        _host.StepSeconds(1f); // the second spawn's own timer
        Assert.False(World.Pool.IsSpawned(copy));
    }

    [Fact]
    public void ScaleLoop_pulses_from_the_enlarged_scale_to_the_authored_one_and_back()
    {
        var go = World.CreateObject("pulse");
        var loop = go.AddComponent<ScaleLoop>();
        // Added to the authored scale of 1, this makes the peak 1.2.
        loop.SizeOffset = new Vector3(0.2f);
        loop.Duration = 0.5f;

        _host.Step(); // the start step enlarges at once
        var samples = new List<float> { go.Transform.LocalScale.X };
        // Duration covers one way, so quarter-second samples should read about 1.2, 1.1, 1.0, 1.1
        // and 1.2. The ranges below leave room for a frame's offset.
        for (var i = 0; i < 4; i++)
        {
            _host.StepSeconds(0.25f);
            samples.Add(go.Transform.LocalScale.X);
        }

        Assert.InRange(samples[0], 1.19f, 1.2001f);
        Assert.InRange(samples[1], 1.08f, 1.12f); // half way, sine in-out
        Assert.InRange(samples[2], 0.9999f, 1.01f);
        Assert.InRange(samples[3], 1.08f, 1.12f);
        Assert.InRange(samples[4], 1.19f, 1.2001f);
        Assert.Equal(go.Transform.LocalScale.X, go.Transform.LocalScale.Z);
    }

    [Fact]
    public void SceneObjectEnable_shows_only_the_target_and_a_stranger_hides_them_all()
    {
        var objects = new[] { "A", "B", "C" }.Select(n => World.CreateObject(n)).ToList();
        var chooser = World.CreateObject("chooser").AddComponent<SceneObjectEnable>();
        // The empty slot shows that a null entry is passed over.
        chooser.sceneObjects = [objects[0], null, objects[1], objects[2]];

        chooser.EnableSceneObject(objects[1]);
        Assert.Equal([false, true, false], objects.Select(o => o.ActiveSelf));
        // Choosing the same object again must not toggle it off.
        chooser.EnableSceneObject(objects[1]);
        Assert.Equal([false, true, false], objects.Select(o => o.ActiveSelf));

        // An object outside the list matches no entry, so all the listed ones are hidden.
        chooser.EnableSceneObject(World.CreateObject("stranger"));
        Assert.Equal([false, false, false], objects.Select(o => o.ActiveSelf));
    }
}
