/*
 * Checks that a Billboard keeps the camera's world orientation even when its parent is turned. One
 * scene holds a camera and a billboard under a rotated parent; the test then turns the camera, the
 * parent and the billboard in turn, stepping the host after each so the component can realign.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Rendering;
using Game.Code.Utilities;

namespace Tests.Game.Utilities;

public class BillboardTests
{
    [Fact]
    public void A_billboard_under_a_rotated_parent_takes_the_cameras_world_orientation()
    {
        var host = GameHost.Create();
        Camera? camera = null;
        Billboard? billboard = null;
        host.World.Scenes.Register("Billboard", w =>
        {
            camera = w.CreateObject("camera").AddComponent<Camera>();
            camera.Transform.Rotation = Quat.Euler(20f, 35f, 0f);
            var parent = w.CreateObject("parent");
            parent.Transform.Rotation = Quat.Euler(0f, -70f, 15f);
            billboard = w.CreateObject("label", parent.Transform).AddComponent<Billboard>();
        });
        host.Start("Billboard");

        // Start alone must already align it, as no step has run yet. Forward and up are both
        // compared because forward alone would miss a roll around the view axis.
        Assert.True(Vector3.Distance(camera!.Transform.Forward, billboard!.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Up, billboard.Transform.Up) < 1e-4f);

        camera.Transform.Rotation = Quat.Euler(-10f, 120f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Forward, billboard.Transform.Forward) < 1e-4f);

        // the camera still, the parent turning (a monster walking round), then someone else turning the billboard
        billboard.Transform.Parent!.Rotation = Quat.Euler(5f, 200f, -30f);
        host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Forward, billboard.Transform.Forward) < 1e-4f);
        // Camera and parent have not moved since the last step, so a billboard that updated only
        // when one of them changed would fail here.
        billboard.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
        host.Step();
        Assert.True(Vector3.Distance(camera.Transform.Forward, billboard.Transform.Forward) < 1e-4f);
        Assert.True(Vector3.Distance(camera.Transform.Up, billboard.Transform.Up) < 1e-4f);
    }
}
