/*
 * Stores a terrain grid as a binary stream and reads it back. Write and Read share one layout, a
 * 16-byte header followed by the heights and then the colours, so a change to one must be matched
 * in the other. Load adds file handling around Read: it checks the name, opens the file, and turns
 * a failed read into a log line and null, which TerrainSystem.Initialise answers by building a
 * flat terrain.
 */
using System.Text;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// Authored terrain maps in assets/Terrain/&lt;name&gt;.terrain: a small binary file (grid size, heights, colours as
/// floats) that loads in a moment, unlike the same numbers as text.
/// </summary>
public static class TerrainFile
{
    public const string Extension = ".terrain";
    private const string Magic = "THTR";
    private const int Version = 1;
    private const int MaxSide = 4096;

    public static string PathOf(string name, string? root = null) => Path.Combine(root ?? AssetPaths.Root, "Terrain", name + Extension);

    /// <summary>The maps of the named file; none, with one error line, when it is missing, unsafe or damaged.</summary>
    public static TerrainMaps? Load(string name, string? root = null)
    {
        // Checked before the path is built, because Path.Combine drops the folders before a rooted
        // name and keeps any separators in it.
        if (!Storage.IsSafeFileName(name + Extension))
        {
            Log.Error($"Terrain/{name}{Extension}: not a plain file name; using a flat terrain");
            return null;
        }
        try
        {
            using var stream = File.OpenRead(PathOf(name, root));
            return Read(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"Terrain/{name}{Extension}: cannot be read ({e.Message}); using a flat terrain");
            return null;
        }
    }

    public static TerrainMaps Read(Stream stream)
    {
        using var reader = new BinaryReader(stream, Encoding.ASCII, leaveOpen: true);
        try
        {
            // ReadBytes returns fewer bytes at the end of a stream instead of throwing, so an
            // empty or tiny file fails this comparison.
            if (Encoding.ASCII.GetString(reader.ReadBytes(4)) != Magic) throw new InvalidDataException("not a terrain file");
            int version = reader.ReadInt32();
            if (version != Version) throw new InvalidDataException($"unknown version {version}");
            int rx = reader.ReadInt32(), ry = reader.ReadInt32();
            // The range is checked before anything is allocated; at the upper limit rx * ry is
            // 16,777,216, which still fits an int. Below 2 there would be no cell to draw.
            if (rx < 2 || ry < 2 || rx > MaxSide || ry > MaxSide) throw new InvalidDataException($"bad grid size {rx} x {ry}");
            int count = rx * ry;
            var heights = new float[count];
            for (int i = 0; i < count; i++) heights[i] = Finite(reader.ReadSingle());
            var colors = new Color[count];
            for (int i = 0; i < count; i++)
                colors[i] = new Color(Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()), Finite(reader.ReadSingle()));
            return new TerrainMaps(new Vector2i(rx, ry), heights, colors);
        }
        catch (EndOfStreamException)
        {
            // Gives callers of Read one exception type for damaged content, whether it is
            // truncated or malformed.
            throw new InvalidDataException("the file ends early");
        }
    }

    /// <summary>
    /// One NaN or infinite height would spread into positions, normals and sampled ground heights,
    /// so the whole file is rejected.
    /// </summary>
    private static float Finite(float v) => float.IsFinite(v) ? v : throw new InvalidDataException("a value is not a number");

    public static void Write(Stream stream, TerrainMaps maps)
    {
        int count = maps.Resolution.x * maps.Resolution.y;
        // Tested before the first byte goes out, so mismatched maps leave the stream untouched.
        if (maps.HeightMap.Length != count || maps.ColorMap.Length != count)
            throw new ArgumentException("The maps do not fit their grid size.", nameof(maps));
        using var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
        writer.Write(Encoding.ASCII.GetBytes(Magic));
        writer.Write(Version);
        writer.Write(maps.Resolution.x);
        writer.Write(maps.Resolution.y);
        foreach (var h in maps.HeightMap) writer.Write(h);
        foreach (var c in maps.ColorMap)
        {
            writer.Write(c.R);
            writer.Write(c.G);
            writer.Write(c.B);
            writer.Write(c.A);
        }
    }
}
