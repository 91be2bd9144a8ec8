/*
 * Appends an image rectangle to a shared vertex list as loose triangles, cut down to the filled
 * share. Append clamps the amount and picks the shape: one quad for whole, horizontal and vertical
 * fills, or a fan from the centre for a partial radial one. Both paths end in Tri, which derives
 * texture coordinates from each corner's place in the whole rectangle, so a partial fill crops the
 * picture instead of squeezing it.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Triangles of an image rectangle, whole or filled horizontally, vertically or as a sector from the top.</summary>
public static class FillGeometry
{
    public static void Append(List<UiVertex> output, UiRect r, UiRect uv, ImageFillMethod method, float amount, bool clockwise)
    {
        // Math.Clamp passes NaN through, so NaN is turned into 0 first and draws nothing.
        amount = method == ImageFillMethod.None ? 1f : Math.Clamp(float.IsNaN(amount) ? 0f : amount, 0f, 1f);
        // Returning here also keeps Uv from dividing by a zero width or height.
        if (amount <= 0f || r.Width <= 0f || r.Height <= 0f) return;
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                Quad(output, r with { Width = r.Width * amount }, r, uv);
                break;
            case ImageFillMethod.Vertical:
                float h = r.Height * amount;
                // Screen y runs down, so the strip hangs from the bottom: height 40 at 0.25 starts
                // 10 above Bottom.
                Quad(output, new UiRect(r.X, r.Bottom - h, r.Width, h), r, uv);
                break;
            case ImageFillMethod.Radial360 when amount < 1f:
                Radial(output, r, uv, amount, clockwise);
                break;
            default:
                Quad(output, r, r, uv);
                break;
        }
    }

    private static void Quad(List<UiVertex> o, UiRect part, UiRect whole, UiRect uv)
    {
        Vector2 a = new(part.X, part.Y), b = new(part.Right, part.Y), c = new(part.Right, part.Bottom), d = new(part.X, part.Bottom);
        Tri(o, a, b, c, whole, uv);
        Tri(o, a, c, d, whole, uv);
    }

    /// <summary>A fan from the centre along the rectangle's edge, starting at the top middle.</summary>
    private static void Radial(List<UiVertex> o, UiRect r, UiRect uv, float amount, bool clockwise)
    {
        var center = r.Center;
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float end = amount * MathF.Tau;
        // Angle from straight up to the top right corner, 45 degrees for a square. Corners inside
        // the sweep must become fan points, or a triangle would cut across them. A square at 0.25
        // gets 0, 45 and 90 degrees, hence two triangles.
        float corner = MathF.Atan2(hw, hh);
        Span<float> angles = stackalloc float[6];
        int n = 0;
        angles[n++] = 0f;
        if (corner < end) angles[n++] = corner;
        if (MathF.PI - corner < end) angles[n++] = MathF.PI - corner;
        if (MathF.PI + corner < end) angles[n++] = MathF.PI + corner;
        if (MathF.Tau - corner < end) angles[n++] = MathF.Tau - corner;
        angles[n++] = end;
        var prev = Edge(center, hw, hh, angles[0], clockwise);
        for (int i = 1; i < n; i++)
        {
            var next = Edge(center, hw, hh, angles[i], clockwise);
            Tri(o, center, prev, next, r, uv);
            prev = next;
        }
    }

    /// <summary>The edge point at an angle from straight up; screen y runs down, so clockwise turns towards +x.</summary>
    private static Vector2 Edge(Vector2 c, float hw, float hh, float angle, bool clockwise)
    {
        float dx = MathF.Sin(angle) * (clockwise ? 1f : -1f), dy = -MathF.Cos(angle);
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        // The nearer of the two side crossings is where the ray leaves the rectangle.
        float t = Math.Min(tx, ty);
        return new Vector2(c.X + dx * t, c.Y + dy * t);
    }

    private static void Tri(List<UiVertex> o, Vector2 a, Vector2 b, Vector2 c, UiRect whole, UiRect uv)
    {
        o.Add(new UiVertex(a, Uv(a, whole, uv)));
        o.Add(new UiVertex(b, Uv(b, whole, uv)));
        o.Add(new UiVertex(c, Uv(c, whole, uv)));
    }

    private static Vector2 Uv(Vector2 p, UiRect whole, UiRect uv) =>
        new(uv.X + (p.X - whole.X) / whole.Width * uv.Width, uv.Y + (p.Y - whole.Y) / whole.Height * uv.Height);
}
