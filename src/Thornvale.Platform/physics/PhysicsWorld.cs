using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// The physics of one scene: the registered colliders and bodies, the queries and the step. Colliders and
/// bodies register themselves when switched on; their pieces live in a <see cref="PieceIndex"/>, the step
/// hands bodies to a <see cref="BodyMover"/> and trigger contacts to a <see cref="TriggerTracker"/>. Queries
/// and the step allocate nothing once their lists have grown.
/// </summary>
public sealed class PhysicsWorld : ISceneSystem
{
    /// <summary>Every layer but "Ignore Raycast": what a ray cast hits when the caller names no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    /// <summary>Gap kept between a body and what stops it, so the next step starts clear of the surface.</summary>
    public const float SkinWidth = 0.005f;

    private readonly Scene scene;
    private readonly List<ColliderState> colliders = new();
    private readonly List<BodyState> bodies = new();
    private readonly PieceIndex pieces = new();
    private readonly QueryFilter filter;
    private readonly BodyMover mover;
    private readonly TriggerTracker triggerTracker;
    private int nextId;
    private int stamp;
    private int syncedTransformChanges = int.MinValue;

    public PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        filter = new QueryFilter(scene);
        mover = new BodyMover(scene, pieces);
        triggerTracker = new TriggerTracker(scene, pieces);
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
        foreach (var p in s.Pieces) pieces.Remove(p);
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

    // A collider's body changed: the filters cached on pieces must be read again.
    private void BodiesChanged() => scene.FilterChanges++;

    private void Rewrite(ColliderState s)
    {
        var c = s.Owner;
        s.TransformVersion = c.Transform.Version;
        s.Shape = c.Shape;
        if (s.Placed && !s.Moving && s.Body == null) MakeMoving(s);
        s.Placed = true;
        c.WritePieces(s.Pieces);
        var piece = s.Pieces[0];
        if (c is MeshCollider) pieces.PlaceMesh(piece);
        else if (s.Body == null && !s.Moving) pieces.PlaceStatic(piece);
        else pieces.PlaceMoving(piece);
    }

    /// <summary>From the static tree to the moving one, for good.</summary>
    private void MakeMoving(ColliderState s)
    {
        s.Moving = true;
        foreach (var p in s.Pieces) pieces.MakeMoving(p);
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
        pieces.Build(tighten: force);
    }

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
        filter.Set(layerMask, triggers);
        var piece = pieces.RayNearest(origin.ToJ(), direction.ToJ(), MaxLambda(maxDistance), filter, out var normal, out float lambda);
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
        filter.Set(layerMask, triggers);
        float maxLambda = MaxLambda(maxDistance);
        float reach = MathF.Min(maxLambda, 1e7f);
        var o = origin.ToJ();
        var d = direction.ToJ();
        stamp++;
        foreach (var p in pieces.AlongRay(o, d, reach))
        {
            if (!filter.Accept(p)) continue;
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
        filter.Set(layerMask, triggers);
        var box = new JBoundingBox((center - halfExtents).ToJ(), (center + halfExtents).ToJ());
        var query = ShapeSupport.Box(halfExtents.ToJ());
        var pos = center.ToJ();
        var identity = JQuaternion.Identity;
        // Every collider is one piece and each piece is found once, so nothing is listed twice.
        foreach (var p in pieces.Near(box))
        {
            if (!filter.Accept(p)) continue;
            bool touches = p.Support.Kind switch
            {
                ShapeKind.Box when PieceOverlap.IsAxisAligned(p.Rotation) => PieceOverlap.BoxesTouch(box, p.WorldBoundingBox),
                ShapeKind.Box => BoxOverlap.OrientedTouchesAligned(p.Position.ToV(), p.Support.Size.ToV(), p.Rotation, center, halfExtents),
                ShapeKind.Sphere => PieceOverlap.SphereTouchesBox(p.Position.ToV(), p.Support.Size.X, center, halfExtents),
                ShapeKind.Capsule => PieceOverlap.CapsuleTouchesBox(p, center, halfExtents),
                ShapeKind.Mesh => PieceOverlap.MeshTouchesBox(p.Mesh!, center, halfExtents),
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
        filter.Set(layerMask, triggers);
        var e = new Vector3(radius);
        var near = pieces.Near(new JBoundingBox((center - e).ToJ(), (center + e).ToJ()));
        var query = ShapeSupport.Sphere(radius);
        var pos = center.ToJ();
        var identity = JQuaternion.Identity;
        // Every collider is one piece and each piece is found once, so nothing is listed twice.
        foreach (var p in near)
        {
            if (!filter.Accept(p)) continue;
            bool touches = p.Support.Kind switch
            {
                ShapeKind.Sphere => PieceOverlap.SpheresTouch(p.Position.ToV(), p.Support.Size.X, center, radius),
                ShapeKind.Box when PieceOverlap.IsAxisAligned(p.Rotation) =>
                    PieceOverlap.SphereTouchesBox(center, radius, p.Position.ToV(), p.Support.Size.ToV()),
                ShapeKind.Mesh => PieceOverlap.MeshTouchesSphere(p.Mesh!, center, radius),
                ShapeKind.Capsule => PieceOverlap.CapsuleTouchesSphere(p, center, radius),
                _ => NarrowPhase.Overlap(query, p.Support, identity, p.Orientation, pos, p.Position),
            };
            if (!touches) continue;
            results.Add(p.Collider);
        }
        return results.Count;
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
            if (!mover.Move(b, deltaTime)) continue;
            foreach (var c in b.Colliders) if (c.OwnState is { } s) Rewrite(s);
        }
        triggerTracker.Update(colliders);
    }

    public void Unload()
    {
        foreach (var s in colliders)
        {
            s.Registered = false;
            foreach (var p in s.Pieces) pieces.Remove(p);
        }
        pieces.Clear();
        foreach (var b in bodies) b.Registered = false;
        colliders.Clear();
        bodies.Clear();
    }
}
