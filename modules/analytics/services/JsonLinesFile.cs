namespace Corvane.Analytics.Services;

/// <summary>The files of one JSON object a line that the service clients keep in the data directory: opened for
/// appending only when they are plain files, and scanned for a last line cut short by a crash.</summary>
internal static class JsonLinesFile
{
    private const int BLOCK_SIZE = 64 * 1024;

    /// <summary>The file at <paramref name="path"/> (created, with its folder, if missing), positioned at its end.</summary>
    /// <remarks>Opened for reading and writing, which on Linux does not wait for a reader when a named pipe stands
    /// at the path (opening a pipe for writing alone would block for ever); anything that cannot seek is refused with
    /// an <see cref="IOException"/>, and a folder at the path gives an <see cref="UnauthorizedAccessException"/>.</remarks>
    public static FileStream OpenForAppend(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
        if (!stream.CanSeek)
        {
            stream.Dispose();
            throw new IOException("it is not a regular file");
        }
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Where the last complete line of <paramref name="stream"/> ends (just after its newline): 0 when there
    /// is none, the length when the stream ends with a newline. Reads backwards a block at a time.</summary>
    public static long EndOfLastLine(Stream stream)
    {
        var end = stream.Length;
        var buffer = new byte[(int)Math.Min(BLOCK_SIZE, Math.Max(end, 1))];
        while (end > 0)
        {
            var size = (int)Math.Min(buffer.Length, end);
            stream.Seek(end - size, SeekOrigin.Begin);
            stream.ReadExactly(buffer, 0, size);
            var newline = buffer.AsSpan(0, size).LastIndexOf((byte)'\n');
            if (newline >= 0) return end - size + newline + 1;
            end -= size;
        }
        return 0;
    }
}
