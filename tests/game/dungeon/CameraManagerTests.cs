/*
 * Tests how the view moves in a running dungeon. The camera Target rides on the player and the
 * CameraDriver on the Main camera copies its pose; the walking bob and the dying fall move the
 * target, while a shake switches the driver off until it ends. Tests start a DungeonRun, cause a
 * change by an event, a direct call or the loss of health, step simulated time and compare poses.
 * A death runs in a fixed order: a delay of 0.4 seconds, a fall of 1.5 seconds with a turn towards
 * the nearest monster, then a shake.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Game.Code;
using Game.Code.Gameplay;
using Game.Code.Patterns;
using Game.Content.Dungeon;

namespace Tests.Game.Dungeon;

public class CameraManagerTests
{
    private readonly DungeonRun _run = new();

    private CameraManager Cameras => CameraManager.Instance!;
    private CameraDriver Driver => Cameras.Main!.GetComponent<CameraDriver>()!;

    [Fact]
    public void The_game_camera_follows_the_players_eyes()
    {
        _run.WalkAtFullSpeed();
        _run.Host.Step();

        var target = Cameras.Target!;
        // The bob can hold the target up to 0.025 below the eyes while walking, hence the wide
        // tolerance.
        Assert.Equal(PlayerRig.EYE_HEIGHT, target.LocalPosition.Y, 0.03f);
        Assert.Equal(target.Position, Cameras.Main!.Transform.Position);
        Assert.Equal(target.Rotation, Cameras.Main.Transform.Rotation);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.13f)]
    [InlineData(0.31f)]
    public void The_walking_bob_swings_below_the_eyes_and_every_stop_settles_back_on_them(float stopAfter)
    {
        _run.WalkAtFullSpeed();
        var target = Cameras.Target!;
        // Ten rounds bring out drift. A leftover of 0.00002 per stop would pass once, but ten of
        // them make 0.0002, more than the 0.0001 allowed.
        for (var combat = 0; combat < 10; combat++)
        {
            EventManager.Instance.Raise(new OnPlayerWalkingStateChange(false));
            _run.Host.StepSeconds(0.5f);
            Assert.Equal(PlayerRig.EYE_HEIGHT, target.LocalPosition.Y, 1e-4f);
            EventManager.Instance.Raise(new OnPlayerWalkingStateChange(true));
            _run.Host.StepSeconds(stopAfter);
            Assert.InRange(target.LocalPosition.Y, PlayerRig.EYE_HEIGHT - 0.025f - 1e-4f, PlayerRig.EYE_HEIGHT + 1e-4f);
        }
    }

    [Fact]
    public void The_dying_view_falls_back_to_the_floor_turning_towards_the_nearest_monster_then_shakes()
    {
        _run.WalkAtFullSpeed();
        var target = Cameras.Target!;
        var player = _run.Player.Transform;
        var near = _run.World.CreateObject("Near").AddComponent<Monster>();
        // Near stands about 3.6 units away (the root of 9 + 4) on the right and Far 9 units away
        // on the left, so picking the wrong one turns the view the other way.
        near.Transform.Position = player.Position + player.Right * 3f + player.Forward * 2f;
        _run.World.CreateObject("Far").AddComponent<Monster>().Transform.Position = player.Position - player.Right * 9f;

        _run.Player.Health.Remove(PlayerRig.MAX_HEALTH);
        // Read after the fatal blow but before any step, while the target still has its standing
        // pose. The fall should end on the floor, at height 0, three units behind that point.
        var p = target.Position;
        var expectedRest = new Vector3(p.X, 0f, p.Z) - target.Forward * 3f;
        Assert.True(_run.World.Routines.IsRunning(CameraManager.LOOK_AT_TAG));
        // Delay, fall and a margin of 0.05 add up to 1.95 seconds, a moment inside the shake: the
        // turn has ended and the driver is off. Another 0.45 seconds must bring the driver back.
        _run.Host.StepSeconds(0.4f + 1.5f + 0.05f);

        Assert.True(Vector3.Distance(expectedRest, target.Position) < 1e-3f);
        Assert.False(_run.World.Routines.IsRunning(CameraManager.LOOK_AT_TAG));
        Assert.False(Driver.Enabled);
        var toMonster = Vector3.Normalize(near.Transform.Position + new Vector3(0, 5, 0) - target.Position);
        // The view aims 5 units above the monster's position. A dot product over 0.9 accepts an
        // error of up to about 26 degrees, since the turn only approaches its goal.
        Assert.True(Vector3.Dot(target.Forward, toMonster) > 0.9f, $"still facing {target.Forward}, not {toMonster}");

        _run.Host.StepSeconds(0.45f);
        Assert.True(Driver.Enabled);
    }

    [Fact]
    public void The_dying_view_keeps_turning_to_where_the_monster_was_when_the_delay_ended()
    {
        _run.WalkAtFullSpeed();
        var target = Cameras.Target!;
        var player = _run.Player.Transform;
        var monster = _run.World.CreateObject("Monster").AddComponent<Monster>();
        monster.Transform.Position = player.Position + player.Right * 4f + player.Forward * 2f;
        var lookPoint = monster.Transform.Position + new Vector3(0f, 5f, 0f);

        _run.Player.Health.Remove(PlayerRig.MAX_HEALTH);
        // Just past the 0.4 second delay the look point is already taken. The monster then jumps
        // to the player's other side, so a view that tracked it would turn away from lookPoint.
        _run.Host.StepSeconds(0.45f);
        monster.Transform.Position = player.Position - player.Right * 6f;
        _run.Host.StepSeconds(1.4f);

        var toLookPoint = Vector3.Normalize(lookPoint - target.Position);
        Assert.True(Vector3.Dot(target.Forward, toLookPoint) > 0.9f, $"facing {target.Forward}, not {toLookPoint}");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void Each_frame_the_dying_view_covers_about_a_frame_time_share_of_the_rotation_left(int frameRate)
    {
        // Built after the _run field, so CameraManager.Instance now belongs to this run, whose
        // frame rate the test controls.
        var run = new DungeonRun(frameRate: frameRate);
        run.WalkAtFullSpeed();
        var target = CameraManager.Instance!.Target!;
        var player = run.Player.Transform;
        var monster = run.World.CreateObject("Monster").AddComponent<Monster>();
        monster.Transform.Position = player.Position + player.Right * 4f + player.Forward * 2f;
        var lookPoint = monster.Transform.Position + new Vector3(0f, 5f, 0f);

        run.Player.Health.Remove(PlayerRig.MAX_HEALTH);
        // just past the delay the fall has barely begun, so the rotation looked for hardly moves
        run.Host.StepSeconds(0.4f + 2f / frameRate);
        // The wanted rotation is worked out anew on each call because the target itself moves as
        // it falls.
        float AngleLeft() => Quat.Angle(target.Rotation, Quat.LookRotation(lookPoint - target.Position, Vector3.UnitY));
        var before = AngleLeft();
        run.Host.Step();
        var after = AngleLeft();

        Assert.True(before > 20f, $"only {before} degrees left to turn");
        // At 30 frames per second 1 - 1/30, about 0.967, of the angle should remain after one
        // frame, and at 60 about 0.983. The tolerance of 0.005 is small enough to tell the two
        // apart.
        Assert.Equal(1f - 1f / frameRate, after / before, 0.005f);
    }

    [Fact]
    public void Without_a_monster_the_dying_view_only_falls()
    {
        _run.WalkAtFullSpeed();
        // Corridors not yet reached are inactive, so includeInactive is needed to find their
        // monsters. One left over could give the view something to turn to.
        foreach (var corridor in _run.Generator.Corridors)
            foreach (var monster in corridor.Transform.GameObject.GetComponentsInChildren<Monster>(includeInactive: true)) monster.GameObject.Destroy();
        var target = Cameras.Target!;
        var facing = target.Rotation;

        _run.Player.Health.Remove(PlayerRig.MAX_HEALTH);
        _run.Host.StepSeconds(2.5f);

        Assert.Equal(0f, target.Position.Y, 1e-4f);
        Assert.Equal(facing, target.Rotation);
    }

    [Fact]
    public void A_second_shake_during_the_first_gets_the_rig_back_when_the_first_ends()
    {
        _run.Host.Step(2);
        Cameras.Shake(1f, 10);
        _run.Host.StepSeconds(0.2f);
        Cameras.Shake(1f, 10);
        Assert.False(Driver.Enabled);

        // This is 0.45 seconds after the first shake began but only 0.25 after the second, so the
        // driver must not wait for a full second shake.
        _run.Host.StepSeconds(0.25f);

        Assert.True(Driver.Enabled);
    }

    [Fact]
    public void A_blink_flashes_the_hit_overlay_and_fades_it_out()
    {
        _run.Host.Step();
        var overlay = Cameras._hitGroup!;

        Cameras.Blink();
        Assert.Equal(1f, overlay.Alpha);
        // The fade is checked partway, at 0.2 seconds, and again at 0.45, when it must have
        // reached exactly zero.
        _run.Host.StepSeconds(0.2f);
        Assert.InRange(overlay.Alpha, 0.05f, 0.5f);
        _run.Host.StepSeconds(0.25f);
        Assert.Equal(0f, overlay.Alpha);
    }
}
