using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// Moves a body by its velocity for one step: out of solids it was put into first, then swept along the
/// move, sliding along what its solid colliders meet and stopping on the ground.
/// </summary>
internal sealed class BodyMover(Scene scene, PieceIndex pieces)
{
    // A surface whose normal points up at least this much counts as ground.
    private const float GroundNormalY = 0.65f;
    private const int MaxSlides = 4;

    private readonly QueryFilter filter = new(scene);

    /// <summary>Moves the body and updates its velocity and contact flags; true when its position changed.</summary>
    public bool Move(BodyState b, float dt)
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
            if (!Sweep(b, offset, move, out float fraction, out var normal))
            {
                offset += move;
                break;
            }
            if (Vector3.Dot(normal, move) > 0f) normal = -normal;
            var dir = move / len;
            float travel = MathF.Max(0f, fraction * len - PhysicsWorld.SkinWidth);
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
        bool moved = offset != Vector3.Zero;
        if (moved) body.Transform.Position += offset;
        b.SettledPosition = body.Transform.Position;
        return moved;
    }

    /// <summary>The earliest hit of any solid collider of the body moved by the given displacement.</summary>
    private bool Sweep(BodyState b, Vector3 offset, Vector3 move, out float fraction, out Vector3 normal)
    {
        fraction = 1f;
        normal = Vector3.Zero;
        bool found = false;
        filter.Set(Layers.AllMask, QueryTriggers.Ignore, b.Owner);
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
            foreach (var other in pieces.Near(new JBoundingBox(JVector.Min(lo, lo + dir), JVector.Max(hi, hi + dir))))
            {
                if (!filter.Accept(other)) continue;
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
        filter.Set(Layers.AllMask, QueryTriggers.Ignore, b.Owner);
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger || c is MeshCollider || c.OwnState is not { } s || s.Pieces.Count == 0) continue;
            var p = s.Pieces[0];
            for (int pass = 0; pass < 3; pass++)
            {
                var pos = p.Position + offset.ToJ();
                var box = p.WorldBoundingBox;
                var shift = offset.ToJ();
                float deepest = 0f;
                var push = Vector3.Zero;
                foreach (var other in pieces.Near(new JBoundingBox(box.Min + shift, box.Max + shift)))
                {
                    if (!filter.Accept(other)) continue;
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
                    push = -n.ToV() * (depth + PhysicsWorld.SkinWidth);
                }
                if (deepest <= 1e-4f) break;
                offset += push;
            }
        }
        return offset;
    }
}
