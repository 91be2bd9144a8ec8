/*
 * Times Buildable.CheckIfCanBuild for a workbench that stands on generated terrain inside a spiral
 * of obstacles. Run filters by prefix and picks the time budget; PreviewCheckMs registers the
 * scene, loads it, steps once, starts the build and only then measures. Height supplies both the
 * terrain's vertices and the objects' positions, so everything rests on the same surface.
 */
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// One frame's placement test of a build preview (obstacle boxes and sphere, four ground probes, the water test)
/// standing among 300 colliders on terrain, with the sea around the island.
/// </summary>
public static class BuildPreviewBench
{
    private const int Count = 300;

    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        // The second test uses the shorter "build.preview", so a prefix such as "build.preview_x"
        // also runs the measurement; the caller still filters the names it prints.
        if (!"build.preview_check".StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith("build.preview", StringComparison.Ordinal)) yield break;
        yield return ("build.preview_check", PreviewCheckMs(shortMode ? 300 : 2000), "ms");
    }

    private static double PreviewCheckMs(double budget)
    {
        Buildable? preview = null;
        var host = new HeadlessHost();
        host.Runtime.Scenes.Register(new CodeScene("BuildBench", 0, scene =>
        {
            var ground = scene.CreateObject("Ground");
            ground.Layer = Layers.Floor;
            // 96 cells of 1.25 make 120 units, from -60 to 60, which holds the outermost obstacle
            // at 1.6 + 299 * 0.12 = 37.48.
            ground.AddComponent(new MeshCollider { Mesh = Terrain(96, 1.25f) });
            var sea = scene.CreateObject("Sea");
            // Height stays between 0.9 and 3.1, so a sea at -1 lies below all of the ground.
            sea.Transform.Position = new Vector3(0, -1f, 0);
            sea.AddComponent(new WaterSurface { width = 400, length = 400, spacing = 40 });

            // Trees, rocks and crates in rings round the spot; the nearest stand just clear of the preview.
            for (int i = 0; i < Count; i++)
            {
                // Each obstacle is turned about 137.5 degrees from the last and set 0.12 further
                // out, which spreads them without lining them up.
                float angle = i * 2.39996f, radius = 1.6f + i * 0.12f;
                var obj = scene.CreateObject($"Obstacle{i}");
                float x = MathF.Cos(angle) * radius, z = MathF.Sin(angle) * radius;
                obj.Transform.Position = new Vector3(x, Height(x, z), z);
                // The three shapes take turns, 100 of each. A box is a trigger when i is also
                // divisible by 4 (8, 20, 32 and so on), 25 in all.
                Collider c = (i % 3) switch
                {
                    0 => new CapsuleCollider { Radius = 0.3f, Height = 3f, Center = new Vector3(0, 1.5f, 0) },
                    1 => new SphereCollider { Radius = 0.45f, Center = new Vector3(0, 0.25f, 0) },
                    _ => new BoxCollider { Size = new Vector3(0.8f, 0.8f, 0.8f), Center = new Vector3(0, 0.4f, 0), IsTrigger = i % 4 == 0 },
                };
                obj.AddComponent(c);
            }

            var root = scene.CreateObject("Workbench");
            root.Transform.Position = new Vector3(0, Height(0, 0), 0);
            root.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.95f, 0.84f), Center = new Vector3(0, 0.475f, 0) });
            root.AddComponent(new Selectable());
            preview = root.AddComponent(new Buildable());
        }));
        host.Load("BuildBench");
        host.Step();
        preview!.StartBuild();
        bool valid = false;
        // valid keeps the answer of the last call, so the check below covers the measured state
        // without adding to the timing.
        double ms = Measure.MedianMs(() => valid = preview.CheckIfCanBuild(), budget);
        if (!valid) throw new InvalidOperationException("the preview's spot should be clear");
        GC.KeepAlive(host);
        return ms;
    }

    // Gently rolling ground, the island's kind of slope.
    private static float Height(float x, float z) => 2f + MathF.Sin(x * 0.15f) * 0.6f + MathF.Cos(z * 0.11f) * 0.5f;

    /// <summary>A height field of cells x cells squares centred on the origin.</summary>
    private static Mesh Terrain(int cells, float size)
    {
        float half = cells * size * 0.5f;
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = x * size - half, pz = z * size - half;
                // Rows run along x, so vertex (x, z) is at z * (cells + 1) + x; the triangles
                // below rely on this order.
                vertices[z * (cells + 1) + x] = new Vector3(px, Height(px, pz), pz);
            }
        var triangles = new List<int>();
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // With 96 cells the first square has a = 0, b = 1, c = 97, d = 98 and gives (0,
                // 97, 1) and (1, 97, 98), both wound the same way.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                triangles.AddRange([a, c, b, b, c, d]);
            }
        var mesh = new Mesh("bench_terrain") { Vertices = vertices, Triangles = triangles.ToArray() };
        mesh.MarkChanged();
        return mesh;
    }
}
