using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// The physics of one scene: the queries, the bodies' integration and the trigger contacts. Colliders that never
/// moved sit in one tree built when that set changes, moving ones (bodies, things set by position) in a second
/// tree that is refitted as they move and rebuilt every step, meshes in a short list; every query touches only
/// what lies near it. Colliders and bodies register themselves when switched on. Queries and the step allocate
/// nothing once their lists have grown.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    /// <summary>Every layer but "Ignore Raycast": what a ray cast hits when the caller names no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Gap kept between a body and what stops it, so the next step starts clear of the surface.</summary>
    public const float SkinWidth = 0.005f;

    // A surface whose normal points up at least this much counts as ground.
    private const float GroundNormalY = 0.65f;
    private const int MaxSlides = 4;

    private readonly Scene scene;
    private readonly List<ColliderState> colliders = new();
    private readonly List<BodyState> bodies = new();
    private readonly List<ShapePiece> candidates = new();
    private readonly List<ShapePiece> staticPieces = new();
    private readonly List<ShapePiece> meshPieces = new();
    private readonly List<ShapePiece> movingPieces = new();
    private readonly WideBvh staticTree = new();
    private readonly WideBvh movingTree = new();
    private bool staticDirty;
    private bool movingDirty;  // a moving piece came or went: rebuild before the next query
    private bool movingMoved;  // a moving piece was refitted: rebuild at the next step
    private readonly List<Collider> touchingScratch = new();
    private readonly List<TriggerEvent> events = new();
    private int nextId;
    private int stamp;
    private int syncedTransformChanges = int.MinValue;

    // The filter of the query being run; one query runs at a time on the main thread.
    private int filterMask;
    private QueryTriggers filterTriggers;
    private Rigidbody? filterIgnoreBody;
    private int filterVersion;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
    }

    public Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>The world of the scene, created on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var world = scene.GetSystem<PhysicsWorld>();
        if (world == null)
        {
            world = new PhysicsWorld(scene);
            scene.AddSystem(world);
        }
        return world;
    }

    public Scene Scene => scene;

    public int ColliderCount => colliders.Count;

    public Collider GetCollider(int index) => colliders[index].Owner;

    public int BodyCount => bodies.Count;

    public Rigidbody GetBody(int index) => bodies[index].Owner;

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.OwnState != null) return;
        var s = new ColliderState(c, this, ++nextId) { Registered = true };
        c.State = s;
        s.Body = FindBody(c.Object);
        s.Body?.OwnState!.Colliders.Add(c);
        BodiesChanged();
        Rewrite(s);
        colliders.Add(s);
    }

    internal void Unregister(Collider c)
    {
        var s = c.OwnState;
        if (s == null) return;
        s.Registered = false;
        foreach (var p in s.Pieces) RemovePiece(p);
        s.Body?.State?.Colliders.Remove(c);
        s.Body = null;
        BodiesChanged();
        s.Touching.Clear();
        colliders.Remove(s);
    }

    internal void Register(Rigidbody body)
    {
        if (body.OwnState != null) return;
        var b = new BodyState(body, this) { Registered = true };
        body.State = b;
        bodies.Add(b);
        // Colliders already on the body's objects now move with it.
        foreach (var c in body.Object.GetComponentsInChildren<Collider>())
        {
            var s = c.OwnState;
            if (s == null || FindBody(c.Object) != body) continue;
            s.Body?.State?.Colliders.Remove(s.Owner);
            s.Body = body;
            b.Colliders.Add(s.Owner);
            MakeMoving(s);
        }
        BodiesChanged();
    }

    internal void Unregister(Rigidbody body)
    {
        var b = body.OwnState;
        if (b == null) return;
        b.Registered = false;
        bodies.Remove(b);
        foreach (var c in b.Colliders)
        {
            var s = c.OwnState;
            if (s == null) continue;
            s.Body = FindBody(c.Object);
            s.Body?.OwnState!.Colliders.Add(c);
            s.Moving = true;
        }
        b.Colliders.Clear();
        BodiesChanged();
    }

    private static Rigidbody? FindBody(SceneObject? obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.OwnState != null) return rb;
        }
        return null;
    }

    private void Rewrite(ColliderState s)
    {
        var c = s.Owner;
        s.TransformVersion = c.Transform.Version;
        s.Shape = c.Shape;
        if (s.Placed && !s.Moving && s.Body == null) MakeMoving(s);
        s.Placed = true;
        c.WritePieces(s.Pieces);
        var piece = s.Pieces[0];
        if (c is MeshCollider)
        {
            if (piece.Placement != PiecePlacement.MeshList)
            {
                piece.Placement = PiecePlacement.MeshList;
                meshPieces.Add(piece);
            }
            return;
        }
        if (s.Body == null && !s.Moving)
        {
            if (piece.Placement != PiecePlacement.StaticTree)
            {
                piece.Placement = PiecePlacement.StaticTree;
                staticPieces.Add(piece);
                staticDirty = true;
            }
        }
        else if (piece.Placement == PiecePlacement.MovingTree)
        {
            movingTree.Refit(piece);
            movingMoved = true;
        }
        else AddToTree(piece);
    }

    /// <summary>From the static tree to the moving one, for good.</summary>
    private void MakeMoving(ColliderState s)
    {
        s.Moving = true;
        foreach (var p in s.Pieces)
        {
            if (p.Placement != PiecePlacement.StaticTree) continue;
            RemovePiece(p);
            AddToTree(p);
        }
    }

    private void RemovePiece(ShapePiece p)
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

    private void AddToTree(ShapePiece p)
    {
        if (p.Placement == PiecePlacement.MovingTree) return;
        p.Placement = PiecePlacement.MovingTree;
        movingPieces.Add(p);
        movingDirty = true;
    }

    /// <summary>Re-reads the poses of colliders whose objects moved (only when anything in the scene moved).</summary>
    internal void Sync(bool force = false)
    {
        int changes = scene.TransformChanges;
        if (force || changes != syncedTransformChanges)
        {
            syncedTransformChanges = changes;
            // Between steps only poses are compared (cheap enough to run after every move); changed shape
            // settings are picked up by the step's full pass.
            for (int i = 0; i < colliders.Count; i++)
            {
                var s = colliders[i];
                if (s.Transform.Version != s.TransformVersion || (force && !s.Owner.Shape.Same(s.Shape))) Rewrite(s);
            }
        }
        // A refitted tree stays correct but loosens as its pieces wander; the step starts from a tight one.
        if (force && movingMoved) movingDirty = true;
        BuildTrees();
    }

    private void BuildTrees()
    {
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

    // ---- filters ----

    private void SetFilter(int mask, QueryTriggers triggers, Rigidbody? ignoreBody = null)
    {
        filterMask = mask;
        filterTriggers = triggers;
        filterIgnoreBody = ignoreBody;
        filterVersion = scene.FilterChanges;
    }

    internal bool Accept(ShapePiece p)
    {
        if (p.FilterVersion != filterVersion) ReadFilter(p);
        if ((filterMask & (1 << p.Layer)) == 0) return false;
        if (p.IsTrigger && filterTriggers == QueryTriggers.Ignore) return false;
        if (p.Body != null && p.Body == filterIgnoreBody) return false;
        return true;
    }

    private void ReadFilter(ShapePiece p)
    {
        var c = p.Collider;
        p.Layer = c.Object.Layer;
        p.IsTrigger = c.IsTrigger;
        p.Body = c.State!.Body;
        p.FilterVersion = filterVersion;
    }

    // A collider's body changed: cached filters must be read again.
    private void BodiesChanged() => scene.FilterChanges++;

    private bool FirstSighting(Collider c)
    {
        var s = c.State!;
        if (s.Stamp == stamp) return false;
        s.Stamp = stamp;
        return true;
    }

    // ---- ray casts ----

    /// <summary>The nearest collider along the ray within the distance (a hit at exactly the distance counts).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        Sync();
        SetFilter(layerMask, triggers);
        var piece = RayNearest(origin.ToJ(), direction.ToJ(), MaxLambda(maxDistance), out var normal, out float lambda);
        if (piece == null) return false;
        hit = new RaycastHit
        {
            Point = origin + direction * lambda,
            Normal = normal.ToV(),
            Distance = lambda,
            Collider = piece.Collider,
        };
        return true;
    }

    /// <summary>The nearest accepted shape along the ray, pruning every node that starts beyond the best hit.</summary>
    private ShapePiece? RayNearest(in JVector origin, in JVector direction, float maxLambda, out JVector normal, out float lambda)
    {
        lambda = maxLambda;
        normal = JVector.Zero;
        ShapePiece? best = null;
        // Meshes first: the ground is usually the nearest hit and then cuts the rest of the walk short.
        // A mesh clips the ray to its own box.
        BuildTrees();
        foreach (var m in meshPieces)
        {
            if (!Accept(m)) continue;
            if (m.RayCast(origin, direction, lambda, out var mn, out float ml) && ml < lambda)
            {
                lambda = ml;
                normal = mn;
                best = m;
            }
        }
        var treeNormal = Vector3.Zero;
        var tester = new RayTester(this, origin, direction);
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

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask, triggers);

    /// <summary>Whether anything lies along the ray within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, triggers);

    /// <summary>
    /// Every collider along the ray within the distance, nearest first, one hit per collider (its nearest),
    /// into the caller's list, which is cleared first. Returns the count.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Include)
    {
        results.Clear();
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        Sync();
        SetFilter(layerMask, triggers);
        float maxLambda = MaxLambda(maxDistance);
        float reach = MathF.Min(maxLambda, 1e7f);
        var o = origin.ToJ();
        var d = direction.ToJ();
        CollectAlongRay(o, d, reach);
        stamp++;
        foreach (var p in candidates)
        {
            if (!Accept(p)) continue;
            if (!p.RayCast(o, d, maxLambda, out var normal, out float lambda) || lambda >= maxLambda) continue;
            var hit = new RaycastHit { Point = origin + direction * lambda, Normal = normal.ToV(), Distance = lambda, Collider = p.Collider };
            var s = p.Collider.State!;
            if (FirstSighting(p.Collider))
            {
                s.Slot = results.Count;
                results.Add(hit);
            }
            else if (lambda < results[s.Slot].Distance) results[s.Slot] = hit;
        }
        SortByDistance(results);
        return results.Count;
    }

    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers triggers = QueryTriggers.Include) =>
        RaycastAll(ray.Origin, ray.Direction, results, maxDistance, layerMask, triggers);

    private static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance >= 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        direction /= len;
        return true;
    }

    // The tree's bound is exclusive; a surface at exactly the range still counts.
    private static float MaxLambda(float maxDistance) =>
        float.IsPositiveInfinity(maxDistance) ? float.PositiveInfinity : maxDistance + 1e-5f + maxDistance * 1e-6f;

    // ---- overlaps ----

    /// <summary>Colliders touching the axis-aligned box (no rotation), into the caller's list (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, List<Collider> results, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Include)
    {
        results.Clear();
        halfExtents = Vector3.Max(Collider.Abs(halfExtents), new Vector3(Collider.MinSize));
        Sync();
        SetFilter(layerMask, triggers);
        var box = new JBoundingBox((center - halfExtents).ToJ(), (center + halfExtents).ToJ());
        CollectCandidates(box);
        var query = ShapeSupport.Box(halfExtents.ToJ());
        var pos = center.ToJ();
        var identity = JQuaternion.Identity;
        // Every collider is one piece and each piece is found once, so nothing is listed twice.
        foreach (var p in candidates)
        {
            if (!Accept(p)) continue;
            bool touches = p.Support.Kind switch
            {
                ShapeKind.Box when IsAxisAligned(p.Rotation) => BoxesTouch(box, p.WorldBoundingBox),
                ShapeKind.Box => BoxOverlap.OrientedTouchesAligned(p.Position.ToV(), p.Support.Size.ToV(), p.Rotation, center, halfExtents),
                ShapeKind.Sphere => SphereTouchesBox(p.Position.ToV(), p.Support.Size.X, center, halfExtents),
                ShapeKind.Capsule => CapsuleTouchesBox(p, center, halfExtents),
                ShapeKind.Mesh => MeshTouchesBox(p.Mesh!, center, halfExtents),
                _ => NarrowPhase.Overlap(query, p.Support, identity, p.Orientation, pos, p.Position),
            };
            if (!touches) continue;
            results.Add(p.Collider);
        }
        return results.Count;
    }

    /// <summary>Colliders touching the sphere, into the caller's list (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllMask,
        QueryTriggers triggers = QueryTriggers.Include)
    {
        results.Clear();
        radius = MathF.Max(MathF.Abs(radius), Collider.MinSize);
        Sync();
        SetFilter(layerMask, triggers);
        var e = new Vector3(radius);
        CollectCandidates(new JBoundingBox((center - e).ToJ(), (center + e).ToJ()));
        var query = ShapeSupport.Sphere(radius);
        var pos = center.ToJ();
        var identity = JQuaternion.Identity;
        // Every collider is one piece and each piece is found once, so nothing is listed twice.
        foreach (var p in candidates)
        {
            if (!Accept(p)) continue;
            bool touches = p.Support.Kind switch
            {
                ShapeKind.Sphere => Vector3.DistanceSquared(p.Position.ToV(), center) <= Square(radius + p.Support.Size.X),
                ShapeKind.Box when IsAxisAligned(p.Rotation) => SphereTouchesBox(center, radius, p.Position.ToV(), p.Support.Size.ToV()),
                ShapeKind.Mesh => MeshTouchesSphere(p.Mesh!, center, radius),
                ShapeKind.Capsule => CapsuleTouchesSphere(p, center, radius),
                _ => NarrowPhase.Overlap(query, p.Support, identity, p.Orientation, pos, p.Position),
            };
            if (!touches) continue;
            results.Add(p.Collider);
        }
        return results.Count;
    }

    // Every piece whose box meets the given box: meshes, then both trees.
    private void CollectCandidates(in JBoundingBox box)
    {
        candidates.Clear();
        BuildTrees();
        foreach (var m in meshPieces)
            if (BoxesTouch(box, m.WorldBoundingBox)) candidates.Add(m);
        staticTree.Query(box.Min.ToV(), box.Max.ToV(), candidates);
        movingTree.Query(box.Min.ToV(), box.Max.ToV(), candidates);
    }

    private void CollectAlongRay(in JVector origin, in JVector direction, float maxLambda)
    {
        candidates.Clear();
        BuildTrees();
        // A mesh clips the ray to its own box when it is tested.
        candidates.AddRange(meshPieces);
        staticTree.QueryRay(origin.ToV(), direction.ToV(), maxLambda, candidates);
        movingTree.QueryRay(origin.ToV(), direction.ToV(), maxLambda, candidates);
    }

    private static void SortByDistance(List<RaycastHit> hits)
    {
        // Insertion sort: few hits per ray, and the library sort allocates a comparison delegate.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    private static float Square(float v) => v * v;

    private static bool CapsuleTouchesSphere(ShapePiece p, Vector3 center, float radius)
    {
        p.CapsuleSegment(out var a, out var b);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(center - a, ab) / len2, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(a + ab * t, center) <= Square(radius + p.Support.Size.X);
    }

    private static bool CapsuleTouchesBox(ShapePiece p, Vector3 center, Vector3 half)
    {
        p.CapsuleSegment(out var a, out var b);
        return BoxOverlap.CapsuleTouchesAligned(a, b, p.Support.Size.X, center, half);
    }

    private static bool MeshTouchesBox(MeshShape mesh, Vector3 center, Vector3 half)
    {
        var v = new BoxVisitor(center, half);
        return mesh.AnyInBox(center - half, center + half, ref v);
    }

    private static bool MeshTouchesSphere(MeshShape mesh, Vector3 center, float radius)
    {
        var v = new SphereVisitor(center, radius);
        var e = new Vector3(radius);
        return mesh.AnyInBox(center - e, center + e, ref v);
    }

    /// <summary>Whether two pieces touch: convex pairs by the narrow phase, a mesh by its nearby triangles.</summary>
    private static bool PiecesTouch(ShapePiece a, ShapePiece b)
    {
        if (a.Support.Kind == ShapeKind.Mesh && b.Support.Kind == ShapeKind.Mesh) return false;
        if (b.Support.Kind == ShapeKind.Mesh) (a, b) = (b, a);
        if (a.Support.Kind == ShapeKind.Mesh)
        {
            var box = b.WorldBoundingBox;
            var v = new ConvexVisitor(b.Support, b.Orientation, b.Position);
            return a.Mesh!.AnyInBox(box.Min.ToV(), box.Max.ToV(), ref v);
        }
        return NarrowPhase.Overlap(a.Support, b.Support, a.Orientation, b.Orientation, a.Position, b.Position);
    }

    private static bool IsAxisAligned(Quaternion q) =>
        MathF.Abs(q.X) < 1e-6f && MathF.Abs(q.Y) < 1e-6f && MathF.Abs(q.Z) < 1e-6f;

    private static bool BoxesTouch(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y &&
        a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    private static bool SphereTouchesBox(Vector3 center, float radius, Vector3 boxCenter, Vector3 half)
    {
        var closest = Vector3.Clamp(center, boxCenter - half, boxCenter + half);
        return Vector3.DistanceSquared(closest, center) <= radius * radius;
    }

    // ---- the step ----

    public void FixedStep(float deltaTime)
    {
        Sync(force: true);
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var body = b.Owner;
            body.IsGrounded = false;
            body.HadContact = false;
            if (body.IsKinematic || !body.IsActiveAndEnabled) continue;
            if (body.UseGravity) body.Velocity += Gravity * deltaTime;
            MoveBody(b, deltaTime);
        }
        UpdateTriggers();
    }

    private void MoveBody(BodyState b, float dt)
    {
        var body = b.Owner;
        var offset = Vector3.Zero;
        if (b.CheckOverlap || body.Transform.Position != b.SettledPosition) offset = Depenetrate(b);
        b.CheckOverlap = false;
        var velocity = body.Velocity;
        var move = velocity * dt;
        for (int iteration = 0; iteration < MaxSlides; iteration++)
        {
            float len = move.Length();
            if (len < 1e-7f) break;
            if (!SweepBody(b, offset, move, out float fraction, out var normal))
            {
                offset += move;
                break;
            }
            if (Vector3.Dot(normal, move) > 0f) normal = -normal;
            var dir = move / len;
            float travel = MathF.Max(0f, fraction * len - SkinWidth);
            offset += dir * travel;
            body.HadContact = true;
            var rest = move - dir * travel;
            if (normal.Y >= GroundNormalY)
            {
                // Ground holds the body: falling stops there instead of sliding down the slope.
                body.IsGrounded = true;
                if (rest.Y < 0f) rest.Y = 0f;
                if (velocity.Y < 0f) velocity.Y = 0f;
            }
            // Slide: keep what runs along the surface.
            float restInto = Vector3.Dot(rest, normal);
            move = restInto < 0f ? rest - normal * restInto : rest;
            float into = Vector3.Dot(velocity, normal);
            if (into < 0f) velocity -= normal * into;
        }
        body.Velocity = velocity;
        if (offset != Vector3.Zero)
        {
            body.Transform.Position += offset;
            foreach (var c in b.Colliders) if (c.OwnState is { } s) Rewrite(s);
        }
        b.SettledPosition = body.Transform.Position;
    }

    /// <summary>The earliest hit of any solid collider of the body moved by the given displacement.</summary>
    private bool SweepBody(BodyState b, Vector3 offset, Vector3 move, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        bool found = false;
        SetFilter(Layers.AllMask, QueryTriggers.Ignore, b.Owner);
        var dir = move.ToJ();
        var shift = offset.ToJ();
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger || c is MeshCollider || c.OwnState is not { } s || s.Pieces.Count == 0) continue;
            var p = s.Pieces[0];
            var start = p.Position + shift;
            var box = p.WorldBoundingBox;
            var lo = box.Min + shift;
            var hi = box.Max + shift;
            CollectCandidates(new JBoundingBox(JVector.Min(lo, lo + dir), JVector.Max(hi, hi + dir)));
            foreach (var other in candidates)
            {
                if (!Accept(other)) continue;
                if (!other.Sweep(p.Support, p.Orientation, start, dir, out _, out _, out var n, out float lambda)) continue;
                // Zero means already touching: the next step pushes the body out, a sweep must not stop on it.
                if (!(lambda > 0f))
                {
                    b.CheckOverlap = true;
                    continue;
                }
                if (lambda >= fraction) continue;
                fraction = lambda;
                normal = n.ToV();
                found = true;
            }
        }
        if (found)
        {
            float len = normal.Length();
            normal = len > 1e-9f ? normal / len : -Vector3.Normalize(move);
        }
        return found;
    }

    /// <summary>Pushes the body out of solids it was put into (a sunk animal, a body spawned inside a wall).</summary>
    private Vector3 Depenetrate(BodyState b)
    {
        var offset = Vector3.Zero;
        SetFilter(Layers.AllMask, QueryTriggers.Ignore, b.Owner);
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger || c is MeshCollider || c.OwnState is not { } s || s.Pieces.Count == 0) continue;
            var p = s.Pieces[0];
            for (int pass = 0; pass < 3; pass++)
            {
                var pos = p.Position + offset.ToJ();
                var box = p.WorldBoundingBox;
                var shift = offset.ToJ();
                CollectCandidates(new JBoundingBox(box.Min + shift, box.Max + shift));
                float deepest = 0f;
                var push = Vector3.Zero;
                foreach (var other in candidates)
                {
                    if (!Accept(other)) continue;
                    float depth;
                    JVector n;
                    if (other.Support.Kind == ShapeKind.Mesh)
                    {
                        var v = new PenetrationVisitor(p.Support, p.Orientation, pos);
                        other.Mesh!.AnyInBox((box.Min + shift).ToV(), (box.Max + shift).ToV(), ref v);
                        depth = v.Depth;
                        n = v.Normal;
                    }
                    else if (!NarrowPhase.MprEpa(p.Support, other.Support, p.Orientation, other.Orientation, pos, other.Position,
                                 out _, out _, out n, out depth))
                        continue;
                    if (depth <= deepest) continue;
                    deepest = depth;
                    // The normal separates the other shape when it moves along it; we move the other way.
                    push = -n.ToV() * (depth + SkinWidth);
                }
                if (deepest <= 1e-4f) break;
                offset += push;
            }
        }
        return offset;
    }

    // ---- triggers ----

    private void UpdateTriggers()
    {
        events.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i];
            var c = s.Owner;
            if (!c.IsTrigger)
            {
                s.HasLastPosition = false;
                if (s.Touching.Count > 0) EndAll(s);
                continue;
            }
            FindTouching(s, touchingScratch);
            foreach (var other in touchingScratch)
                if (!s.Touching.Contains(other)) events.Add(new TriggerEvent(c, other, true));
            foreach (var other in s.Touching)
                if (other.OwnState != null && !touchingScratch.Contains(other)) events.Add(new TriggerEvent(c, other, false));
            s.Touching.Clear();
            s.Touching.AddRange(touchingScratch);
            s.LastPosition = c.WorldCenter;
            s.HasLastPosition = true;
        }
        for (int i = 0; i < events.Count; i++) Deliver(events[i]);
        events.Clear();
    }

    private void EndAll(ColliderState s)
    {
        foreach (var other in s.Touching)
            if (other.OwnState != null) events.Add(new TriggerEvent(s.Owner, other, false));
        s.Touching.Clear();
    }

    /// <summary>
    /// Colliders touching this trigger now, or passed through since the last step when the trigger moved
    /// (a fast projectile must not skip a thin target between two steps).
    /// </summary>
    private void FindTouching(ColliderState s, List<Collider> result)
    {
        result.Clear();
        var c = s.Owner;
        var move = s.HasLastPosition ? c.WorldCenter - s.LastPosition : Vector3.Zero;
        bool moved = move.LengthSquared() > 1e-8f;
        var jMove = move.ToJ();
        SetFilter(Layers.AllMask, QueryTriggers.Include);
        foreach (var own in s.Pieces)
        {
            var box = own.WorldBoundingBox;
            if (moved)
            {
                var back = new JBoundingBox(box.Min - jMove, box.Max - jMove);
                box = new JBoundingBox(JVector.Min(box.Min, back.Min), JVector.Max(box.Max, back.Max));
            }
            CollectCandidates(box);
            foreach (var p in candidates)
            {
                var other = p.Collider;
                var os = other.State!;
                if (other == c || other.Object == c.Object) continue;
                if (s.Body != null && os.Body == s.Body) continue;
                // A pair of triggers is kept by the one registered first, so it is reported once.
                if (other.IsTrigger && os.Id < s.Id) continue;
                if (result.Contains(other)) continue;
                bool touches = PiecesTouch(own, p);
                if (!touches && moved && own.Support.Kind != ShapeKind.Mesh)
                {
                    var start = own.Position - jMove;
                    touches = p.Sweep(own.Support, own.Orientation, start, jMove, out _, out _, out _, out float lambda) && lambda <= 1f;
                }
                if (touches) result.Add(other);
            }
        }
    }

    private void Deliver(TriggerEvent e)
    {
        if (e.Trigger.OwnState == null || e.Other.OwnState == null) return;
        Notify(e.Trigger, e.Other, e.Enter);
        if (e.Trigger.OwnState == null || e.Other.OwnState == null) return;
        Notify(e.Other, e.Trigger, e.Enter);
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        NotifyObject(self.Object, other, enter);
        var body = self.AttachedBody;
        if (body != null && body.Object != self.Object) NotifyObject(body.Object, other, enter);
    }

    private void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        int count = components.Count;
        for (int i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || !components[i].IsActiveAndEnabled) continue;
            try
            {
                if (enter) listener.OnTriggerEnter(other);
                else listener.OnTriggerExit(other);
            }
            catch (Exception ex)
            {
                scene.ReportError(components[i], enter ? "trigger entered" : "trigger left", ex);
            }
        }
    }

    public void Unload()
    {
        foreach (var s in colliders)
        {
            s.Registered = false;
            foreach (var p in s.Pieces) RemovePiece(p);
        }
        staticPieces.Clear();
        meshPieces.Clear();
        movingPieces.Clear();
        staticDirty = movingDirty = true;
        BuildTrees();
        foreach (var b in bodies) b.Registered = false;
        colliders.Clear();
        bodies.Clear();
        candidates.Clear();
    }
}
