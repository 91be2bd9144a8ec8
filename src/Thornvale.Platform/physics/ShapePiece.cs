using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>One piece of a collider as the world's queries see it: the whole convex shape, or a mesh with its triangles.</summary>
internal sealed class ShapePiece
{
    public ShapePiece(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public ShapeSupport Support;

    /// <summary>World position and rotation of the support map's frame.</summary>
    public JVector Position;
    public JQuaternion Orientation = JQuaternion.Identity;
    public Quaternion Rotation = Quaternion.Identity;

    // What queries filter by, read from the collider when the scene's filter count moved: a query then
    // reads only this piece, not the collider, its object and its registration.
    public int FilterVersion = int.MinValue;
    public int Layer;
    public bool IsTrigger;
    public Rigidbody? Body;

    /// <summary>Where the world keeps the piece for its queries.</summary>
    public PiecePlacement Placement;

    /// <summary>The piece's slot in the tree that was last built with it.</summary>
    public int TreeItem = -1;

    /// <summary>The triangles, for a mesh collider's single piece.</summary>
    public MeshShape? Mesh;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public void SetMesh(MeshShape mesh)
    {
        Mesh = mesh;
        Support = new ShapeSupport { Kind = ShapeKind.Mesh };
        Position = JVector.Zero;
        Rotation = Quaternion.Identity;
        Orientation = JQuaternion.Identity;
        WorldBoundingBox = new JBoundingBox(mesh.Min.ToJ(), mesh.Max.ToJ());
    }

    public void Set(in ShapeSupport support, Vector3 position, Quaternion rotation)
    {
        Support = support;
        Position = position.ToJ();
        Rotation = rotation;
        Orientation = rotation.ToJ();
        WorldBoundingBox = ComputeBox();
    }

    private JBoundingBox ComputeBox()
    {
        if (Support.Kind == ShapeKind.Triangle)
        {
            var min = JVector.Min(JVector.Min(Support.A, Support.B), Support.C) + Position;
            var max = JVector.Max(JVector.Max(Support.A, Support.B), Support.C) + Position;
            return new JBoundingBox(min, max);
        }
        // Support points along the world axes give the tight box of any convex shape.
        var e = new JVector(Extent(Vector3.UnitX), Extent(Vector3.UnitY), Extent(Vector3.UnitZ));
        return new JBoundingBox(Position - e, Position + e);
    }

    /// <summary>The world box of any support-mapped shape at a pose.</summary>
    public static void SupportBox<T>(in T support, in JQuaternion orientation, in JVector position, out Vector3 lo, out Vector3 hi)
        where T : ISupportMappable
    {
        var q = new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W);
        var inv = Quaternion.Conjugate(q);
        var p = position.ToV();
        lo = hi = p;
        for (int i = 0; i < 3; i++)
        {
            var axis = Vector3.Zero;
            axis[i] = 1f;
            support.SupportMap(Vector3.Transform(axis, inv).ToJ(), out var up);
            support.SupportMap(Vector3.Transform(-axis, inv).ToJ(), out var down);
            hi[i] = p[i] + Vector3.Dot(Vector3.Transform(up.ToV(), q), axis);
            lo[i] = p[i] + Vector3.Dot(Vector3.Transform(down.ToV(), q), axis);
        }
    }

    private float Extent(Vector3 axis)
    {
        var local = Vector3.Transform(axis, Quaternion.Conjugate(Rotation)).ToJ();
        Support.SupportMap(local, out var p);
        return Vector3.Dot(Vector3.Transform(p.ToV(), Rotation), axis);
    }

    /// <summary>
    /// Ray against the shape; lambda in units of the direction. A ray that starts inside misses, so probes
    /// from inside a body do not report that body.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, float maxLambda, out JVector normal, out float lambda)
    {
        switch (Support.Kind)
        {
            case ShapeKind.Mesh:
                bool meshHit = Mesh!.RayCast(origin.ToV(), direction.ToV(), maxLambda, out var mn, out lambda);
                normal = mn.ToJ();
                return meshHit;
            case ShapeKind.Sphere: return RaySphere(origin, direction, out normal, out lambda);
            case ShapeKind.Box: return RayBox(origin, direction, out normal, out lambda);
            case ShapeKind.Triangle: return RayTriangle(origin, direction, out normal, out lambda);
            default:
                return RayCapsule(origin, direction, out normal, out lambda);
        }
    }

    /// <summary>First entry into the union of the side (within the segment) and the two end balls.</summary>
    private bool RayCapsule(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Support.Size.X, h = Support.Size.Y;
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform((origin - Position).ToV(), inv);
        var d = Vector3.Transform(direction.ToV(), inv);
        float len = d.Length();
        if (len < 1e-12f) return false;
        d /= len;
        var nearest = new Vector3(0, Math.Clamp(o.Y, -h, h), 0);
        if (Vector3.DistanceSquared(o, nearest) < r * r) return false; // starts inside
        float best = float.PositiveInfinity;
        // Side: the infinite cylinder about y, kept where the hit lies between the ends.
        float a = d.X * d.X + d.Z * d.Z;
        if (a > 1e-12f)
        {
            float b = o.X * d.X + o.Z * d.Z;
            float c = o.X * o.X + o.Z * o.Z - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = o.Y + d.Y * t;
                if (t > 0f && y >= -h && y <= h) best = t;
            }
        }
        best = MathF.Min(best, RayBall(o, d, new Vector3(0, h, 0), r));
        best = MathF.Min(best, RayBall(o, d, new Vector3(0, -h, 0), r));
        if (float.IsPositiveInfinity(best)) return false;
        var p = o + d * best;
        var n = Vector3.Normalize(p - new Vector3(0, Math.Clamp(p.Y, -h, h), 0));
        normal = Vector3.Transform(n, Rotation).ToJ();
        lambda = best / len;
        return true;
    }

    private static float RayBall(Vector3 o, Vector3 d, Vector3 center, float r)
    {
        var m = o - center;
        float b = Vector3.Dot(m, d);
        float c = Vector3.Dot(m, m) - r * r;
        if (c > 0f && b > 0f) return float.PositiveInfinity;
        float disc = b * b - c;
        if (disc < 0f) return float.PositiveInfinity;
        float t = -b - MathF.Sqrt(disc);
        return t > 0f ? t : float.PositiveInfinity;
    }

    /// <summary>End points of a capsule's segment in world space.</summary>
    public void CapsuleSegment(out Vector3 a, out Vector3 b)
    {
        var axis = Vector3.Transform(new Vector3(0, Support.Size.Y, 0), Rotation);
        var p = Position.ToV();
        a = p - axis;
        b = p + axis;
    }

    private bool RaySphere(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Support.Size.X;
        var m = origin - Position;
        float c = JVector.Dot(m, m) - r * r;
        if (c < 0f) return false;
        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(m, direction);
        if (b > 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = m + direction * lambda;
        normal *= 1f / r;
        return true;
    }

    private bool RayBox(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var inv = Quaternion.Conjugate(Rotation);
        var o = Vector3.Transform((origin - Position).ToV(), inv);
        var d = Vector3.Transform(direction.ToV(), inv);
        var h = Support.Size.ToV();
        if (MathF.Abs(o.X) < h.X && MathF.Abs(o.Y) < h.Y && MathF.Abs(o.Z) < h.Z) return false;
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], hi = h[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-hi - oi) * inv1, t2 = (hi - oi) * inv1;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (axis < 0) return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, Rotation).ToJ();
        lambda = tMin;
        return true;
    }

    private bool RayTriangle(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        var p = Position.ToV();
        bool hit = MeshShape.RayTriangle(origin.ToV(), direction.ToV(), Support.A.ToV() + p, Support.B.ToV() + p, Support.C.ToV() + p,
            out var n, out lambda);
        normal = n.ToJ();
        return hit;
    }

    /// <summary>
    /// The exact sweep of two upright capsules or spheres; settled is false when the pair is of another kind
    /// or already touching, for the general sweep to decide.
    /// </summary>
    private bool SweepUpright(in ShapeSupport moving, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector normal, out float lambda, out bool settled)
    {
        normal = JVector.Zero;
        lambda = 0f;
        settled = false;
        if (!IsRound(Support.Kind) || !IsRound(moving.Kind) || !UprightSweep.IsUpright(Rotation) ||
            !UprightSweep.IsUpright(new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W)))
            return false;
        bool hit = UprightSweep.Sweep(position.ToV(), HalfLength(moving), moving.Size.X, sweep.ToV(), Position.ToV(),
            HalfLength(Support), Support.Size.X, out lambda, out var n, out bool overlapping);
        if (overlapping) return false;
        settled = true;
        normal = n.ToJ();
        return hit;
    }

    private static bool IsRound(ShapeKind kind) => kind is ShapeKind.Capsule or ShapeKind.Sphere;

    private static float HalfLength(in ShapeSupport s) => s.Kind == ShapeKind.Capsule ? s.Size.Y : 0f;

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        if (Support.Kind == ShapeKind.Mesh)
        {
            Vector3 lo, hi;
            if (support is ShapeSupport round && IsRound(round.Kind) &&
                UprightSweep.IsUpright(new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W)))
            {
                // An upright capsule or ball: its box needs no support points.
                var e = new Vector3(round.Size.X, round.Size.X + HalfLength(round), round.Size.X);
                lo = position.ToV() - e;
                hi = position.ToV() + e;
            }
            else SupportBox(support, orientation, position, out lo, out hi);
            var end = sweep.ToV();
            var visitor = new SweepVisitor<T>(support, orientation, position, sweep) { FacesOnly = true };
            var boxLo = Vector3.Min(lo, lo + end);
            var boxHi = Vector3.Max(hi, hi + end);
            // Face hits first: with the earliest of them most triangles need no general sweep.
            Mesh!.AnyInBox(boxLo, boxHi, ref visitor);
            visitor.FacesOnly = false;
            Mesh.AnyInBox(boxLo, boxHi, ref visitor);
            pointA = visitor.PointA;
            pointB = visitor.PointB;
            normal = visitor.Normal;
            lambda = visitor.Lambda;
            if (float.IsFinite(lambda)) return true;
            lambda = 0f;
            return visitor.Overlapping;
        }
        if (support is ShapeSupport moving)
        {
            bool upright = SweepUpright(moving, orientation, position, sweep, out normal, out lambda, out bool settled);
            if (settled)
            {
                pointA = pointB = position + sweep * lambda;
                return upright;
            }
        }
        var zero = JVector.Zero;
        bool hit = NarrowPhase.Sweep(Support, support, Orientation, orientation, Position, position, zero, sweep,
            out pointB, out pointA, out normal, out lambda);
        // Our normal points from this shape towards the moving one.
        return hit;
    }
}
