using System.Numerics;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// Where the queries look for pieces. Pieces that never moved sit in one tree built when that set changes,
/// moving ones (bodies, things set by position) in a second tree that is refitted as they move and rebuilt
/// every step, meshes in a short list; a query touches only what lies near it. The candidate lists it hands
/// out are its own and are overwritten by the next query, which is fine as one query runs at a time on the
/// main thread.
/// </summary>
internal sealed class PieceIndex
{
    private readonly List<ShapePiece> candidates = new();
    private readonly List<ShapePiece> staticPieces = new();
    private readonly List<ShapePiece> meshPieces = new();
    private readonly List<ShapePiece> movingPieces = new();
    private readonly WideBvh staticTree = new();
    private readonly WideBvh movingTree = new();
    private bool staticDirty;
    private bool movingDirty;  // a moving piece came or went: rebuild before the next query
    private bool movingMoved;  // a moving piece was refitted: rebuild at the next step

    public void PlaceMesh(ShapePiece p)
    {
        if (p.Placement == PiecePlacement.MeshList) return;
        p.Placement = PiecePlacement.MeshList;
        meshPieces.Add(p);
    }

    public void PlaceStatic(ShapePiece p)
    {
        if (p.Placement == PiecePlacement.StaticTree) return;
        p.Placement = PiecePlacement.StaticTree;
        staticPieces.Add(p);
        staticDirty = true;
    }

    /// <summary>Into the moving tree, or its new box into the tree when it is there already.</summary>
    public void PlaceMoving(ShapePiece p)
    {
        if (p.Placement == PiecePlacement.MovingTree)
        {
            movingTree.Refit(p);
            movingMoved = true;
        }
        else AddToMovingTree(p);
    }

    /// <summary>A static piece goes to the moving tree; others stay where they are.</summary>
    public void MakeMoving(ShapePiece p)
    {
        if (p.Placement != PiecePlacement.StaticTree) return;
        Remove(p);
        AddToMovingTree(p);
    }

    private void AddToMovingTree(ShapePiece p)
    {
        if (p.Placement == PiecePlacement.MovingTree) return;
        p.Placement = PiecePlacement.MovingTree;
        movingPieces.Add(p);
        movingDirty = true;
    }

    public void Remove(ShapePiece p)
    {
        switch (p.Placement)
        {
            case PiecePlacement.MeshList:
                meshPieces.Remove(p);
                break;
            case PiecePlacement.StaticTree:
                staticPieces.Remove(p);
                staticDirty = true;
                break;
            case PiecePlacement.MovingTree:
                movingPieces.Remove(p);
                movingTree.Remove(p);
                movingDirty = true;
                break;
        }
        p.Placement = PiecePlacement.None;
    }

    /// <summary>
    /// Builds the trees whose pieces came or went. Tighten also rebuilds a refitted moving tree: it stays
    /// correct but loosens as its pieces wander, and the step starts from a tight one.
    /// </summary>
    public void Build(bool tighten = false)
    {
        if (tighten && movingMoved) movingDirty = true;
        if (staticDirty)
        {
            staticTree.Build(staticPieces);
            staticDirty = false;
        }
        if (movingDirty)
        {
            movingTree.Build(movingPieces);
            movingDirty = false;
            movingMoved = false;
        }
    }

    /// <summary>Every piece whose box meets the given box: meshes, then both trees.</summary>
    public List<ShapePiece> Near(in JBoundingBox box)
    {
        candidates.Clear();
        Build();
        foreach (var m in meshPieces)
            if (PieceOverlap.BoxesTouch(box, m.WorldBoundingBox)) candidates.Add(m);
        staticTree.Query(box.Min.ToV(), box.Max.ToV(), candidates);
        movingTree.Query(box.Min.ToV(), box.Max.ToV(), candidates);
        return candidates;
    }

    /// <summary>Every piece whose box the ray enters within the distance, and every mesh.</summary>
    public List<ShapePiece> AlongRay(in JVector origin, in JVector direction, float maxLambda)
    {
        candidates.Clear();
        Build();
        // A mesh clips the ray to its own box when it is tested.
        candidates.AddRange(meshPieces);
        staticTree.QueryRay(origin.ToV(), direction.ToV(), maxLambda, candidates);
        movingTree.QueryRay(origin.ToV(), direction.ToV(), maxLambda, candidates);
        return candidates;
    }

    /// <summary>The nearest accepted piece along the ray, pruning every node that starts beyond the best hit.</summary>
    public ShapePiece? RayNearest(in JVector origin, in JVector direction, float maxLambda, QueryFilter filter,
        out JVector normal, out float lambda)
    {
        lambda = maxLambda;
        normal = JVector.Zero;
        ShapePiece? best = null;
        // Meshes first: the ground is usually the nearest hit and then cuts the rest of the walk short.
        // A mesh clips the ray to its own box.
        Build();
        foreach (var m in meshPieces)
        {
            if (!filter.Accept(m)) continue;
            if (m.RayCast(origin, direction, lambda, out var mn, out float ml) && ml < lambda)
            {
                lambda = ml;
                normal = mn;
                best = m;
            }
        }
        var treeNormal = Vector3.Zero;
        var tester = new RayTester(filter, origin, direction);
        var lanes = new WideBvh.RayLanes(origin.ToV(), direction.ToV());
        var staticBest = staticTree.RayNearest(lanes, ref lambda, ref treeNormal, ref tester);
        var movingBest = movingTree.RayNearest(lanes, ref lambda, ref treeNormal, ref tester);
        if (movingBest != null || staticBest != null)
        {
            best = movingBest ?? staticBest;
            normal = treeNormal.ToJ();
        }
        return best;
    }

    /// <summary>Drops every piece (the scene is going away) and lets go of the trees' references.</summary>
    public void Clear()
    {
        staticPieces.Clear();
        meshPieces.Clear();
        movingPieces.Clear();
        staticDirty = movingDirty = true;
        Build();
        candidates.Clear();
    }
}
