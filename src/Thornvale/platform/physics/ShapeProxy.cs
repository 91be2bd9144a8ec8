/*
 * Wraps a convex support shape with a world pose so a dynamic tree can hold it and rays and sweeps
 * can test it. Set stores shape and pose together and caches the world box that trees read, so it
 * has to run before the proxy is put in a tree. RayCast picks a closed-form test for spheres,
 * boxes and triangles and leaves other kinds to NarrowPhase, as Sweep does for moving shapes.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>One convex piece of a collider in the dynamic tree: the whole shape, or one triangle of a mesh.</summary>
internal sealed class ShapeProxy : IDynamicTreeProxy, IRayCastable, ISweepTestable
{
    public ShapeProxy(Collider collider) => Collider = collider;

    public Collider Collider { get; }

    public ShapeSupport Support;

    /// <summary>World position and rotation of the support map's frame.</summary>
    public JVector Position;
    /// <summary>
    /// The same rotation in two math types: NarrowPhase takes Orientation, the box and extent code
    /// takes Rotation. Set writes both; changing one alone makes the tests disagree.
    /// </summary>
    public JQuaternion Orientation = JQuaternion.Identity;
    public Quaternion Rotation = Quaternion.Identity;

    public bool InTree;

    public int NodePtr { get; set; }

    public int SetIndex { get; set; } = -1;

    /// <summary>
    /// Reported as zero whatever the collider does, so the tree gets no motion from it.
    /// </summary>
    public JVector Velocity => JVector.Zero;

    /// <summary>
    /// Cached by Set only. Writing Support or the pose fields directly leaves it stale.
    /// </summary>
    public JBoundingBox WorldBoundingBox { get; private set; }

    /// <summary>
    /// The box comes last because ComputeBox reads the fields assigned above it. No tree is told of
    /// the change; that is up to the caller.
    /// </summary>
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
        // Only Position is added to the corners here and in RayTriangle, so a triangle's corners
        // must already be turned to world axes.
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

    /// <summary>
    /// Turns the world axis into the shape's frame, takes the farthest point there and measures it
    /// back along the axis. A box of half size 1 turned 45 degrees about Z gives about 1.414 on X.
    /// ComputeBox mirrors the value for the low side, which relies on symmetry about Position.
    /// </summary>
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
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        switch (Support.Kind)
        {
            case ShapeKind.Sphere: return RaySphere(origin, direction, out normal, out lambda);
            case ShapeKind.Box: return RayBox(origin, direction, out normal, out lambda);
            case ShapeKind.Triangle: return RayTriangle(origin, direction, out normal, out lambda);
            default:
                bool hit = NarrowPhase.RayCast(Support, Orientation, Position, origin, direction, out lambda, out normal);
                return hit && lambda > 0f;
        }
    }

    private bool RaySphere(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        float r = Support.Size.X;
        var m = origin - Position;
        float c = JVector.Dot(m, m) - r * r;
        // A negative c means the origin is inside the sphere.
        if (c < 0f) return false;
        float a = JVector.Dot(direction, direction);
        float b = JVector.Dot(m, direction);
        // From outside, a positive b means the ray is heading away.
        if (b > 0f) return false;
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        // The smaller root is the entry point. With r = 1, m = (-3,0,0) and direction (2,0,0): a =
        // 4, b = -6, c = 8, disc = 4, so lambda = 1.
        lambda = (-b - MathF.Sqrt(disc)) / a;
        normal = m + direction * lambda;
        normal *= 1f / r;
        return true;
    }

    private bool RayBox(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        // Working in the box's own frame turns the test into three axis-aligned slabs; lambda is
        // unaffected by the rotation.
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
            // A ray parallel to this slab can't be divided through: it misses if outside,
            // otherwise the slab sets no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv1 = 1f / di;
            float t1 = (-hi - oi) * inv1, t2 = (hi - oi) * inv1;
            float s = -1f;
            // Moving in the negative direction enters through the positive face, so the times swap
            // and the normal's sign flips.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        // No slab was entered after lambda 0, as when the ray starts on the face it would enter;
        // that counts as a miss.
        if (axis < 0) return false;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, Rotation).ToJ();
        lambda = tMin;
        return true;
    }

    private bool RayTriangle(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        var a = Support.A + Position;
        var e1 = Support.B - Support.A;
        var e2 = Support.C - Support.A;
        var p = JVector.Cross(direction, e2);
        float det = JVector.Dot(e1, p);
        // Near zero when the ray runs parallel to the plane or the triangle has no area; returning
        // here also keeps the division below finite.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = origin - a;
        float u = JVector.Dot(s, p) * invDet;
        // u and v are the hit's weights along e1 and e2; inside means both are at least 0 and
        // their sum at most 1.
        if (u < 0f || u > 1f) return false;
        var q = JVector.Cross(s, e1);
        float v = JVector.Dot(direction, q) * invDet;
        if (v < 0f || u + v > 1f) return false;
        float t = JVector.Dot(e2, q) * invDet;
        if (t <= 0f) return false;
        var n = JVector.Cross(e1, e2);
        n *= 1f / n.Length();
        // Triangles are hit from both sides, so the normal is turned to face the ray.
        if (JVector.Dot(n, direction) > 0f) n = -n;
        normal = n;
        lambda = t;
        return true;
    }

    public bool Sweep<T>(in T support, in JQuaternion orientation, in JVector position, in JVector sweep,
        out JVector pointA, out JVector pointB, out JVector normal, out float lambda) where T : ISupportMappable
    {
        var zero = JVector.Zero;
        // This shape goes first with zero sweep, and the out points are swapped to match: pointA
        // lies on the caller's moving shape, pointB on this one.
        bool hit = NarrowPhase.Sweep(Support, support, Orientation, orientation, Position, position, zero, sweep,
            out pointB, out pointA, out normal, out lambda);
        // Our normal points from this shape towards the moving one.
        return hit;
    }
}
