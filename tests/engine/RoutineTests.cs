/*
 * Exercises the world's routines and delayed calls on a headless host, which moves game time only
 * when Step is called. The bodies are small iterators that note their steps in a list, so a test
 * starts one, steps a known number of frames and compares the counts. A start takes the first step
 * at once, which is why the expected counts are one more than the frames or physics steps that
 * follow. Other tests cover how owners, tags, handles, errors and time scale end or delay the
 * work, and that relaunching a body allocates nothing.
 */
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class RoutineTests
{
    private static HeadlessHost StartedHost(int frameRate = 50) => TestHosts.StartedEmpty(frameRate);

    /// <summary>
    /// Notes n steps and needs one more resumption to end: with n = 3 the start adds 0, two frames
    /// add 1 and 2, and a third lets the loop finish.
    /// </summary>
    private static IEnumerator<Wait> Count(List<int> steps, int n, Wait wait)
    {
        for (var i = 0; i < n; i++)
        {
            steps.Add(i);
            yield return wait;
        }
    }

    [Fact]
    public void First_step_runs_inside_start_and_later_steps_once_per_frame()
    {
        var host = StartedHost();
        var steps = new List<int>();
        var routine = host.World.Routines.Start(null, Count(steps, 3, Wait.Next));
        Assert.Equal(new[] { 0 }, steps);
        host.Step();
        Assert.Equal(new[] { 0, 1 }, steps);
        host.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, steps);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void Waiting_seconds_counts_game_time()
    {
        var host = StartedHost(frameRate: 10);
        var steps = new List<int>();
        host.World.Routines.Start(null, Count(steps, 2, Wait.Seconds(0.5f)));
        // Four frames of 0.1 s make 0.4 s, short of the wait; the fifth reaches 0.5 s.
        host.Step(4);
        Assert.Single(steps);
        host.Step(1);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void Physics_step_routines_advance_once_per_physics_step()
    {
        var host = StartedHost(frameRate: 25); // two 0.02 s steps per frame
        var steps = new List<int>();
        host.World.Routines.Start(null, Count(steps, 100, Wait.Next), segment: UpdateSegment.PhysicsStep);
        host.Step(3);
        // One step inside the start, then three frames of two physics steps each.
        Assert.Equal(1 + 6, steps.Count);
    }

    [Fact]
    public void An_owner_that_dies_or_is_deactivated_ends_its_routine_even_if_reactivated()
    {
        var host = StartedHost();
        var dying = host.World.CreateObject("dying");
        var sleeping = host.World.CreateObject("sleeping");
        var a = new List<int>();
        var b = new List<int>();
        var r1 = host.World.Routines.Start(dying, Count(a, 100, Wait.Next));
        var r2 = host.World.Routines.Start(sleeping, Count(b, 100, Wait.Next), tag: "Sleep");

        dying.Destroy();
        sleeping.SetActive(false);
        // Switching the object back on must not revive the routine that the line before ended.
        sleeping.SetActive(true);
        // the handles read as ended at once, not only after the next pass
        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);
        Assert.False(host.World.Routines.IsRunning("Sleep"));
        Assert.Equal(0, host.World.Routines.KillByTag("Sleep"));
        host.Step(3);

        Assert.Single(a);
        Assert.Single(b);
        Assert.False(r1.IsRunning);
        Assert.False(r2.IsRunning);
    }

    private static IEnumerator<Wait> WaitOn(Func<bool> condition, List<string> log)
    {
        yield return Wait.Until(condition);
        log.Add("resumed");
    }

    [Fact]
    public void A_wait_condition_that_throws_ends_its_routine_and_is_reported_while_the_frame_goes_on()
    {
        var host = StartedHost();
        // Has the host collect the error for TakeHookErrors instead of throwing it out of Step.
        host.ThrowOnHookError = false;
        var log = new List<string>();
        var failing = host.World.Routines.Start(null, WaitOn(() => throw new InvalidOperationException("gone"), log), tag: "Bad");
        host.World.Routines.Delay(null, 0f, () => log.Add("later in the frame"));

        host.Step(2);

        Assert.False(failing.IsRunning);
        Assert.Equal(new[] { "later in the frame" }, log);
        // Two frames were played but only one error is found, as the routine ended with the first;
        // its tag tells the reader which one failed.
        Assert.Contains("'Bad'", Assert.Single(host.World.TakeHookErrors()).Where);
    }

    private sealed class Owner : Component;

    [Fact]
    public void Disabling_only_the_owning_component_leaves_its_routine_running()
    {
        var host = StartedHost();
        var owner = host.World.CreateObject("owner").AddComponent<Owner>();
        var steps = new List<int>();
        var routine = owner.StartRoutine(Count(steps, 100, Wait.Next));

        // Only the component is switched off and its object stays active, unlike the deactivated
        // owner that ends its routine.
        owner.Enabled = false;
        host.Step(2);

        Assert.True(routine.IsRunning);
        Assert.Equal(3, steps.Count);
    }

    [Fact]
    public void Kill_by_handle_and_by_tag()
    {
        var host = StartedHost();
        var a = new List<int>();
        var b = new List<int>();
        var c = new List<int>();
        var byHandle = host.World.Routines.Start(null, Count(a, 100, Wait.Next));
        host.World.Routines.Start(null, Count(b, 100, Wait.Next), tag: "LookAt");
        host.World.Routines.Start(null, Count(c, 100, Wait.Next), tag: "Other");

        byHandle.Kill();
        Assert.Equal(1, host.World.Routines.KillByTag("LookAt"));
        Assert.False(host.World.Routines.IsRunning("LookAt"));
        host.Step(2);

        Assert.Single(a);
        Assert.Single(b);
        Assert.Equal(3, c.Count);
    }

    [Fact]
    public void Delayed_calls_run_in_game_time_zero_means_next_frame_and_a_destroyed_target_drops_the_call()
    {
        var host = StartedHost(frameRate: 10);
        var log = new List<string>();
        var target = host.World.CreateObject("target");
        var gone = host.World.CreateObject("gone");
        host.World.Routines.Delay(target, 0f, () => log.Add("zero"));
        // Frames last 0.1 s, so this is still pending after three of them, at 0.3 s, and runs in
        // the fourth, at 0.4 s.
        host.World.Routines.Delay(target, 0.35f, () => log.Add("later"));
        var dropped = host.World.Routines.Delay(gone, 0.1f, () => log.Add("dropped"));
        host.World.Routines.Delay(target, 0f, () => log.Add("cancelled")).Cancel();
        target.SetActive(false); // deactivation does not cancel a delayed call
        gone.Destroy();
        Assert.False(dropped.IsPending);

        Assert.Empty(log);
        host.Step();
        Assert.Equal(new[] { "zero" }, log);
        host.Step(2);
        Assert.Single(log);
        host.Step(1);
        Assert.Equal(new[] { "zero", "later" }, log);
        // Further frames show that calls do not repeat, and that the cancelled and dropped ones
        // never run.
        host.Step(5);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Time_scale_slows_delays()
    {
        var host = StartedHost(frameRate: 10);
        host.World.Time.TimeScale = 0.5f;
        var fired = false;
        host.World.Routines.Delay(null, 0.5f, () => fired = true);
        // At half scale a 0.1 s frame adds 0.05 s of game time: nine make 0.45 s and the tenth
        // reaches 0.5 s.
        host.Step(9);
        Assert.False(fired);
        host.Step(1);
        Assert.True(fired);
    }

    /// <summary>A body that counts its steps and can be launched again once it has ended.</summary>
    private sealed class Steps(int n) : IEnumerator<Wait>
    {
        /// <summary>
        /// Adds up over all launches, since Arm resets only the steps left.
        /// </summary>
        public int Taken;
        private int _left;

        public void Arm() => _left = n;

        public Wait Current => Wait.Next;
        object System.Collections.IEnumerator.Current => Current;

        public bool MoveNext()
        {
            // The call that ends the body is not counted in Taken, and _left stays 0 until the
            // body is armed again.
            if (_left == 0) return false;
            _left--;
            Taken++;
            return true;
        }

        public void Reset() => _left = n;

        /// <summary>
        /// Releases nothing, so the same object can be armed and launched again after its routine
        /// ends.
        /// </summary>
        public void Dispose()
        {
        }
    }

    [Fact]
    public void A_launched_routine_steps_as_a_started_one_and_its_storage_serves_later_launches_without_allocating()
    {
        var host = StartedHost();
        var routines = host.World.Routines;
        var body = new Steps(2);
        body.Arm();
        routines.Launch(null, body);
        Assert.Equal(1, body.Taken); // the first step inside the launch
        Assert.Equal(1, routines.RunningCount);
        host.Step(3);
        Assert.Equal(2, body.Taken);
        Assert.Equal(0, routines.RunningCount);

        // an owner already gone: the body never steps
        var gone = host.World.CreateObject("gone");
        // Being inactive is enough here; the object is not destroyed.
        gone.SetActive(false);
        var unused = new Steps(1);
        unused.Arm();
        routines.Launch(gone, unused);
        Assert.Equal(0, unused.Taken);

        // launch and end a routine again and again: the ended routines' storage is reused
        for (var i = 0; i < 4; i++)
        {
            // Must come before the launch, as an ended body has no steps left. These four rounds
            // run ahead of the measurement, so that first-use allocations fall outside it.
            body.Arm();
            routines.Launch(null, body);
            host.Step(3);
        }
        // Counts this thread's allocations only, so work on other threads cannot disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            body.Arm();
            routines.Launch(null, body);
            // Three frames are enough for the body to take its second step and then end, which
            // frees its storage before the next launch.
            host.Step(3);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two steps from the first launch, then two from each of the 4 + 100 rounds, 210 in all.
        Assert.Equal(2 + 104 * 2, body.Taken);
    }
}
