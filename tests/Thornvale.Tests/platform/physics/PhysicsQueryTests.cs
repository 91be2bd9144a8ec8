/*
 * Checks what PhysicsWorld's ray casts and overlaps report: which collider, at what distance, in
 * what order and under which layer mask and trigger setting. Many tests start from Row, a line of
 * colliders along x whose near faces are at known distances; the others build small scenes for one
 * shape or rule. After changing a collider or its object, the tests mostly query without stepping
 * the host, so the change must be visible at once; a changed box size is the exception and gets a
 * step first. Result lists are passed in by the caller and often reused.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Tests.Platform.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// A mask has one bit for each layer; this one keeps just the layer that PhysicsScene.Terrain
    /// puts its mesh on.
    /// </summary>
    private static readonly int FloorMask = 1 << Layers.Floor;

    // Along +x from the origin: a disabled box at 3, a box on a switched-off object at 4, box A at 5,
    // a trigger ball at 10, box B on the Floor layer at 15.
    private static (HeadlessHost host, PhysicsWorld world) Row()
    {
        var host = TestHosts.WithScene(scene =>
        {
            // Off and Hidden stand in front of A, so a query that failed to skip them would report
            // the wrong name and distance.
            PhysicsScene.Box(scene, "Off", new Vector3(3, 0, 0), Vector3.One).Enabled = false;
            PhysicsScene.Box(scene, "Hidden", new Vector3(4, 0, 0), new Vector3(0.5f)).Object.SetActive(false);
            PhysicsScene.Box(scene, "A", new Vector3(5, 0, 0), Vector3.One);
            PhysicsScene.Sphere(scene, "T", new Vector3(10, 0, 0), 0.5f, trigger: true).Object.Layer = Layers.Water;
            PhysicsScene.Box(scene, "B", new Vector3(15, 0, 0), Vector3.One, Layers.Floor);
        });
        return (host, PhysicsWorld.Of(host.Scene));
    }

    /// <summary>
    /// Boxes of size 1 and a ball of radius 0.5 put the near surfaces at 4.5 for A, 9.5 for T and
    /// 14.5 for B. The mask ~1 clears bit 0, the layer A is on, so T comes first, or B when
    /// triggers are ignored.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggers.Include, 100f, "A", 4.5f)]
    [InlineData(1 << Layers.Floor, QueryTriggers.Include, 100f, "B", 14.5f)]
    [InlineData(~1, QueryTriggers.Include, 100f, "T", 9.5f)]
    [InlineData(~1, QueryTriggers.Ignore, 100f, "B", 14.5f)]
    [InlineData(-1, QueryTriggers.Include, 4.5f, "A", 4.5f)]  // a surface at exactly the range counts
    [InlineData(-1, QueryTriggers.Include, 4.49f, null, 0f)]
    [InlineData(1 << Layers.Floor, QueryTriggers.Include, 14f, null, 0f)]
    public void Raycast_finds_the_first_collider_the_mask_and_range_allow(int mask, QueryTriggers triggers, float range, string? expected, float distance)
    {
        var (_, world) = Row();
        // The direction has length 3 on purpose: distances must still come out in world units, 4.5
        // for A and not 1.5.
        bool hit = world.Raycast(Vector3.Zero, Vector3.UnitX * 3f, out var h, range, mask, triggers);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.Collider.Object.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(new Vector3(distance, 0, 0), h.Point);
        Assert.Equal(-Vector3.UnitX, h.Normal);
    }

    [Theory]
    [InlineData(QueryTriggers.Include, 99f, "A,T,B")]
    [InlineData(QueryTriggers.Ignore, 99f, "A,B")]
    [InlineData(QueryTriggers.Include, 9.5f, "A,T")]
    public void RaycastAll_lists_every_hit_nearest_first(QueryTriggers triggers, float range, string expected)
    {
        var (_, world) = Row();
        // The cast starts 20 units before the origin and its range grows by the same 20, so the
        // range in each case is still an x coordinate. At 9.5 the ray ends exactly on T's surface,
        // which counts.
        var hits = new List<RaycastHit>();
        // From the far end, so the tree's order and ours differ.
        int n = world.RaycastAll(new Vector3(-20, 0, 0), Vector3.UnitX, hits, range + 20f, -1, triggers);
        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.Object.Name)));
        Assert.Equal(n, hits.Count);
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_report_it()
    {
        var (_, world) = Row();
        // The ray starts at A's centre, so the next surface ahead is T's at x = 9.5.
        Assert.True(world.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit));
        Assert.Equal("T", hit.Collider.Object.Name);
        var hits = new List<RaycastHit>();
        // From T's centre back towards A, T itself is left out and B lies behind the start, which
        // leaves one hit.
        world.RaycastAll(new Vector3(10, 0, 0), -Vector3.UnitX, hits);
        Assert.Equal("A", Assert.Single(hits).Collider.Object.Name);
    }

    [Fact]
    public void Switching_colliders_and_objects_on_and_off_changes_what_queries_see()
    {
        var (host, world) = Row();
        var off = host.Scene.Find("Off")!.GetComponent<BoxCollider>()!;
        var a = host.Scene.Find("A")!;
        off.Enabled = true;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal("Off", hit.Collider.Object.Name);
        // With Off disabled, A's object inactive and triggers ignored, B is the first collider
        // left on the ray.
        off.Enabled = false;
        a.SetActive(false);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, -1, QueryTriggers.Ignore));
        Assert.Equal("B", hit.Collider.Object.Name);
    }

    [Fact]
    public void Queries_see_layer_trigger_and_body_changes_made_just_before_them()
    {
        var (host, world) = Row();
        var a = host.Scene.Find("A")!;
        var box = a.GetComponent<BoxCollider>()!;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out var hit, 100f, -1, QueryTriggers.Ignore));
        Assert.Equal("A", hit.Collider.Object.Name);
        // No step is taken anywhere in this test, so each query has to pick up the new layer or
        // trigger flag by itself.
        a.Layer = Layers.Water;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, ~(1 << Layers.Water), QueryTriggers.Ignore));
        Assert.Equal("B", hit.Collider.Object.Name);
        a.Layer = Layers.Default;
        box.IsTrigger = true;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, -1, QueryTriggers.Ignore));
        Assert.Equal("B", hit.Collider.Object.Name);
        box.IsTrigger = false;
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit, 100f, -1, QueryTriggers.Ignore));
        Assert.Equal("A", hit.Collider.Object.Name);
        var found = new List<Collider>();
        // A is on the default layer again here, so the Water mask must leave it out; the same
        // query finds it once the layer is set back to Water.
        world.OverlapBox(new Vector3(5, 0, 0), Vector3.One, found, 1 << Layers.Water);
        Assert.Empty(found);
        a.Layer = Layers.Water;
        world.OverlapBox(new Vector3(5, 0, 0), Vector3.One, found, 1 << Layers.Water);
        Assert.Same(box, Assert.Single(found));
    }

    [Fact]
    public void Queries_see_an_object_moved_since_the_last_step_and_its_copies()
    {
        var (host, world) = Row();
        var a = host.Scene.Find("A")!;
        // Moving A's centre from 5 to 2 puts its near face at 1.5, in front of where Off and
        // Hidden stand.
        a.Transform.Position = new Vector3(2, 0, 0);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(1.5f, hit.Distance, 3);
        // The copy is placed on the z axis, away from the original, so one ray along each axis
        // tells the two apart.
        var copy = host.Scene.Instantiate(a, new Vector3(0, 0, 5), Quaternion.Identity);
        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out hit));
        Assert.Same(copy, hit.Collider.Object);
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
        Assert.Same(a, hit.Collider.Object);
    }

    [Fact]
    public void Rays_hit_rotated_boxes_capsules_and_mesh_surfaces()
    {
        var host = TestHosts.WithScene(scene =>
        {
            var box = PhysicsScene.Box(scene, "Turned", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
            var cap = scene.CreateObject("Capsule");
            cap.Transform.Position = new Vector3(10, 0, 0);
            cap.AddComponent<CapsuleCollider>();
            PhysicsScene.Terrain(scene, 4, 1f, (x, z) => 0.5f * x);
        });
        var world = PhysicsWorld.Of(host.Scene);
        Assert.True(world.Raycast(new Vector3(0, 0, 0), Vector3.UnitZ, out var hit));
        // Turned by 45 degrees, the box points a vertical edge at the ray, and that edge is half a
        // diagonal, sqrt(2), from the centre.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.True(world.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Capsule", hit.Collider.Object.Name);
        // The capsule's default shape reaches 1 above its centre, so a ray from height 5 travels
        // 4.
        Assert.Equal(4f, hit.Distance, 2);
        // The slope's height at x = 2 is 0.5 * 2 = 1. Its unit normal is about (-0.45, 0.89, 0),
        // which the loose bounds below allow for.
        Assert.True(world.Raycast(new Vector3(2, 10, 2.5f), -Vector3.UnitY, out hit, 20f, FloorMask));
        Assert.Equal(1f, hit.Point.Y, 3);
        Assert.True(hit.Normal.Y > 0.8f && hit.Normal.X < 0f);
        Assert.IsType<MeshCollider>(hit.Collider);
    }

    [Theory]
    [InlineData("box", QueryTriggers.Include, "A,T")]
    [InlineData("box", QueryTriggers.Ignore, "A")]
    [InlineData("sphere", QueryTriggers.Include, "A,T")]
    [InlineData("sphere", QueryTriggers.Ignore, "A")]
    public void Overlaps_report_touching_colliders_with_and_without_triggers(string shape, QueryTriggers triggers, string expected)
    {
        var host = TestHosts.WithScene(scene =>
        {
            PhysicsScene.Box(scene, "A", new Vector3(1.4f, 0, 0), Vector3.One);          // reaches x 0.9
            PhysicsScene.Sphere(scene, "T", new Vector3(0, 0, 1.4f), 0.5f, trigger: true); // reaches z 0.9
            PhysicsScene.Box(scene, "Far", new Vector3(1.6f, 0, 1.6f), Vector3.One);    // corner at 1.1, 1.1
            PhysicsScene.Box(scene, "Off", Vector3.Zero, Vector3.One).Enabled = false;
            // Like Off, this box sits right at the query's centre, so it would be reported if the
            // mask did not exclude its layer.
            PhysicsScene.Box(scene, "Floor", Vector3.Zero, Vector3.One, Layers.Floor);
        });
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();
        // Far tests the true shape of the query: its nearest corner is outside the box on both
        // axes and about 1.56 from the centre, beyond the sphere's radius of 1.
        int mask = ~(1 << Layers.Floor);
        if (shape == "box") world.OverlapBox(Vector3.Zero, new Vector3(1f), found, mask, triggers);
        else world.OverlapSphere(Vector3.Zero, 1f, found, mask, triggers);
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Object.Name).Order()));
    }

    /// <summary>
    /// A case touches when y - halfY to y + halfY contains 0 and the box reaches over the mesh. So
    /// 0.2 with 0.25 spans -0.05 to 0.45 and touches, while 0.3 stops 0.05 short. At the edge, 4.1
    /// - 0.2 = 3.9 is still over the ground, but 5.5 - 1 = 4.5 is not.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.2f, 2f, 1f, 0.25f, true)]    // straddles the ground, holding grid corners
    [InlineData(2.2f, 0.1f, 2.2f, 0.1f, 0.2f, true)] // straddles it between corners
    [InlineData(2f, 0.3f, 2f, 1f, 0.25f, false)]   // just above
    [InlineData(2f, -0.3f, 2f, 1f, 0.25f, false)]  // just below
    [InlineData(5.5f, 0f, 2f, 1f, 0.25f, false)]   // beyond the edge of the ground
    [InlineData(4.1f, 0f, 2f, 0.2f, 0.25f, true)]  // reaching over the edge
    public void Box_overlaps_on_ground_follow_the_surface(float x, float y, float z, float half, float halfY, bool touches)
    {
        // Flat ground at height 0 over x and z from 0 to 4.
        var host = TestHosts.WithScene(scene => PhysicsScene.Terrain(scene, 8, 0.5f, (_, _) => 0f));
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();
        Assert.Equal(touches ? 1 : 0, world.OverlapBox(new Vector3(x, y, z), new Vector3(half, halfY, half), found));
    }

    [Fact]
    public void Overlaps_against_a_mesh_report_the_collider_once()
    {
        var host = TestHosts.WithScene(scene => PhysicsScene.Terrain(scene, 8, 0.5f, (_, _) => 0f));
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();
        // The sphere cuts through many triangles of the grid, yet the count is of colliders;
        // raised to 1.5 it clears the ground by 0.5.
        Assert.Equal(1, world.OverlapSphere(new Vector3(2, 0.5f, 2), 1f, found));
        Assert.Equal(0, world.OverlapSphere(new Vector3(2, 1.5f, 2), 1f, found));
        Assert.Equal(1, world.OverlapBox(new Vector3(2, 0.2f, 2), new Vector3(1, 0.25f, 1), found));
    }

    [Fact]
    public void Ray_casts_and_overlaps_allocate_nothing()
    {
        var host = TestHosts.WithScene(scene =>
        {
            // The integer division lays the boxes out in 5 rows of 10, and every third one is a
            // trigger, so both trigger settings have something to sort out.
            for (int i = 0; i < 50; i++) PhysicsScene.Box(scene, "B" + i, new Vector3(i % 10, 0, i / 10), new Vector3(0.5f), trigger: i % 3 == 0);
            PhysicsScene.Terrain(scene, 10, 1f, (x, z) => -1f);
        });
        var world = PhysicsWorld.Of(host.Scene);
        // A capacity of 64 exceeds the 51 colliders in the scene, so the lists never have to grow
        // while allocations are counted.
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                world.Raycast(new Vector3(-1, 0, i % 5), Vector3.UnitX, out _, 20f);
                world.Raycast(new Vector3(i % 10, 5, 2), -Vector3.UnitY, out _, 20f, -1, QueryTriggers.Ignore);
                world.RaycastAll(new Vector3(-1, 0, i % 5), Vector3.UnitX, hits, 20f);
                world.OverlapBox(new Vector3(i % 10, 0, 2), Vector3.One, found);
                world.OverlapSphere(new Vector3(i % 10, -0.5f, 2), 1f, found, -1, QueryTriggers.Ignore);
            }
        }
        // The first run is not measured: it takes the one-time costs, such as compiling methods
        // and growing reused buffers, so that the second shows just what the queries allocate.
        Run();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void RaycastAll_reports_a_mesh_crossed_several_times_once_at_its_nearest_point()
    {
        // The wave starts above the ray at x = 0.2 and first comes down through height 0 at pi,
        // which is why the hit is expected between 3.0 and 3.3.
        var host = TestHosts.WithScene(scene => PhysicsScene.Terrain(scene, 40, 0.5f, (x, _) => MathF.Sin(x)));
        var world = PhysicsWorld.Of(host.Scene);
        var hits = new List<RaycastHit>();
        // Along the terrain at height 0: it crosses the wave about every pi units.
        Assert.Equal(1, world.RaycastAll(new Vector3(0.2f, 0, 5), Vector3.UnitX, hits, 20f));
        Assert.True(world.Raycast(new Vector3(0.2f, 0, 5), Vector3.UnitX, out var first, 20f));
        Assert.Equal(first.Distance, hits[0].Distance, 4);
        Assert.InRange(hits[0].Point.X, 3.0f, 3.3f);
    }

    [Fact]
    public void A_changed_shape_setting_counts_from_the_next_step()
    {
        var (host, world) = Row();
        var a = host.Scene.Find("A")!.GetComponent<BoxCollider>()!;
        a.Size = new Vector3(3, 3, 3);
        // The step comes before the query because a changed size is only promised from then on.
        // Half of 3 then puts the near face at 5 - 1.5 = 3.5.
        host.Step();
        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitX, out var hit));
        Assert.Equal(3.5f, hit.Distance, 3);
    }

    // A capsule of radius 0.5 and height 2 at the origin, upright or lying along x.
    [Theory]
    [InlineData(false, -5f, 0f, 0f, 1f, 0f, 0f, 4.5f)]        // the side
    [InlineData(false, -5f, 0.75f, 0f, 1f, 0f, 0f, 4.5670f)]  // the upper ball, above the side
    [InlineData(false, 0f, 5f, 0f, 0f, -1f, 0f, 4f)]          // straight down onto the top
    [InlineData(false, 0f, -5f, 0f, 0f, 1f, 0f, 4f)]          // straight up onto the bottom
    [InlineData(false, -5f, 1.01f, 0f, 1f, 0f, 0f, -1f)]      // over the top
    [InlineData(false, 0.2f, 0.3f, 0f, 1f, 0f, 0f, -1f)]      // from inside
    [InlineData(true, -5f, 0f, 0f, 1f, 0f, 0f, 4f)]           // lying: onto its end
    [InlineData(true, 0f, 5f, 0f, 0f, -1f, 0f, 4.5f)]         // lying: onto its side
    public void Rays_meet_a_capsule_where_its_surface_is(bool lying, float ox, float oy, float oz, float dx, float dy, float dz, float expected)
    {
        var host = TestHosts.WithScene(scene =>
        {
            var o = scene.CreateObject("Capsule");
            // A quarter turn about z lays the capsule's long axis along x, so its end is 1 from
            // the centre on x and its side 0.5 on y.
            if (lying) o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            o.AddComponent<CapsuleCollider>();
        });
        var world = PhysicsWorld.Of(host.Scene);
        bool hit = world.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, 20f);
        // An expected distance of -1 stands for a miss.
        Assert.Equal(expected >= 0f, hit);
        if (!hit) return;
        // For the ray at height 0.75, the upper ball's centre is at 0.5, so the ray passes 0.25
        // above it. The surface there is sqrt(0.25 - 0.0625) = 0.433 from the axis, giving 5 -
        // 0.433 = 4.567.
        Assert.Equal(expected, h.Distance, 3);
        Assert.True(Vector3.Dot(h.Normal, new Vector3(dx, dy, dz)) < -0.5f);
        var found = new List<Collider>();
        // This sphere's centre is 0.19 outside the surface, so a radius of 0.205 reaches in by
        // 0.015. The next one is 0.3 out with radius 0.2 and misses by 0.1. Together they show
        // that overlaps and rays agree on where the surface is.
        Assert.Equal(1, world.OverlapSphere(h.Point - h.Normal * 0.01f + h.Normal * 0.2f, 0.205f, found));
        Assert.Equal(0, world.OverlapSphere(h.Point + h.Normal * 0.3f, 0.2f, found));
    }

    // A 2 x 2 x 2 box turned 45 degrees about y reaches sqrt(2) along x; about x and y, a corner points along x.
    [Theory]
    [InlineData(45f, 0f, 1.35f, true)]
    [InlineData(45f, 0f, 1.45f, false)]
    [InlineData(45f, 35.26f, 1.65f, true)]
    [InlineData(45f, 35.26f, 1.80f, false)]
    public void Box_overlaps_meet_turned_boxes_at_their_true_extent(float yaw, float pitch, float reach, bool touches)
    {
        var host = TestHosts.WithScene(scene =>
        {
            var box = PhysicsScene.Box(scene, "Turned", Vector3.Zero, new Vector3(2, 2, 2));
            // The right-hand factor applies first: the yaw brings an edge to x = sqrt(2), about
            // 1.414, and the turn about z then brings a corner of that edge onto the x axis at
            // sqrt(3), about 1.732. The reaches in the cases lie just either side of these two
            // values.
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pitch * MathUtil.Deg2Rad) *
                                     Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        });
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();
        // A thin box whose near face is at x = reach.
        Assert.Equal(touches ? 1 : 0, world.OverlapBox(new Vector3(reach + 0.05f, 0, 0), new Vector3(0.05f, 0.05f, 0.05f), found));
    }
}
