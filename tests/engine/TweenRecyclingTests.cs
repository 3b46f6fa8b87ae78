/*
 * Checks the reuse of tween objects and of the storage behind delayed calls. A test lets a first
 * tween or call finish, starts another that takes over its storage, and then uses the old handle
 * or id, which must not touch the new one. The last test starts a mix of tweens and calls in every
 * frame through the Churn component and measures allocations after a warm-up. Hosts in the shorter
 * tests run at 10 frames a second, so each step is 0.1 second.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Engine.Tweening;
using Tests;

namespace Tests.Engine;

/// <summary>Recyclable tweens and reused delayed calls: an old handle never reaches the newcomer, tweens nobody let go
/// of are never reused, and steady churn allocates nothing.</summary>
[Collection(TestCollections.Engine)]
public class TweenRecyclingTests
{
    [Fact]
    public void A_handle_to_a_recycled_tween_reads_as_killed_and_leaves_the_newcomer_alone()
    {
        var host = TestHosts.StartedEmpty(10);
        var tweens = host.World.Tweens;
        var first = 0f;
        var old = tweens.To(() => first, v => first = v, 1f, 0.2f).SetRecyclable();
        // Taken during the tween's first life; after reuse it must be told apart from handles to
        // the same object's next life.
        var handle = old.Handle;
        Assert.True(handle.IsPlaying);
        host.Step(4);
        Assert.Equal(1f, first);
        Assert.True(handle.IsKilled);

        var second = 0f;
        var newcomer = tweens.To(() => second, v => second = v, 5f, 1f).SetEase(Ease.Linear);
        // the same object serves the new tween: the test would prove nothing otherwise
        Assert.Same(old, newcomer);
        Assert.False(handle.IsPlaying);
        Assert.False(handle.IsActive);
        Assert.True(handle.IsKilled);
        // Neither call may throw or act: killing or completing the newcomer here would spoil the
        // values checked below.
        handle.Kill();
        handle.Complete();
        Assert.True(newcomer.IsPlaying);
        host.Step(5);
        // Five frames are half of the one-second tween to 5, so an undisturbed newcomer stands at
        // 2.5.
        Assert.Equal(2.5f, second, 3);
        Assert.Equal(1f, first);
    }

    [Fact]
    public void Tweens_not_made_recyclable_and_parts_of_a_sequence_are_never_reused()
    {
        var host = TestHosts.StartedEmpty(10);
        var tweens = host.World.Tweens;
        var value = 0f;
        var kept = tweens.To(() => value, v => value = v, 1f, 0.1f);
        // Marked recyclable, yet it must not be reused, because it belongs to the sequence it is
        // appended to.
        var part = tweens.To(() => value, v => value = v, 1f, 0.1f).SetRecyclable();
        tweens.Sequence().Append(part);
        host.Step(5);
        Assert.True(kept.IsKilled);
        Assert.True(part.IsComplete);

        var later = tweens.To(() => value, v => value = v, 2f, 0.1f);
        // Both earlier tweens have ended by now, so either would have been free to serve this one
        // if it were reused.
        Assert.NotSame(kept, later);
        Assert.NotSame(part, later);
        Assert.True(kept.IsKilled);
    }

    [Fact]
    public void Kill_by_id_and_completion_reach_a_recycled_tween_in_its_new_life_only()
    {
        var host = TestHosts.StartedEmpty(10);
        var tweens = host.World.Tweens;
        var completions = new List<string>();
        var old = tweens.Delay(0.1f).SetId("a").OnComplete(() => completions.Add("old")).SetRecyclable();
        host.Step(3);
        var newcomer = tweens.Delay(1f).SetId("b").OnComplete(() => completions.Add("new"));
        Assert.Same(old, newcomer);
        // The id went with the old life, so nothing answers to it although the object is in use
        // again.
        Assert.Equal(0, tweens.Kill("a"));
        Assert.True(tweens.IsTweening("b"));
        Assert.Equal(1, tweens.Complete("b"));
        // Each callback ran once: completing the newcomer must not run the old callback a second
        // time.
        Assert.Equal(["old", "new"], completions);
    }

    [Fact]
    public void A_handle_to_a_delayed_call_that_ran_cancels_nothing_once_its_storage_serves_another()
    {
        var host = TestHosts.StartedEmpty(10);
        var routines = host.World.Routines;
        var log = new List<string>();
        var old = routines.Delay(null, 0f, () => log.Add("first"));
        host.Step(2);
        Assert.False(old.IsPending);

        // The list and the number 7 are handed to the callback as arguments, so it can be static
        // and captures nothing.
        var next = routines.Delay(null, 0.3f, static (state, n) => ((List<string>)state).Add($"second {n}"), log, 7);
        old.Cancel();
        Assert.True(next.IsPending);
        Assert.False(old.IsPending);
        host.Step(4);
        Assert.Equal(["first", "second 7"], log);
        // A handle that was never given out by a Delay must also answer without throwing.
        Assert.False(default(DelayedCall).IsPending);
    }

    /// <summary>Every frame starts the tweens and delayed calls a fight starts on throws, hits and attacks.</summary>
    private sealed class Churn : Component
    {
        /// <summary>
        /// Built once with the component, since a new list in each frame would show up in the
        /// measured allocations.
        /// </summary>
        private readonly List<Vector3> _path = [Vector3.Zero, new(1f, 2f, 0f), new(2f, 0f, 0f)];
        private TweenHandle _jump;
        public int Calls;
        public float Level;

        protected internal override void Update()
        {
            var frame = World.Time.FrameCount;
            Transform.TweenPath(_path, 0.3f).InPhysicsSteps().SetEase(Ease.Linear).SetRecyclable();
            // The jump starts again only when the last one has ended. Its tween may serve
            // something else by then, so the question goes to the handle and not to a kept tween.
            if (!_jump.IsPlaying) _jump = Transform.TweenJump(new Vector3(0f, 0f, 3f), 1f, 1, 0.2f).SetLoops(2, LoopType.Yoyo).SetRecyclable().Handle;
            if (frame % 3 == 0) Transform.TweenShakePosition(0.25f, 0.5f).SetRecyclable();
            Transform.TweenScale(1f + frame % 2, 0.1f).SetRecyclable();
            // The component is passed as the target and the lambdas are static, so no closure is
            // allocated per frame. A lambda that used Level directly would capture this and break
            // the test.
            World.Tweens.To(this, static s => ((Churn)s).Level, static (s, v) => ((Churn)s).Level = v, frame % 2, 0.1f).SetRecyclable();
            World.Routines.Delay(this, 0.25f, static (s, n) => ((Churn)s).Calls += n, this, 1);
        }
    }

    [Fact]
    public void Starting_tweens_and_delayed_calls_every_frame_allocates_nothing_once_warmed_up()
    {
        var host = TestHosts.StartedEmpty(60);
        var churn = host.World.CreateObject("churn").AddComponent<Churn>();
        // long enough for every pool to reach the most tweens and calls alive at once
        host.Step(240);
        // Counts the bytes allocated by this thread alone, so work on other threads does not
        // disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(240);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against a pass for the wrong reason: zero bytes would also be the result if
        // Update never ran.
        Assert.True(churn.Calls > 0);
        // At least three tweens start in each of the 480 frames, over 1400 in all, so a count of
        // 200 or less shows that ended ones are let go.
        Assert.InRange(host.World.Tweens.ActiveCount, 1, 200);
    }
}
