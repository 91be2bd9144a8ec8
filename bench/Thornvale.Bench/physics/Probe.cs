/*
 * Times box overlap queries and repeated world syncs against 2,000 sphere colliders scattered over
 * a 200 by 200 plane, then reports candidate, node and cost figures for the same world. Run is an
 * iterator, so each stage runs only as the caller asks for the next figure, and the tree figures
 * are read after all the timing is over.
 */
using System.Numerics;
using Thornvale.Platform;
namespace Thornvale.Bench;
public static class Probe
{
    public static IEnumerable<(string name, double value, string unit)> Run(bool shortMode, string prefix)
    {
        if (!prefix.StartsWith("probe")) yield break;
        // One seeded sequence places the colliders and then the query points, so adding or moving
        // a draw changes the workload.
        GameRandom.Seed(7);
        var host = new HeadlessHost(frameTime: 0.02f);
        host.Runtime.Scenes.Register(new CodeScene("P", 0, scene =>
        {
            for (int i = 0; i < 2000; i++) { var o = scene.CreateObject("o"); o.Transform.Position = new Vector3(GameRandom.Range(0f,200f), 0, GameRandom.Range(0f,200f)); o.AddComponent<SphereCollider>(); }
        }));
        host.Load("P");
        var world = PhysicsWorld.Of(host.Scene);
        var found = new List<Collider>();
        long cand = 0;
        var pts = new Vector3[10000];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector3(GameRandom.Range(0f,200f), 0, GameRandom.Range(0f,200f));
        double best = 1e9;
        // The minimum of 30 repetitions is kept, so slow early passes and interruptions by other
        // work do not raise the figure.
        for (int rep = 0; rep < 30; rep++) {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 10000; i++) { world.OverlapBox(pts[i], Vector3.One, found); cand += world.LastCandidateCount; }
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds); }
        yield return ("probe.spheres_overlap_ms", best, "ms");
        best = 1e9;
        for (int rep = 0; rep < 30; rep++) {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < 10000; i++) { world.Sync(); }
        best = Math.Min(best, sw.Elapsed.TotalMilliseconds); }
        yield return ("probe.sync_ms", best, "ms");
        yield return ("probe.cand", cand / 10000.0, "");
        yield return ("probe.nodes", world.TreeNodeCount, "");
        yield return ("probe.cost", world.TreeCost, "");
    }
}
