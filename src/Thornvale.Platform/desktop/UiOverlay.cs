#pragma warning disable RS0030 // the window layer talks to Raylib
using System.Numerics;
using Raylib_cs;

namespace Thornvale.Platform;

/// <summary>Draws the scene's interface over the world: image triangles with their textures, then text glyphs.</summary>
public sealed class UiOverlay : IDesktopOverlay, IDisposable
{
    private readonly FontChain fonts;
    private readonly FontAtlasCache atlases;
    private readonly GpuCache textures = new();
    private readonly UiDrawList list = new();

    public UiOverlay() : this(FontChain.System) { }

    public UiOverlay(FontChain fonts)
    {
        this.fonts = fonts;
        atlases = new FontAtlasCache(fonts);
    }

    public int Order => 100;

    /// <summary>Characters of texts to come (tips, titles), loaded with the first atlas of each size.</summary>
    public void Prime(IEnumerable<string> texts)
    {
        foreach (var t in texts) atlases.Prime(t);
    }

    /// <summary>What was drawn last, for diagnostics.</summary>
    public UiDrawList LastDrawList => list;

    public void Draw(Scene scene, int screenWidth, int screenHeight)
    {
        var ui = scene.GetSystem<UiSystem>();
        if (ui == null) return;
        ui.BuildDrawList(list, screenWidth, screenHeight, fonts);
        if (list.Commands.Count == 0) return;
        foreach (var c in list.Commands)
        {
            if (c.Kind != UiDrawKind.Text || c.Text == null) continue;
            int px = (int)c.FontPixels;
            for (int i = 0; i < c.Text.Length; i++)
            {
                int cp = TextLayout.CodepointAt(c.Text, i, out int len);
                i += len - 1;
                if (cp > 32) atlases.Want(cp, px);
            }
        }
        atlases.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        foreach (var c in list.Commands)
        {
            if (c.Kind == UiDrawKind.Image) DrawImage(c);
            else DrawText(c);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawImage(in UiDrawCommand c)
    {
        var tex = textures.Get(c.Sprite?.Texture);
        // Raylib's own 2D drawing batches quads; a triangle goes in as a quad with its last corner repeated, so the
        // batch never switches mode (a switch would drop the texture and misalign the text quads that follow).
        Rlgl.CheckRenderBatchLimit(c.VertexCount / 3 * 4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
        for (int i = 0; i + 2 < c.VertexCount; i += 3)
        {
            Corner(list.Vertices[c.FirstVertex + i]);
            Corner(list.Vertices[c.FirstVertex + i + 1]);
            Corner(list.Vertices[c.FirstVertex + i + 2]);
            Corner(list.Vertices[c.FirstVertex + i + 2]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Corner(in UiVertex v)
    {
        Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
        Rlgl.Vertex2f(v.Position.X, v.Position.Y);
    }

    private void DrawText(in UiDrawCommand c)
    {
        if (c.Text == null) return;
        int px = (int)c.FontPixels;
        var tint = new Raylib_cs.Color(c.Color.R8, c.Color.G8, c.Color.B8, c.Color.A8);
        float x = c.Rect.X;
        for (int i = 0; i < c.Text.Length; i++)
        {
            int cp = TextLayout.CodepointAt(c.Text, i, out int len);
            i += len - 1;
            if (cp > 32 && atlases.Get(cp, px, out int face) is { } font)
            {
                // Each font puts its baseline at its own ascent; shift so all share the chain's baseline.
                var f = fonts.Faces[face];
                float shift = (fonts.AscentEm - f.Ascender / (float)f.SizeUnits) * px;
                Raylib.DrawTextCodepoint(font, cp, new Vector2(MathF.Round(x), MathF.Round(c.Rect.Y + shift)), px, tint);
            }
            x += fonts.Advance(cp, px);
        }
    }

    public void Dispose()
    {
        atlases.Dispose();
        textures.Dispose();
    }
}
