/*
 * Checks that ModuleRuntime follows the attached world: GameSetup.Configure attaches one, and
 * disposing a ModuleTestWorld detaches it.
 */
using Corvane.Analytics;
using Engine.Hosting;
using Game.Content;
using Game.Setup;

namespace Tests.Modules.Analytics;

public class ModuleRuntimeTests
{
    [Fact]
    public void The_game_attaches_its_world_and_the_records_name_the_game()
    {
        var host = new HeadlessHost();
        try
        {
            GameSetup.Configure(host.World);

            Assert.Same(host.World, ModuleRuntime.World);
            Assert.Equal("Corridor Blades", ModuleRuntime.Device.ProductName);
            Assert.Equal(host.World.Application.Version, ModuleRuntime.Device.Version);
        }
        finally
        {
            // The attachment is static state, so it is undone even when an assertion fails;
            // otherwise it would leak into later tests.
            ModuleRuntime.Detach();
        }
    }

    [Fact]
    public void Module_state_belongs_to_the_attached_world()
    {
        IDeviceFacts first, second;
        // The device facts are captured while the world is attached and compared after it is
        // disposed.
        using (new ModuleTestWorld()) first = ModuleRuntime.Device;
        using (new ModuleTestWorld()) second = ModuleRuntime.Device;

        Assert.NotSame(first, second);
        Assert.False(ModuleRuntime.IsAttached);
    }
}
