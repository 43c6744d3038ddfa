/*
 * Drives enumerator-based routines from the frame loop. Start runs the body at once up to its
 * first wait, and Resume is then called per slot to poll the routines parked there. Step advances
 * the innermost enumerator, Wait turns what it yields into fields on the Routine, and Ready tests
 * those fields on later passes. A stopped routine is only flagged at first; it leaves the running
 * list at the end of a Resume pass.
 */
using System.Collections;

namespace Tarvel.Engine;

/// <summary>The routine scheduler: routines resume in start order in their frame slot.</summary>
internal static class Routines
{
    static readonly List<Routine> running = new();
    /// <summary>
    /// Snapshot that Resume walks, so routines started or stopped during a pass can change the
    /// running list freely.
    /// </summary>
    static readonly List<Routine> batch = new();

    internal static void Reset()
    {
        running.Clear();
        batch.Clear();
    }

    /// <summary>
    /// Returns a handle even when nothing starts; IsRunning is then false.
    /// </summary>
    internal static Routine Start(Behaviour owner, IEnumerator body)
    {
        var r = new Routine(owner);
        if (body is null) return r;
        if (owner.IsDestroyed || owner.destroyPending || !owner.sceneObject.activeInHierarchy || !owner.enabled)
        {
            Log.Warning($"Routine not started: '{owner.name}' is inactive ({owner.GetType().Name})");
            return r;
        }
        r.IsRunning = true;
        r.stack.Push(body);
        // Registered before the first step, so a body that stops itself, or disables its owner, is
        // found and removed.
        owner.routines.Add(r);
        running.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Resumes every routine waiting in <paramref name="slot"/> whose wait is over.</summary>
    internal static void Resume(RoutineSlot slot)
    {
        if (running.Count == 0) return;
        batch.Clear();
        batch.AddRange(running);
        foreach (var r in batch)
        {
            // An earlier routine in this pass may have stopped this one.
            if (!r.IsRunning || r.slot != slot) continue;
            if (!Ready(r)) continue;
            Step(r);
        }
        batch.Clear();
        running.RemoveAll(static r => !r.IsRunning);
    }

    static bool Ready(Routine r)
    {
        if (Time.frameCount < r.readyFrame) return false;
        if (r.waitingOn is not null)
        {
            // Finished and stopped look the same here, so stopping a routine also releases whoever
            // waits on it.
            if (r.waitingOn.IsRunning) return false;
            r.waitingOn = null;
            return true;
        }
        if (r.asyncDone is not null)
        {
            bool done;
            // A predicate that throws is logged and counts as done; otherwise it would throw again
            // on each pass.
            try { done = r.asyncDone(); }
            catch (Exception e) { Log.Exception(e, "routine wait"); done = true; }
            if (!done) return false;
            r.asyncDone = null;
            return true;
        }
        if (r.resumeAt > 0f)
        {
            float now = r.unscaledWait ? Time.unscaledTime : Time.time;
            if (now < r.resumeAt) return false;
            r.resumeAt = 0f;
        }
        return true;
    }

    /// <summary>Advances a routine to its next wait (or its end).</summary>
    static void Step(Routine r)
    {
        // Clears the previous wait, so a routine that last waited for a fixed step does not stay
        // in that slot.
        r.slot = RoutineSlot.Frame;
        r.readyFrame = 0;
        while (r.IsRunning && r.stack.Count > 0)
        {
            // The top of the stack is the innermost enumerator. When it ends it is popped, and the
            // one that yielded it continues in the same pass.
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.Exception(e, $"Routine of {r.owner?.GetType().Name} on '{r.owner?.name}'");
                // An exception in a nested enumerator ends the whole routine, outer levels
                // included.
                r.Stop();
                return;
            }
            // The body may have stopped its own routine, which empties the stack, so this must
            // come before the Pop.
            if (!r.IsRunning) return;
            if (!more)
            {
                r.stack.Pop();
                continue;
            }
            if (Wait(r, top.Current)) return;
        }
        if (r.IsRunning) r.Stop();
    }

    /// <summary>Sets up the wait for a yielded value; false when the routine should go on at once.</summary>
    static bool Wait(Routine r, object? y)
    {
        // Earliest frame for most waits: yielding null in frame 10 resumes in frame 11.
        int next = Time.frameCount + 1;
        switch (y)
        {
            case null:
                r.readyFrame = next;
                return true;
            case WaitForSeconds w:
                r.resumeAt = Time.time + MathF.Max(0f, w.seconds);
                r.unscaledWait = false;
                r.readyFrame = next;
                // Zero means "no timed wait" to Ready, so a sum of exactly 0 is nudged to the
                // smallest positive value.
                if (r.resumeAt == 0f) r.resumeAt = float.Epsilon;
                return true;
            case WaitForSecondsRealtime w:
                r.resumeAt = Time.unscaledTime + MathF.Max(0f, w.seconds);
                r.unscaledWait = true;
                r.readyFrame = next;
                if (r.resumeAt == 0f) r.resumeAt = float.Epsilon;
                return true;
            case WaitForEndOfFrame:
                // readyFrame stays 0 from Step, so this can resume later in the same frame.
                r.slot = RoutineSlot.EndOfFrame;
                return true;
            case WaitForFixedUpdate:
                r.slot = RoutineSlot.FixedStep;
                r.readyFrame = 0;
                return true;
            case WaitUntil u:
                r.asyncDone = u.Predicate;
                r.readyFrame = next;
                return true;
            case WaitWhile w:
                var p = w.Predicate;
                r.asyncDone = () => !p();
                r.readyFrame = next;
                return true;
            case Routine other:
                // Already finished, so the caller continues without losing a frame.
                if (!other.IsRunning) return false;
                r.waitingOn = other;
                r.readyFrame = next;
                return true;
            // Tested before IEnumerator, so an object that is both is polled through isDone, not
            // stepped.
            case IAsyncWait a:
                if (a.isDone) return false;
                r.asyncDone = () => a.isDone;
                r.readyFrame = next;
                return true;
            case IEnumerator nested:
                // Returning false makes Step run the pushed enumerator right away.
                r.stack.Push(nested);
                return false;
            default:
                r.readyFrame = next;
                return true;
        }
    }
}
