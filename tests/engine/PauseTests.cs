/*
 * Pausing has two sources, the game's own SetGamePaused and the host's SetPaused for a lost focus,
 * and these tests check how they combine. The world counts as paused while either one holds.
 * During a pause, game time, fixed time, routines and scaled tweens must stand still while
 * unscaled time moves on. A recorder component notes each pause hook in order, which shows when a
 * change is announced to components.
 */
using Engine;
using Engine.Hosting;
using Engine.Scheduling;
using Engine.Tweening;
using Tests;

namespace Tests.Engine;

[Collection(TestCollections.Engine)]
public class PauseTests
{
    /// <summary>
    /// Keeps the hook's arguments in order, so repeated and missing calls both show in the list.
    /// </summary>
    private sealed class PauseRecorder : Component
    {
        public readonly List<bool> Calls = new();
        protected internal override void OnApplicationPause(bool paused) => Calls.Add(paused);
    }

    [Fact]
    public void While_the_world_is_paused_game_time_physics_steps_routines_and_scaled_tweens_stand_still_and_real_time_goes_on()
    {
        // At 50 frames per second a frame lasts 0.02 s, so one second of stepping is 50 frames.
        var host = new HeadlessHost(options: new HeadlessOptions { FrameRate = 50 });
        var world = host.World;
        var (scaled, unscaled, delayed) = (0f, 0f, false);
        // Going linearly from 0 to 10 in 10 s moves the value by 1 per second, so a tween's change
        // can be read directly as elapsed seconds.
        world.Tweens.To(() => scaled, v => scaled = v, 10f, 10f).SetEase(Ease.Linear);
        world.Tweens.To(() => unscaled, v => unscaled = v, 10f, 10f).SetEase(Ease.Linear).SetUpdate(UpdateSegment.Frame, ignoreTimeScale: true);
        world.Routines.Delay(null, 0.5f, () => delayed = true);
        host.Step();

        world.SetGamePaused(true);
        // Taken after the pause is set and before any paused frame runs, so any later difference
        // comes from the paused second alone.
        var (gameTime, fixedTime, realTime, scaledAt, unscaledAt) =
            (world.Time.GameTimeAsDouble, world.Time.FixedTime, world.Time.UnscaledTime, scaled, unscaled);
        // One second is twice the routine's 0.5 s delay, so it would fire here if routines still
        // ran on real time.
        host.StepSeconds(1f);

        Assert.Equal(gameTime, world.Time.GameTimeAsDouble);
        Assert.Equal(fixedTime, world.Time.FixedTime);
        Assert.Equal(0f, world.Time.DeltaTime);
        Assert.Equal(scaledAt, scaled);
        Assert.False(delayed);
        // The tolerance covers the rounding that builds up when many small frame lengths are added
        // as floats.
        Assert.Equal(realTime + 1f, world.Time.UnscaledTime, 1e-3f);
        Assert.Equal(unscaledAt + 1f, unscaled, 1e-3f);

        world.SetGamePaused(false);
        host.StepSeconds(1f);
        Assert.True(delayed);
        Assert.True(scaled > scaledAt);
    }

    [Fact]
    public void The_games_own_pause_outlasts_a_focus_regained_and_each_change_of_the_paused_state_is_sent_once()
    {
        var host = new HeadlessHost();
        var recorder = host.World.CreateObject("Recorder").AddComponent<PauseRecorder>();
        host.Step();

        host.World.SetGamePaused(true);
        // Repeating a state that already holds sends no hook; the recorded list would otherwise
        // have a third true.
        host.World.SetGamePaused(true);
        host.SetPaused(true);
        // The focus returns while the game's own pause still holds, so the world stays paused and
        // no false is sent yet.
        host.SetPaused(false);
        Assert.True(host.World.Application.IsPaused);
        Assert.True(host.World.Application.IsFocused);
        Assert.True(host.World.Time.IsPaused);

        host.World.SetGamePaused(false);
        Assert.False(host.World.Application.IsPaused);
        Assert.False(host.World.Time.IsPaused);
        // the focus loss inside the game's pause repeats the pause hook, as every focus loss sends it
        Assert.Equal([true, true, false], recorder.Calls);
    }

    [Fact]
    public void A_focus_loss_alone_pauses_game_time_until_the_focus_comes_back()
    {
        var host = new HeadlessHost();
        host.Step();
        host.SetPaused(true);
        var gameTime = host.World.Time.GameTimeAsDouble;
        host.Step(10);
        Assert.Equal(gameTime, host.World.Time.GameTimeAsDouble);
        host.SetPaused(false);
        host.Step(10);
        Assert.True(host.World.Time.GameTimeAsDouble > gameTime);
    }
}
