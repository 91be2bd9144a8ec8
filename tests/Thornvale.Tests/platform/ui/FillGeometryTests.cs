/*
 * Checks the triangles FillGeometry makes for partly filled images, such as bars and radial dials.
 * Fill collects the vertices, three to a triangle, and two small helpers judge them by shape
 * instead of by vertex order: Area sums the triangles, and Covers asks whether a point lies in one
 * of them. That leaves the code free to cut the shape differently as long as the same region is
 * filled.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform;

public class FillGeometryTests
{
    /// <summary>
    /// Position, then size: the square runs from 100 to 300 both ways, with its centre at (200,
    /// 200) and an area of 40000.
    /// </summary>
    private static readonly UiRect Square = new(100, 100, 200, 200);
    private static readonly UiRect Uv = new(0, 0, 1, 1);

    private static List<UiVertex> Fill(UiRect r, ImageFillMethod m, float amount, bool cw = true)
    {
        var v = new List<UiVertex>();
        FillGeometry.Append(v, r, Uv, m, amount, cw);
        return v;
    }

    /// <summary>
    /// Half the cross product of two edges, made positive so that winding does not matter.
    /// Overlapping triangles are counted twice, so an overlap shows up as too large an area.
    /// </summary>
    private static float Area(List<UiVertex> v)
    {
        float a = 0;
        for (int i = 0; i < v.Count; i += 3)
        {
            var (p, q, r) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) * 0.5f;
        }
        return a;
    }

    /// <summary>
    /// A point is inside when it is not on opposite sides of two edges. A zero counts as neither
    /// side, so points on an edge are covered, and both windings work.
    /// </summary>
    private static bool Covers(List<UiVertex> v, Vector2 pt)
    {
        static float Cross(Vector2 a, Vector2 b, Vector2 c) => (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        for (int i = 0; i < v.Count; i += 3)
        {
            float d1 = Cross(v[i].Position, v[i + 1].Position, pt), d2 = Cross(v[i + 1].Position, v[i + 2].Position, pt), d3 = Cross(v[i + 2].Position, v[i].Position, pt);
            bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(neg && pos)) return true;
        }
        return false;
    }

    /// <summary>
    /// The last number is the expected share of the square. None ignores the amount, and amounts
    /// outside 0 to 1 are clamped: -2 fills nothing and 7 fills everything.
    /// </summary>
    [Theory]
    [InlineData(ImageFillMethod.None, 0.3f, 1f)]
    [InlineData(ImageFillMethod.Horizontal, 0.3f, 0.3f)]
    [InlineData(ImageFillMethod.Vertical, 0.6f, 0.6f)]
    [InlineData(ImageFillMethod.Radial360, 0.125f, 0.125f)] // on a square, every eighth of a turn is an eighth of the area
    [InlineData(ImageFillMethod.Radial360, 0.375f, 0.375f)]
    [InlineData(ImageFillMethod.Radial360, 0.875f, 0.875f)]
    [InlineData(ImageFillMethod.Radial360, 1f, 1f)]
    [InlineData(ImageFillMethod.Radial360, 0f, 0f)]
    [InlineData(ImageFillMethod.Horizontal, -2f, 0f)]
    [InlineData(ImageFillMethod.Radial360, 7f, 1f)]
    public void The_filled_area_matches_the_amount(ImageFillMethod method, float amount, float fraction)
    {
        // For example, a vertical fill of 0.6 must cover 24000 square units, compared after
        // rounding to whole units.
        Assert.Equal(fraction * 40000f, Area(Fill(Square, method, amount)), 0);
    }

    [Fact]
    public void Horizontal_grows_from_the_left_and_vertical_from_the_bottom()
    {
        Assert.True(Covers(Fill(Square, ImageFillMethod.Horizontal, 0.25f), new(110, 200)));
        Assert.False(Covers(Fill(Square, ImageFillMethod.Horizontal, 0.25f), new(290, 200)));
        // Screen y points down, so the bottom quarter is y from 250 to 300: 290 lies inside it and
        // 110 does not.
        Assert.True(Covers(Fill(Square, ImageFillMethod.Vertical, 0.25f), new(200, 290)));
        Assert.False(Covers(Fill(Square, ImageFillMethod.Vertical, 0.25f), new(200, 110)));
    }

    [Fact]
    public void A_radial_fill_covers_exactly_the_sector_swept_from_the_top_in_its_direction()
    {
        var center = Square.Center;
        foreach (var amount in new[] { 0.1f, 0.3f, 0.5f, 0.62f, 0.9f })
            foreach (var cw in new[] { true, false })
            {
                // Wider than it is high, so a fill that went by area or by distance along the
                // border instead of by angle would fail here.
                var v = Fill(new UiRect(100, 100, 300, 200), ImageFillMethod.Radial360, amount, cw);
                var c = new Vector2(250, 200);
                // Probes a ring of points, 60 from the centre and so well inside the rectangle,
                // every 7 degrees from 3.
                for (int deg = 3; deg < 360; deg += 7)
                {
                    // Points within two degrees of the moving edge are skipped, where rounding
                    // could decide either way.
                    if (MathF.Abs(deg - amount * 360f) < 2f) continue;
                    float a = deg * MathF.PI / 180f;
                    // Screen y points down: clockwise from the top turns towards +x.
                    var p = c + new Vector2(MathF.Sin(a) * (cw ? 1 : -1), -MathF.Cos(a)) * 60f;
                    // The comparison binds tighter than ==, so this reads as "before the edge if
                    // and only if covered". For 0.3 the edge is at 108 degrees: 101 must be
                    // covered, 108 is skipped and 115 must be empty.
                    Assert.True(deg < amount * 360f == Covers(v, p), $"amount {amount} cw {cw} at {deg} degrees");
                }
            }
        _ = center;
    }

    [Fact]
    public void Texture_coordinates_follow_the_sprites_rectangle()
    {
        var v = new List<UiVertex>();
        // The sprite takes the right half of the texture, 0.5 to 1 across. Filling half of it must
        // stop at 0.5 + 0.5 x 0.5 = 0.75, while the height keeps its full range up to 0.5.
        FillGeometry.Append(v, Square, new UiRect(0.5f, 0, 0.5f, 0.5f), ImageFillMethod.Horizontal, 0.5f, true);
        Assert.Equal(0.5f, v.Min(x => x.Uv.X), 3);
        Assert.Equal(0.75f, v.Max(x => x.Uv.X), 3);
        Assert.Equal(0.5f, v.Max(x => x.Uv.Y), 3);
    }
}
