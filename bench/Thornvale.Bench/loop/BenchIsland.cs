using System.Diagnostics;
using Thornvale.Platform;

namespace Thornvale.Bench;

/// <summary>
/// The shipped island on the headless host at 60 frames a second, in a data folder of its own, by default with every
/// world object switched on (the activation range stretched over the whole island). Disposing unloads it, so its
/// objects leave the class-wide registries before the next figures run.
/// </summary>
public sealed class BenchIsland : IDisposable
{
    private readonly BenchDataFolder folder;

    private BenchIsland(BenchDataFolder folder, HeadlessHost host)
    {
        this.folder = folder;
        Host = host;
    }

    public HeadlessHost Host { get; }

    /// <summary>Loads the island; <paramref name="everythingOn"/> false keeps the activation range the player gets.</summary>
    public static BenchIsland Open(bool everythingOn = true)
    {
        var folder = new BenchDataFolder();
        GameAssets.Register();
        var content = new FileContentStore(AssetPaths.Root);
        ContentStore.Current = content;
        var host = new HeadlessHost(frameTime: 1f / 60f, content: content);
        var island = new BenchIsland(folder, host);
        try
        {
            host.Load("Island");
            host.Step(5);
            if (everythingOn) TheRender.Get()!.distance_multiplier = 100f;
        }
        catch
        {
            island.Dispose();
            throw;
        }
        return island;
    }

    /// <summary>The character walks for the warm-up, then the times of the frames, turning now and then so the walk
    /// goes on over open ground rather than into one obstacle.</summary>
    public List<double> WalkFrames(int warm_up, int frames = 300)
    {
        Host.Input.Hold(Key.W);
        Host.Step(warm_up);
        var times = new List<double>(frames);
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            if (i % 100 == 50) { Host.Input.Release(Key.W); Host.Input.Hold(Key.D); }
            if (i % 100 == 70) { Host.Input.Release(Key.D); Host.Input.Hold(Key.W); }
            watch.Restart();
            Host.Step();
            times.Add(watch.Elapsed.TotalMilliseconds);
        }
        return times;
    }

    public void Dispose()
    {
        Host.Runtime.Scenes.UnloadActive();
        folder.Dispose();
    }
}
