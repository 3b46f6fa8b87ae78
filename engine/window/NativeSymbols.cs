using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Window;

/// <summary>Finds functions a loaded native library contains but does not export, by name, through the symbol table
/// of its file on disk (64-bit little-endian ELF). raylib keeps GLFW inside and exports none of it, yet its file
/// still names every function.</summary>
internal static unsafe partial class NativeSymbols
{
    private const uint SymbolTableSection = 2;
    private const int FunctionSymbol = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr FileBase;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("libc.so.6", EntryPoint = "dladdr")]
    private static partial int DlAddr(IntPtr address, DlInfo* info);

    /// <summary>The addresses, in this process, of the functions <paramref name="names"/> of the library that exports
    /// <paramref name="exported"/> at <paramref name="exportedAddress"/>; null when the library's file cannot be read
    /// or does not name them all.</summary>
    public static IntPtr[]? Find(IntPtr exportedAddress, string exported, params string[] names)
    {
        DlInfo info;
        if (DlAddr(exportedAddress, &info) == 0 || info.FileName == IntPtr.Zero) return null;
        var path = Marshal.PtrToStringUTF8(info.FileName);
        if (string.IsNullOrEmpty(path)) return null;
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var values = FunctionValues(file, [exported, .. names]);
        if (values == null || values[0] == 0) return null;
        // the library's own offsets, moved to where it was loaded
        var loadBias = exportedAddress - (nint)values[0];
        var addresses = new IntPtr[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            if (values[i + 1] == 0) return null;
            addresses[i] = loadBias + (nint)values[i + 1];
        }
        return addresses;
    }

    /// <summary>The symbol-table values of the functions <paramref name="names"/> (0 for one not found); null when
    /// <paramref name="file"/> is not a 64-bit little-endian ELF file with a symbol table.</summary>
    internal static ulong[]? FunctionValues(ReadOnlySpan<byte> file, string[] names)
    {
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1) return null;
        var sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        if (sectionSize < 64 || !Within(file, sectionsAt, (ulong)sectionSize * sectionCount)) return null;
        var wanted = names.Select(n => Encoding.UTF8.GetBytes(n)).ToArray();
        var values = new ulong[names.Length];
        for (var s = 0; s < sectionCount; s++)
        {
            var section = file.Slice((int)sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != SymbolTableSection) continue;
            var symbols = Range(file, section);
            var link = BinaryPrimitives.ReadUInt32LittleEndian(section[40..]);
            var entrySize = BinaryPrimitives.ReadUInt64LittleEndian(section[56..]);
            if (symbols.IsEmpty || link >= sectionCount || entrySize < 24) return null;
            var strings = Range(file, file.Slice((int)sectionsAt + (int)link * sectionSize, sectionSize));
            for (var at = 0; at + 24 <= symbols.Length; at += (int)entrySize)
            {
                var symbol = symbols.Slice(at, 24);
                if ((symbol[4] & 0xF) != FunctionSymbol) continue;
                var nameAt = BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= strings.Length) continue;
                var name = strings[(int)nameAt..];
                var end = name.IndexOf((byte)0);
                if (end < 0) continue;
                name = name[..end];
                for (var i = 0; i < wanted.Length; i++)
                    if (name.SequenceEqual(wanted[i])) values[i] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
            }
            return values;
        }
        return null;
    }

    /// <summary>The bytes a section header points at; empty when they lie outside the file.</summary>
    private static ReadOnlySpan<byte> Range(ReadOnlySpan<byte> file, ReadOnlySpan<byte> section)
    {
        var offset = BinaryPrimitives.ReadUInt64LittleEndian(section[24..]);
        var size = BinaryPrimitives.ReadUInt64LittleEndian(section[32..]);
        return Within(file, offset, size) ? file.Slice((int)offset, (int)size) : default;
    }

    private static bool Within(ReadOnlySpan<byte> file, ulong offset, ulong size) =>
        offset <= (ulong)file.Length && size <= (ulong)file.Length - offset;
}
