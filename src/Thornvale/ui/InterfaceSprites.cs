/*
 * Builds the textures and sprites that Register stores under one shared name in Assets. Paint
 * picks a painter by name; the plain white shapes go through Shape, which asks a signed distance
 * function how far each pixel centre lies from the outline, while Flame and Vignette fill their
 * own pixels. The distance helpers at the end are the building blocks: Min joins shapes, Max keeps
 * their overlap, and Max with a negated shape cuts that shape out. Coordinates are canvas pixels,
 * with y growing downwards in the drawn shapes.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>
/// The interface's pictures, painted in code at start-up as white shapes that widgets tint: rounded panels and
/// buttons, discs for dials, and the button and attribute icons. Content refers to them by name.
/// </summary>
public static class InterfaceSprites
{
    /// <summary>
    /// One full turn in radians, used by Ring to change between radians and degrees.
    /// </summary>
    private const float Tau = MathF.PI * 2f;

    /// <summary>
    /// Register paints exactly this list, so a new picture needs both an entry here and a case in
    /// Paint or Icon. An entry without a case throws during Register.
    /// </summary>
    public static readonly string[] Names =
    [
        "ui_disc", "ui_dial_ring", "ui_panel", "ui_card", "ui_button", "ui_pill", "ui_bar", "ui_vignette",
        "icon_pause", "icon_speaker_on", "icon_speaker_off", "icon_save", "icon_load", "icon_new", "icon_craft",
        "icon_search", "icon_key", "icon_heart", "icon_food", "icon_drop", "icon_smile",
        "ui_slot_frame", "icon_slot_hand", "icon_slot_head", "icon_slot_body", "icon_slot_feet", "icon_fire",
    ];

    public static void Register()
    {
        foreach (var name in Names)
        {
            var texture = Paint(name);
            Assets.Textures[name] = texture;
            Assets.Sprites[name] = new Sprite(name, texture);
        }
    }

    /// <summary>
    /// The filled rectangles have half sizes 2 pixels short of their canvas (480 wide gives 240 - 2
    /// = 238), which leaves room for the soft edge. The pill and the bar use a corner radius equal
    /// to their half height, so their ends are half circles. The slot frame subtracts a box of half
    /// size 27 from one of 31, leaving a border 4 pixels thick.
    /// </summary>
    public static Texture Paint(string name) => name switch
    {
        "ui_disc" => Shape(name, 128, 128, p => Circle(p, new(64, 64), 62)),
        "ui_dial_ring" => Shape(name, 128, 128, p => Ring(p, new(64, 64), 58, 6)),
        "ui_panel" => Shape(name, 480, 320, p => RoundRect(p, new(240, 160), new(238, 158), 26)),
        "ui_card" => Shape(name, 300, 150, p => RoundRect(p, new(150, 75), new(148, 73), 18)),
        "ui_button" => Shape(name, 240, 72, p => RoundRect(p, new(120, 36), new(118, 34), 20)),
        "ui_pill" => Shape(name, 540, 52, p => RoundRect(p, new(270, 26), new(268, 24), 24)),
        "ui_bar" => Shape(name, 256, 24, p => RoundRect(p, new(128, 12), new(126, 10), 10)),
        "ui_vignette" => Vignette(name),
        "icon_fire" => Flame(name),
        "ui_slot_frame" => Shape(name, 64, 64, p => Max(RoundRect(p, new(32, 32), new(31, 31), 12), -RoundRect(p, new(32, 32), new(27, 27), 9))),
        _ => Icon(name),
    };

    private static Texture Icon(string name)
    {
        // Each icon is drawn on a 64 by 64 grid. In the save icon, the point (32, 22) is 10 inside
        // the body (-10) but 7 inside the first cut-out (negated to 7); Max returns 7, so the
        // pixel stays clear.
        Func<Vector2, float> sdf = name switch
        {
            "icon_pause" => p => Min(Box(p, new(23, 32), new(6, 18)), Box(p, new(41, 32), new(6, 18))),
            "icon_speaker_on" => p => Min(Speaker(p), Ring(p, new(30, 32), 14, 2.6f, 40f), Ring(p, new(30, 32), 24, 2.6f, 40f)),
            "icon_speaker_off" => p => Min(Speaker(p), Segment(p, new(38, 22), new(56, 42), 3f), Segment(p, new(56, 22), new(38, 42), 3f)),
            "icon_save" => p => Max(Box(p, new(32, 32), new(20, 20)), -Box(p, new(32, 22), new(11, 7)), -Box(p, new(32, 43), new(13, 7))),
            "icon_load" => p => Min(Max(Ring(p, new(32, 33), 16, 3.2f), -Box(p, new(44, 18), new(9, 9))), Triangle(p, new(40, 10), new(52, 20), new(38, 26))),
            "icon_new" => p => Min(Box(p, new(32, 32), new(4, 18)), Box(p, new(32, 32), new(18, 4))),
            "icon_craft" => p => Min(Segment(p, new(20, 48), new(38, 28), 4f), Rotated(p, new(40, 22), -0.8f, q => Box(q, new(40, 22), new(14, 6)))),
            "icon_search" => p => Min(Ring(p, new(27, 27), 13, 3.5f), Segment(p, new(37, 37), new(50, 50), 4.5f)),
            "icon_key" => p => Min(Ring(p, new(20, 32), 9, 3.5f), Box(p, new(40, 32), new(14, 3)), Box(p, new(50, 38), new(3, 5)), Box(p, new(42, 37), new(2.5f, 4))),
            "icon_heart" => p => Min(Circle(p, new(24, 26), 11), Circle(p, new(40, 26), 11), Triangle(p, new(14.5f, 31), new(49.5f, 31), new(32, 51))),
            "icon_food" => p => Min(Max(Circle(p, new(32, 30), 20), -Box(p, new(32, 18), new(22, 12))), Box(p, new(32, 29), new(22, 2.5f)), Box(p, new(32, 50), new(9, 2.5f))),
            "icon_drop" => p => Min(Circle(p, new(32, 38), 14), Triangle(p, new(19.6f, 32.5f), new(44.4f, 32.5f), new(32, 10))),
            // The empty equipment cells: a sword, a hat, a shirt and a boot.
            "icon_slot_hand" => p => Min(Segment(p, new(20, 44), new(48, 16), 3.5f), Segment(p, new(14, 36), new(28, 50), 3f), Segment(p, new(12, 52), new(19, 45), 3.5f)),
            "icon_slot_head" => p => Min(Max(Circle(p, new(32, 38), 16), p.Y - 38), Box(p, new(32, 40), new(24, 3.5f))),
            "icon_slot_body" => p => Min(Box(p, new(32, 36), new(12, 16)), Segment(p, new(22, 24), new(11, 38), 4.5f), Segment(p, new(42, 24), new(53, 38), 4.5f)),
            "icon_slot_feet" => p => Min(Box(p, new(26, 27), new(7, 15)), RoundRect(p, new(32, 45), new(15, 6), 5)),
            "icon_smile" => p => Max(Circle(p, new(32, 32), 21), -Circle(p, new(25, 26), 3.5f), -Circle(p, new(39, 26), 3.5f),
                -Max(Ring(p, new(32, 32), 12, 2.6f), -Box(p, new(32, 26), new(16, 8)))),
            _ => throw new ArgumentException($"No interface sprite named {name}"),
        };
        return Shape(name, 64, 64, sdf);
    }

    /// <summary>
    /// The triangle starts inside the box and widens to the right, so the two join without a gap.
    /// </summary>
    private static float Speaker(Vector2 p) => Min(Box(p, new(14, 32), new(5, 7)), Triangle(p, new(12, 32), new(28, 16), new(28, 48)));

    /// <summary>White with anti-aliased coverage from a signed distance (negative inside, in pixels).</summary>
    private static Texture Shape(string name, int w, int h, Func<Vector2, float> sdf)
    {
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Sampling at the pixel centre gives an edge one pixel wide: a distance of -0.5 or
                // less is opaque, 0 is half covered, and 0.5 or more is clear.
                float a = Math.Clamp(0.5f - sdf(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                pixels[y * w + x] = new Color(1f, 1f, 1f, a);
            }
        return new Texture(name, w, h, pixels);
    }

    /// <summary>
    /// A flame in its own colours, orange with a yellow heart: the picture of a group that only burning things join
    /// (a recipe's "near a fire"), which has no item or model to be painted from.
    /// </summary>
    private static Texture Flame(string name)
    {
        const int size = 64;
        var outer = new Color(1f, 0.5f, 0.14f);
        var heart = new Color(1f, 0.86f, 0.32f);
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                // The outline alone decides coverage. The triangle's base corners lie just inside
                // the circle, so the tip flows into the round part without a notch.
                float a = Math.Clamp(0.5f - Min(Circle(p, new(32, 40), 15), Triangle(p, new(18.5f, 35), new(45.5f, 35), new(34, 6))), 0f, 1f);
                // The same coverage formula serves here as a blend weight, so the heart changes
                // colour and never alpha.
                float h = Math.Clamp(0.5f - Min(Circle(p, new(32, 44), 8), Triangle(p, new(24.5f, 42), new(39.5f, 42), new(33, 24))), 0f, 1f);
                pixels[y * size + x] = Color.Lerp(outer, heart, h).WithAlpha(a);
            }
        return new Texture(name, size, size, pixels);
    }

    /// <summary>Dark at the edges, clear in the middle: the damage flash tints it red.</summary>
    private static Texture Vignette(string name)
    {
        const int w = 128, h = 72;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Both axes are scaled to -1..1 separately, so the clear middle is an ellipse that
                // follows the canvas shape.
                float dx = (x + 0.5f) / w * 2f - 1f, dy = (y + 0.5f) / h * 2f - 1f;
                // Dividing by the square root of 2 puts the canvas corners at 1 and the middle of
                // a side at about 0.71.
                float d = MathF.Sqrt(dx * dx + dy * dy) / MathF.Sqrt(2f);
                float a = Math.Clamp((d - 0.35f) / 0.65f, 0f, 1f);
                // Smoothstep eases both ends of the fade, so no visible rim appears where it
                // starts. The middle of a side has a of about 0.55 and ends with an alpha of about
                // 0.57.
                pixels[y * w + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
            }
        return new Texture(name, w, h, pixels);
    }

    /// <summary>
    /// Union: a point is inside when it is inside at least one shape. Needs at least one value.
    /// </summary>
    private static float Min(params float[] d) => d.Min();

    /// <summary>
    /// Intersection: a point is inside only when it is inside every shape passed, or outside those
    /// passed negated.
    /// </summary>
    private static float Max(params float[] d) => d.Max();

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>A ring; with an arc, only the part within that many degrees of the right-hand side.</summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float half, float arc = 180f)
    {
        // The band reaches half to either side of the radius: radius 58 with half 6 covers 52 to
        // 64.
        float d = MathF.Abs(Vector2.Distance(p, c) - r) - half;
        if (arc >= 180f) return d;
        var v = p - c;
        float angle = MathF.Abs(MathF.Atan2(v.Y, v.X)) * 360f / Tau;
        // The angle beyond the arc becomes a length along the circle, so it compares with d in
        // pixels. At radius 24 and arc 40, a point at 50 degrees is about 4.2 pixels out.
        return MathF.Max(d, (angle - arc) * r * Tau / 360f);
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half)
    {
        var q = Vector2.Abs(p - c) - half;
        // The first term is the distance outside, measured to the corner when both axes overshoot
        // (3 and 4 give 5). The second is the negative depth inside, to the nearest side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    /// <summary>
    /// Shrinks the box by the radius, then grows it back evenly, which rounds the corners and keeps
    /// the outer size. The radius must not exceed the smaller half size.
    /// </summary>
    private static float RoundRect(Vector2 p, Vector2 c, Vector2 half, float r) => Box(p, c, half - new Vector2(r)) - r;

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        // Clamping to the ends gives the line round caps. The ends must differ, or this divides
        // zero by zero.
        float t = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * t).Length() - r;
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(Segment(p, a, b, 0f), MathF.Min(Segment(p, b, c, 0f), Segment(p, c, a, 0f)));
        // Segment with no thickness gives only an unsigned distance to the edges, so the sign
        // comes from Inside.
        return Inside(p, a, b, c) ? -d : d;
    }

    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
        // Mixed signs mean the point is outside. Corners may run in either direction, and a point
        // on an edge counts as inside.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Rotated(Vector2 p, Vector2 pivot, float angle, Func<Vector2, float> sdf)
    {
        // Turns the sample point backwards, which makes the shape appear turned forwards.
        // Distances are unchanged, so edges stay equally sharp.
        float c = MathF.Cos(-angle), s = MathF.Sin(-angle);
        var v = p - pivot;
        return sdf(pivot + new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c));
    }
}
