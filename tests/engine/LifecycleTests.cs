/*
 * Checks when component hooks run as scenes load, objects are copied, switched on and off, or
 * destroyed, and frames pass. SceneWith registers a scene whose builder attaches recorders, and
 * these write "label.Hook" lines into a shared journal. A test then calls host.Start, which loads
 * the scene and also runs a first frame, and compares the journal, often clearing it first to drop
 * the startup entries. Activation changes call hooks inside the call, while Start and destruction
 * wait for a frame.
 */
using Engine;
using Engine.Hosting;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class LifecycleTests
{
    /// <summary>
    /// Only registers the scene, and the builder runs when the scene is loaded. At 50 frames per
    /// second a frame lasts 0.02 s.
    /// </summary>
    private static (HeadlessHost Host, List<string> Journal) SceneWith(Action<World, List<string>> build)
    {
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 50 });
        var journal = new List<string>();
        host.World.Scenes.Register("Test", w => build(w, journal));
        return (host, journal);
    }

    /// <summary>
    /// Label and journal are set after AddComponent has returned. This works because Awake is held
    /// back until the scene or prefab builder has finished, or until an inactive object is
    /// activated.
    /// </summary>
    private static T Add<T>(GameObject go, string label, List<string> journal) where T : Recorder, new()
    {
        var r = go.AddComponent<T>();
        r.Label = label;
        r.Journal = journal;
        return r;
    }

    [Fact]
    public void A_load_wakes_everything_before_any_start_with_singletons_first_and_ties_in_hierarchy_order()
    {
        // The early recorder is added last but one and sits on the second root, yet comes first in
        // every phase. The others follow the tree: A, its child, then B. Awake and OnEnable run as
        // a pair per component, whereas Start waits until all components have woken.
        var (host, journal) = SceneWith((w, j) =>
        {
            var a = w.CreateObject("A");
            Add<Recorder>(a, "a", j);
            var child = w.CreateObject("A/child", a.Transform);
            Add<Recorder>(child, "child", j);
            var b = w.CreateObject("B");
            Add<EarlyRecorder>(b, "single", j);
            Add<Recorder>(b, "b", j);
        });
        host.Start("Test");

        Assert.Equal(new[]
        {
            "single.Awake", "single.OnEnable",
            "a.Awake", "a.OnEnable", "child.Awake", "child.OnEnable", "b.Awake", "b.OnEnable",
            "single.Start", "a.Start", "child.Start", "b.Start",
            // 50 fps with a 0.02 s step: one physics step per frame
            "single.FixedUpdate", "a.FixedUpdate", "child.FixedUpdate", "b.FixedUpdate",
            "single.Update", "a.Update", "child.Update", "b.Update",
            "single.LateUpdate", "a.LateUpdate", "child.LateUpdate", "b.LateUpdate",
        }, journal);
    }

    [Fact]
    public void Launch_hook_runs_once_after_the_first_scene_wakes_and_before_it_starts()
    {
        var (host, journal) = SceneWith((w, j) => Add<Recorder>(w.CreateObject("A"), "a", j));
        host.World.Scenes.LaunchHook = () => journal.Add("launch");
        host.Start("Test");
        // Loads the same scene again, so a hook tied to every load would be counted twice. IndexOf
        // finds the first occurrence, so the order checks below concern the first load.
        host.World.Scenes.Load("Test");
        host.Step();

        Assert.Equal(1, journal.Count(e => e == "launch"));
        Assert.True(journal.IndexOf("launch") > journal.IndexOf("a.OnEnable"));
        Assert.True(journal.IndexOf("launch") < journal.IndexOf("a.Start"));
    }

    [Fact]
    public void A_copy_runs_creation_and_enable_inside_the_copy_call_and_starts_before_its_first_frame()
    {
        var (host, journal) = SceneWith((_, _) => { });
        host.Start("Test");
        var prefab = new Prefab("Copy", root =>
        {
            Add<Recorder>(root, "root", journal);
            Add<EarlyRecorder>(root.World.CreateObject("inner", root.Transform), "inner", journal);
        });

        // Waking happens before Instantiate returns, with no step. The inner object wakes ahead of
        // the root because its recorder is an early one, although it lies deeper in the tree.
        host.World.Instantiate(prefab);
        Assert.Equal(new[] { "inner.Awake", "inner.OnEnable", "root.Awake", "root.OnEnable" }, journal);

        journal.Clear();
        host.Step();
        // Only the first two entries are compared, since the same step goes on to the update
        // hooks.
        Assert.Equal(new[] { "inner.Start", "root.Start" }, journal.Take(2));
    }

    [Fact]
    public void An_object_first_activated_later_wakes_and_starts_then()
    {
        GameObject? hidden = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            hidden = w.CreateObject("hidden");
            Add<Recorder>(hidden, "h", j);
            // Switched off inside the builder, before anything wakes, so the recorder does not
            // even get Awake until SetActive(true) below.
            hidden.SetActive(false);
        });
        host.Start("Test");
        host.Step(3);
        Assert.Empty(journal);

        hidden!.SetActive(true);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, journal);
        host.Step();
        Assert.Equal("h.Start", journal[2]);
        Assert.Contains("h.Update", journal);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_components_below_and_reactivating_enables_without_a_second_start()
    {
        GameObject? parent = null;
        Recorder? childRecorder = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            parent = w.CreateObject("parent");
            childRecorder = Add<Recorder>(w.CreateObject("child", parent.Transform), "c", j);
        });
        host.Start("Test");
        // Drops the entries of the first run, including c.Start, so that its absence at the end
        // proves there was no second start.
        journal.Clear();

        parent!.SetActive(false);
        parent.SetActive(false); // the same state again does nothing
        Assert.Equal(new[] { "c.OnDisable" }, journal);
        // Only the parent was switched off. The child keeps its own flag and is inactive merely
        // through its ancestor, which is why switching the parent on brings it back.
        Assert.False(childRecorder!.GameObject.ActiveInHierarchy);
        Assert.True(childRecorder.GameObject.ActiveSelf);
        host.Step();
        Assert.Single(journal);

        parent.SetActive(true);
        host.Step();
        Assert.Equal("c.OnEnable", journal[1]);
        Assert.DoesNotContain("c.Start", journal);
        Assert.Contains("c.Update", journal);
    }

    [Fact]
    public void Disabling_a_component_stops_its_hooks_only()
    {
        Recorder? r = null;
        var (host, journal) = SceneWith((w, j) => r = Add<Recorder>(w.CreateObject("A"), "a", j));
        host.Start("Test");
        r!.Enabled = false;
        // Cleared after the disabling, so only hooks from the two later frames would show up.
        journal.Clear();
        host.Step(2);
        Assert.Empty(journal);
        Assert.True(r.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_but_reads_as_gone_at_once()
    {
        GameObject? parent = null;
        Recorder? child = null;
        var (host, journal) = SceneWith((w, j) =>
        {
            parent = w.CreateObject("parent");
            Add<Recorder>(parent, "p", j);
            child = Add<Recorder>(w.CreateObject("child", parent.Transform), "c", j);
        });
        host.Start("Test");
        journal.Clear();

        // Marks the whole subtree, so the child's component reads as destroyed as well. At the end
        // of the step, the parent's disable and destroy hooks run before the child's.
        parent!.Destroy();
        Assert.True(parent.IsDestroyed);
        Assert.True(child!.IsDestroyed);
        Assert.False(EngineObject.Exists(child));
        Assert.Empty(journal); // hooks wait for the end of the frame

        host.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, journal);
        Assert.DoesNotContain(host.World.Roots, r => r.Name == "parent");
    }

    [Fact]
    public void A_component_that_destroys_its_object_in_awake_gets_no_further_hooks_and_neither_do_its_siblings()
    {
        var (host, journal) = SceneWith((w, j) =>
        {
            var go = w.CreateObject("dup");
            // Added before the sibling, so its Awake runs first. The sibling then gets no hook at
            // all, not even Awake or OnDestroy.
            go.AddComponent<SelfDestroyer>();
            Add<Recorder>(go, "sibling", j);
        });
        host.Start("Test");
        host.Step();
        Assert.Empty(journal);
    }

    private sealed class SelfDestroyer : Component
    {
        protected internal override void Awake() => GameObject.Destroy();
    }

    [Fact]
    public void Loading_a_scene_replaces_objects_except_those_kept_across_loads()
    {
        var host = new HeadlessHost();
        host.World.Scenes.Register("One", w => w.KeepAcrossLoads(w.CreateObject("kept")));
        host.World.Scenes.Register("Two", w => w.CreateObject("two"));
        host.Start("One");
        // Made outside a scene builder and not marked to be kept, so the next load removes it.
        host.World.CreateObject("temporary");

        var completed = false;
        // The load is carried out by the next step, not by this call, so the callback has not run
        // yet when the following line checks it.
        host.World.Scenes.LoadAsync("Two", () => completed = true);
        Assert.False(completed);
        host.Step();

        Assert.True(completed);
        Assert.Equal("Two", host.World.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "kept", "two" }, host.World.Roots.Select(r => r.Name));
        // A name that was never registered is refused by the call itself.
        Assert.Throws<ArgumentException>(() => host.World.Scenes.Load("Three"));
    }

    [Fact]
    public void A_hook_that_throws_is_reported_and_the_frame_goes_on()
    {
        var (host, journal) = SceneWith((w, j) =>
        {
            // Placed before the good object, so its Update throws first and g.Update is recorded
            // only if the frame carries on.
            w.CreateObject("bad").AddComponent<Thrower>();
            Add<Recorder>(w.CreateObject("good"), "g", j);
        });
        // Must come before Start, which already runs the first frame and with it the throwing
        // Update. That one frame accounts for the single error.
        host.ThrowOnHookError = false;
        host.Start("Test");
        Assert.Contains("g.Update", journal);
        Assert.Single(host.World.TakeHookErrors());
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
