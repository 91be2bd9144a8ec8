/*
 * Each routine is a stack of enumerators, and Step advances the top one until it yields a wait,
 * which is recorded on the Routine itself. Resume is called twice per scene frame, once after the
 * update hooks and once at the end of the frame, and steps the routines that Ready lets through.
 * Stopping only sets IsDone; the entry leaves the list in the sweep that ends Resume, or in Clear.
 */
using System.Collections;

namespace Thornvale.Platform;

/// <summary>Runs waiting routines on the main thread at fixed places of the frame.</summary>
public sealed class RoutineRunner
{
    private readonly FrameClock clock;
    private readonly List<Routine> running = new();
    private readonly Action<Component, string, Exception> onError;

    internal RoutineRunner(FrameClock clock, Action<Component, string, Exception> onError)
    {
        this.clock = clock;
        this.onError = onError;
    }

    /// <summary>
    /// Includes routines that are done but not yet swept out by Resume.
    /// </summary>
    public int Count => running.Count;

    /// <summary>Runs the routine at once up to its first wait, as the caller expects.</summary>
    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        // The routine returned here is already done, so another routine that yields it carries on
        // without waiting.
        if (owner.Object == null || !owner.Object.ActiveInHierarchy || owner.IsDestroyed)
        {
            routine.IsDone = true; // a switched-off object runs no routines
            return routine;
        }
        // Listed before its first step, so a StopAll made from inside that step finds it too.
        running.Add(routine);
        Step(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        // Only flagged, because removing it here would shift the entries while Resume walks the
        // list by index.
        routine.IsDone = true;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.Owner == owner) r.IsDone = true;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var r in running) if (r.Owner.Object == obj) r.IsDone = true;
    }

    /// <summary>Resumes routines whose wait is over. End-of-frame waits only resume in the end-of-frame pass.</summary>
    internal void Resume(bool endOfFrame)
    {
        // Routines started during this pass are appended past this count. Start has already run
        // them to their first wait, so they are first considered in a later pass.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = running[i];
            if (r.IsDone) continue;
            if (endOfFrame != r.AtEndOfFrame) continue;
            if (!Ready(r)) continue;
            Step(r);
        }
        running.RemoveAll(r => r.IsDone);
    }

    private bool Ready(Routine r)
    {
        // A wait lasts at least until the next frame: one made in frame 10 is not ready before
        // frame 11, even with a duration of zero. End-of-frame waits are exempt, so they can
        // resume at the end of the same frame.
        if (!r.AtEndOfFrame && clock.FrameCount <= r.YieldFrame) return false;
        // A stopped or failed routine counts as done as well, so whoever waits for it goes on.
        if (r.Awaited != null) return r.Awaited.IsDone;
        if (r.Condition != null)
        {
            try { return r.Condition(); }
            catch (Exception e) { onError(r.Owner, "wait condition", e); r.IsDone = true; return false; }
        }
        double now = r.ResumeOnRealTime ? clock.RealTimeSinceStartup : clock.Time;
        // The tolerance absorbs rounding in the summed time, which could otherwise delay a wait by
        // a frame.
        return now + FrameClock.Tolerance >= r.ResumeAt;
    }

    private void Step(Routine r)
    {
        // Clears the previous wait first, since Ready checks these fields in turn and a leftover
        // condition would hide a new timed wait.
        r.Awaited = null;
        r.Condition = null;
        r.AtEndOfFrame = false;
        r.ResumeOnRealTime = false;
        r.ResumeAt = 0;
        r.YieldFrame = clock.FrameCount;
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                onError(r.Owner, "routine", e);
                r.IsDone = true;
                return;
            }
            if (r.IsDone) return; // stopped from inside
            if (!moved)
            {
                r.Stack.Pop();
                // The enumerator below continues in this same step, so returning from a nested one
                // costs no frame.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.ResumeAt = 0; // next frame
                    return;
                case Wait.WaitSeconds w:
                    r.ResumeOnRealTime = w.Real;
                    // A 0.5 second wait begun at time 2.0 sets 2.5, measured on the clock that
                    // Ready will read.
                    r.ResumeAt = (w.Real ? clock.RealTimeSinceStartup : clock.Time) + w.Duration;
                    return;
                case Wait.WaitUntil u:
                    r.Condition = u.Condition;
                    return;
                case Wait.WaitEndOfFrame:
                    r.AtEndOfFrame = true;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    // The nested body starts at once; its waits suspend the whole stack.
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.ResumeAt = 0;
                    return;
            }
        }
        r.IsDone = true;
    }

    internal void Clear()
    {
        foreach (var r in running) r.IsDone = true;
        running.Clear();
    }
}
