#pragma warning disable RS0030 // the window layer talks to Raylib
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>
/// One Raylib font per chain font and pixel size, holding the characters drawn so far. Missing characters are
/// gathered for a frame and the atlas rebuilt once, so text is always drawn at its own size.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    private sealed class Entry
    {
        public Font Font;
        public readonly HashSet<int> Codepoints = new();
        public bool Loaded;
    }

    private readonly FontChain fonts;
    private readonly Dictionary<(int face, int px), Entry> entries = new();
    private readonly Dictionary<int, byte[]> fileData = new();
    private readonly HashSet<(int face, int px)> dirty = new();

    public FontAtlasCache(FontChain fonts) => this.fonts = fonts;

    public int AtlasCount => entries.Count;

    /// <summary>Notes that a character will be drawn at a size; returns false when no font has it.</summary>
    public bool Want(int codepoint, int px)
    {
        int face = fonts.FaceFor(codepoint);
        if (face < 0) return false;
        var key = (face, px);
        if (!entries.TryGetValue(key, out var e))
        {
            entries[key] = e = new Entry();
            for (int c = 32; c < 127; c++) if (fonts.Faces[face].HasGlyph(c)) e.Codepoints.Add(c);
        }
        if (e.Codepoints.Add(codepoint) || !e.Loaded) dirty.Add(key);
        return true;
    }

    /// <summary>Rebuilds the atlases that gained characters since the last frame.</summary>
    public void Flush()
    {
        foreach (var key in dirty)
        {
            var e = entries[key];
            if (e.Loaded) Raylib.UnloadFont(e.Font);
            var data = FileData(key.face);
            var cps = e.Codepoints.ToArray();
            e.Font = Raylib.LoadFontFromMemory(".ttf", data, key.px, cps, cps.Length);
            Raylib.SetTextureFilter(e.Font.Texture, Raylib_cs.TextureFilter.Bilinear);
            e.Loaded = true;
        }
        dirty.Clear();
    }

    public Font? Get(int codepoint, int px, out int face)
    {
        face = fonts.FaceFor(codepoint);
        if (face < 0) return null;
        return entries.TryGetValue((face, px), out var e) && e.Loaded ? e.Font : null;
    }

    private byte[] FileData(int face)
    {
        if (!fileData.TryGetValue(face, out var data))
            fileData[face] = data = fonts.Faces[face].ToStandaloneFile();
        return data;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.Loaded) Raylib.UnloadFont(e.Font);
        entries.Clear();
    }
}
