/*
 * Walks the canvas nodes in layout order and appends to the draw list, so Canvas.Layout has to run
 * first and later nodes land on top. Images put their triangles into the shared vertex list and
 * record the range in a command; texts add a command per non-empty line and no vertices. Both
 * multiply their colour by the inherited tint and opacity, and skip whatever ends up fully
 * transparent.
 */
namespace Thornvale.Platform;

/// <summary>Turns a laid-out canvas into draw commands: images with their fill, texts line by line.</summary>
internal static class UiDrawListBuilder
{
    private static readonly UiRect FullUv = new(0, 0, 1, 1);

    public static void Append(UiDrawList list, Canvas canvas, FontChain fonts)
    {
        foreach (var n in canvas.Nodes)
        {
            if (n.Alpha <= 0f) continue;
            if (n.Image is { } img && img.Enabled && !img.IsDestroyed) AppendImage(list, n, img);
            if (n.Text is { } txt && txt.Enabled && !txt.IsDestroyed && !string.IsNullOrEmpty(txt.Text)) AppendText(list, n, txt, fonts);
        }
    }

    private static void AppendImage(UiDrawList list, in UiNode n, UiImage img)
    {
        var color = img.Color * n.Tint;
        // The node's tint covers only disabled buttons above it, so the button on this same object
        // adds its own here.
        if (n.Button != null) color *= n.Button.CurrentTint();
        color = color.WithAlpha(color.A * n.Alpha);
        if (color.A <= 0f) return;
        int first = list.Vertices.Count;
        FillGeometry.Append(list.Vertices, n.Rect, UvOf(img.Sprite), img.FillMethod, img.FillAmount, img.FillClockwise);
        int count = list.Vertices.Count - first;
        // An empty fill or rectangle appends no vertices and so gets no command.
        if (count > 0) list.Commands.Add(new UiDrawCommand(UiDrawKind.Image, n.Rect, color, img.Sprite, first, count, null, 0f, img));
    }

    private static UiRect UvOf(Sprite? s)
    {
        if (s == null) return FullUv;
        float w = s.Texture.Width, h = s.Texture.Height;
        // The sprite's rectangle is in texture pixels, with Z and W as width and height; dividing
        // by the texture size gives shares from 0 to 1.
        return new UiRect(s.Rect.X / w, s.Rect.Y / h, s.Rect.Z / w, s.Rect.W / h);
    }

    private static void AppendText(UiDrawList list, in UiNode n, UiText txt, FontChain fonts)
    {
        var color = txt.Color * n.Tint;
        color = color.WithAlpha(color.A * n.Alpha);
        if (color.A <= 0f) return;
        // Whole pixel sizes keep glyphs on the atlas's own grid, so they stay sharp at every scale.
        float px = MathF.Max(1f, MathF.Round(txt.FontSize * n.Scale.Y));
        var lines = txt.Lines(fonts, px, n.Rect.Width);
        float lineHeight = MathF.Round(px * fonts.LineHeightEm);
        float blockHeight = lines.Count * lineHeight;
        // Alignment counts row by row through a three by three grid: 5 gives column 2 and row 1,
        // right aligned at middle height.
        int column = (int)txt.Alignment % 3, row = (int)txt.Alignment / 3;
        float y = row switch
        {
            0 => n.Rect.Y,
            1 => n.Rect.Y + (n.Rect.Height - blockHeight) * 0.5f,
            _ => n.Rect.Bottom - blockHeight,
        };
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length > 0)
            {
                float x = column switch
                {
                    0 => n.Rect.X,
                    1 => n.Rect.X + (n.Rect.Width - line.Width) * 0.5f,
                    _ => n.Rect.Right - line.Width,
                };
                // Rounding the corner puts centred lines on whole pixels too.
                var rect = new UiRect(MathF.Round(x), MathF.Round(y), line.Width, lineHeight);
                if (txt.Shadow is { } shadow)
                {
                    // A soft dark copy a pixel or two down-right keeps light text readable over bright ground.
                    float offset = MathF.Max(1f, MathF.Round(px / 14f));
                    var under = new UiRect(rect.X + offset, rect.Y + offset, rect.Width, rect.Height);
                    // Added before the text so that it lies underneath, and scaled by the text's
                    // final alpha so that both fade together.
                    list.Commands.Add(new UiDrawCommand(UiDrawKind.Text, under, shadow.WithAlpha(shadow.A * color.A), null, 0, 0,
                        txt.LineText(i), px, txt));
                }
                list.Commands.Add(new UiDrawCommand(UiDrawKind.Text, rect, color, null, 0, 0,
                    txt.LineText(i), px, txt));
            }
            // Blank lines draw nothing but still take up their height.
            y += lineHeight;
        }
    }
}
