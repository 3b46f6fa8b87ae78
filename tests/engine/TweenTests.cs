/*
 * Checks tweens by stepping a headless host a counted number of frames, then reading values, tween
 * handles and callback logs. Time comes from those steps, so an expected value follows from steps
 * divided by frame rate, set against the tween's duration. Tweens start either from the world's
 * tween service, with a getter and setter over a local variable, or from a transform, which ties
 * them to an object that can be destroyed. Linear easing is chosen where an exact mid-way value is
 * asserted, because the share of time then equals the share of distance. Tests that need a host
 * build their own, so no tween carries over between them.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Engine.Tweening;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class TweenTests
{
    /// <summary>
    /// At the default 10 frames a second one step is 0.1 s, so Step(5) is half a second. Tests that
    /// need finer motion ask for 30 or 50, and their step counts must be read against that rate.
    /// </summary>
    private static HeadlessHost StartedHost(int frameRate = 10) => TestHosts.StartedEmpty(frameRate);

    [Fact]
    public void A_linear_tween_reaches_its_end_after_its_duration_then_completes_once()
    {
        var host = StartedHost();
        var value = 0f;
        var completed = 0;
        host.World.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        host.Step(5);
        Assert.Equal(5f, value, 3);
        host.Step(5);
        Assert.Equal(10f, value, 3);
        // Three steps past the end would expose a second completion call, or a finished tween that
        // is still being counted.
        host.Step(3);
        Assert.Equal(1, completed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// The expected values can be worked by hand at t = 0.5: InQuad is 0.5² = 0.25, OutQuad is 1 -
    /// 0.5² = 0.75 and OutQuint is 1 - 0.5⁵ = 0.96875. The Back rows pin the ends, where the
    /// overshoot has to vanish.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Eases_map_fractions_as_expected(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// Built from the enum itself, so an ease added later is checked at both ends without touching
    /// this test.
    /// </summary>
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_zero_and_ends_at_one(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
    }

    [Fact]
    public void Back_eases_overshoot()
    {
        // A Back ease leaves the 0 to 1 range on the way, so a tweened value can pass outside its
        // start and end. Clamping the fraction would break these two checks.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.8f) > 1f);
    }

    [Fact]
    public void Kill_by_id_with_and_without_completing()
    {
        var host = StartedHost();
        float a = 0, b = 0;
        var killedA = 0;
        host.World.Tweens.To(() => a, v => a = v, 1f, 1f).SetId("a").OnKill(() => killedA++);
        host.World.Tweens.To(() => b, v => b = v, 1f, 1f).SetId("b");
        host.Step(2);

        // Kill returns how many tweens matched the id. A plain kill leaves a where it had got to,
        // while complete: true first moves b to its end value.
        Assert.Equal(1, host.World.Tweens.Kill("a"));
        Assert.Equal(1, host.World.Tweens.Kill("b", complete: true));
        // Read after the kill, so that the three steps that follow would show any further write to
        // a.
        var frozen = a;
        host.Step(3);

        Assert.Equal(frozen, a);
        Assert.True(a is > 0f and < 1f);
        Assert.Equal(1f, b);
        Assert.Equal(1, killedA);
        Assert.False(host.World.Tweens.IsTweening("a"));
    }

    [Fact]
    public void Completing_an_endless_loop_changes_nothing()
    {
        var host = StartedHost();
        var value = 0f;
        // A loop count of -1 never ends, and the test object itself serves as the id, so ids need
        // not be strings.
        var tween = host.World.Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1, LoopType.Yoyo).SetId(this);
        host.Step(3);
        var before = value;
        // An endless tween has no end to jump to, so it is not counted as completed. The call on
        // the handle below must be just as inert and leave the tween playing.
        Assert.Equal(0, host.World.Tweens.Complete(this));
        tween.Complete();
        Assert.Equal(before, value);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_yoyo_from_tween_pulses_between_the_offset_and_the_original_value()
    {
        var host = StartedHost();
        var go = host.World.CreateObject("pulse");
        // From makes the given scale the start and the current scale of 1 the end. With passes of
        // 0.5 s, five steps bring it from 1.2 to 1 and five more take it back to 1.2.
        go.Transform.TweenScale(Vector3.One * 1.2f, 0.5f).From().SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 4); // applied at once
        host.Step(5);
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);
        host.Step(5);
        Assert.Equal(1.2f, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_stops_silently()
    {
        var host = StartedHost();
        var go = host.World.CreateObject("moving");
        var completed = false;
        go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        host.Step(2);
        go.Destroy();
        // Twenty steps are 2 s, well past the 1 s duration, so a tween that had outlived its
        // target would have completed by now.
        host.Step(20);
        Assert.False(completed);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_or_completing_a_tween_whose_target_is_destroyed_calls_nothing(bool complete)
    {
        var host = StartedHost();
        var go = host.World.CreateObject("moving");
        var calls = new List<string>();
        var tween = go.Transform.TweenMove(new Vector3(10, 0, 0), 1f).SetId("move")
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        host.Step(2);
        // Taken before the object is destroyed; a late jump to the end would move X to 10 and show
        // in the last assertion.
        var position = go.Transform.Position;
        go.Destroy();

        // Checked without a step in between: destroying the target stops the tween from counting
        // as playing straight away, both by handle and by id.
        Assert.False(tween.IsPlaying);
        Assert.False(host.World.Tweens.IsTweening("move"));
        // Both routes by id would normally force the end value, and both must find nothing to act
        // on. The kill through the handle below skips the id lookup and must be just as quiet.
        Assert.Equal(0, complete ? host.World.Tweens.Complete("move") : host.World.Tweens.Kill("move", complete: true));
        tween.Kill(complete: true);
        Assert.Empty(calls);
        Assert.Equal(position, go.Transform.Position);
    }

    [Fact]
    public void A_path_tween_in_physics_steps_covers_the_polyline_at_constant_speed()
    {
        var host = StartedHost(frameRate: 50);
        var go = host.World.CreateObject("weapon");
        // The legs are 1 and 3 units long. At constant speed half the time covers 2 units: the
        // whole first leg and 1 unit of the second, giving (1, 0, 1). Equal time per leg would
        // give (1, 0, 0) instead.
        var points = new[] { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(1, 0, 3) };
        go.Transform.TweenPath(points, 1f).SetEase(Ease.Linear).InPhysicsSteps();
        host.Step(25); // half the time: half of the 4-unit length
        Assert.Equal(new Vector3(1, 0, 1), go.Transform.Position, new Vec3Comparer(1e-3f));
        // Now 55 steps at 50 a second, or 1.1 s, so the path has ended and the object must rest on
        // the last point.
        host.Step(30);
        Assert.Equal(points[^1], go.Transform.Position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void A_shake_ends_where_it_started_and_a_jump_lands_on_its_end()
    {
        var host = StartedHost(frameRate: 30);
        var cam = host.World.CreateObject("cam");
        cam.Transform.LocalPosition = new Vector3(1, 2, 3);
        cam.Transform.TweenShakePosition(0.5f, 1f, 10);
        host.Step(5);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.Transform.LocalPosition);
        // Twenty steps at 30 a second are about 0.67 s, past the 0.5 s shake. The comparison below
        // has no tolerance, so the starting position has to be restored exactly, not merely
        // approached.
        host.Step(15);
        Assert.Equal(new Vector3(1, 2, 3), cam.Transform.LocalPosition);

        var jumper = host.World.CreateObject("jumper");
        jumper.Transform.TweenJump(new Vector3(4, 0, 0), 2f, 1, 1f).SetEase(Ease.Linear);
        // Fifteen steps are 0.5 s, half of the single jump, where the height peaks at 2. One
        // decimal is enough to recognise the top of the arc.
        host.Step(15);
        Assert.Equal(2f, jumper.Transform.Position.Y, 1);
        host.Step(20);
        Assert.Equal(new Vector3(4, 0, 0), jumper.Transform.Position);
    }

    [Fact]
    public void A_sequence_plays_its_parts_in_order_and_calls_back_at_the_right_time()
    {
        var host = StartedHost();
        float a = 0, b = 0;
        var log = new List<string>();
        // The parts lie on one time line: a runs from 0 to 0.5 s, the callback falls at 0.5, the
        // gap lasts until 0.7 and b runs from 0.7 to 1.0.
        var seq = host.World.Tweens.Sequence();
        seq.Append(host.World.Tweens.To(() => a, v => a = v, 1f, 0.5f).SetEase(Ease.Linear));
        // Logs the value of a at the moment of the call, which proves that the part before it has
        // already written its end value.
        seq.AppendCallback(() => log.Add($"middle a={a}"));
        seq.AppendInterval(0.2f);
        seq.Append(host.World.Tweens.To(() => b, v => b = v, 1f, 0.3f).SetEase(Ease.Linear));
        seq.OnComplete(() => log.Add("done")).OnKill(() => log.Add("killed"));

        host.Step(5);
        Assert.Equal(1f, a);
        Assert.Equal(new[] { "middle a=1" }, log);
        Assert.Equal(0f, b);
        host.Step(5);
        Assert.Equal(1f, b);
        // Completion is reported before the automatic kill that follows it, and the middle
        // callback has not run again.
        Assert.Equal(new[] { "middle a=1", "done", "killed" }, log);
    }

    [Fact]
    public void Relative_and_incremental_loops()
    {
        var host = StartedHost();
        var value = 5f;
        // Relative makes 2 an offset, and Incremental starts each loop where the last one ended: 5
        // to 7, 7 to 9, 9 to 11. Three loops take 1.5 s and the 20 steps cover 2 s.
        host.World.Tweens.To(() => value, v => value = v, 2f, 0.5f).SetRelative().SetEase(Ease.Linear)
            .SetLoops(3, LoopType.Incremental);
        host.Step(20);
        Assert.Equal(11f, value, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 4)]
    [InlineData(LoopType.Yoyo, 4)]
    public void A_looping_sequence_calls_its_end_callback_once_per_pass(LoopType type, int loops)
    {
        var host = StartedHost(frameRate: 30);
        var calls = 0;
        var value = 0f;
        var seq = host.World.Tweens.Sequence();
        seq.Append(host.World.Tweens.To(() => value, v => value = v, 1f, 0.25f)).AppendCallback(() => calls++);
        seq.SetLoops(loops, type);
        // Four passes of 0.25 s take 1 s and 60 steps cover 2 s, so the looping is over and the
        // count is final.
        host.Step(60);
        // a back-and-forth pass turns at the callback, which counts once per turn
        Assert.Equal(type == LoopType.Yoyo ? loops / 2 : loops, calls);
    }

    [Fact]
    public void Completing_or_killing_by_id_leaves_alone_a_tween_a_callback_starts_with_the_same_id()
    {
        var host = StartedHost();
        var value = 0f;
        // Starts a new tween under the id that is being completed, from inside the completion
        // callback. The "beat" tween does the same from its kill callback.
        void Chain() => host.World.Tweens.To(() => value, v => value = v, 0f, 1f).SetId("pulse");
        host.World.Tweens.To(() => value, v => value = v, 1f, 1f).SetId("pulse").OnComplete(Chain);
        host.World.Tweens.To(() => value, v => value = v, 1f, 1f).SetId("beat").OnKill(() =>
            host.World.Tweens.To(() => value, v => value = v, 0f, 1f).SetId("beat"));
        host.Step(2);

        // A count of 1 shows that the tween born in the callback was not swept up by the same
        // call. Had it been, the count would be higher or the IsTweening checks below would fail.
        Assert.Equal(1, host.World.Tweens.Complete("pulse"));
        Assert.Equal(1, host.World.Tweens.Kill("beat"));
        Assert.True(host.World.Tweens.IsTweening("pulse"));
        Assert.True(host.World.Tweens.IsTweening("beat"));
    }

    [Fact]
    public void A_sequence_skips_the_steps_of_a_part_whose_target_is_destroyed()
    {
        var host = StartedHost();
        var go = host.World.CreateObject("part");
        var partUpdates = 0;
        var other = 0f;
        var seq = host.World.Tweens.Sequence();
        seq.Append(go.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnUpdate(() => partUpdates++));
        // Join starts this part together with the move, so one part loses its target while the
        // other still has 0.8 s to run.
        seq.Join(host.World.Tweens.To(() => other, v => other = v, 1f, 1f));
        host.Step(2);
        go.Destroy();
        var before = partUpdates;
        // The sequence outlives the lost part: at 1.2 s the other value has reached its end and
        // the whole counts as complete, though the move has had no further updates.
        host.Step(10);

        Assert.Equal(before, partUpdates);
        Assert.Equal(1f, other);
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_sequence_kept_after_it_finishes_stays_active_but_not_playing_until_killed_and_can_play_again()
    {
        var host = StartedHost();
        var go = host.World.CreateObject("flyer");
        var completions = 0;
        var callbacks = 0;
        var seq = host.World.Tweens.Sequence();
        // Paused before any part is added, so the steps below cannot advance it. Without
        // SetAutoKill(false) the sequence would be killed on finishing and could not be restarted
        // later.
        seq.Pause().SetAutoKill(false).OnComplete(() => completions++);
        seq.Append(go.Transform.TweenMove(new Vector3(4, 0, 0), 0.4f).SetEase(Ease.Linear));
        seq.AppendCallback(() => callbacks++);
        seq.AppendInterval(0.2f);
        seq.Append(go.Transform.TweenMove(new Vector3(4, 0, 2), 0.4f).SetEase(Ease.Linear));
        host.Step(3);
        Assert.Equal(Vector3.Zero, go.Transform.Position); // made paused
        seq.Play();
        // The first move ends at 0.4 s and the second begins at 0.6, so at 0.5 s the sequence is
        // in its interval and must still count as playing.
        host.Step(5);
        Assert.True(seq.IsPlaying);

        host.Step(10);
        Assert.False(seq.IsPlaying);
        Assert.True(seq.IsActive);
        Assert.True(seq.IsComplete);
        // A finished sequence that is kept still counts as active, so whoever turns automatic
        // killing off must kill it to release it.
        Assert.Equal(1, host.World.Tweens.ActiveCount);
        Assert.Equal(new Vector3(4, 0, 2), go.Transform.Position);
        Assert.Equal((1, 1), (completions, callbacks));

        seq.Restart();
        // Restart puts the object back at its start at once, before any step. Two steps then cover
        // half of the first 0.4 s move, hence X = 2.
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        Assert.True(seq.IsPlaying);
        host.Step(2);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position, new Vec3Comparer(1e-3f));
        host.Step(10);
        Assert.Equal(new Vector3(4, 0, 2), go.Transform.Position);
        Assert.Equal((2, 2), (completions, callbacks));

        seq.Kill();
        // The handle turns inactive on the call itself, while the count of active tweens is read
        // after one more step.
        Assert.False(seq.IsActive);
        host.Step();
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void In_the_second_loop_of_a_sequence_a_part_not_reached_yet_does_not_overwrite_the_part_playing()
    {
        var host = StartedHost();
        var go = host.World.CreateObject("walker");
        var seq = host.World.Tweens.Sequence();
        seq.Append(go.Transform.TweenMove(new Vector3(4, 0, 0), 0.4f).SetEase(Ease.Linear));
        seq.Append(go.Transform.TweenMove(new Vector3(4, 0, 4), 0.4f).SetEase(Ease.Linear));
        seq.SetLoops(2);
        // One loop lasts 0.8 s, so ten steps end 0.2 s into the second loop, half-way through the
        // first move at X = 2. If the waiting second part wrote its own start value, the object
        // would stand at X = 4.
        host.Step(10);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position, new Vec3Comparer(1e-3f));
    }

    [Fact]
    public void Rewinding_shows_the_start_values_and_pauses_until_played()
    {
        var host = StartedHost();
        var value = 0f;
        var tween = host.World.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.2f).SetAutoKill(false);
        // Two of the seven steps go to the 0.2 s delay and five to the tween, which is half of its
        // 1 s and so half of 10.
        host.Step(7);
        Assert.Equal(5f, value, 3);

        // Rewind writes the start value at once and leaves the tween paused; the five steps that
        // follow must not move it until Play is called.
        tween.Rewind();
        Assert.Equal(0f, value);
        host.Step(5);
        Assert.Equal(0f, value);
        tween.Play();
        host.Step(2);
        Assert.Equal(0f, value, 3); // the delay is waited again
        host.Step(5);
        Assert.Equal(5f, value, 3);
    }

    [Fact]
    public void A_killed_tween_is_not_brought_back_by_a_restart()
    {
        var host = StartedHost();
        var value = 0f;
        var tween = host.World.Tweens.To(() => value, v => value = v, 1f, 0.2f);
        host.Step(5);
        Assert.False(tween.IsActive);
        // The 0.2 s tween finished and was killed automatically, and a kill is final. A restart
        // that worked would have set the value back to 0 and played it again.
        tween.Restart();
        host.Step(5);
        Assert.False(tween.IsPlaying);
        Assert.Equal(1f, value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Completing_the_tweens_of_a_target_ends_each_at_once_with_or_without_its_callbacks(bool withCallbacks)
    {
        var host = StartedHost(frameRate: 30);
        var bar = host.World.CreateObject("bar");
        bar.Transform.LocalPosition = new Vector3(1, 2, 3);
        var other = host.World.CreateObject("other");
        var calls = new List<string>();
        bar.Transform.TweenShakePosition(0.4f, 6f, 50).OnComplete(() => calls.Add("shake")).OnKill(() => calls.Add("shake killed"));
        bar.Transform.TweenScale(Vector3.One * 2f, 1f).OnStepComplete(() => calls.Add("step")).OnUpdate(() => calls.Add("update"));
        var seq = host.World.Tweens.Sequence();
        // A sequence has no object of its own here, so SetTarget ties it to bar and lets the call
        // on bar's transform find it.
        seq.Append(host.World.Tweens.Delay(0.5f)).AppendCallback(() => calls.Add("seq callback")).SetTarget(bar);
        var elsewhere = other.Transform.TweenMove(Vector3.One, 1f);
        host.Step(3);
        // Drops the update calls logged during the first three steps, so the list holds just what
        // the completion itself causes.
        calls.Clear();

        // The shake, the scale and the sequence make three. The move on the other object is not
        // matched and is the one tween left at the end.
        Assert.Equal(3, bar.Transform.CompleteTweens(withCallbacks));

        Assert.Equal(new Vector3(1, 2, 3), bar.Transform.LocalPosition);
        Assert.Equal(Vector3.One * 2f, bar.Transform.LocalScale);
        // Even with callbacks asked for, the step and update callbacks of the scale tween stay out
        // of the list; completion, kill and sequence callbacks appear in the order the tweens were
        // started.
        Assert.Equal(withCallbacks ? new[] { "shake", "shake killed", "seq callback" } : [], calls);
        Assert.True(seq.IsKilled);
        Assert.True(elsewhere.IsPlaying);
        host.Step();
        Assert.Equal(1, host.World.Tweens.ActiveCount);
    }

    [Fact]
    public void Completing_by_a_transform_matches_its_object_and_an_id_still_matches_by_id()
    {
        var host = StartedHost();
        var bar = host.World.CreateObject("bar");
        var byTarget = bar.Transform.TweenScale(2f, 1f);
        var value = 0f;
        var byId = host.World.Tweens.To(() => value, v => value = v, 1f, 1f).SetId("pop");
        // Ends after 0.1 s but is kept, so when "pop" is completed it still bears the id without
        // having anything left to complete. That is why the count is 1 and not 2.
        var kept = host.World.Tweens.To(() => value, v => value = v, 1f, 0.1f).SetId("pop").SetAutoKill(false);
        host.Step(2);

        // The scale tween was given no id; passing the transform finds it through the object it
        // animates.
        Assert.Equal(1, host.World.Tweens.Complete(bar.Transform, withCallbacks: false));
        Assert.Equal(1, host.World.Tweens.Complete("pop"));
        Assert.True(byTarget.IsKilled);
        Assert.True(byId.IsComplete);
        Assert.True(kept.IsActive); // already finished: nothing to complete
    }

    [Fact]
    public void A_snapping_shake_and_jump_write_whole_units_and_still_end_on_their_end()
    {
        var host = StartedHost(frameRate: 30);
        var snapped = host.World.CreateObject("snapped");
        snapped.Transform.LocalPosition = new Vector3(1, 2, 3);
        var smooth = host.World.CreateObject("smooth");
        var jumper = host.World.CreateObject("jumper");
        snapped.Transform.TweenShakePosition(0.5f, 3f, 20, snapping: true);
        smooth.Transform.TweenShakePosition(0.5f, 3f, 20);
        jumper.Transform.TweenJump(new Vector3(5, 0, 0), 2.3f, 2, 0.5f, snapping: true);
        // The unsnapped shake is the control: it must show a fraction at some step, or the
        // whole-number checks would prove nothing about snapping.
        var fractional = false;
        // Checked after each step, since a fraction might show in a single frame. Twenty steps are
        // about 0.67 s, past the 0.5 s durations, so the end positions are settled afterwards.
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            Assert.True(IsWhole(snapped.Transform.LocalPosition), $"{snapped.Transform.LocalPosition}");
            Assert.True(IsWhole(jumper.Transform.Position), $"{jumper.Transform.Position}");
            fractional |= !IsWhole(smooth.Transform.LocalPosition);
        }
        Assert.True(fractional);
        Assert.Equal(new Vector3(1, 2, 3), snapped.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), jumper.Transform.Position);

        static bool IsWhole(Vector3 v) => v.X == MathF.Round(v.X) && v.Y == MathF.Round(v.Y) && v.Z == MathF.Round(v.Z);
    }

    /// <summary>
    /// Treats two positions as equal when they lie within the tolerance of each other, for values
    /// that pick up rounding while moving.
    /// </summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
        /// <summary>
        /// Vectors that compare equal must share a hash code, and closeness cannot be hashed, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
