/*
 * Checks how the desktop service keeps its install identifier in a file, whatever is found at that
 * path. Things that cannot be read are left alone and answered with an identifier for the session,
 * while a plain file with bad content is replaced. The tests put something at FilePath, call Ask,
 * then inspect the answer, the directory and the warnings logged in the shared world. The last
 * test calls AdvertisingIdentifierFile directly to cover read-only use.
 */
using System.Runtime.InteropServices;
using Corvane.UserConsent;
using Engine.Logging;

namespace Tests.Modules.UserConsent;

/// <summary>The desktop's advertising-identifier file as a hostile or clumsy user may leave it in the data directory.</summary>
public sealed partial class AdvertisingIdentifierFileTests : IDisposable
{
    private readonly TempDirectory _data = new();
    private readonly ModuleTestWorld _world;

    /// <summary>
    /// Field initialisers run before the constructor body, so the directory already exists when the
    /// world is opened on its path.
    /// </summary>
    public AdvertisingIdentifierFileTests() => _world = new ModuleTestWorld(dataDirectory: _data.Path);

    public void Dispose()
    {
        // The world goes first because it was opened on the directory that the next line removes.
        _world.Dispose();
        _data.Dispose();
    }

    private string FilePath => Path.Combine(_data.Path, DesktopAdvertisingIdentifierService.INSTALL_IDENTIFIER_FILE_NAME);

    /// <summary>
    /// Returns 0 on success. It binds to libc, so the named pipe case needs a Unix-like system.
    /// </summary>
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int mkfifo(string path, uint mode);

    /// <summary>The identifier a fresh service answers, asked off the test's thread so that a read that blocks fails
    /// the test instead of hanging it.</summary>
    private string Ask()
    {
        // A new service for each call keeps nothing from the last one, so an identifier that
        // repeats must have come from the file.
        var service = new DesktopAdvertisingIdentifierService(() => new AdvertisingIdentifierSettings(), _data.Path);
        var answer = Task.Run(() =>
        {
            string? identifier = null;
            // The callback has to run before the request returns; otherwise the task gives null
            // and the Guid check fails.
            service.RequestAdvertisingIdentifierAsync((id, _, _) => identifier = id);
            return identifier!;
        });
        Assert.True(answer.Wait(TimeSpan.FromSeconds(20)), "asking for the identifier never finished");
        Assert.True(Guid.TryParse(answer.Result, out var parsed) && parsed != Guid.Empty, answer.Result);
        return answer.Result;
    }

    private IReadOnlyList<string> Warnings => _world.Host.LogSink.Messages(LogLevel.Warning).ToList();

    public static TheoryData<string> ThingsInThePlace => ["named pipe", "directory", "link that leads nowhere", "link loop", "file far too large"];

    /// <summary>Makes the thing and returns a description that stays the same while nothing touches it.</summary>
    private Func<string> Make(string kind)
    {
        switch (kind)
        {
            case "named pipe":
                // 0x1B6 is octal 666, read and write for owner, group and others before the umask
                // applies.
                Assert.Equal(0, mkfifo(FilePath, 0x1B6));
                break;
            case "directory":
                Directory.CreateDirectory(FilePath);
                break;
            case "link that leads nowhere":
                File.CreateSymbolicLink(FilePath, Path.Combine(_data.Path, "elsewhere", "id"));
                break;
            case "link loop":
                // The link points at itself, so following it never reaches a file.
                File.CreateSymbolicLink(FilePath, FilePath);
                break;
            case "file far too large":
                // sparse: 300 MB of length without the disk space
                using (var stream = File.Create(FilePath)) stream.SetLength(300L * 1024 * 1024);
                break;
        }
        return () =>
        {
            // A new FileInfo is made each time because an instance caches what it has read. It
            // takes metadata without opening the path, so a pipe does not block it. Exists is
            // false for a directory, where Length would throw, hence the -1.
            var info = new FileInfo(FilePath);
            return $"{info.Attributes} {info.LinkTarget} {(info.Exists ? info.Length : -1)}";
        };
    }

    [Theory]
    [MemberData(nameof(ThingsInThePlace))]
    public void A_thing_that_cannot_be_read_is_warned_about_left_as_it_is_and_a_new_identifier_serves_the_session(string kind)
    {
        var state = Make(kind);
        var before = state();

        var first = Ask();

        var warning = Assert.Single(Warnings);
        Assert.StartsWith(UserConsentDebug.PREFIX, warning);
        Assert.Contains(FilePath, warning);
        Assert.Contains("this session only", warning);
        Assert.Equal(before, state());
        // Only the original entry may remain, so a temporary file left beside it would fail here.
        Assert.Equal([Path.GetFileName(FilePath)], Directory.GetFileSystemEntries(_data.Path).Select(Path.GetFileName));
        // Nothing could be stored, so a second service has to make up a different identifier.
        Assert.NotEqual(first, Ask());
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an identifier\n")]
    [InlineData("\u0000\u0001\u00ff")]
    public void A_plain_file_that_holds_no_identifier_is_replaced_with_a_warning_and_the_new_one_kept(string content)
    {
        File.WriteAllText(FilePath, content);

        var identifier = Ask();

        Assert.Contains("a new identifier replaces it", Assert.Single(Warnings));
        Assert.Equal(identifier, File.ReadAllText(FilePath).Trim());
        // The second answer comes from the replaced file, and the warning count stays at one
        // because that file is now readable.
        Assert.Equal(identifier, Ask());
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_first_launch_makes_the_identifier_and_keeps_it_without_a_word()
    {
        var identifier = Ask();

        // The exact text is compared, so the trailing newline is part of the stored format.
        Assert.Equal(identifier + "\n", File.ReadAllText(FilePath));
        Assert.Equal(identifier, Ask());
        Assert.Empty(Warnings);
        Assert.Equal([Path.GetFileName(FilePath)], Directory.GetFileSystemEntries(_data.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_data_directory_only_read_this_session_gives_the_stored_identifier_and_keeps_no_new_one()
    {
        const string stored = "38400000-8cf0-11bd-b23e-10b96e40000d";
        File.WriteAllText(FilePath, stored + "\n");
        string Read() => AdvertisingIdentifierFile.GetOrCreate(_data.Path, DesktopAdvertisingIdentifierService.INSTALL_IDENTIFIER_FILE_NAME, readOnly: true);

        Assert.Equal(stored, Read());
        // With the file gone, read-only use has nothing to return and may write nothing, so two
        // reads in a row give two different identifiers and the directory stays empty.
        File.Delete(FilePath);
        Assert.NotEqual(Read(), Read());
        Assert.Empty(Directory.GetFileSystemEntries(_data.Path));
        Assert.Empty(Warnings);
    }
}
