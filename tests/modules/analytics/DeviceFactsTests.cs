/*
 * Covers the device facts the module reports: an identifier derived from a machine id file, its
 * random fallback, and the values passed on from the engine. DeviceIdentifier.Resolve takes the
 * candidate files, user name and data directory as arguments, so the tests point it at temporary
 * folders. It tries the candidates in order and turns to the fallback file only when none is
 * usable. The last two tests read ModuleRuntime.Device, which needs an open ModuleTestWorld.
 */
using Corvane.Analytics;
using Engine.Logging;

namespace Tests.Modules.Analytics;

public partial class DeviceFactsTests
{
    /// <summary>
    /// LibraryImport generates the marshalling code at build time, which is why the method and the
    /// class are partial. The path must be passed as UTF-8, and 0 means the pipe was made.
    /// </summary>
    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    private const string MachineId = "4c4c4544004a4e1080345ac04f4a3733";

    /// <summary>
    /// The trailing newline of a machine id file must not change the result, whereas another user
    /// or machine must. The output is 32 lowercase hex digits and does not reveal the start of the
    /// machine id.
    /// </summary>
    [Fact]
    public void The_identifier_is_a_salted_hash_stable_per_machine_and_user()
    {
        var id = DeviceIdentifier.FromMachineId(MachineId, "alice");

        Assert.Equal(id, DeviceIdentifier.FromMachineId(MachineId + "\n", "alice"));
        Assert.NotEqual(id, DeviceIdentifier.FromMachineId(MachineId, "bob"));
        Assert.NotEqual(id, DeviceIdentifier.FromMachineId("another-machine", "alice"));
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.DoesNotContain(MachineId[..8], id);
    }

    [Fact]
    public void The_first_readable_machine_id_file_is_used()
    {
        using var dir = new TempDirectory();
        var blank = Path.Combine(dir.Path, "blank");
        var real = Path.Combine(dir.Path, "machine-id");
        File.WriteAllText(blank, "  \n");
        File.WriteAllText(real, MachineId + "\n");

        // A missing file and one holding only white space are both passed over, so the third
        // candidate decides. Because it is usable, no fallback file may be left behind.
        var id = DeviceIdentifier.Resolve([Path.Combine(dir.Path, "missing"), blank, real], "alice", dir.Path);

        Assert.Equal(DeviceIdentifier.FromMachineId(MachineId, "alice"), id);
        Assert.False(File.Exists(Path.Combine(dir.Path, DeviceIdentifier.FALLBACK_FILE_NAME)));
    }

    [Fact]
    public void Without_a_machine_id_a_random_identifier_is_kept_in_the_data_directory()
    {
        using var world = new ModuleTestWorld();
        using var dir = new TempDirectory();
        var fallback = Path.Combine(dir.Path, DeviceIdentifier.FALLBACK_FILE_NAME);

        // An empty candidate list forces the fallback. The first call creates and stores a GUID,
        // and the second reads the same one back.
        var first = DeviceIdentifier.Resolve([], "alice", dir.Path);
        var second = DeviceIdentifier.Resolve([], "alice", dir.Path);
        // Text that is not a GUID counts as no identifier: a new one is made and replaces the
        // damaged content on disk.
        File.WriteAllText(fallback, "damaged");
        var replaced = DeviceIdentifier.Resolve([], "alice", dir.Path);

        Assert.True(Guid.TryParse(first, out _));
        Assert.Equal(first, second);
        Assert.NotEqual(first, replaced);
        Assert.Equal(replaced, File.ReadAllText(fallback).Trim());
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("directory")]
    public void A_fallback_file_that_is_not_a_regular_file_is_never_read_nor_replaced_and_says_so(string kind)
    {
        using var world = new ModuleTestWorld();
        using var dir = new TempDirectory();
        var fallback = Path.Combine(dir.Path, DeviceIdentifier.FALLBACK_FILE_NAME);
        if (kind == "pipe") Assert.Equal(0, mkfifo(fallback, 0x1B6));
        else Directory.CreateDirectory(fallback);

        // a pipe read as a file would wait for a writer for ever
        var id = DeviceIdentifier.Resolve([], "alice", dir.Path);

        Assert.True(Guid.TryParse(id, out _));
        // Both sides are true for the pipe and false for the directory, so the entry must still be
        // of its own kind after the call.
        Assert.Equal(kind == "pipe", (File.GetAttributes(fallback) & FileAttributes.Directory) == 0);
        Assert.Contains(world.Host.LogSink.Messages(LogLevel.Warning), m => m.Contains(fallback, StringComparison.Ordinal));
    }

    [Fact]
    public void The_engine_facts_are_never_empty_and_follow_the_screen()
    {
        using var world = new ModuleTestWorld();
        world.World.Application.ProductName = " ";
        world.World.Application.Version = "";
        // The facts are fetched before the screen is changed, yet the new size and density are
        // expected from them: they are read on access and not copied when fetched.
        var facts = ModuleRuntime.Device;
        world.World.Screen.Width = 1600;
        world.World.Screen.Height = 2560;
        world.World.Screen.Dpi = 320;

        Assert.False(string.IsNullOrWhiteSpace(facts.ProductName));
        // An empty version becomes 0.0.0, and a blank product name is likewise replaced by
        // something that is not blank.
        Assert.Equal("0.0.0", facts.Version);
        Assert.False(string.IsNullOrWhiteSpace(facts.DeviceUniqueIdentifier));
        Assert.Equal(facts.DeviceUniqueIdentifier, ModuleRuntime.Device.DeviceUniqueIdentifier);
        Assert.Equal((1600, 2560, 320f), (facts.ScreenWidth, facts.ScreenHeight, facts.ScreenDpi));
    }

    [Fact]
    public void The_engine_facts_name_the_game_and_its_version()
    {
        using var world = new ModuleTestWorld();

        Assert.Equal((ModuleTestWorld.ProductName, ModuleTestWorld.Version), (ModuleRuntime.Device.ProductName, ModuleRuntime.Device.Version));
    }
}
