/*
 * A CameraDriver on the main camera copies the pose of the live virtual camera with the highest
 * priority, and these tests check that hand-over frame by frame. Rig builds a scene with a walking
 * player, a target fixed to it and a virtual camera that follows and looks at that target. Each
 * frame the walker moves first and the driver then places the camera, so the camera must not lag
 * behind. Other tests switch the driver off for a shake, turn the view to another object, or add a
 * competing virtual camera.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;
using Tests;

namespace Tests.Engine.Rendering;

[Collection(TestCollections.Engine)]
public class VirtualCameraTests
{
    /// <summary>Moves its object a step along +z every frame, before the camera driver runs.</summary>
    private sealed class Walker : Component
    {
        protected internal override void Update() => Transform.Position += new Vector3(0, 0, 1);
    }

    /// <summary>
    /// Start runs the scene builder, which assigns these variables, so none is null when the tuple
    /// is made.
    /// </summary>
    private static (HeadlessHost Host, Camera Camera, CameraDriver Driver, VirtualCamera Virtual, Transform Target) Rig()
    {
        var host = new HeadlessHost();
        Camera? camera = null;
        CameraDriver? driver = null;
        VirtualCamera? cam = null;
        Transform? target = null;
        host.World.Scenes.Register("Rig", w =>
        {
            var main = w.CreateObject("Main Camera");
            camera = main.AddComponent<Camera>();
            driver = main.AddComponent<CameraDriver>();
            var player = w.CreateObject("Player");
            player.AddComponent<Walker>();
            target = w.CreateObject("Camera Target", player.Transform).Transform;
            target.LocalPosition = new Vector3(0, 1.6f, 0);
            // The target is turned 90 degrees from its parent, so a camera that ignored the
            // target's rotation would be noticed.
            target.LocalEulerAngles = new Vector3(0, 90, 0);
            cam = w.CreateObject("Gameplay Camera").AddComponent<VirtualCamera>();
            cam.Follow = target;
            cam.LookAt = target;
        });
        host.Start("Rig");
        return (host, camera!, driver!, cam!, target!);
    }

    [Fact]
    public void The_driver_puts_the_main_camera_on_the_target_after_the_frame_updates()
    {
        var (host, camera, _, _, target) = Rig();
        host.Step(3);
        Assert.Equal(target.Position, camera.Transform.Position);
        // The walker has moved four times: one frame ran in Start and three in Step. A camera
        // placed before the walker's update would be at z 3.
        Assert.Equal(new Vector3(0, 1.6f, 4), camera.Transform.Position);
        // The dot product of two unit quaternions is 1 when the rotations are equal, which avoids
        // comparing components one by one.
        Assert.True(Quaternion.Dot(target.Rotation, camera.Transform.Rotation) > 0.9999f, "following and looking at the same target takes its rotation");
    }

    [Fact]
    public void Looking_at_another_target_turns_the_camera_towards_it()
    {
        var (host, camera, _, cam, _) = Rig();
        var monster = host.World.CreateObject("Monster").Transform;
        monster.Position = new Vector3(10, 0, 0);
        // Without a Follow target the virtual camera's own object gives the position. It sits at
        // the origin, so the direction to the monster at (10, 0, 0) is exactly +x.
        cam.Follow = null;
        cam.LookAt = monster;
        host.Step();
        Assert.True(Vector3.Distance(Vector3.UnitX, camera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void A_switched_off_driver_lets_a_shake_move_the_camera_and_takes_over_again_when_on()
    {
        var (host, camera, driver, _, target) = Rig();
        // An enabled driver would write the target's pose each frame and wipe out what the shake
        // does to the transform.
        driver.Enabled = false;
        var before = camera.Transform.Position;
        var shake = camera.Transform.TweenShakePosition(0.4f, 1f, 10);
        shake.OnComplete(() => driver.Enabled = true);
        // Six frames end well inside the 0.4 s shake, so the camera is caught while it is moving.
        host.Step(6);
        Assert.NotEqual(before, camera.Transform.Position);
        Assert.True(Vector3.Distance(before, camera.Transform.Position) < 2f, "the shake moves around where the camera was");
        // This alone is longer than the shake, so its completion callback has run and switched the
        // driver on again.
        host.StepSeconds(0.5f);
        Assert.True(driver.Enabled);
        // The player kept walking meanwhile, so the camera must go to where the target is now and
        // not back to the earlier position.
        Assert.Equal(target.Position, camera.Transform.Position);
    }

    [Fact]
    public void The_live_virtual_camera_with_the_highest_priority_is_applied()
    {
        var (host, camera, driver, gameplay, _) = Rig();
        var cutscene = host.World.CreateObject("Cutscene Camera");
        cutscene.Transform.Position = new Vector3(5, 5, 5);
        var high = cutscene.AddComponent<VirtualCamera>();
        // The rig's camera keeps its default priority, which 20 exceeds, so the newcomer wins
        // although it was added later.
        high.Priority = 20;
        host.Step();
        Assert.Same(high, driver.ActiveVirtualCamera);
        Assert.Equal(new Vector3(5, 5, 5), camera.Transform.Position);
        // An inactive object's virtual camera is no longer live, so on the next frame the driver
        // falls back to the gameplay camera despite its lower priority.
        cutscene.SetActive(false);
        host.Step();
        Assert.Same(gameplay, driver.ActiveVirtualCamera);
    }
}
