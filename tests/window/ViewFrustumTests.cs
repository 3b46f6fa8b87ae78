using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Window;

namespace Tests.Window;

public class ViewFrustumTests
{
    [Theory]
    [InlineData(0f, 0f, 10f, 0.5f, true)] // straight ahead
    [InlineData(0f, 0f, -3f, 0.5f, false)] // behind
    [InlineData(0f, 0f, -3f, 3.5f, true)] // behind, but big enough to reach past the camera
    [InlineData(0f, 0f, 120f, 1f, false)] // beyond the far plane
    [InlineData(20f, 0f, 10f, 1f, false)] // far off to the right of a 16:9 view
    [InlineData(10.8f, 0f, 10f, 1f, true)] // centre just past the right edge (half-width at 10 is about 10.3)
    [InlineData(0f, 8f, 10f, 1f, false)] // above the top edge (half-height at 10 is about 5.8)
    [InlineData(0f, 6.5f, 10f, 1f, true)] // straddling the top edge
    public void A_mesh_is_skipped_only_when_its_bounding_sphere_lies_wholly_outside_the_view(float x, float y, float z, float radius, bool shown)
    {
        var host = new HeadlessHost();
        var camera = host.World.CreateObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 100f;

        var frustum = new ViewFrustum(camera, 16f / 9f);

        Assert.Equal(shown, frustum.MayShow(new Vector3(x, y, z), radius));
    }
}
