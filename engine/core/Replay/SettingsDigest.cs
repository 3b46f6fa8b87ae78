using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine.Replay;

/// <summary>A stable digest of the shipped settings: every file under the settings folder, by its path relative to the
/// folder (with '/' between names, in ordinal order) and its bytes. The same files give the same digest on every
/// machine and wherever the folder lies; one changed byte gives another.</summary>
public static class SettingsDigest
{
    public static ulong Of(string directory)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        Span<byte> length = stackalloc byte[8];
        if (Directory.Exists(directory))
        {
            var files = Directory.GetFiles(directory, "*", SearchOption.AllDirectories)
                .Select(f => (Relative: Path.GetRelativePath(directory, f).Replace(Path.DirectorySeparatorChar, '/'), Full: f))
                .OrderBy(f => f.Relative, StringComparer.Ordinal);
            foreach (var (relative, full) in files)
            {
                hash.AppendData(Encoding.UTF8.GetBytes(relative));
                hash.AppendData([0]);
                byte[] bytes;
                try
                {
                    bytes = Storage.StoredFile.ReadAllBytes(full);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // a file the game cannot read is not one it plays on; it still counts as there
                    bytes = "unreadable"u8.ToArray();
                }
                BinaryPrimitives.WriteInt64LittleEndian(length, bytes.Length);
                hash.AppendData(length);
                hash.AppendData(bytes);
            }
        }
        return BinaryPrimitives.ReadUInt64LittleEndian(hash.GetHashAndReset());
    }
}
