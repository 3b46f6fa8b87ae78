/*
 * Checks that PointLightPicker fills a buffer with the point lights nearest a position, nearest
 * first, and returns how many it wrote. The lights come from the registry of a headless world.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Window;

namespace Tests.Window;

public class PointLightPickerTests
{
    [Fact]
    public void The_shader_gets_the_point_lights_nearest_the_camera_whatever_order_they_were_enabled_in()
    {
        var host = new HeadlessHost();
        var world = host.World;
        Light Add(string name, float z, LightType type = LightType.Point)
        {
            var light = world.CreateObject(name).AddComponent<Light>();
            light.Type = type;
            light.Transform.Position = new Vector3(0, 2, z);
            return light;
        }
        // enabled from the start of the corridor on; the camera stands further along it
        Add("Behind Far", -30);
        Add("Behind", -10);
        Add("Sun", 40, LightType.Directional);
        // At z 1 it would be the nearest of all, so a destroyed light still listed would show; no
        // frame is stepped before the pick.
        Add("Gone", 1).GameObject.Destroy();
        Add("Ahead Far", 25);
        Add("Here", 0);
        Add("Ahead", 6);
        Add("Ahead Equal", 6);

        var picked = new Light[4];
        var count = PointLightPicker.Nearest(RenderRegistry.Of(world).EnabledLights, new Vector3(0, 2, 2), picked);

        // From z 2 the distances are 2, 4, 4 and 12; the two equal lights keep the order they were
        // enabled in.
        Assert.Equal(["Here", "Ahead", "Ahead Equal", "Behind"], picked.Take(count).Select(l => l.GameObject.Name));
        // The length of the span sets the limit, so a single place gives a count of 1.
        Assert.Equal(1, PointLightPicker.Nearest(RenderRegistry.Of(world).EnabledLights, Vector3.Zero, picked.AsSpan(0, 1)));
        Assert.Equal("Here", picked[0].GameObject.Name);
    }
}
