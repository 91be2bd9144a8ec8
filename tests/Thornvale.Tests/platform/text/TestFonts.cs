/*
 * Supplies the two fonts the text tests share, and builds a TrueType collection from them in
 * memory. Collection lays out a header, then the table directories of all the fonts, then the
 * table data, and rewrites table offsets as the data moves.
 */
using System.Buffers.Binary;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

/// <summary>The fonts CI installs, and a collection file built from them to test sub-font offsets.</summary>
public static class TestFonts
{
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string Cjk = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    /// <summary>
    /// Turns a failed load into an exception with the loader's reason, so a missing font is
    /// reported as such and not as a null further on.
    /// </summary>
    public static TrueTypeFace Load(string path) => TrueTypeFace.TryLoad(path, 0, out var why) ?? throw new InvalidOperationException(why);

    /// <summary>A .ttc holding the given fonts, each table moved and its directory pointing at the new place.</summary>
    public static byte[] Collection(params string[] paths)
    {
        var fonts = paths.Select(File.ReadAllBytes).ToArray();
        var output = new List<byte>();
        // Twelve fixed bytes and a four-byte offset per font: 20 for two fonts.
        int header = 12 + 4 * fonts.Length;
        // A font's directory is 12 bytes plus 16 per table, with the table count stored big-endian
        // at byte 4.
        int directories = fonts.Sum(f => 12 + 16 * BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(4)));
        // An upper bound, trimmed at the end. The 256 spare bytes per font cover padding of up to
        // 3 bytes a table, enough for 85 tables.
        var bytes = new byte[header + directories + fonts.Sum(f => f.Length + 64 * 4)];
        "ttcf"u8.CopyTo(bytes);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), (uint)fonts.Length);
        int dirAt = header, dataAt = header + directories;
        for (int f = 0; f < fonts.Length; f++)
        {
            var font = fonts[f];
            BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12 + 4 * f), (uint)dirAt);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
            Array.Copy(font, 0, bytes, dirAt, 12);
            for (int t = 0; t < tables; t++)
            {
                int rec = 12 + 16 * t;
                int off = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 8));
                int len = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(rec + 12));
                // The record is copied whole to keep its tag, checksum and length; only the offset
                // is then replaced, since offsets in a collection count from the start of the
                // whole file.
                Array.Copy(font, rec, bytes, dirAt + rec, 16);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(dirAt + rec + 8), (uint)dataAt);
                Array.Copy(font, off, bytes, dataAt, len);
                // Rounds up to a multiple of four, where the next table starts: 10 becomes 12, and
                // 12 stays 12.
                dataAt += (len + 3) & ~3;
            }
            dirAt += 12 + 16 * tables;
        }
        return bytes[..dataAt];
    }
}
