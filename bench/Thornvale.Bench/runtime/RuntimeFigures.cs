/*
 * Measures a frame over 10,000 objects with three small components each, and the spawning of 1,000
 * copies of a ten-object template. The same scenes serve two callers: BenchmarkDotNet goes through
 * Setup and the Benchmark methods, while Run builds its own hosts and yields medians. FrameHost
 * and TenPartTemplate hold the shared workload, so a change there moves the results of both.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>Hook dispatch and spawning costs of the runtime.</summary>
[MemoryDiagnoser]
public class RuntimeFigures
{
    private sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void OnUpdate() => Angle += Time.DeltaTime;
    }

    private sealed class Mover : Component
    {
        public Vector3 Offset;
        protected internal override void OnUpdate() => Offset.X += 0.001f;
    }

    /// <summary>
    /// Uses the late hook where the other two use OnUpdate, so a frame dispatches two kinds of
    /// hook: 20,000 updates and 10,000 late updates.
    /// </summary>
    private sealed class Watcher : Component
    {
        public int Frames;
        protected internal override void OnLateUpdate() => Frames++;
    }

    private HeadlessHost frameHost = null!;
    private HeadlessHost spawnHost = null!;
    private Template template = null!;

    public static HeadlessHost FrameHost()
    {
        var host = new HeadlessHost(frameTime: 1f / 60f);
        host.Runtime.Scenes.Register(new CodeScene("Bench", 0, scene =>
        {
            for (int i = 0; i < 10000; i++)
            {
                var o = scene.CreateObject($"O{i}");
                o.AddComponent<Spinner>();
                o.AddComponent<Mover>();
                o.AddComponent<Watcher>();
            }
        }));
        host.Load("Bench");
        // Three frames run before the host is handed out, which keeps first-frame work out of the
        // timings.
        host.Step(3);
        return host;
    }

    /// <summary>
    /// One root with a Spinner and nine cube children, each with a Material of its own, make the
    /// ten objects of a copy.
    /// </summary>
    public static Template TenPartTemplate()
    {
        var root = new SceneObject("Root");
        root.AddComponent<Spinner>();
        for (int i = 0; i < 9; i++)
        {
            var part = new SceneObject($"Part{i}");
            part.AddComponent(new MeshRenderer { Mesh = Primitives.Get("cube"), Material = new Material() });
            part.Transform.LocalPosition = new Vector3(i, 0, 0);
            part.SetParent(root);
        }
        return new Template("TenPart", root);
    }

    [GlobalSetup]
    public void Setup()
    {
        frameHost = FrameHost();
        spawnHost = new HeadlessHost();
        spawnHost.Runtime.Scenes.Register(new CodeScene("Spawn", 0, _ => { }));
        spawnHost.Load("Spawn");
        template = TenPartTemplate();
    }

    [Benchmark]
    public void Frame10000Objects() => frameHost.Step();

    /// <summary>
    /// The clearing is part of this measurement; Run instead passes Clear as the separate before
    /// step.
    /// </summary>
    [Benchmark]
    public void Spawn1000()
    {
        Spawn(spawnHost.Scene, template);
        Clear(spawnHost.Scene);
    }

    private static void Spawn(Scene scene, Template template)
    {
        for (int i = 0; i < 1000; i++) scene.Spawn(template, new Vector3(i, 0, 0), Quaternion.Identity);
    }

    private static void Clear(Scene scene)
    {
        // Loops over a copy, because destroying a root while enumerating the live collection could
        // disturb the loop.
        foreach (var root in scene.Roots.ToArray()) scene.DestroyImmediate(root);
    }

    public static IEnumerable<(string, double, string)> Run(bool shortMode, string prefix)
    {
        // Matches in both directions: "run" and "runtime.spawn" both pass, and either one yields
        // both figures.
        if (!"runtime.".StartsWith(prefix, StringComparison.Ordinal) && !prefix.StartsWith("runtime.", StringComparison.Ordinal)) yield break;
        var host = FrameHost();
        yield return ("runtime.frame_10000_objects", Measure.MedianMs(() => host.Step()), "ms");
        var spawnHost = new HeadlessHost();
        spawnHost.Runtime.Scenes.Register(new CodeScene("Spawn", 0, _ => { }));
        spawnHost.Load("Spawn");
        var template = TenPartTemplate();
        yield return ("runtime.spawn_1000", Measure.MedianMs(() => Spawn(spawnHost.Scene, template), before: () => Clear(spawnHost.Scene)), "ms");
    }
}
