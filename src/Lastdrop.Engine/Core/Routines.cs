/*
 * Runs a world's coroutines and delayed calls. Start advances a routine to its first wait, and
 * Park files it in one of three lists by the phase that resumes it. RunFrame, RunEndOfFrame and
 * RunAfterFixed each empty their list into a batch, advance what is due and park it again.
 * Stopping and cancelling only set flags; later passes drop the entries.
 */
using System.Collections;
using System.Reflection;

namespace Lastdrop.Engine;

/// <summary>Timed routines and delayed calls of one world.</summary>
internal sealed class Routines
{
    readonly World world;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> endOfFrame = new();
    readonly List<Coroutine> afterFixed = new();
    readonly List<PendingInvoke> invokes = new();
    // Reused copies of the lists walked each frame, so running routines and delayed calls allocate nothing.
    readonly List<Coroutine> resumeBatch = new();
    readonly List<PendingInvoke> invokeBatch = new();
    /// <summary>
    /// Set while the matching shared batch is being walked. A nested pass sees the flag and makes
    /// its own copy, because refilling the shared one would break the outer loop.
    /// </summary>
    bool resuming, invoking;

    sealed class PendingInvoke
    {
        public required Behaviour owner;
        public required string method;
        public required Action<object> call;
        public float due;
        /// <summary>
        /// Seconds between calls; zero or less means the call runs once.
        /// </summary>
        public float repeat;
        public bool cancelled;
    }

    public Routines(World world) => this.world = world;

    /// <summary>
    /// Stopped routines still count until their list is next walked, and those in a batch being
    /// resumed don't count until parked again.
    /// </summary>
    public int RunningCount => running.Count + endOfFrame.Count + afterFixed.Count;

    /// <summary>Invokes waiting for their time, repeating ones included.</summary>
    public int PendingInvokeCount => invokes.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // The returned coroutine is already finished, so a routine that yields on it isn't held up
        // forever.
        if (!owner.gameObject.activeInHierarchy)
        {
            world.Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.finished = true;
            return co;
        }
        Advance(co);
        if (!co.finished) Park(co);
        return co;
    }

    /// <summary>
    /// Advance checks the flag before each MoveNext, so a routine that stops itself still runs on
    /// to its next yield.
    /// </summary>
    public void Stop(Coroutine co) => co.finished = true;

    public void StopAll(Behaviour owner)
    {
        foreach (var list in new[] { running, endOfFrame, afterFixed })
            foreach (Coroutine c in list)
                if (ReferenceEquals(c.owner, owner)) c.finished = true;
    }

    void Park(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case WaitForEndOfFrame: endOfFrame.Add(co); break;
            case WaitForFixedUpdate: afterFixed.Add(co); break;
            default: running.Add(co); break;
        }
    }

    /// <summary>
    /// Deactivating the object ends the routine for good when its turn comes; it isn't paused. The
    /// destroyed checks come first so that gameObject is read only on a live owner.
    /// </summary>
    static bool OwnerGone(Coroutine co) => co.owner.destroyed || co.owner.owner is null || !co.owner.gameObject.activeInHierarchy;

    /// <summary>Runs the routine until it yields something to wait on or ends.</summary>
    void Advance(Coroutine co)
    {
        co.waitingOn = null;
        while (!co.finished)
        {
            if (co.stack.Count == 0) { co.finished = true; return; }
            IEnumerator top = co.stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends this routine alone; the rest of the batch still runs.
                world.ReportException(co.owner, e);
                co.finished = true;
                return;
            }
            if (!more)
            {
                co.stack.Pop();
                continue;
            }
            object? y = top.Current;
            switch (y)
            {
                // A nested enumerator starts in the same pass, and when it ends its parent
                // continues at once, with no frame lost between them.
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    // The wake time is fixed at the yield: waiting 2 seconds at time 10 resumes on
                    // the first frame pass at time 12 or later.
                    co.wakeTime = world.Time.time + w.seconds;
                    co.realtime = false;
                    co.waitingOn = w;
                    return;
                case WaitForSecondsRealtime w:
                    co.wakeTime = world.Time.realtimeSinceStartup + w.seconds;
                    co.realtime = true;
                    co.waitingOn = w;
                    return;
                // Null and unrecognized values land here too; StillWaiting returns false for them,
                // so they resume on the next frame pass.
                default:
                    co.waitingOn = y;
                    return;
            }
        }
    }

    bool StillWaiting(Coroutine co)
    {
        switch (co.waitingOn)
        {
            case null: return false;
            case WaitForSeconds: return world.Time.time < co.wakeTime;
            case WaitForSecondsRealtime: return world.Time.realtimeSinceStartup < co.wakeTime;
            case Coroutine other: return !other.finished;
            case AsyncOperation op: return !op.isDone;
            case CustomYieldInstruction c:
                // After a failure, returning false leads to Advance, which sees the finished flag
                // and does nothing, so the routine isn't parked again.
                try { return c.keepWaiting; }
                catch (Exception e) { world.ReportException(co.owner, e); co.finished = true; return false; }
            default: return false;
        }
    }

    /// <summary>Resumes the routines of the normal phase that are due, then the delayed calls.</summary>
    public void RunFrame()
    {
        Resume(running, phaseWait: false);
        RunInvokes();
    }

    /// <summary>
    /// Reaching the phase is itself the wait, so phaseWait skips StillWaiting.
    /// </summary>
    public void RunEndOfFrame() => Resume(endOfFrame, phaseWait: true);

    public void RunAfterFixed() => Resume(afterFixed, phaseWait: true);

    void Resume(List<Coroutine> list, bool phaseWait)
    {
        if (list.Count == 0) return;
        // A nested pass (never expected) gets a copy of its own.
        bool nested = resuming;
        List<Coroutine> batch = nested ? new List<Coroutine>(list) : resumeBatch;
        if (!nested) batch.AddRange(list);
        // Emptied before anything runs, so routines that park themselves again join the next pass
        // instead of running twice in this one.
        list.Clear();
        resuming = true;
        try
        {
            ResumeBatch(batch, list, phaseWait);
        }
        finally
        {
            if (!nested)
            {
                batch.Clear();
                resuming = false;
            }
        }
    }

    void ResumeBatch(List<Coroutine> batch, List<Coroutine> list, bool phaseWait)
    {
        foreach (Coroutine co in batch)
        {
            if (co.finished) continue;
            if (OwnerGone(co)) { co.finished = true; continue; }
            if (!phaseWait && StillWaiting(co)) { list.Add(co); continue; }
            Advance(co);
            if (!co.finished) Park(co);
        }
    }

    // ---- Invoke / InvokeRepeating ----

    public void Invoke(Behaviour owner, string method, float delay, float repeat)
    {
        // The name is resolved now, so a wrong one is logged at the call rather than when it falls
        // due.
        Action<object>? call = Messages.ParameterlessCall(owner.GetType(), method);
        if (call is null)
        {
            world.Log.Error($"Trying to Invoke method: {owner.GetType().Name}.{method} couldn't be called.");
            return;
        }
        invokes.Add(new PendingInvoke
        {
            owner = owner,
            method = method,
            call = call,
            due = world.Time.time + MathF.Max(0f, delay),
            repeat = repeat,
        });
    }

    public void CancelInvoke(Behaviour owner, string? method)
    {
        // The running batch holds these same objects, so cancelling from inside a delayed call
        // also stops entries later in that batch.
        foreach (PendingInvoke p in invokes)
            if (ReferenceEquals(p.owner, owner) && (method is null || p.method == method)) p.cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string method)
    {
        foreach (PendingInvoke p in invokes)
            if (!p.cancelled && ReferenceEquals(p.owner, owner) && p.method == method) return true;
        return false;
    }

    void RunInvokes()
    {
        if (invokes.Count == 0) return;
        float now = world.Time.time;
        bool nested = invoking;
        List<PendingInvoke> batch = nested ? new List<PendingInvoke>(invokes) : invokeBatch;
        if (!nested) batch.AddRange(invokes);
        invoking = true;
        try
        {
            RunBatch(batch, now);
        }
        finally
        {
            if (!nested)
            {
                batch.Clear();
                invoking = false;
            }
        }
        invokes.RemoveAll(p => p.cancelled);
    }

    void RunBatch(List<PendingInvoke> batch, float now)
    {
        foreach (PendingInvoke p in batch)
        {
            // Only destruction drops a call; unlike a coroutine, it still fires while its owner's
            // object is inactive.
            if (p.cancelled || p.owner.destroyed) { p.cancelled = true; continue; }
            if (now < p.due) continue;
            try
            {
                p.call(p.owner);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reports the exception the method threw instead of the reflection wrapper around
                // it.
                world.ReportException(p.owner, e.InnerException);
            }
            catch (Exception e)
            {
                world.ReportException(p.owner, e);
            }
            // Counting from the due time avoids drift: due 1.0 with repeat 0.5, run at 1.07, comes
            // due next at 1.5. A late call runs once per pass until caught up, and an exception
            // doesn't end the repeats.
            if (p.repeat > 0f) p.due += p.repeat;
            else p.cancelled = true;
        }
    }
}
