namespace Thornvale.Platform;

/// <summary>
/// The fonts the interface draws with, in order: each character comes from the first font that has it.
/// A size is the pixel height from the font's descender to its ascender, as the window's font rasteriser takes it.
/// </summary>
public sealed class FontChain
{
    private static FontChain? system;
    // Texts may be measured off the main thread (loading screens), so the cache is shared safely.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<int, int> faceOf = new();

    public FontChain(IReadOnlyList<TrueTypeFace> faces)
    {
        Faces = faces;
        var first = faces.Count > 0 ? faces[0] : null;
        if (first != null)
        {
            AscentEm = first.Ascender / (float)first.SizeUnits;
            LineHeightEm = (first.SizeUnits + first.LineGap) / (float)first.SizeUnits;
        }
    }

    public IReadOnlyList<TrueTypeFace> Faces { get; }

    /// <summary>The distance from a line's top to its baseline, per pixel of size.</summary>
    public float AscentEm { get; } = 0.8f;

    public float LineHeightEm { get; } = 1.1f;

    /// <summary>The fonts of this machine, found once: a Latin font, then the Chinese fonts.</summary>
    public static FontChain System => system ??= LoadSystem();

    /// <summary>The chain from fontconfig and the known paths; tests pass their own lookup and paths.</summary>
    public static FontChain LoadSystem(Func<string, string?>? runFontconfig = null, IEnumerable<string>? latinPaths = null,
        IEnumerable<(string path, int index)>? cjkPaths = null)
    {
        var faces = new List<TrueTypeFace>();
        var latin = FontLocator.FindLatin(runFontconfig, latinPaths);
        if (latin is { } l && TrueTypeFace.TryLoad(l.path, l.index, out var why) is { } lf) faces.Add(lf);
        else Log.Error("No Latin font found (install fonts-dejavu-core); texts use whatever font remains");
        foreach (var (path, index) in FontLocator.FindCjk(runFontconfig, cjkPaths))
        {
            var face = TrueTypeFace.TryLoad(path, index, out var problem);
            if (face != null && face.HasGlyph('中')) { faces.Add(face); break; }
            if (problem != null) Log.Info($"Skipping font {path}: {problem}");
        }
        if (!faces.Any(f => f.HasGlyph('中')))
            Log.Error("No Chinese font found (Debian: install fonts-droid-fallback); Chinese texts will show as boxes");
        return new FontChain(faces);
    }

    /// <summary>Index of the first font that has the character, or -1 when none has it.</summary>
    public int FaceFor(int codepoint)
    {
        if (faceOf.TryGetValue(codepoint, out var i)) return i;
        i = -1;
        for (int f = 0; f < Faces.Count; f++)
            if (Faces[f].HasGlyph(codepoint)) { i = f; break; }
        faceOf[codepoint] = i;
        return i;
    }

    public bool CanDraw(int codepoint) => char.IsWhiteSpace((char)Math.Min(codepoint, 0xFFFF)) || FaceFor(codepoint) >= 0;

    /// <summary>Advance in pixels at the given size; a character no font has takes the first font's box width.</summary>
    public float Advance(int codepoint, float size)
    {
        int f = FaceFor(codepoint);
        var face = f >= 0 ? Faces[f] : Faces.Count > 0 ? Faces[0] : null;
        if (face == null) return size * 0.5f;
        return face.Advance(codepoint) * size / face.SizeUnits;
    }
}
