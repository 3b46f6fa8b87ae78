/*
 * Checks that time stays exact late in a long run: the game clock, delayed calls, timed waits,
 * endless tweens and the virtual clock. Most tests move the clock or a tween far ahead, step a
 * headless host a few frames, and compare the result with what the same frames give at the start.
 */
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Engine.Tweening;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class TimeTests
{
    /// <summary>
    /// 604800 seconds. Floats near this size are 0.0625 apart, so adding a frame of 1/60 second to
    /// a float clock would change nothing; the clock must add up in double.
    /// </summary>
    private const double SevenDays = 7 * 24 * 3600;

    [Theory]
    [InlineData(0.0)]
    [InlineData(65_536.0)]
    [InlineData(SevenDays)]
    public void Sixty_frames_at_sixty_fps_advance_the_clock_by_one_second_however_late_it_is(double start)
    {
        var host = TestHosts.StartedEmpty();
        var time = host.World.Time;
        time.StartAt(start);
        var fixedSteps = 0;
        host.World.AddFixedStepSystem(new CountingSystem(() => fixedSteps++));

        host.Step(60);

        Assert.Equal(start + 1.0, time.GameTimeAsDouble, 1e-6);
        // 50 fixed steps in one second means a step of 0.02 seconds, independent of the 60 frames
        // drawn.
        Assert.Equal(50, fixedSteps);
        Assert.Equal((float)(start + 1.0), time.GameTime);
    }

    [Fact]
    public void A_delayed_call_and_a_timed_wait_late_in_a_long_run_are_due_on_time()
    {
        var host = TestHosts.StartedEmpty();
        var time = host.World.Time;
        time.StartAt(SevenDays);
        var called = 0.0;
        var resumed = 0.0;
        host.World.Routines.Delay(null, 0.5f, () => called = time.GameTimeAsDouble);
        host.World.Routines.Start(null, WaitOneSecond(() => resumed = time.GameTimeAsDouble));

        host.Step(61);

        Assert.Equal(SevenDays + 0.5, called, 1e-6);
        Assert.Equal(SevenDays + 1.0, resumed, 1e-6);
    }

    [Fact]
    public void An_endless_tween_that_has_looped_for_a_week_still_moves_by_each_frame()
    {
        var host = TestHosts.StartedEmpty(frameRate: 10);
        var value = 0f;
        var tween = host.World.Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(-1);
        // The week is a whole number of one-second loops, so the tween stands at the start of a
        // loop. Four frames of 0.1 second then take it 0.4 of the way to 10, which is 4.
        tween.Advance((float)SevenDays);

        host.Step(4);

        Assert.Equal(4f, value, 3);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void The_virtual_clock_keeps_pace_with_frames_to_the_tick(int frameRate)
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        var clock = new VirtualClock(start);

        // At 144 frames a second, one frame is 69444.44 ticks. Dropping the fraction each time
        // would lose 64000 ticks, or 6.4 milliseconds, over these 144000 frames, so the clock must
        // carry it along.
        for (var i = 0; i < frameRate * 1000; i++) clock.Advance(1.0 / frameRate);

        Assert.Equal(start.AddSeconds(1000), clock.UtcNow);
    }

    private static IEnumerator<Wait> WaitOneSecond(Action then)
    {
        // The code after the yield runs when the routine is resumed, so the callback notes the
        // time at which the wait ended.
        yield return Wait.Seconds(1f);
        then();
    }

    private sealed class CountingSystem(Action step) : IFixedStepSystem
    {
        public void Step(float deltaTime) => step();
    }
}
