/*
 * Checks how PlayerCorridorMover walks, turns, stops and restarts, and how the camera bob follows
 * the walk. Some tests run the whole dungeon scene through DungeonRun, where the game starts the
 * walk; others use BareMover, set the speed, and must call Init with their corridors before
 * InitializeWalking. In both cases stepping the host moves the player, and the tests read
 * AccelerationValue, OverallPassedDistance and CurrentCorridor in between. Walking and combat
 * events go through the shared EventManager.Instance, so the tests that listen there remove their
 * listener at the end.
 */
using System.Numerics;
using Engine.Hosting;
using Game.Code.Gameplay;
using Game.Code.Gameplay.LevelGenerator;
using Game.Code.Gameplay.Player;
using Game.Content.Dungeon;
using Game.Code.Patterns;

namespace Tests.Game.Dungeon;

public class PlayerCorridorMoverTests
{
    [Fact]
    public void The_walk_starts_a_tenth_of_a_second_after_the_set_up_facing_the_first_corridor()
    {
        var run = new DungeonRun();
        var first = run.Generator.Corridors[0];

        Assert.Null(run.Mover.CurrentCorridor);
        Assert.Equal(0f, run.UI._completenessImage!.Rect.Width);
        run.Host.StepSeconds(0.1f);

        Assert.Same(first, run.Mover.CurrentCorridor);
        // An exact match is possible because the frame that starts the walk has not yet moved the
        // player off the corridor's start.
        Assert.Equal(first.Start, run.Player.Transform.Position);
        Assert.True(Vector3.Distance(first.WorldDirection, run.Player.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void A_stop_during_acceleration_slows_down_from_the_speed_reached_and_drifts_a_little_further()
    {
        var run = new DungeonRun();
        Assert.True(run.Host.RunUntil(() => run.Mover.AccelerationValue > 0.2f));
        var reached = run.Mover.AccelerationValue;
        // The upper limit proves that the stop falls within the acceleration, so the slow-down
        // begins from a partial speed and not from 1.
        Assert.InRange(reached, 0.2f, 0.9f);
        var distanceAtStop = run.Mover.OverallPassedDistance;

        run.Mover.StopMoving();
        run.Host.StepSeconds(0.1f);
        // half-way through the quadratic ease-out three quarters of the drop is done
        Assert.Equal(reached * 0.25f, run.Mover.AccelerationValue, 0.02f);
        // A quarter of a second has now passed since the stop. Half of the easing took 0.1 s, so
        // the whole of it takes 0.2 s and is over.
        run.Host.StepSeconds(0.15f);
        Assert.Equal(0f, run.Mover.AccelerationValue);

        var drifted = run.Mover.OverallPassedDistance;
        Assert.True(drifted > distanceAtStop, "the player should drift on while slowing down");
        var standing = run.Player.Transform.Position;
        // A further second of frames must change neither the count nor the position, both compared
        // exactly: the drift ends with the easing.
        run.Host.StepSeconds(1f);
        Assert.Equal(drifted, run.Mover.OverallPassedDistance);
        Assert.Equal(standing, run.Player.Transform.Position);
    }

    [Fact]
    public void Walking_the_same_level_at_30_and_60_frames_per_second_takes_about_the_same_time()
    {
        var times = new List<float>();
        var lengths = new List<float>();
        foreach (var rate in new[] { 30, 60 })
        {
            // The seed is the same for both rates, so only the frame length differs; the equal
            // level distances below confirm it.
            var run = new DungeonRun(frameRate: rate, seed: 5);
            run.WalkToTheEnd();
            times.Add(run.World.Time.GameTime);
            lengths.Add(run.Manager.LevelDistance);
            Assert.True(run.Mover.OverallPassedDistance >= run.Manager.LevelDistance);
            Assert.True(run.UI._completenessImage!.Rect.Width >= RunUI.BAR_WIDTH);

            // the count includes each corridor's overshoot, so the win comes a hair before the end room's centre
            run.Host.StepSeconds(0.5f);
            Assert.InRange(Vector3.Distance(run.Generator.Corridors[^1].End, run.Player.Transform.Position), 0f, 0.3f);
        }

        // The limit below is four corridors times one frame at 30 per second, 4 / 30 or about 0.13
        // s, in either direction.
        Assert.Equal(lengths[0], lengths[1]);
        // only each corridor's last-frame overshoot differs: at most a frame per corridor
        Assert.InRange(times[0] - times[1], -4f / 30f, 4f / 30f);
    }

    /// <summary>A mover on an object of its own, in a scene with nothing else: the corridors are the test's.</summary>
    private static (HeadlessHost Host, PlayerCorridorMover Mover) BareMover()
    {
        // The builder runs inside Start, so mover is set by the time the tuple is returned.
        // Nothing in this scene hands the mover its corridors or starts it.
        var host = GameHost.Create();
        PlayerCorridorMover mover = null!;
        host.World.Scenes.Register("Walk", w => mover = w.CreateObject("Walker").AddComponent<PlayerCorridorMover>());
        host.Start("Walk");
        return (host, mover);
    }

    [Fact]
    public void A_level_of_one_corridor_is_walked_straight_to_its_end_in_one_over_the_speed_seconds()
    {
        var (host, mover) = BareMover();
        var corridor = new Corridor(Vector3.Zero, new Vector3(-8f, 0f, 0f), -Vector3.UnitX, host.World.CreateObject("Corridor 0").Transform);
        // At 0.5 the corridor should take 1 / 0.5 = 2 seconds despite its eight units; the range
        // checked below leaves 0.2 s for getting up to speed and for the last frame.
        mover._movingSpeed = 0.5f;
        mover.Init([corridor]);
        var reached = new List<Corridor>();
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        EventManager.EventDelegate<OnPlayerReachedCorridor> record = e => reached.Add(e.Corridor);
        EventManager.Instance.AddListener(record);

        mover.InitializeWalking();
        Assert.True(host.RunUntil(() => mover.OverallPassedDistance >= 8f));
        // Read before the two extra frames, which let the arrival be completed and would otherwise
        // count towards the walking time.
        var seconds = host.World.Time.GameTime;
        host.Step(2);

        // One entry means that the arrival is reported once, not again in the frames after it.
        Assert.Equal([corridor], reached);
        Assert.InRange(seconds, 2f, 2.2f);
        Assert.Equal(corridor.End, mover.Transform.Position);
        Assert.Equal(-Vector3.UnitX, Vectors.Rounded(mover.Transform.Forward, 5));
        Assert.Null(mover.CurrentCorridor);
        EventManager.Instance.RemoveListener(record);
    }

    [Fact]
    public void After_the_walk_has_ended_stopping_and_starting_still_report_and_ease_but_move_nothing()
    {
        var (host, mover) = BareMover();
        var corridor = new Corridor(Vector3.Zero, new Vector3(0f, 0f, 2f), Vector3.UnitZ, host.World.CreateObject("Corridor 0").Transform);
        mover._movingSpeed = 1f;
        mover.Init([corridor]);
        mover.InitializeWalking();
        Assert.True(host.RunUntil(() => mover.OverallPassedDistance >= 2f));
        host.Step(2);
        Assert.Null(mover.CurrentCorridor);
        var states = new List<bool>();
        EventManager.EventDelegate<OnPlayerWalkingStateChange> record = e => states.Add(e.IsStarting);
        // Added only after the walk has ended, so the start report of the walk itself is not
        // recorded.
        EventManager.Instance.AddListener(record);

        mover.StopMoving();
        host.StepSeconds(0.3f);
        Assert.Equal(0f, mover.AccelerationValue);
        EventManager.Instance.Raise(new OnCombatEnded(host.World.CreateObject("Monster").AddComponent<Monster>()));
        // The restart follows the end of a combat by 1.5 s; the further 0.3 s lets the
        // acceleration finish.
        host.StepSeconds(1.5f + 0.3f);

        Assert.Equal([false, true], states);
        Assert.Equal(1f, mover.AccelerationValue);
        Assert.Equal(corridor.End, mover.Transform.Position);
        // The distance may include the overshoot of the last frame, hence the tolerance, while the
        // position is set exactly on the corridor's end.
        Assert.Equal(2f, mover.OverallPassedDistance, 0.1f);
        EventManager.Instance.RemoveListener(record);
    }

    [Fact]
    public void The_turn_starts_turning_distance_before_a_corridors_end_and_at_once_in_a_shorter_corridor()
    {
        var (host, mover) = BareMover();
        Corridor Corridor(Vector3 start, Vector3 end) =>
            new(start, end, Vector3.Normalize(end - start), host.World.CreateObject("Corridor").Transform);
        // The lengths are 8, 1 and 4 units with a right angle at each corner: +z, +x, then +z
        // again. Only the middle one is shorter than the turning distance of 2.
        var along = Corridor(Vector3.Zero, new Vector3(0f, 0f, 8f));
        var shortOne = Corridor(along.End, new Vector3(1f, 0f, 8f));
        var last = Corridor(shortOne.End, new Vector3(1f, 0f, 12f));
        mover._movingSpeed = 0.5f;
        mover.Init([along, shortOne, last]);
        mover.InitializeWalking();

        // The expected facing with left units still to go: at 2 or more it is from, at 1 the
        // weight is 1 - 1 / 2 = 0.5, which gives the diagonal, and at 0 it is to.
        Vector3 Blend(Vector3 from, Vector3 to, float left) => Vector3.Normalize(Vector3.Lerp(from, to, Math.Clamp(1f - left / 2f, 0f, 1f)));
        Vector3? firstInShortOne = null, endOfShortOne = null;
        var framesInLast = 0;
        // Ends when the mover drops its last corridor; the limit of 480 frames keeps a stuck walk
        // from looping forever.
        for (var frame = 0; frame < 60 * 8 && mover.CurrentCorridor != null; frame++)
        {
            host.Step();
            var position = mover.Transform.Position;
            var facing = mover.Transform.Forward;
            if (mover.CurrentCorridor == along)
            {
                // The blend begins at z = 6, two units before the corner at z = 8.
                var expected = position.Z < 6f ? Vector3.UnitZ : Blend(Vector3.UnitZ, Vector3.UnitX, 8f - position.Z);
                Assert.True(Vector3.Distance(expected, facing) < 1e-4f, $"facing {facing} at {position}, not {expected}");
            }
            else if (mover.CurrentCorridor == shortOne)
            {
                // Keeps the facing of the first frame only, while the next line is overwritten
                // until the corridor is left.
                firstInShortOne ??= facing;
                endOfShortOne = facing;
            }
            else if (mover.CurrentCorridor == last)
            {
                // the last corridor has no next one: the facing reached at the corner stays
                Assert.Equal(endOfShortOne, facing);
                framesInLast++;
            }
        }

        // one unit is less than the turning distance: half the blend at least from its first frame
        Assert.NotNull(firstInShortOne);
        // This turn goes from +x to +z. One unit left gives a weight of at least 0.5, so Z is no
        // smaller than X, and X above zero shows that the turn is not yet complete.
        Assert.True(firstInShortOne.Value.Z >= firstInShortOne.Value.X - 1e-4f && firstInShortOne.Value.X > 0f, $"{firstInShortOne}");
        // Without this the facing check for the last corridor could pass by never having run.
        Assert.True(framesInLast > 60, "the last corridor was never walked");
    }

    [Fact]
    public void Corners_are_turned_over_the_last_units_of_a_corridor()
    {
        var run = new DungeonRun();
        var corridors = run.Generator.Corridors;
        Assert.True(run.Host.RunUntil(() => run.Mover.CurrentCorridor == corridors[1]));

        // the facing reached at the end of corridor 0 is nearly the next direction
        Assert.True(Vector3.Dot(run.Player.Transform.Forward, corridors[1].WorldDirection) > 0.95f);
        // The two directions are perpendicular, so the limits belong together: a share of 0.95
        // along the new one leaves at most about 0.31 along the old.
        Assert.True(Vector3.Dot(run.Player.Transform.Forward, corridors[0].WorldDirection) < 0.35f);
    }

    [Fact]
    public void Two_combats_ending_close_together_each_restart_the_walk()
    {
        var run = new DungeonRun();
        // Full speed comes first so that the zero read after the combat starts can only come from
        // the stop.
        run.WalkAtFullSpeed();
        var monster = run.World.CreateObject("Monster").AddComponent<Monster>();
        var starts = 0;
        EventManager.EventDelegate<OnPlayerWalkingStateChange> count = e => starts += e.IsStarting ? 1 : 0;
        EventManager.Instance.AddListener(count);

        EventManager.Instance.Raise(new OnCombatStarted(monster));
        run.Host.StepSeconds(0.5f);
        Assert.Equal(0f, run.Mover.AccelerationValue);
        // With a delay of 1.5 s this combat's restart is due at 1.5 s and that of the second,
        // ended 0.5 s later, at 2.0 s. The counts are read at about 1.6 s and 2.1 s, so one start
        // and then two are expected.
        EventManager.Instance.Raise(new OnCombatEnded(monster));
        run.Host.StepSeconds(0.5f);
        EventManager.Instance.Raise(new OnCombatEnded(monster));
        run.Host.StepSeconds(1.1f);
        Assert.Equal(1, starts);
        Assert.True(run.Mover.AccelerationValue > 0f);
        run.Host.StepSeconds(0.5f);

        Assert.Equal(2, starts);
        Assert.Equal(1f, run.Mover.AccelerationValue);
        EventManager.Instance.RemoveListener(count);
    }

    [Fact]
    public void The_walk_bob_lowers_the_camera_target_while_walking_and_settles_back_on_the_eyes_when_stopped()
    {
        var run = new DungeonRun();
        var target = run.Player.GetComponent<PlayerCamera>()!.CameraTarget;
        var heights = new List<float>();
        run.WalkAtFullSpeed();
        for (var i = 0; i < 60; i++)
        {
            run.Host.Step();
            heights.Add(target.Position.Y);
        }
        // The eyes are at 1.6 and the bob dips by about 0.025, so the lowest point lies near
        // 1.575. Sixty frames are one second at the default rate, long enough to catch both the
        // dip and the return.
        Assert.InRange(heights.Min(), 1.6f - 0.0251f, 1.6f - 0.02f);
        Assert.InRange(heights.Max(), 1.6f - 0.005f, 1.6f + 1e-4f);

        run.Mover.StopMoving();
        run.Host.StepSeconds(1f);
        Assert.Equal(1.6f, target.Position.Y, 1e-4f);
        Assert.False(run.World.Tweens.IsTweening(target));
    }

    [Fact]
    public void A_second_walk_start_leaves_a_single_bob_that_the_stop_ends()
    {
        var run = new DungeonRun();
        run.WalkAtFullSpeed();
        var target = run.Player.GetComponent<PlayerCamera>()!.CameraTarget;

        // Raised by hand while the walk is already going on, so the bob is asked to start twice on
        // one target. A first bob left running would keep the target tweening after the stop.
        EventManager.Instance.Raise(new OnPlayerWalkingStateChange(true));
        run.Host.StepSeconds(0.3f);
        run.Mover.StopMoving();
        run.Host.StepSeconds(0.5f);

        Assert.False(run.World.Tweens.IsTweening(target));
        Assert.Equal(1.6f, target.Position.Y, 1e-4f);
    }
}
