/*
 * Covers cases where a hook or callback interferes with work the world has under way. Each test
 * starts a host with an empty scene, makes the disturbing call, then steps and looks at counters,
 * the object tree or the collected errors. Destroy only marks objects and the teardown comes
 * during the next step, so whatever is done between the two calls is what the re-parenting tests
 * are about.
 */
using Engine;
using Engine.Hosting;
using Tests;

namespace Tests.Engine;

/// <summary>Lifecycle corners: hooks that toggle their own component, and re-parenting around a pending destroy.</summary>
[Collection(TestCollections.Engine)]
public class LifecycleEdgeTests
{
    private sealed class StartToggler : Component
    {
        public int Updates;

        protected internal override void Start()
        {
            // Leaves the component enabled again before Start returns. If the toggle registered it
            // a second time, three frames would give more than 3 updates; if it dropped out,
            // fewer.
            Enabled = false;
            Enabled = true;
        }

        protected internal override void Update() => Updates++;
    }

    [Fact]
    public void A_component_that_disables_and_reenables_itself_in_start_updates_once_per_frame()
    {
        var host = TestHosts.StartedEmpty();
        var toggler = host.World.CreateObject("t").AddComponent<StartToggler>();
        host.Step(3);
        Assert.Equal(3, toggler.Updates);
    }

    private sealed class DestroyCounter : Component
    {
        public int Destroys;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_destroyed_child_moved_out_of_its_subtree_still_goes_with_it()
    {
        var host = TestHosts.StartedEmpty();
        var parent = host.World.CreateObject("parent");
        var keeper = host.World.CreateObject("keeper");
        var child = host.World.CreateObject("child", parent.Transform);
        var counter = child.AddComponent<DestroyCounter>();

        // The child is doomed from this call on, along with its parent. Moving it under a live
        // object before the step does not rescue it, and OnDestroy must still run exactly once.
        parent.Destroy();
        child.Transform.SetParent(keeper.Transform);
        host.Step();

        Assert.True(child.IsDestroyed);
        Assert.Equal(1, counter.Destroys);
        Assert.Empty(keeper.Transform.Children);
    }

    [Fact]
    public void An_object_moved_under_a_destroyed_parent_reads_as_gone_and_is_torn_down_with_it()
    {
        var host = TestHosts.StartedEmpty();
        var parent = host.World.CreateObject("parent");
        var mover = host.World.CreateObject("mover");
        var counter = mover.AddComponent<DestroyCounter>();

        parent.Destroy();
        // Here the order is reversed: the parent is already marked when the object arrives, so the
        // object reads as destroyed immediately, before any step.
        mover.Transform.SetParent(parent.Transform);
        Assert.True(mover.IsDestroyed);
        host.Step();

        Assert.Equal(1, counter.Destroys);
        Assert.DoesNotContain(host.World.Roots, r => r.Name == "mover");
    }

    [Fact]
    public void A_load_callback_that_throws_is_reported_and_the_other_callbacks_and_the_frame_go_on()
    {
        var host = TestHosts.StartedEmpty();
        host.ThrowOnHookError = false;
        var calls = new List<string>();
        // The throwing handler is subscribed first, so the second one runs only if the failure is
        // contained. The load's own callback throws as well, after the handlers, which gives the
        // error order "handler", "callback".
        host.World.Scenes.SceneLoaded += _ => throw new InvalidOperationException("handler");
        host.World.Scenes.SceneLoaded += name => calls.Add($"loaded {name}");
        var operation = host.World.Scenes.LoadAsync("Empty", () => throw new InvalidOperationException("callback"));
        var frames = host.World.Time.FrameCount;

        host.Step();

        Assert.Equal(new[] { "loaded Empty" }, calls);
        Assert.True(operation.IsDone);
        Assert.Equal(frames + 1, host.World.Time.FrameCount);
        Assert.Equal(new[] { "handler", "callback" }, host.World.TakeHookErrors().Select(e => e.Error.Message));
    }
}
