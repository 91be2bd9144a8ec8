/*
 * Measures the physics world and the navigation grid on a hilly square of terrain strewn with
 * obstacles. Run handles two groups, "physics" and "nav", and each builds its own host only if the
 * prefix asks for it. Each group seeds GameRandom before its scene is built, and the scene and the
 * later queries draw from that one sequence, so adding or moving a draw changes everything after
 * it. Figures are yielded as they are ready, so the caller's work falls between measurements.
 */
using System.Diagnostics;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Physics step, ray casts, overlaps and navigation paths on a generated island.</summary>
public static class PhysicsFigures
{
    /// <summary>
    /// Side of the square terrain, which runs from 0 to Size on x and z and is not centred on the
    /// origin.
    /// </summary>
    private const float Size = 200f;

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        // A prefix inside a group, such as "physics.raycasts_10000", still runs the whole group;
        // the caller drops the lines that do not match.
        bool Wanted(string name) => name.StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith(name, StringComparison.Ordinal);
        if (Wanted("physics"))
        {
            GameRandom.Seed(7);
            var host = PhysicsHost(out var bodies);
            var world = PhysicsWorld.Of(host.Scene);
            host.Step(); // settle the bodies on the ground
            double budget = shortMode ? 300 : 2000;

            var steer = new Vector3[bodies.Count];
            for (int i = 0; i < steer.Length; i++)
            {
                var d = GameRandom.InsideUnitCircle();
                // The circle's Y becomes the world's Z, so each body gets a fixed level course of
                // its own.
                steer[i] = new Vector3(d.X, 0, d.Y) * 4f;
            }
            void Step()
            {
                // Velocities are set anew before each step, so a body slowed by a collision is
                // driven on again; the -2 presses it towards the ground.
                for (int i = 0; i < bodies.Count; i++) bodies[i].Velocity = steer[i] + new Vector3(0, -2f, 0);
                world.FixedStep(0.02f);
            }
            WarmUp(Step, 200);
            double step = Measure.MedianMs(Step, budget);
            yield return ("physics.step_2000_static_50_bodies", step, "ms");

            var origins = new Vector3[10000];
            var dirs = new Vector3[10000];
            for (int i = 0; i < origins.Length; i++)
            {
                origins[i] = new Vector3(GameRandom.Range(0f, Size), GameRandom.Range(0.5f, 3f), GameRandom.Range(0f, Size));
                var d = new Vector3(GameRandom.Range(-1f, 1f), GameRandom.Range(-0.5f, 0.2f), GameRandom.Range(-1f, 1f));
                // At unit length, the 10 passed to the casts is a distance in world units.
                dirs[i] = Vector3.Normalize(d);
            }
            int rayHits = 0;
            void Rays()
            {
                for (int i = 0; i < origins.Length; i++)
                    if (world.Raycast(origins[i], dirs[i], out _, 10f)) rayHits++;
            }
            WarmUp(Rays, 20);
            double rays = Measure.MedianMs(Rays, budget);
            yield return ("physics.raycasts_10000", rays, "ms");
            // One list serves all the overlap queries, so the timing does not include making a new
            // list for each.
            var found = new List<Collider>(256);
            void Boxes()
            {
                for (int i = 0; i < origins.Length; i++) world.OverlapBox(origins[i], Vector3.One, found);
            }
            WarmUp(Boxes, 20);
            double boxes = Measure.MedianMs(Boxes, budget);
            yield return ("physics.overlap_box_10000", boxes, "ms");

            var hits = new List<RaycastHit>(256);
            // A thousand unmeasured rounds let the lists grow and first-call costs pass before
            // allocations are counted.
            for (int i = 0; i < 1000; i++)
            {
                world.Raycast(origins[i], dirs[i], out _, 10f);
                world.RaycastAll(origins[i], dirs[i], hits, 10f);
                world.OverlapBox(origins[i], Vector3.One, found);
                world.OverlapSphere(origins[i], 1f, found);
            }
            // Counts this thread's allocations only; whatever other threads allocate meanwhile
            // stays out of the figure.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < origins.Length; i++)
            {
                world.Raycast(origins[i], dirs[i], out _, 10f);
                world.RaycastAll(origins[i], dirs[i], hits, 10f);
                world.OverlapBox(origins[i], Vector3.One, found);
                world.OverlapSphere(origins[i], 1f, found);
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Four queries per origin make 40,000, so 80,000 bytes in total would be reported as
            // 2.
            yield return ("physics.alloc_per_query", bytes / (4.0 * origins.Length), "bytes");
        }
        if (Wanted("nav"))
        {
            GameRandom.Seed(11);
            var host = NavHost(out var pens);
            var nav = Navigation.Of(host.Scene);
            // The bake is timed as one call with no warm-up, so the figure includes the cost of a
            // first run.
            var watch = Stopwatch.StartNew();
            var grid = nav.Bake();
            yield return ("nav.bake_island_0.5", watch.Elapsed.TotalMilliseconds, "ms");

            var walkable = new List<int>();
            var penned = new List<int>();
            for (int i = 0; i < grid.CellCount; i++)
            {
                if (!grid.IsWalkable(i, 1)) continue;
                var c = grid.CellCenter(i);
                // The pens' inner wall faces are 3.7 from the centre, so the limit of 3 picks
                // cells well inside. A pen's Y holds its world z.
                if (pens.Any(p => MathF.Abs(c.X - p.X) < 3f && MathF.Abs(c.Z - p.Y) < 3f)) penned.Add(i);
                else walkable.Add(i);
            }
            int queries = shortMode ? 400 : 4000;
            var times = new List<double>(queries);
            var path = new NavPath();
            // The 20 extra rounds are the ones dropped below, which leaves exactly as many times
            // as queries.
            for (int q = 0; q < queries + 20; q++)
            {
                var from = grid.CellCenter(walkable[GameRandom.Range(0, walkable.Count)]);
                // Every tenth path leads into a closed pen, so 40 of 400 timed searches have a
                // target that cannot be reached from outside.
                var toList = q % 10 == 0 && penned.Count > 0 ? penned : walkable;
                var to = grid.CellCenter(toList[GameRandom.Range(0, toList.Count)]);
                // Started after both ends are chosen, so the random draws and cell look-ups are
                // not timed.
                var w = Stopwatch.StartNew();
                nav.CalculatePath(from, to, Navigation.WalkableMask, path);
                double ms = w.Elapsed.TotalMilliseconds;
                if (q >= 20) times.Add(ms); // the first few warm up the code
            }
            yield return ("nav.path_median", Measure.Median(times), "ms");
            // With 400 times the index is ceil(0.99 * 400) - 1 = 395, the 396th smallest.
            yield return ("nav.path_p99", Measure.Percentile(times, 0.99), "ms");
        }
    }

    // The runtime compiles hot code again after a while; time the compiled code, not the first pass.
    private static void WarmUp(Action operation, int times)
    {
        for (int i = 0; i < times; i++) operation();
        // The pause gives background compilation time to finish, and the second round then runs
        // the newer code.
        Thread.Sleep(300);
        for (int i = 0; i < times; i++) operation();
    }

    /// <summary>
    /// A cone 3 high at the centre that falls to 0 at half of Size from it and stays 0 beyond, plus
    /// ripples of at most 0.8 either way. At (100, 100) this gives 3 - 0.60 = 2.40.
    /// </summary>
    private static float IslandHeight(float x, float z)
    {
        float dx = x / Size - 0.5f, dz = z / Size - 0.5f;
        float d = MathF.Sqrt(dx * dx + dz * dz);
        return 6f * MathF.Max(0f, 0.5f - d) + 0.8f * MathF.Sin(x * 0.11f) * MathF.Cos(z * 0.07f);
    }

    private static void Terrain(Scene scene, int cells)
    {
        // 100 cells give squares of 2 units and 101 * 101 = 10,201 vertices.
        float cell = Size / cells;
        var mesh = new Mesh("island");
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                verts[z * (cells + 1) + x] = new Vector3(x * cell, IslandHeight(x * cell, z * cell), z * cell);
        var tris = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // Corners a and b lie on one row, c and d on the next; both triangles go round in
                // the same direction, so the whole surface faces one way.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                tris[t++] = a; tris[t++] = c; tris[t++] = b;
                tris[t++] = b; tris[t++] = c; tris[t++] = d;
            }
        mesh.Vertices = verts;
        mesh.Triangles = tris;
        mesh.MarkChanged();
        var terrain = scene.CreateObject("Terrain");
        terrain.Layer = Layers.Floor;
        terrain.AddComponent<MeshCollider>().Mesh = mesh;
    }

    private static Vector3 OnGround(float x, float z) => new(x, IslandHeight(x, z), z);

    private static void Obstacle(Scene scene, int i, Vector3 at)
    {
        var o = scene.CreateObject("Obstacle" + i);
        o.Transform.Position = at;
        // The index alone picks the shape, so consecutive numbers give an even mix. The capsule's
        // centre is raised by half its height to stand on the given point.
        switch (i % 3)
        {
            case 0:
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 4f;
                cap.Center = new Vector3(0, 2, 0);
                break;
            case 1:
                o.AddComponent<SphereCollider>().Radius = 0.8f;
                break;
            default:
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.5f, 1.5f, 1.5f);
                // The turn grows with the index, so the boxes lie at many angles and not just
                // along the axes.
                o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f);
                break;
        }
    }

    private static HeadlessHost PhysicsHost(out List<Rigidbody> bodies)
    {
        var made = new List<Rigidbody>();
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Scenes.Register(new CodeScene("PhysicsBench", 0, scene =>
        {
            Terrain(scene, 100);
            // 1,999 obstacles and the terrain make the 2,000 static colliders in the figure's
            // name.
            for (int i = 0; i < 1999; i++)
                Obstacle(scene, i, OnGround(GameRandom.Range(0f, Size), GameRandom.Range(0f, Size)));
            for (int i = 0; i < 50; i++)
            {
                var o = scene.CreateObject("Animal" + i);
                // Bodies start at least 20 units from the edge and slightly above the ground, then
                // drop onto it in the step Run makes before measuring.
                o.Transform.Position = OnGround(GameRandom.Range(20f, Size - 20f), GameRandom.Range(20f, Size - 20f)) + Vector3.UnitY * 0.2f;
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.4f;
                cap.Height = 1.2f;
                cap.Center = new Vector3(0, 0.6f, 0);
                made.Add(o.AddComponent<Rigidbody>());
            }
        }));
        host.Load("PhysicsBench");
        bodies = made;
        return host;
    }

    /// <summary>
    /// Hands back the pen centres as (x, z) pairs, which Run needs to tell the cells inside pens
    /// from the rest.
    /// </summary>
    private static HeadlessHost NavHost(out List<Vector2> pens)
    {
        var penList = new List<Vector2>();
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Scenes.Register(new CodeScene("NavBench", 0, scene =>
        {
            Terrain(scene, 100);
            int n = 0;
            // Ten closed pens of four walls each: walkable inside, unreachable from outside.
            for (int p = 0; p < 10; p++)
            {
                // Centres are 17 apart in x and cycle through z = 30, 90 and 150; pen 4 is at (88,
                // 90).
                var c = new Vector2(20f + p * 17f, 30f + (p % 3) * 60f);
                penList.Add(c);
                // Each wall reaches 4.3 from the middle both ways, as far as the outer faces of
                // its neighbours, so the corners close without a gap.
                foreach (var (offset, size) in new[]
                         {
                             (new Vector2(0, 4), new Vector3(8.6f, 3, 0.6f)), (new Vector2(0, -4), new Vector3(8.6f, 3, 0.6f)),
                             (new Vector2(4, 0), new Vector3(0.6f, 3, 8.6f)), (new Vector2(-4, 0), new Vector3(0.6f, 3, 8.6f)),
                         })
                {
                    var w = scene.CreateObject("Wall" + n++);
                    w.Transform.Position = OnGround(c.X + offset.X, c.Y + offset.Y);
                    // Only the height grows, to 9, so the walls stay closed where the ground rises
                    // or dips along them.
                    w.AddComponent<BoxCollider>().Size = size + new Vector3(0, 6, 0);
                }
            }
            // The walls have used numbers 0 to 39, so 460 obstacles follow.
            while (n < 500)
            {
                var at = new Vector2(GameRandom.Range(0f, Size), GameRandom.Range(0f, Size));
                // A pen's outer corners are about 6.1 from its centre, so 7 keeps obstacle centres
                // out of it. A rejected spot does not raise n, so the total is still reached.
                if (penList.Any(p => Vector2.Distance(p, at) < 7f)) continue;
                Obstacle(scene, n++, OnGround(at.X, at.Y));
            }
        }));
        host.Load("NavBench");
        pens = penList;
        return host;
    }
}
