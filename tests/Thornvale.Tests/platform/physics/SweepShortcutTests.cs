/*
 * Compares two sweep shortcuts with the general sweep on seeded random cases, so a failing case
 * number means the same case on the next run. The first test sends one shape at one triangle
 * through SweepVisitor twice, with UsePlanes off and then on. The second puts the same pair of
 * shapes through UprightSweep.Sweep and NarrowPhase.Sweep. Both compare whether there is a hit,
 * then how far along the move it lies (lambda, where 1 is the full move), then the normals, and
 * end by checking that enough cases really hit.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>The shortcuts of a sweep (triangle planes and edges, upright capsules) give what the general sweep gives.</summary>
public class SweepShortcutTests
{
    /// <summary>
    /// Builds a fresh visitor per call, because Visit leaves its result in the visitor's Lambda,
    /// Normal and Overlapping; reusing one would mix the two runs.
    /// </summary>
    private static SweepVisitor<ShapeSupport> Sweep(ShapeSupport shape, Quaternion rotation, Vector3 at, Vector3 move, bool planes) =>
        new(shape, new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W), new JVector(at.X, at.Y, at.Z),
            new JVector(move.X, move.Y, move.Z)) { UsePlanes = planes };

    [Fact]
    public void Shapes_swept_at_random_triangles_hit_where_the_general_sweep_says()
    {
        var random = new Random(3);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 V(float s) => new(R(-s, s), R(-s, s), R(-s, s));
        var shapes = new[]
        {
            ShapeSupport.Capsule(0.4f, 0.3f), ShapeSupport.Sphere(0.5f),
            ShapeSupport.Box(new JVector(0.3f, 0.5f, 0.4f)),
        };
        int hits = 0, faces = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Three shapes in turn and the i % 3 test for the rotation line up: the capsule has
            // index 0 and so stays upright, while the sphere and the box get a random turn.
            var shape = shapes[i % shapes.Length];
            // A ground-like triangle under the shape, or one at any angle.
            Vector3 a = V(2f), b = V(2f), c = V(2f);
            if (i % 2 == 0) { a.Y *= 0.2f; b.Y *= 0.2f; c.Y *= 0.2f; }
            var rotation = i % 3 == 0 ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(V(1f), R(0.2f, 1f)));
            var at = new Vector3(R(-1.5f, 1.5f), R(0.3f, 2f), R(-1.5f, 1.5f));
            // The shift of -1 puts the vertical move between -2.5 and 0.5, so most cases fall
            // towards the triangle.
            var move = V(1.5f) + new Vector3(0, -1f, 0);

            var general = Sweep(shape, rotation, at, move, planes: false);
            general.Visit(a, b, c);
            var quick = Sweep(shape, rotation, at, move, planes: true);
            quick.Visit(a, b, c);

            Assert.Equal(general.Overlapping, quick.Overlapping);
            bool expected = general.Lambda <= 1f, got = quick.Lambda <= 1f;
            // A touch right at the end of the move may round to either side of 1. The two may
            // disagree only there: 0.9995 against a miss passes, 0.99 against a miss fails.
            if (expected != got)
                Assert.True(MathF.Abs(MathF.Min(general.Lambda, quick.Lambda) - 1f) < 1e-3f, $"case {i}: {general.Lambda} vs {quick.Lambda}");
            else if (expected)
            {
                hits++;
                Assert.Equal(general.Lambda, quick.Lambda, 2e-3f);
                var n1 = Vector3.Normalize(new Vector3(general.Normal.X, general.Normal.Y, general.Normal.Z));
                var n2 = Vector3.Normalize(new Vector3(quick.Normal.X, quick.Normal.Y, quick.Normal.Z));
                // Normals that differ in any component are taken as a sign that the plane shortcut
                // gave the answer and not the general path.
                if (!general.Normal.Equals(quick.Normal)) faces++;
                // The absolute value lets the normals point opposite ways; 0.98 allows about 11
                // degrees between their lines.
                Assert.True(MathF.Abs(Vector3.Dot(n1, n2)) > 0.98f, $"case {i}: normals {n1} and {n2}");
            }
        }
        // Without these floors the test could pass with hardly any hits, or with the shortcut
        // hardly used.
        Assert.True(hits > 300 && faces > 100, $"{hits} hits, {faces} settled by the plane");
    }

    [Fact]
    public void Upright_capsules_and_spheres_meet_where_the_general_sweep_says()
    {
        var random = new Random(4);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        int hits = 0, misses = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Zero height turns a capsule into a sphere, so the cases cover each mix of the two;
            // both are spheres when i divides by 12.
            float ha = i % 3 == 0 ? 0f : R(0.1f, 1f), hb = i % 4 == 0 ? 0f : R(0.1f, 2f);
            float ra = R(0.2f, 0.6f), rb = R(0.2f, 1f);
            var a = new Vector3(R(-3, 3), R(-3, 3), R(-3, 3));
            var b = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            // Mostly towards the other shape, sometimes straight down onto it.
            var move = i % 5 == 0 ? new Vector3(b.X - a.X + R(-0.5f, 0.5f), R(-6, 6), b.Z - a.Z + R(-0.5f, 0.5f))
                : (b - a) * R(0.2f, 1.5f) + new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            bool quick = UprightSweep.Sweep(a, ha, ra, move, b, hb, rb, out float lambda, out var normal, out bool overlapping);

            var sa = ha > 0 ? ShapeSupport.Capsule(ra, ha) : ShapeSupport.Sphere(ra);
            var sb = hb > 0 ? ShapeSupport.Capsule(rb, hb) : ShapeSupport.Sphere(rb);
            var identity = JQuaternion.Identity;
            var zero = JVector.Zero;
            // Here b goes first and stands still while a carries the move. Swapping the shapes
            // without their positions and moves would test another case.
            bool general = NarrowPhase.Sweep(sb, sa, identity, identity, new JVector(b.X, b.Y, b.Z), new JVector(a.X, a.Y, a.Z),
                zero, new JVector(move.X, move.Y, move.Z), out _, out _, out var n, out float l);
            if (overlapping)
            {
                // For shapes that overlap at the start, the general sweep must report a hit at
                // almost no distance. The normals are not compared.
                Assert.True(general && l <= 1e-3f, $"case {i}: overlapping, the general sweep says {general} {l}");
                continue;
            }
            bool expected = general && l <= 1f;
            if (expected != quick)
            {
                // The lambda of a quick miss is replaced by 1, so the general value alone decides
                // whether this was a near miss at the end.
                Assert.True(MathF.Abs(MathF.Min(l, quick ? lambda : 1f) - 1f) < 2e-3f, $"case {i}: {quick} {lambda} vs {general} {l}");
                continue;
            }
            if (!quick) { misses++; continue; }
            hits++;
            Assert.Equal(l, lambda, 2e-3f);
            var gn = Vector3.Normalize(new Vector3(n.X, n.Y, n.Z));
            // Only the general normal is normalized here, so the shortcut must return one of about
            // unit length to pass.
            Assert.True(MathF.Abs(Vector3.Dot(gn, normal)) > 0.98f, $"case {i}: normals {gn} and {normal}");
        }
        Assert.True(hits > 500 && misses > 300, $"{hits} hits, {misses} misses");
    }
}
