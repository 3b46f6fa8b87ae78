/*
 * Puts things other than a good preferences file at the store's path or at its temporary name,
 * then opens or saves a store and checks what is on disk and what was logged. The stores opened
 * through Open in one test share one log sink, so the message counts cover reopened stores too.
 * Values are read back through a second store on the same path, because the first keeps them in
 * memory and would answer even if nothing had been written.
 */
using System.Runtime.InteropServices;
using Engine.Hosting;
using Engine.Logging;
using Engine.Storage;
using Tests;

namespace Tests.Engine.Storage;

/// <summary>Preferences files that are not what the store wrote: special files, huge files, repeated failures, and
/// saves the disk refuses.</summary>
[Collection(TestCollections.Engine)]
public sealed class PreferencesFaultTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-prefs-fault-").FullName;
    private readonly MemoryLogSink _sink = new();

    private string PrefsPath => Path.Combine(_dir, Preferences.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // every launch of a headless game starts its clock at the same instant
    private Preferences Open() => Preferences.Open(PrefsPath, new Log(_sink), new VirtualClock());

    /// <summary>
    /// Returns 0 on success, which callers assert. The mode 0x1B6 is octal 666, written in hex
    /// because C# has no octal literals.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public static TheoryData<string> SpecialFiles => ["named pipe", "link to an endless device", "directory", "file far too large"];

    private void MakeSpecial(string kind)
    {
        switch (kind)
        {
            case "named pipe":
                // Opening a pipe to read waits until someone opens it to write, so a store that
                // simply opened this path would hang.
                Assert.Equal(0, mkfifo(PrefsPath, 0x1B6));
                break;
            case "link to an endless device":
                // Reading /dev/zero never reaches an end and its reported length is 0, so a check
                // of the length alone would not stop the read.
                File.CreateSymbolicLink(PrefsPath, "/dev/zero");
                break;
            case "directory":
                Directory.CreateDirectory(PrefsPath);
                break;
            // One byte over MaxBytes is the shortest length above the limit.
            case "file far too large":
                // sparse: the length is there without the disk space
                using (var stream = File.Create(PrefsPath)) stream.SetLength(StoredFile.MaxBytes + 1);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_or_huge_file_is_refused_at_once_kept_aside_and_a_fresh_store_saves(string kind)
    {
        MakeSpecial(kind);

        var prefs = Open();

        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning);
        // Lists entries of every kind, not just files, because in one case the thing set aside is
        // a directory.
        Assert.Single(Directory.GetFileSystemEntries(_dir, Preferences.FileName + ".unreadable-*"));
        // Moving the bad entry away frees the path, so the store is still backed by a file and the
        // save below can succeed.
        Assert.False(prefs.IsInMemory);
        prefs.SetInt("a", 1);
        Assert.True(prefs.Save());
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Fact]
    public void Files_set_aside_within_the_same_second_each_keep_a_name_of_their_own()
    {
        string[] contents = ["{ first", "{ second", "{ third"];
        foreach (var content in contents)
        {
            File.WriteAllText(PrefsPath, content);
            // Each Open starts a new clock at the same instant, so a name built from the time
            // alone would be the same in all three rounds.
            Open();
        }

        var aside = Directory.GetFiles(_dir, Preferences.FileName + ".unreadable-*");
        // A directory listing has no promised order, so the texts are sorted; the array above is
        // already in that order.
        Assert.Equal(contents, aside.Select(File.ReadAllText).Order());
        Assert.Equal(3, _sink.Messages(LogLevel.Warning).Distinct().Count());
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_with_the_file_reported_to_the_caller_and_tried_again_later()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        // a folder at the temporary name cannot be replaced by a file: the save fails as on a full disk (which the
        // full-disk run of the executable tries for real)
        Directory.CreateDirectory(PrefsPath + ".tmp");

        Assert.False(prefs.Save());
        // A save with nothing new returns true, so this second save may only fail if the store
        // still counts the value as unsaved.
        prefs.SetInt("a", 1);
        Assert.False(prefs.Save());

        // one warning, however many saves fail
        var warning = Assert.Single(_sink.Messages(LogLevel.Warning));
        Assert.Contains(PrefsPath, warning);
        Assert.Empty(_sink.Messages(LogLevel.Error));
        Assert.False(File.Exists(PrefsPath));
        Assert.Equal(1, prefs.GetInt("a"));

        Directory.Delete(PrefsPath + ".tmp");
        // Nothing is set between the last failure and this call, so success here shows that the
        // failed saves left the change pending.
        Assert.True(prefs.Save());
        Assert.Contains(_sink.Messages(LogLevel.Info), m => m.Contains("after all", StringComparison.Ordinal));
        Assert.Equal(1, Open().GetInt("a"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("link to a full device")]
    public void Whatever_lies_at_the_temporary_name_is_replaced_without_blocking_or_writing_through_it(string kind)
    {
        // /dev/full is a Linux device; elsewhere the test returns early and checks nothing.
        if (!OperatingSystem.IsLinux()) return;
        var prefs = Open();
        prefs.SetInt("a", 1);
        var temporary = PrefsPath + ".tmp";
        // Opening the pipe to write would wait for a reader, and every write through the link
        // would fail for lack of space, so the save can only succeed by replacing the entry.
        if (kind == "pipe") Assert.Equal(0, mkfifo(temporary, 0x1B6));
        else File.CreateSymbolicLink(temporary, "/dev/full");

        Assert.True(prefs.Save());

        Assert.Equal(1, Open().GetInt("a"));
        Assert.False(Path.Exists(temporary));
    }

    [Fact]
    public void A_save_with_nothing_new_succeeds_and_an_in_memory_store_says_it_is_not_on_disk()
    {
        Assert.True(Open().Save());
        Assert.False(File.Exists(PrefsPath));

        var memory = Preferences.InMemory();
        memory.SetInt("a", 1);
        // False even though the value was taken: the result tells whether the values are on disk.
        Assert.False(memory.Save());
        Assert.True(memory.IsInMemory);
    }
}
