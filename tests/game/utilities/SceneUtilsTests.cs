/*
 * Checks the helpers that act on scene objects, bodies, layers and components, and those that
 * delay a call. Each test gets its own headless host, because xUnit builds a new instance of the
 * class per test; the constructor starts a small scene whose probe object serves as the target for
 * component lookups and delayed calls. Time moves only when a test steps the host, so delays can
 * be checked to the frame. The second test class covers a delay requested from inside a
 * component's own update.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

public class SceneUtilsTests
{
    public sealed class Probe : Component;

    public sealed class Other : Component;

    private readonly HeadlessHost _host = GameHost.Create();
    /// <summary>
    /// Set by the scene's builder while Start runs in the constructor, hence the null! until then.
    /// </summary>
    private Probe _probe = null!;

    public SceneUtilsTests()
    {
        _host.World.Scenes.Register("Utils", w => _probe = w.CreateObject("probe").AddComponent<Probe>());
        _host.Start("Utils");
    }

    private World World => _host.World;

    [Fact]
    public void SetLayerRecursively_changes_every_descendant_depth_first_but_not_the_object_itself()
    {
        var root = World.CreateObject("root");
        var child = World.CreateObject("child", root.Transform);
        var grandchild = World.CreateObject("grandchild", child.Transform);
        var lone = World.CreateObject("lone");

        root.SetLayerRecursively(5);
        lone.SetLayerRecursively(5);

        // The root keeps layer 0, and so does the lone object, which has no children to change.
        Assert.Equal((0, 5, 5, 0), (root.Layer, child.Layer, grandchild.Layer, lone.Layer));
    }

    [Fact]
    public void DestroyAllChildren_destroys_every_child_and_keeps_the_parent()
    {
        var root = World.CreateObject("root");
        var children = Enumerable.Range(0, 3).Select(i => World.CreateObject($"c{i}", root.Transform)).ToList();

        root.DestroyAllChildren();

        // The children count as destroyed at once, before any step; the child count is read only
        // after one.
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(root.IsDestroyed);
        _host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void LocalReset_puts_the_object_back_on_its_parents_origin()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = World.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

        child.Transform.LocalReset();

        Assert.Equal((Vector3.Zero, Vector3.One, Quaternion.Identity),
            (child.Transform.LocalPosition, child.Transform.LocalScale, child.Transform.LocalRotation));
        // The local reset leaves the parent alone, so the child's world position becomes the
        // parent's (5, 0, 0).
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Stop_brings_a_moving_spinning_body_to_rest()
    {
        var go = World.CreateObject("body");
        go.AddComponent<SphereCollider>();
        var body = go.AddComponent<Rigidbody>();
        // With gravity on, the body would pick up speed again after Stop and the position check
        // would fail.
        body.UseGravity = false;
        body.Velocity = new Vector3(3, 0, 1);
        body.AngularVelocity = new Vector3(0, 5, 0);
        _host.Step();
        // Taken after a step in motion, so the later comparison shows that nothing carries on from
        // the old velocities.
        var at = go.Transform.Position;

        body.Stop();
        _host.Step(3);

        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));
        Assert.Equal(at, go.Transform.Position);
    }

    /// <summary>
    /// The second mask sets only the neighbours of bit 3, which catches a shift that is off by one.
    /// 1 &lt;&lt; 31 is a negative int, so a test for a masked value above zero would miss layer
    /// 31.
    /// </summary>
    [Theory]
    [InlineData(3, 1 << 3, true)]
    [InlineData(3, (1 << 2) | (1 << 4), false)]
    [InlineData(31, 1 << 31, true)]
    [InlineData(0, 0, false)]
    public void InsideLayerMask_tests_the_bit_of_the_objects_layer(int layer, int mask, bool expected)
    {
        var go = World.CreateObject("layered");
        go.Layer = layer;

        Assert.Equal(expected, MyUtils.InsideLayerMask(go, mask));
    }

    [Fact]
    public void GetRequiredComponent_finds_or_adds_and_TryGetComponent_reports_absence()
    {
        // The lookup must not add the component, or the next call would have nothing left to
        // prove.
        Assert.False(MyUtils.TryGetComponent<Other>(_probe, out var missing));
        Assert.Null(missing);

        var added = MyUtils.GetRequiredComponent<Other>(_probe);

        // A second request returns the component added by the first instead of adding another.
        Assert.Same(added, MyUtils.GetRequiredComponent<Other>(_probe));
        Assert.True(MyUtils.TryGetComponent<Other>(_probe, out var found));
        Assert.Same(added, found);
    }

    [Fact]
    public void Delayed_runs_at_once_without_a_delay_and_after_game_time_otherwise()
    {
        var calls = new List<string>();

        // Null comes back when nothing is left to wait for: the action has already run, or there
        // is none.
        Assert.Null(MyUtils.Delayed(_probe, () => calls.Add("now"), 0f));
        Assert.Null(MyUtils.Delayed(_probe, null, 1f));
        Assert.NotNull(MyUtils.Delayed(_probe, () => calls.Add("later"), 0.5f));
        Assert.Equal(["now"], calls);

        // The two steps straddle the delay of 0.5: 0.45 is too early and 0.55 is past it.
        _host.StepSeconds(0.45f);
        Assert.Equal(["now"], calls);
        _host.StepSeconds(0.1f);
        Assert.Equal(["now", "later"], calls);
    }

    /// <summary>
    /// Zero and negative counts run the action inside the call itself, while frame is still 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void DelayedFrames_runs_the_given_number_of_frames_later(int frames, int expectedFrame)
    {
        var frame = 0;
        // Null until the action runs, so an action that never ran is not mistaken for one that ran
        // in frame 0.
        int? ranAt = null;

        MyUtils.DelayedFrames(_probe, () => ranAt = frame, frames);
        // The lambda reads frame when it runs, so it records the number of the step in progress.
        // Two extra steps reveal a repeated run: for 3 frames, a second run in step 4 would
        // overwrite the 3.
        for (frame = 1; frame <= expectedFrame + 2; frame++) _host.Step();

        Assert.Equal(expectedFrame, ranAt);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_target()
    {
        var ran = false;
        MyUtils.Delayed(_probe, () => ran = true, 0.1f);
        MyUtils.DelayedFrames(_probe, () => ran = true, 2);

        _probe.GameObject.Destroy();
        // Half a second is well past both the 0.1 second delay and the two frames.
        _host.StepSeconds(0.5f);

        Assert.False(ran);
    }
}

public class DelayedFramesFromUpdateTests
{
    public sealed class Caller : Component
    {
        public List<string> Journal = new();
        private int _frame;

        protected internal override void Update()
        {
            _frame++;
            Journal.Add($"update {_frame}");
            // Asked for only in the first update. The text is built when the action runs, so it
            // carries the frame number of that moment, not of the request.
            if (_frame == 1) MyUtils.DelayedFrames(this, () => Journal.Add($"action after update {_frame}"), 1);
        }
    }

    [Fact]
    public void One_frame_from_an_update_is_the_next_frame()
    {
        var host = GameHost.Create();
        Caller? caller = null;
        host.World.Scenes.Register("Caller", w => caller = w.CreateObject("caller").AddComponent<Caller>());
        host.Start("Caller");
        host.Step(2);

        // The action lands behind update 2, not behind update 1 where it was requested. Three
        // updates appear because starting the host accounts for one besides the two steps.
        Assert.Equal(["update 1", "update 2", "action after update 2", "update 3"], caller!.Journal);
    }
}
