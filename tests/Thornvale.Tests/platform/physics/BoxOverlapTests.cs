using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

public class BoxOverlapTests
{
    // The distance by brute force: many points along the segment.
    private static float Sampled(Vector3 a, Vector3 b, Vector3 lo, Vector3 hi)
    {
        float best = float.PositiveInfinity;
        for (int i = 0; i <= 20000; i++)
        {
            var p = Vector3.Lerp(a, b, i / 20000f);
            best = MathF.Min(best, Vector3.DistanceSquared(Vector3.Clamp(p, lo, hi), p));
        }
        return best;
    }

    [Fact]
    public void Segment_to_box_distance_matches_a_fine_sampling()
    {
        var random = new Random(9);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int i = 0; i < 400; i++)
        {
            var c = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            var h = new Vector3(R(0.1f, 1.5f), R(0.1f, 1.5f), R(0.1f, 1.5f));
            var a = new Vector3(R(-4, 4), R(-4, 4), R(-4, 4));
            // Some segments run along an axis, which makes a piece with no crossing on that axis.
            var b = i % 4 == 0 ? a + new Vector3(0, R(-5, 5), 0) : new Vector3(R(-4, 4), R(-4, 4), R(-4, 4));
            float exact = BoxOverlap.SegmentDistanceSquared(a, b, c - h, c + h);
            float sampled = Sampled(a, b, c - h, c + h);
            Assert.True(exact <= sampled + 1e-4f, $"case {i}: {exact} above the sampled {sampled}");
            Assert.True(MathF.Sqrt(sampled) - MathF.Sqrt(exact) < 2e-3f, $"case {i}: {exact} well below the sampled {sampled}");
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1.2f, 0.5f, true)]    // upright, reaching into the box from above
    [InlineData(0f, 0f, 2.6f, 0.5f, false)]   // above it, out of reach
    [InlineData(1.6f, 0f, 0f, 0.5f, false)]   // beside it, just out of reach
    [InlineData(1.4f, 0f, 0f, 0.5f, true)]    // beside it, within reach
    [InlineData(1.3f, 1.3f, 0f, 0.5f, true)]  // the box's edge within reach of the side
    [InlineData(1.4f, 1.4f, 0f, 0.5f, false)] // beyond the edge: the corner gap is 0.4 * sqrt 2
    public void Capsule_against_an_aligned_box(float x, float z, float y, float radius, bool touches)
    {
        // A unit-half box at the origin; an upright capsule with its segment from y - 1 to y + 1.
        var a = new Vector3(x, y - 1f, z);
        var b = new Vector3(x, y + 1f, z);
        Assert.Equal(touches, BoxOverlap.CapsuleTouchesAligned(a, b, radius, Vector3.Zero, Vector3.One));
    }

    [Fact]
    public void Turned_boxes_against_aligned_ones_agree_with_the_general_overlap_test()
    {
        var random = new Random(12);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int touching = 0, apart = 0;
        for (int i = 0; i < 4000; i++)
        {
            var half = new Vector3(R(0.1f, 1.5f), R(0.1f, 1.5f), R(0.1f, 1.5f));
            var boxHalf = new Vector3(R(0.1f, 1.5f), R(0.1f, 1.5f), R(0.1f, 1.5f));
            var center = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            var axis = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)) + new Vector3(0, 1e-3f, 0));
            var rotation = Quaternion.CreateFromAxisAngle(axis, R(0, MathF.PI));
            bool Overlap(float grow)
            {
                var a = ShapeSupport.Box(new JVector(half.X + grow, half.Y + grow, half.Z + grow));
                var b = ShapeSupport.Box(new JVector(boxHalf.X, boxHalf.Y, boxHalf.Z));
                return NarrowPhase.Overlap(a, b, new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W), JQuaternion.Identity,
                    new JVector(center.X, center.Y, center.Z), JVector.Zero);
            }
            // Cases within a hair of touching are left out: the general test has a tolerance of its own.
            bool expected = Overlap(0f);
            if (Overlap(-2e-3f) != expected || Overlap(2e-3f) != expected) continue;
            Assert.True(expected == BoxOverlap.OrientedTouchesAligned(center, half, rotation, Vector3.Zero, boxHalf), $"case {i}");
            if (expected) touching++; else apart++;
        }
        Assert.True(touching > 500 && apart > 500, $"{touching} touching, {apart} apart");
    }
}
