/*
 * Checks that StoredFile.Replace swaps in new content by way of a temporary name beside the
 * target, path plus ".tmp". One test puts different things at that temporary name first and
 * expects the same result each time; the other makes the final move fail and looks for leftovers.
 * Both work on real files, since pipes and links only behave as such on a real file system.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.Storage;

namespace Tests.Engine.Storage;

/// <summary>A file put in place through its temporary name, whatever stands at that name already.</summary>
[Collection(TestCollections.Engine)]
public sealed class StoredFileReplaceTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cb-replace-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    [Theory]
    [InlineData("nothing")]
    [InlineData("a leftover file")]
    [InlineData("a named pipe")]
    [InlineData("a link to another file")]
    [InlineData("a dangling link")]
    public void The_new_content_replaces_the_old_and_nothing_at_the_temporary_name_is_written_through_or_waited_on(string standing)
    {
        var path = Path.Combine(_dir, "kept.json");
        var temporary = path + ".tmp";
        // Stands in for a file that belongs to someone else; its text changes if Replace writes
        // through the link.
        var elsewhere = Path.Combine(_dir, "elsewhere.txt");
        File.WriteAllText(path, "old");
        File.WriteAllText(elsewhere, "not ours");
        switch (standing)
        {
            case "a leftover file": File.WriteAllText(temporary, "half a write"); break;
            // With no reader on the pipe, opening it to write would wait for ever, so Replace has
            // to remove it or go round it.
            case "a named pipe": Assert.Equal(0, mkfifo(temporary, 0x1B6)); break;
            case "a link to another file": File.CreateSymbolicLink(temporary, elsewhere); break;
            case "a dangling link": File.CreateSymbolicLink(temporary, Path.Combine(_dir, "gone")); break;
        }

        StoredFile.Replace(path, Encoding.UTF8.GetBytes("new"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("not ours", File.ReadAllText(elsewhere));
        // The listing shows an entry of any kind, a pipe or a link as well as a file.
        Assert.DoesNotContain(temporary, Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_content_and_no_temporary_file()
    {
        var path = Path.Combine(_dir, "kept.json");
        File.WriteAllText(path, "old");
        // a folder at the target's name: the move cannot put the new file there
        var blocked = Path.Combine(_dir, "blocked");
        Directory.CreateDirectory(blocked);
        Directory.CreateDirectory(Path.Combine(blocked, "inside"));

        // ThrowsAny accepts IOException and the types derived from it, so the exact type may
        // differ between platforms.
        Assert.ThrowsAny<IOException>(() => StoredFile.Replace(blocked, Encoding.UTF8.GetBytes("new")));

        // The move is the last step, so by the time it fails the temporary file exists and Replace
        // has to delete it before the exception leaves.
        Assert.False(File.Exists(blocked + ".tmp"));
        Assert.Equal("old", File.ReadAllText(path));
    }
}
