/*
 * Parses a font's bytes once, at construction, into line metrics and a map from codepoint to
 * advance, so later lookups never touch the file. TryLoad reads the file and calls FromBytes,
 * which finds where the sub-font's table directory starts and hands that offset to the
 * constructor. Malformed data surfaces as exceptions along this path, and TryLoad turns the
 * expected ones into null with a reason. The raw bytes and table list are kept so that
 * ToStandaloneFile can rebuild a collection's sub-font.
 */
using System.Buffers.Binary;

namespace Thornvale.Platform;

/// <summary>
/// The parts of a TrueType/OpenType font the interface needs without a GPU: which codepoints it maps, their
/// advances and the line metrics. Collections (.ttc) are read at the sub-font's offset.
/// </summary>
public sealed class TrueTypeFace
{
    /// <summary>
    /// Holds only codepoints mapped to a non-zero glyph, so the presence of a key is what HasGlyph
    /// reports.
    /// </summary>
    private readonly Dictionary<int, ushort> advances;
    private readonly byte[] data;
    /// <summary>
    /// Start of this font's table directory. Offsets inside the directory count from the start of
    /// the whole file, so this is never added to them.
    /// </summary>
    private readonly int fontOffset;

    private TrueTypeFace(string path, int index, byte[] data, int fontOffset)
    {
        Path = path;
        Index = index;
        this.data = data;
        this.fontOffset = fontOffset;
        var tables = ReadTables(data, fontOffset);
        var head = Table(tables, "head");
        UnitsPerEm = U16(data, head + 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("unitsPerEm is 0");
        var hhea = Table(tables, "hhea");
        // These three are signed 16-bit values; without the cast a descender of -200 would read as
        // 65336.
        Ascender = (short)U16(data, hhea + 4);
        Descender = (short)U16(data, hhea + 6);
        LineGap = (short)U16(data, hhea + 8);
        int metricCount = U16(data, hhea + 34);
        var hmtx = Table(tables, "hmtx");
        // At least one slot, so glyphAdvance[0] exists even when the font declares no metrics.
        var glyphAdvance = new ushort[Math.Max(1, metricCount)];
        // Each record is four bytes, the advance and then a side bearing, which is skipped.
        for (int i = 0; i < metricCount; i++) glyphAdvance[i] = U16(data, hmtx + i * 4);
        advances = new Dictionary<int, ushort>();
        foreach (var (cp, glyph) in ReadCmap(data, Table(tables, "cmap")))
        {
            // Glyph 0 is the missing-glyph box, so such a codepoint counts as not covered and a
            // later font in a chain can supply it.
            if (glyph == 0) continue;
            // Glyphs past the last metric share its advance: with 3 metrics, glyph 7 uses entry 2.
            // The first mapping of a repeated codepoint wins.
            advances.TryAdd(cp, glyphAdvance[Math.Min(glyph, glyphAdvance.Length - 1)]);
        }
        MissingAdvance = glyphAdvance[0];
        Tables = tables;
    }

    public string Path { get; }

    /// <summary>The sub-font index inside a collection, 0 for a plain font file.</summary>
    public int Index { get; }

    public int UnitsPerEm { get; }
    public int Ascender { get; }
    public int Descender { get; }
    public int LineGap { get; }
    /// <summary>
    /// Counts mapped codepoints, so two characters sharing one glyph count as two.
    /// </summary>
    public int GlyphCount => advances.Count;

    /// <summary>Font units per pixel of size: sizes are the height from the lowest descender to the highest ascender.</summary>
    public int SizeUnits => Math.Max(1, Ascender - Descender);
    private int MissingAdvance { get; }
    private Dictionary<string, (int offset, int length)> Tables { get; }

    public string Name => System.IO.Path.GetFileName(Path) + (Index > 0 ? $"#{Index}" : "");

    public bool HasGlyph(int codepoint) => advances.ContainsKey(codepoint);

    /// <summary>Horizontal advance in font units; the missing-glyph box's advance when the font lacks it.</summary>
    public int Advance(int codepoint) => advances.TryGetValue(codepoint, out var a) ? a : MissingAdvance;

    /// <summary>Reads a font file; a collection's sub-font by index. Null (with the reason) when unreadable.</summary>
    public static TrueTypeFace? TryLoad(string path, int index, out string? problem)
    {
        problem = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            return FromBytes(bytes, path, index);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or IndexOutOfRangeException or ArgumentOutOfRangeException or KeyNotFoundException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Throws on bad input instead of returning null. The array is kept, not copied, so the caller
    /// must not change it afterwards.
    /// </summary>
    public static TrueTypeFace FromBytes(byte[] bytes, string path, int index)
    {
        if (bytes.Length < 12) throw new InvalidDataException("too short for a font");
        int offset = 0;
        if (Tag(bytes, 0) == "ttcf")
        {
            int count = (int)U32(bytes, 8);
            if (index < 0 || index >= count) throw new InvalidDataException($"collection has {count} fonts, not index {index}");
            // The offset list starts at byte 12 with four bytes per font, so index 2 is read at
            // byte 20.
            offset = (int)U32(bytes, 12 + index * 4);
        }
        else if (index != 0) throw new InvalidDataException("not a collection; only index 0 exists");
        return new TrueTypeFace(path, index, bytes, offset);
    }

    /// <summary>
    /// The font as a standalone file: a plain font returns its bytes, a collection's sub-font is rebuilt with its
    /// own table directory (font libraries that only read the first font of a file can then load it).
    /// </summary>
    public byte[] ToStandaloneFile()
    {
        // A plain font returns the internal array itself; callers must treat it as read-only.
        if (fontOffset == 0 && Tag(data, 0) != "ttcf") return data;
        var list = Tables.ToList();
        int headerSize = 12 + list.Count * 16;
        // Each table is padded to a multiple of four: 13 bytes take 16, and 16 stay 16. The copy
        // loop must advance by the same rounding.
        int size = headerSize + list.Sum(t => (t.Value.length + 3) & ~3);
        var result = new byte[size];
        Array.Copy(data, fontOffset, result, 0, 12);
        // The copied header's count is replaced because ReadTables merges repeated tags, so the
        // list can be shorter than the source directory.
        BinaryPrimitives.WriteUInt16BigEndian(result.AsSpan(4), (ushort)list.Count);
        int at = headerSize;
        for (int i = 0; i < list.Count; i++)
        {
            var (tag, (off, len)) = (list[i].Key, list[i].Value);
            int rec = 12 + i * 16;
            for (int k = 0; k < 4; k++) result[rec + k] = (byte)tag[k];
            // Offsets are rewritten to the table's place in the new file.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(rec + 8), (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(rec + 12), (uint)len);
            Array.Copy(data, off, result, at, len);
            at += (len + 3) & ~3;
        }
        return result;
    }

    private static Dictionary<string, (int, int)> ReadTables(byte[] d, int at)
    {
        int count = U16(d, at + 4);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int rec = at + 12 + i * 16;
            // A value of 2^31 or more turns negative in the cast and is rejected below; the sum is
            // done in long so it cannot wrap past the check.
            int off = (int)U32(d, rec + 8), len = (int)U32(d, rec + 12);
            if (off < 0 || len < 0 || (long)off + len > d.Length) throw new InvalidDataException("table outside the file");
            tables[Tag(d, rec)] = (off, len);
        }
        return tables;
    }

    private static int Table(Dictionary<string, (int offset, int length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? t.offset : throw new InvalidDataException($"no {tag} table");

    /// <summary>Unicode mappings from the best subtable: full-range (format 12) before the basic plane (format 4).</summary>
    private static IEnumerable<(int cp, int glyph)> ReadCmap(byte[] d, int cmap)
    {
        int count = U16(d, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            // Subtable offsets count from the start of the cmap table.
            int sub = cmap + (int)U32(d, rec + 4);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            int rank = format == 12 ? 2 : format == 4 ? 1 : 0;
            // Strictly greater keeps the first subtable of equal rank; formats other than 4 and 12
            // are never chosen.
            if (rank > bestRank && rank > 0) { best = sub; bestRank = rank; }
        }
        // With no usable subtable the font still loads, but covers no character.
        if (best < 0) yield break;
        if (U16(d, best) == 12)
        {
            int groups = (int)U32(d, best + 12);
            for (int g = 0; g < groups; g++)
            {
                int rec = best + 16 + g * 12;
                int start = (int)U32(d, rec), end = (int)U32(d, rec + 4), glyph = (int)U32(d, rec + 8);
                // Glyphs run in step with codepoints: a group starting at 0x4E00 with glyph 100
                // maps 0x4E02 to 102. The upper limit bounds the loop when a group's end is too
                // large.
                for (int cp = start; cp <= end && cp <= 0x10FFFF; cp++) yield return (cp, glyph + cp - start);
            }
            yield break;
        }
        int segX2 = U16(d, best + 6);
        // segX2 is twice the segment count, hence the byte length of each of the four parallel
        // arrays. The extra 2 skips a padding field after the end codes.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(d, ends + s * 2), start = U16(d, starts + s * 2);
            int delta = (short)U16(d, deltas + s * 2), rangeAt = ranges + s * 2, range = U16(d, rangeAt);
            // 0xFFFF is left out because it only marks the closing segment.
            for (int cp = start; cp <= end && cp != 0xFFFF; cp++)
            {
                int glyph;
                // Arithmetic is modulo 65536: codepoint 65 with delta -36 gives glyph 29.
                if (range == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts from its own position in the array, not from
                    // the subtable start.
                    int at = rangeAt + range + (cp - start) * 2;
                    glyph = U16(d, at);
                    // A stored 0 means missing and must not get the delta, which would turn it
                    // into a real glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                yield return (cp, glyph);
            }
        }
    }

    /// <summary>
    /// Font data is big-endian on every platform. Reading past the end throws, which TryLoad
    /// reports as an unreadable font.
    /// </summary>
    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
    private static string Tag(byte[] d, int at) => new(new[] { (char)d[at], (char)d[at + 1], (char)d[at + 2], (char)d[at + 3] });

    public override string ToString() => Name;
}
