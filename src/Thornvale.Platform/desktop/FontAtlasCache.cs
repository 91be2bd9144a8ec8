#pragma warning disable RS0030 // the window layer talks to Raylib
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>
/// One Raylib font per chain font and pixel size. Every atlas of a font holds all characters that font was asked
/// for so far (or was primed with), so a new size or a new tip rarely needs a rebuild; missing characters are
/// gathered for a frame and each atlas rebuilt at most once per frame.
/// </summary>
internal sealed unsafe class FontAtlasCache : IDisposable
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
    private readonly Dictionary<int, HashSet<int>> known = new();

    public FontAtlasCache(FontChain fonts) => this.fonts = fonts;

    public int AtlasCount => entries.Count;

    /// <summary>Notes that a character will be drawn at a size; returns false when no font has it.</summary>
    public bool Want(int codepoint, int px)
    {
        int face = fonts.FaceFor(codepoint);
        if (face < 0) return false;
        var key = (face, px);
        var all = Known(face);
        all.Add(codepoint);
        if (!entries.TryGetValue(key, out var e)) entries[key] = e = new Entry();
        if (!e.Codepoints.Contains(codepoint) || !e.Loaded)
        {
            e.Codepoints.UnionWith(all);
            dirty.Add(key);
        }
        return true;
    }

    /// <summary>Adds the characters of texts the game will show, so their first appearance does not rebuild atlases.</summary>
    public void Prime(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = TextLayout.CodepointAt(text, i, out int len);
            i += len - 1;
            int face = fonts.FaceFor(cp);
            if (face >= 0 && cp > 32) Known(face).Add(cp);
        }
    }

    private HashSet<int> Known(int face)
    {
        if (!known.TryGetValue(face, out var set))
        {
            known[face] = set = new HashSet<int>();
            for (int c = 33; c < 127; c++) if (fonts.Faces[face].HasGlyph(c)) set.Add(c);
        }
        return set;
    }

    /// <summary>Rebuilds the atlases that gained characters since the last frame.</summary>
    public void Flush()
    {
        foreach (var key in dirty)
        {
            var e = entries[key];
            if (e.Loaded) Raylib.UnloadFont(e.Font);
            e.Font = Build(FileData(key.face), key.px, e.Codepoints.ToArray());
            e.Loaded = e.Font.GlyphCount > 0;
        }
        dirty.Clear();
    }

    /// <summary>
    /// Rasterises the characters and packs them. Raylib's own loader packs in rows into an atlas sized so tightly that
    /// some sets fail to fit and glyphs go missing; the rectangle packer is used here instead.
    /// </summary>
    private static Font Build(byte[] data, int px, int[] codepoints)
    {
        const int padding = 2;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* cps = codepoints)
            glyphs = Raylib.LoadFontData(file, data.Length, px, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) return default;
        Rectangle* recs = null;
        // The rectangle packer (method 1) fits glyphs of mixed widths where the row packer overflows the atlas.
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, px, padding, 1);
        var font = new Font
        {
            BaseSize = px,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(font.Texture, Raylib_cs.TextureFilter.Bilinear);
        return font;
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
