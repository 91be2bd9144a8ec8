using System.Diagnostics;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Frame times of the window with many static parts (needs an X display; under Xvfb it is the software renderer).</summary>
public static class RenderFigures
{
    public static IEnumerable<(string, double, string)> Run(bool shortMode, string prefix)
    {
        const string name = "render.static_parts_5000";
        if (!name.StartsWith(prefix, StringComparison.Ordinal)) yield break;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine($"INFO: {name} skipped: no X display");
            yield break;
        }
        var times = new List<double>();
        using (var host = new DesktopHost(new FileContentStore(AssetPaths.Root)) { Uncapped = true })
        {
            host.Runtime.Scenes.Register(new CodeScene("Parts", 0, BuildParts));
            host.Runtime.Scenes.LoadNow("Parts");
            for (int i = 0; i < 20; i++) { host.Runtime.RunFrame(1 / 60f); host.DrawFrame(); }
            int frames = shortMode ? 60 : 300;
            for (int i = 0; i < frames; i++)
            {
                var watch = Stopwatch.StartNew();
                host.Runtime.RunFrame(1 / 60f);
                host.DrawFrame();
                times.Add(watch.Elapsed.TotalMilliseconds);
            }
        }
        yield return (name, Measure.Median(times), "ms");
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
        GameRandom.Seed(5);
        for (int i = 0; i < 5000; i++)
        {
            var part = scene.CreateObject($"Part{i}");
            part.Transform.LocalPosition = new Vector3(GameRandom.Range(-70f, 70f), 0.5f, GameRandom.Range(-70f, 70f));
            part.Transform.LocalRotation = MathUtil.FromEuler(0, GameRandom.Range(0f, 360f), 0);
            part.Transform.LocalScale = new Vector3(GameRandom.Range(0.4f, 1.2f));
            part.AddComponent(new MeshRenderer { Mesh = Primitives.Get(shapes[i % shapes.Length]), Material = materials[i % 8], Static = true });
        }
    }
}
