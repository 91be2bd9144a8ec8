using System.Buffers.Binary;
using System.Text;

namespace Thornvale.Platform;

/// <summary>
/// Reads the full symbol table of a 64-bit little-endian ELF shared object, local functions included: the window
/// library links its windowing layer in statically and exports none of it, but keeps the names in the file.
/// </summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2; // SHT_SYMTAB
    private const int FunctionType = 2; // STT_FUNC

    /// <summary>The offsets from the load address of the named functions; names not found are left out.</summary>
    public static Dictionary<string, ulong> FindFunctions(string path, IReadOnlyCollection<string> names) =>
        FindFunctions(File.ReadAllBytes(path), names);

    /// <summary>The same, from the bytes of the file; a file that is not such an object, or is damaged, gives fewer or none.</summary>
    public static Dictionary<string, ulong> FindFunctions(ReadOnlySpan<byte> d, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        if (d.Length < 64 || d[0] != 0x7F || d[1] != (byte)'E' || d[2] != (byte)'L' || d[3] != (byte)'F' || d[4] != 2 || d[5] != 1)
            return found;
        long sectionsAt = (long)U64(d, 0x28);
        int sectionSize = U16(d, 0x3A), sectionCount = U16(d, 0x3C);
        var wanted = names.Select(n => Encoding.ASCII.GetBytes(n)).ToList();
        for (int s = 0; s < sectionCount; s++)
        {
            long header = sectionsAt + (long)s * sectionSize;
            if (!Within(d, header, 64) || U32(d, header + 4) != SymbolTable) continue;
            long symbols = (long)U64(d, header + 24), size = (long)U64(d, header + 32), entry = (long)U64(d, header + 56);
            long strings = sectionsAt + (long)U32(d, header + 40) * sectionSize;
            if (entry < 24 || !Within(d, symbols, size) || !Within(d, strings, 64)) continue;
            long text = (long)U64(d, strings + 24), textSize = (long)U64(d, strings + 32);
            if (!Within(d, text, textSize)) continue;
            for (long at = symbols; at + 24 <= symbols + size; at += entry)
            {
                if ((d[(int)at + 4] & 0xF) != FunctionType) continue;
                long name = text + U32(d, at);
                if (name >= text + textSize) continue;
                var rest = d[(int)name..(int)(text + textSize)];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var symbol = rest[..end];
                foreach (var w in wanted)
                    if (symbol.SequenceEqual(w)) found[Encoding.ASCII.GetString(w)] = U64(d, at + 8);
            }
        }
        return found;
    }

    // Offsets and sizes come from the file: a damaged one must not send a read past its end.
    private static bool Within(ReadOnlySpan<byte> d, long at, long length) => at >= 0 && length >= 0 && at <= d.Length - length;

    private static ushort U16(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt16LittleEndian(d[(int)at..]);

    private static uint U32(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt32LittleEndian(d[(int)at..]);

    private static ulong U64(ReadOnlySpan<byte> d, long at) => BinaryPrimitives.ReadUInt64LittleEndian(d[(int)at..]);
}
