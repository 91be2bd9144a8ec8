/*
 * Compares PhysicsWorld queries with plain arithmetic over a list of 600 spheres. The scene
 * callback fills the list, and Check then fires random rays and boxes, working out each expected
 * answer from the spheres' current positions and enabled state. Between checks the frame loop
 * moves a fifth of the spheres, switches some off and on, and steps the host. Everything random
 * comes from one seeded generator, so adding or reordering a draw changes all the cases after it.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

/// <summary>
/// Queries among hundreds of colliders (deep trees, pieces that move between steps, pieces switched off)
/// agree with testing every collider by hand.
/// </summary>
public class CrowdedQueryTests
{
    private sealed record Ball(SphereCollider Collider, bool Moves);

    /// <summary>
    /// Solves t * t + 2 * b * t + k = 0 for the nearer root, which needs d to be of unit length. A
    /// ball of radius 1 five units ahead gives b = -5, k = 24, disc = 1 and t = 4.
    /// </summary>
    private static float? RayBall(Vector3 o, Vector3 d, Vector3 c, float r)
    {
        var m = o - c;
        float b = Vector3.Dot(m, d), k = Vector3.Dot(m, m) - r * r;
        if (k < 0f) return null; // starts inside: not reported
        float disc = b * b - k;
        if (disc < 0f) return null;
        float t = -b - MathF.Sqrt(disc);
        // A negative root here means the ball lies behind the origin, because a start inside it
        // has already returned.
        return t >= 0f ? t : null;
    }

    private static bool BallTouchesBox(Vector3 c, float r, Vector3 center, Vector3 half) =>
        Vector3.DistanceSquared(Vector3.Clamp(c, center - half, center + half), c) <= r * r;

    [Fact]
    public void Rays_and_overlaps_among_moving_and_switched_off_colliders_match_a_test_of_each()
    {
        var random = new Random(5);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var balls = new List<Ball>();
        var host = TestHosts.WithScene(scene =>
        {
            for (int i = 0; i < 600; i++)
            {
                var s = PhysicsScene.Sphere(scene, "S" + i, new Vector3(R(0, 80), R(0, 4), R(0, 80)), R(0.2f, 1.5f));
                bool moves = i % 5 == 0;
                // Every other mover has a body; the rest are moved by position, as birds and arrows are.
                if (moves && i % 10 == 0) s.Object.AddComponent<Rigidbody>().IsKinematic = true;
                balls.Add(new Ball(s, moves));
            }
        });
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();

        void Check(string when)
        {
            // Built anew for each check, since the frame loop changes which colliders are enabled.
            var live = balls.Where(b => b.Collider.IsActiveAndEnabled).ToList();
            for (int q = 0; q < 300; q++)
            {
                var o = new Vector3(R(-5, 85), R(-1, 5), R(-5, 85));
                var d = Vector3.Normalize(new Vector3(R(-1, 1), R(-0.3f, 0.3f), R(-1, 1)));
                float range = R(1, 30);
                float? best = null;
                foreach (var b in live)
                {
                    var t = RayBall(o, d, b.Collider.Transform.Position, b.Collider.Radius);
                    // A null t compares as false, so a miss never becomes the best.
                    if (t <= range && (best == null || t < best)) best = t;
                }
                bool hit = world.Raycast(o, d, out var h, range);
                Assert.True(best.HasValue == hit, $"{when}: ray {q} hit {hit}, expected {best}");
                if (hit) Assert.Equal(best!.Value, h.Distance, 1e-3f);

                var half = new Vector3(R(0.1f, 4), R(0.1f, 2), R(0.1f, 4));
                var expected = live.Where(b => BallTouchesBox(b.Collider.Transform.Position, b.Collider.Radius, o, half))
                    .Select(b => b.Collider.Object.Name).Order();
                // The list is reused without being cleared, so the comparison also requires the
                // query to replace its old content.
                world.OverlapBox(o, half, found);
                // Both sides are sorted because the order of overlap results is not part of what
                // is checked; the names are unique.
                Assert.Equal(string.Join(",", expected), string.Join(",", found.Select(c => c.Object.Name).Order()));
            }
        }

        Check("at start");
        for (int frame = 0; frame < 6; frame++)
        {
            foreach (var b in balls.Where(b => b.Moves))
                b.Collider.Transform.Position += new Vector3(R(-6, 6), R(-0.5f, 0.5f), R(-6, 6));
            // Queries right after a move, before the step rebuilds anything, see the new places.
            Check("after moves in frame " + frame);
            if (frame == 2)
                for (int i = 1; i < balls.Count; i += 7) balls[i].Collider.Enabled = false;
            // Of the indices 1, 8, 15, 22 and so on switched off in frame 2, this brings back 1,
            // 15, 29 and leaves the others off to the end.
            if (frame == 4)
                for (int i = 1; i < balls.Count; i += 14) balls[i].Collider.Enabled = true;
            host.Step();
        }
        Check("at the end");
    }
}
