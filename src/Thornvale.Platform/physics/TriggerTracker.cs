/*
 * Compares each trigger's current contacts with the Touching list kept in its ColliderState and
 * queues the differences as events. Update runs in two phases: it first scans all the colliders
 * through FindTouching, which draws candidates from the piece index, and then hands the queue to
 * Deliver, which tells both sides. The remembered contacts and last position carry over from one
 * Update to the next, so a step's result depends on the step before.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Thornvale.Platform;

/// <summary>
/// Which colliders touch each trigger, step by step, and the enter and exit calls when that changes. The
/// calls go out after every trigger has been looked at, so a listener that moves or removes things cannot
/// upset the pass.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Scene scene;
    private readonly PieceIndex pieces;
    private readonly QueryFilter filter;
    /// <summary>
    /// Reused for each trigger, so its contents hold only until the next FindTouching call.
    /// </summary>
    private readonly List<Collider> touchingScratch = new();
    private readonly List<TriggerEvent> events = new();

    public TriggerTracker(Scene scene, PieceIndex pieces)
    {
        this.scene = scene;
        this.pieces = pieces;
        filter = new QueryFilter(scene);
    }

    public void Update(List<ColliderState> colliders)
    {
        events.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var s = colliders[i];
            var c = s.Owner;
            if (!c.IsTrigger)
            {
                // Should the collider become a trigger again, its first step then does not sweep
                // from an outdated position.
                s.HasLastPosition = false;
                if (s.Touching.Count > 0) EndAll(s);
                continue;
            }
            FindTouching(s, touchingScratch);
            // Both comparisons need the previous contacts, so s.Touching may be overwritten only
            // after them.
            foreach (var other in touchingScratch)
                if (!s.Touching.Contains(other)) events.Add(new TriggerEvent(c, other, true));
            // A collider that has lost its state is dropped from the list without an exit call.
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
        // Without a last position the move is zero, so a new trigger is tested only where it
        // stands.
        var move = s.HasLastPosition ? c.WorldCenter - s.LastPosition : Vector3.Zero;
        bool moved = move.LengthSquared() > 1e-8f;
        var jMove = move.ToJ();
        filter.Set(Layers.AllMask, QueryTriggers.Include);
        foreach (var own in s.Pieces)
        {
            var box = own.WorldBoundingBox;
            if (moved)
            {
                // The box where the piece stood before the move; the union covers the path. A box
                // from 9 to 11 on x after a move of 10 gives -1 to 11.
                var back = new JBoundingBox(box.Min - jMove, box.Max - jMove);
                box = new JBoundingBox(JVector.Min(box.Min, back.Min), JVector.Max(box.Max, back.Max));
            }
            foreach (var p in pieces.Near(box))
            {
                var other = p.Collider;
                var os = other.State!;
                if (other == c || other.Object == c.Object) continue;
                // Null bodies are not treated as a match, or two bodiless colliders would ignore
                // each other.
                if (s.Body != null && os.Body == s.Body) continue;
                // A pair of triggers is kept by the one registered first, so it is reported once.
                if (other.IsTrigger && os.Id < s.Id) continue;
                // A collider can have several pieces; one touching piece is enough to list it.
                if (result.Contains(other)) continue;
                bool touches = PieceOverlap.PiecesTouch(own, p);
                // The cheaper overlap at the end pose goes first. A mesh trigger gets no sweep, as
                // the sweep needs a support map for the moving shape.
                if (!touches && moved && own.Support.Kind != ShapeKind.Mesh)
                {
                    var start = own.Position - jMove;
                    // Lambda is the share of the move, so a hit at 1.2 lies beyond this step's end
                    // and is refused. The sweep uses the present rotation throughout.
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
        // Listeners called by the first Notify may have removed either collider, so the check is
        // repeated before the other side is told.
        if (e.Trigger.OwnState == null || e.Other.OwnState == null) return;
        Notify(e.Other, e.Trigger, e.Enter);
    }

    private void Notify(Collider self, Collider other, bool enter)
    {
        NotifyObject(self.Object, other, enter);
        var body = self.AttachedBody;
        // The body can sit on another object than its collider; when it is the same object, a
        // second call would notify its listeners twice.
        if (body != null && body.Object != self.Object) NotifyObject(body.Object, other, enter);
    }

    private void NotifyObject(SceneObject obj, Collider other, bool enter)
    {
        var components = obj.Components;
        int count = components.Count;
        // The count is taken up front so components appended by a listener are not called for this
        // event, while the second bound guards against the list shrinking.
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
                // Catching per listener lets the remaining listeners and events go ahead after one
                // fails.
                scene.ReportError(components[i], enter ? "trigger entered" : "trigger left", ex);
            }
        }
    }
}
