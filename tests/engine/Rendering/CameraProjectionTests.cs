/*
 * These tests fix the camera's conventions: which camera is the main one, how world points map to
 * pixels and depth, and how a pixel maps back to a point or a ray. Most of them place one camera
 * with CameraAt and compare its answers with values worked out from the screen size and field of
 * view. No frame is stepped, so the projection has to follow from the current transform, field of
 * view and screen alone.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Maths;
using Engine.Rendering;
using Tests;

namespace Tests.Engine.Rendering;

[Collection(TestCollections.Engine)]
public class CameraProjectionTests
{
    /// <summary>
    /// Angles are in degrees. The host stays reachable through the camera's World, which is how a
    /// test changes the screen size.
    /// </summary>
    private static Camera CameraAt(Vector3 position, Vector3 euler, float fov = 60f)
    {
        var host = new HeadlessHost();
        var go = host.World.CreateObject("Main Camera");
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        return camera;
    }

    [Fact]
    public void Main_camera_is_the_first_enabled_one()
    {
        var host = new HeadlessHost();
        Assert.Null(Camera.Main(host.World));
        var first = host.World.CreateObject("A").AddComponent<Camera>();
        var second = host.World.CreateObject("B").AddComponent<Camera>();
        Assert.Same(first, Camera.Main(host.World));
        // Disabling takes effect on the next query without a frame in between; the second camera
        // was enabled all along but came later.
        first.Enabled = false;
        Assert.Same(second, Camera.Main(host.World));
    }

    [Fact]
    public void Screen_space_has_its_origin_bottom_left_with_y_up_and_x_right()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero);
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 10));
        // The centre is half of the default screen of 1280 by 720.
        Assert.Equal(640f, centre.X, 3);
        Assert.Equal(360f, centre.Y, 3);
        // Z carries the depth along the view axis in world units, not a normalised value.
        Assert.Equal(10f, centre.Z, 4);

        var above = camera.WorldToScreenPoint(new Vector3(0, 1, 10));
        var right = camera.WorldToScreenPoint(new Vector3(1, 0, 10));
        Assert.True(above.Y > 360f, "a point above the view axis is in the upper half (larger y)");
        Assert.True(right.X > 640f, "a point to the right (+x) is in the right half");
        Assert.True(camera.WorldToScreenPoint(new Vector3(0, 0, -10)).Z < 0, "behind the camera the depth is negative");
    }

    [Fact]
    public void The_top_edge_of_the_view_is_half_the_field_of_view_above_the_axis()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero, fov: 90f);
        // tan(45 degrees) = 1: at depth 10, height 10 is the top edge
        Assert.Equal(720f, camera.WorldToScreenPoint(new Vector3(0, 10, 10)).Y, 2);
        // With 90 degrees the view at depth 10 reaches from -10 to 10, so 720 pixels cover 20
        // units: 36 pixels per unit.
        Assert.Equal(36f, camera.PixelsPerUnitAt(10f), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 640f, 360f, 5f)]
    [InlineData(3f, 2f, -4f, 100f, 650f, 12f)]
    [InlineData(-10f, 5f, 20f, 1200f, 30f, 1f)]
    [InlineData(0f, 1.7f, 0f, 0f, 0f, 50f)]
    public void Screen_point_to_ray_and_back_round_trips(float px, float py, float pz, float sx, float sy, float depth)
    {
        // The camera is both pitched and turned, so its axes match no world axis and a swapped or
        // flipped one would break the round trip. The rows add positions away from the origin, a
        // screen corner and depths from 1 to 50.
        var camera = CameraAt(new Vector3(px, py, pz), new Vector3(15f, 40f, 0f));
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, depth));
        var back = camera.WorldToScreenPoint(world);
        Assert.Equal(sx, back.X, 2);
        Assert.Equal(sy, back.Y, 2);
        Assert.Equal(depth, back.Z, 3);

        var ray = camera.ScreenPointToRay(new Vector2(sx, sy));
        Assert.Equal(camera.Transform.Position, ray.Origin);
        Assert.Equal(1f, ray.Direction.Length(), 4);
        // Only X and Y are compared: 7 is a distance along the ray, which equals the depth only
        // for the ray through the screen centre.
        var onRay = camera.WorldToScreenPoint(ray.GetPoint(7f));
        Assert.Equal(sx, onRay.X, 2);
        Assert.Equal(sy, onRay.Y, 2);
    }

    [Fact]
    public void The_ray_through_the_centre_is_the_camera_forward_axis()
    {
        var camera = CameraAt(new Vector3(1, 2, 3), new Vector3(0f, 90f, 0f));
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.True(Vector3.Distance(Vector3.UnitX, ray.Direction) < 1e-4f, $"turned 90 degrees right the camera looks along +x, got {ray.Direction}");
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-5f);
    }

    [Fact]
    public void Projection_follows_the_world_screen_size()
    {
        var camera = CameraAt(Vector3.Zero, Vector3.Zero);
        // The size changes after the camera was created, so a projection kept from the start would
        // still give 640 by 360.
        camera.World.Screen.Width = 800;
        camera.World.Screen.Height = 600;
        var centre = camera.WorldToScreenPoint(new Vector3(0, 0, 4));
        Assert.Equal(new Vector2(400, 300), new Vector2(MathF.Round(centre.X), MathF.Round(centre.Y)));
        // With all angles zero the camera looks along +z, the direction in which the point above
        // was placed.
        Assert.Equal(Quat.LookRotation(Vector3.UnitZ), camera.Transform.Rotation);
    }
}
