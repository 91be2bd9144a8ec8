/*
 * Measures whole frames, update plus drawing, in a real window for two scenes: 5,000 static parts
 * built in code, and the island held at a fixed view. Run picks the scenes from the prefix, sets
 * up one host for both and loads each scene in turn. Frames does the timing, after warm-up frames
 * that are not recorded. The island is timed first without the interface and then with it, so the
 * overlay must not be attached any earlier.
 */
using System.Diagnostics;
using System.Numerics;
using Thornvale;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Frame times of the window with many static parts (needs an X display; under Xvfb it is the software renderer).</summary>
public static class RenderFigures
{
    public static IEnumerable<(string, double, string)> Run(bool shortMode, string prefix)
    {
        bool parts = "render.static_parts_5000".StartsWith(prefix, StringComparison.Ordinal);
        // The prefix may be shorter or longer than the stem: "render." selects both scenes, while
        // "render.island_frame_p95_ms" still selects the island although it names just one of its
        // figures.
        bool island = "render.island_frame".StartsWith(prefix, StringComparison.Ordinal) || prefix.StartsWith("render.island_frame", StringComparison.Ordinal);
        if (!parts && !island) yield break;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("INFO: render figures skipped: no X display");
            yield break;
        }
        // The island reads and writes a save record and preferences: a data folder of the figures' own.
        using var folder = new BenchDataFolder();
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        using var host = new DesktopHost(content) { Uncapped = true };
        using var ui = new UiOverlay();
        if (parts)
        {
            host.Runtime.Scenes.Register(new CodeScene("Parts", 90, BuildParts));
            host.Runtime.Scenes.LoadNow("Parts");
            var times = Frames(host, 20, shortMode ? 60 : 300);
            yield return ("render.static_parts_5000", Measure.Median(times), "ms");
        }
        if (island)
        {
            host.Runtime.Scenes.LoadNow("Island");
            HoldNoonOverTheForest(host.Runtime.ActiveScene!);
            // The count stays at 300 in short mode too, which leaves about 15 samples above the
            // 95th percentile.
            var times = Frames(host, 30, 300);
            yield return ("render.island_frame_ms", Measure.Median(times), "ms");
            yield return ("render.island_frame_p95_ms", Measure.Percentile(times, 0.95), "ms");
            // The same view as a player sees it, with the interface drawn over the world.
            host.AddOverlay(ui);
            // The second call warms up again, so the first frames with the overlay are not among
            // the samples.
            var withUi = Frames(host, 30, shortMode ? 120 : 300);
            yield return ("render.island_frame_with_ui_ms", Measure.Median(withUi), "ms");
        }
    }

    /// <summary>
    /// Each sample covers one RunFrame and one DrawFrame together. The game step is fixed at 1/60 s
    /// however long the frame really takes, so a slow machine simulates the same game time per
    /// frame as a fast one.
    /// </summary>
    private static List<double> Frames(DesktopHost host, int warmUp, int frames)
    {
        for (int i = 0; i < warmUp; i++) { host.Runtime.RunFrame(1 / 60f); host.DrawFrame(); }
        var times = new List<double>();
        for (int i = 0; i < frames; i++)
        {
            var watch = Stopwatch.StartNew();
            host.Runtime.RunFrame(1 / 60f);
            host.DrawFrame();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    /// <summary>A fixed view over the middle of the forest at noon with no rain: the clock is held by pausing.</summary>
    private static void HoldNoonOverTheForest(Scene scene)
    {
        // The hour is set before the pause, and the frames run at the end of this method are
        // stepped without drawing: 200 steps of 0.1 s, 20 s in all.
        var record = PlayerData.Get();
        if (record != null) record.day_time = 12f;
        var game = TheGame.Get();
        game?.StopRain();
        game?.Pause();
        var camera = scene.FindWithTag("MainCamera")!;
        var rig = camera.GetComponent<TheCamera>();
        // With the rig left enabled, its own updates could move the camera away from the view set
        // below.
        if (rig != null) rig.Enabled = false;
        var forest = new Vector3(4.9f, 9f, 17.7f);
        // The camera ends at (4.9, 31, -12.3), 22 above the target and 30 behind it.
        camera.Transform.Position = forest + new Vector3(0f, 22f, -30f);
        camera.Transform.LookAt(forest);
        // Let the lighting settle on noon before timing.
        for (int i = 0; i < 200; i++) scene.Runtime.RunFrame(0.1f);
    }

    private static void BuildParts(Scene scene)
    {
        var sun = scene.CreateObject("Sun");
        sun.Transform.LocalRotation = MathUtil.FromEuler(50, -30, 0);
        sun.AddComponent(new DirectionalLight());
        var cam = scene.CreateObject("Camera");
        cam.Transform.LocalPosition = new Vector3(0, 45, -75);
        cam.Transform.LocalRotation = MathUtil.FromEuler(35, 0, 0);
        cam.AddComponent<Camera>();
        var ground = scene.CreateObject("Ground");
        ground.Transform.LocalScale = new Vector3(16, 1, 16);
        ground.AddComponent(new MeshRenderer { Mesh = Primitives.Get("plane"), Material = new Material { Color = new Color(0.4f, 0.65f, 0.3f) }, Static = true });
        string[] shapes = ["cube", "sphere", "cone", "cylinder"];
        var materials = Enumerable.Range(0, 8).Select(i => new Material { Color = new Color(0.3f + i * 0.08f, 0.5f, 0.7f - i * 0.05f) }).ToArray();
        // A fixed seed gives the same layout in each run, so frame times can be compared between
        // runs.
        GameRandom.Seed(5);
        for (int i = 0; i < 5000; i++)
        {
            var part = scene.CreateObject($"Part{i}");
            part.Transform.LocalPosition = new Vector3(GameRandom.Range(-70f, 70f), 0.5f, GameRandom.Range(-70f, 70f));
            part.Transform.LocalRotation = MathUtil.FromEuler(0, GameRandom.Range(0f, 360f), 0);
            part.Transform.LocalScale = new Vector3(GameRandom.Range(0.4f, 1.2f));
            // Four shapes and eight materials are both picked from i, so a material always goes
            // with the same shape: materials 0 and 4 are only on cubes. That makes 8 mesh and
            // material pairs of 625 parts each, not 32.
            part.AddComponent(new MeshRenderer { Mesh = Primitives.Get(shapes[i % shapes.Length]), Material = materials[i % 8], Static = true });
        }
    }
}
