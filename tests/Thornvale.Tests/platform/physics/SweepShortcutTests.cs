using System.Numerics;
using Jitter2.LinearMath;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>The plane and edge shortcuts of a sweep against triangles give what the general sweep gives.</summary>
public class SweepShortcutTests
{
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
            var shape = shapes[i % shapes.Length];
            // A ground-like triangle under the shape, or one at any angle.
            Vector3 a = V(2f), b = V(2f), c = V(2f);
            if (i % 2 == 0) { a.Y *= 0.2f; b.Y *= 0.2f; c.Y *= 0.2f; }
            var rotation = i % 3 == 0 ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(V(1f), R(0.2f, 1f)));
            var at = new Vector3(R(-1.5f, 1.5f), R(0.3f, 2f), R(-1.5f, 1.5f));
            var move = V(1.5f) + new Vector3(0, -1f, 0);

            var general = Sweep(shape, rotation, at, move, planes: false);
            general.Visit(a, b, c);
            var quick = Sweep(shape, rotation, at, move, planes: true);
            quick.Visit(a, b, c);

            Assert.Equal(general.Overlapping, quick.Overlapping);
            bool expected = general.Lambda <= 1f, got = quick.Lambda <= 1f;
            if (expected != got)
                Assert.True(MathF.Abs(MathF.Min(general.Lambda, quick.Lambda) - 1f) < 1e-3f, $"case {i}: {general.Lambda} vs {quick.Lambda}");
            else if (expected)
            {
                hits++;
                Assert.Equal(general.Lambda, quick.Lambda, 2e-3f);
                var n1 = Vector3.Normalize(new Vector3(general.Normal.X, general.Normal.Y, general.Normal.Z));
                var n2 = Vector3.Normalize(new Vector3(quick.Normal.X, quick.Normal.Y, quick.Normal.Z));
                if (!general.Normal.Equals(quick.Normal)) faces++;
                Assert.True(MathF.Abs(Vector3.Dot(n1, n2)) > 0.98f, $"case {i}: normals {n1} and {n2}");
            }
        }
        Assert.True(hits > 300 && faces > 100, $"{hits} hits, {faces} settled by the plane");
    }
}
