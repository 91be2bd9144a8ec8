using System.Collections.Concurrent;
using System.Numerics;
using Thornvale.Platform;

namespace Thornvale;

/// <summary>Path queries on the scene's navigation grid; every request is answered inside the call that makes it.</summary>
public static class NavMeshTool
{
    private static readonly ConcurrentQueue<(NavMeshToolPath request, Scene scene)> queue = new();

    /// <summary>Queues the request, answers the oldest one at once and calls back with this one.</summary>
    public static void CalculatePath(Scene scene, Vector3 from, Vector3 to, int layerMask, Action<NavMeshToolPath>? callback)
    {
        var request = new NavMeshToolPath { from = from, to = to, layerMask = layerMask };
        queue.Enqueue((request, scene));
        CalculateThread();
        callback?.Invoke(request);
    }

    public static void CalculateThread()
    {
        if (!queue.TryDequeue(out var item)) return;
        var (request, scene) = item;
        var nav = Navigation.Of(scene);
        var result = new NavPath();
        bool ok = nav.IsBaked && nav.CalculatePath(request.from, request.to, request.layerMask, result);
        request.success = ok && result.Status == NavPathStatus.Complete;
        request.path = result.GetCorners();
        request.completed = true;
    }
}
