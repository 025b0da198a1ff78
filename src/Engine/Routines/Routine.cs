/*
 * Runs iterators as timed routines that pause at each yield. RoutineRunner.Start lists a routine
 * with its owner and in active, then Advance runs it to its next yield and SetWait records what it
 * waits for. RunFrame, RunFixed and RunEndOfFrame scan active and advance the routines whose wait
 * is over, while Finish ends a routine and settles its child and parent. Ended routines stay in
 * active until RunFrame compacts it, which also frees the detached ones for reuse.
 */
using System.Collections;

namespace Kestrune.Engine;

/// <summary>Handle of a running timed routine.</summary>
public sealed class Routine
{
    internal Behaviour owner = null!;
    internal IEnumerator body = null!;
    internal Routine? parent;          // a routine waiting for this one to finish
    internal WaitKind wait;
    /// <summary>
    /// In game time or real time, depending on the wait kind.
    /// </summary>
    internal double wakeTime;
    internal int wakeFrame;
    /// <summary>
    /// The WaitUntil or WaitWhile object, or the Routine waited for.
    /// </summary>
    internal object? waitObject;
    internal bool done;

    // Started without a handle: once it has left every list its record is reused.
    internal bool detached;

    /// <summary>False once the routine has ended or was stopped.</summary>
    public bool IsRunning => !done;

    public Behaviour Owner => owner;
}

internal enum WaitKind
{
    NextFrame,
    GameTime,
    RealTime,
    FixedStep,
    EndOfFrame,
    Until,
    While,
    Child,
}

/// <summary>Runs the timed routines of all components.</summary>
public sealed class RoutineRunner
{
    readonly Runtime rt;
    readonly List<Routine?> active = new(256);
    /// <summary>
    /// Routines not yet done; active can be longer, as it keeps ended ones until Compact.
    /// </summary>
    int liveCount;
    bool needsCompact;

    internal RoutineRunner(Runtime rt) => this.rt = rt;

    public int Count => liveCount;

    // Ended detached routines, out of every list.
    readonly Stack<Routine> spare = new();

    internal Routine Start(Behaviour owner, IEnumerator body, bool detached = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine r;
        if (detached && spare.Count > 0)
        {
            // Spare holds only detached records, so that flag needs no reset, unlike the fields
            // left over from the last use.
            r = spare.Pop();
            r.owner = owner;
            r.body = body;
            r.parent = null;
            r.wait = default;
            r.wakeTime = 0;
            r.wakeFrame = 0;
            r.waitObject = null;
            r.done = false;
        }
        else r = new Routine { owner = owner, body = body, detached = detached };
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError("Coroutine couldn't be started because the the game object '" + owner.name + "' is inactive!", owner);
            r.done = true;
            // It was not added to active, where Compact would have found it, so it is recycled
            // here.
            if (detached) Recycle(r);
            return r;
        }
        (owner.routines ??= new List<Routine>(2)).Add(r);
        active.Add(r);
        liveCount++;
        Advance(r);
        return r;
    }

    internal void Stop(Routine? r)
    {
        if (r is null || r.done) return;
        Finish(r, false);
    }

    internal void StopAll(Behaviour owner)
    {
        var list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            // One Finish can remove several entries, since it also ends a child and a parent, so
            // the index may now lie past the end.
            if (i < list.Count) Finish(list[i], false);
        }
        list.Clear();
    }

    void Finish(Routine r, bool resumeParent)
    {
        if (r.done) return;
        // Set first, because disposing the body can run its finally blocks, and the child and
        // parent calls below can lead back here.
        r.done = true;
        liveCount--;
        needsCompact = true;
        r.owner.routines?.Remove(r);
        (r.body as IDisposable)?.Dispose();
        if (r.waitObject is Routine child && r.wait == WaitKind.Child) Finish(child, false);
        var p = r.parent;
        r.parent = null;
        if (p is not null && !p.done)
        {
            // A child that ends by itself resumes its parent at once; one that is stopped ends the
            // parent too.
            if (resumeParent) Advance(p);
            else Finish(p, false);
        }
    }

    // Runs the routine up to its next yield and records what it waits for.
    void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.body.MoveNext();
        }
        catch (Exception e)
        {
            Debug.LogException(e, r.owner);
            // An exception counts as a normal end, so a waiting parent still resumes.
            more = false;
        }
        // The body may have stopped its own routine during MoveNext, and an ended routine must not
        // get a new wait.
        if (r.done) return;
        if (!more)
        {
            Finish(r, true);
            return;
        }
        SetWait(r, r.body.Current);
    }

    void SetWait(Routine r, object? y)
    {
        var c = rt.Clock;
        r.waitObject = null;
        // Timed waits last at least until the next frame: at frame 10 and time 2.0,
        // WaitForSeconds(0.5) needs frame 11 and time 2.5.
        r.wakeFrame = c.frame + 1;
        switch (y)
        {
            case null:
                r.wait = WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.wait = WaitKind.GameTime;
                r.wakeTime = c.time + w.seconds;
                break;
            case WaitForSecondsRealtime w:
                r.wait = WaitKind.RealTime;
                r.wakeTime = c.realTime + w.waitTime;
                break;
            case WaitForFixedUpdate:
                r.wait = WaitKind.FixedStep;
                break;
            case WaitForEndOfFrame:
                r.wait = WaitKind.EndOfFrame;
                r.wakeFrame = c.frame;
                break;
            case WaitUntil u:
                r.wait = WaitKind.Until;
                r.waitObject = u;
                break;
            case WaitWhile w:
                r.wait = WaitKind.While;
                r.waitObject = w;
                break;
            case Routine other:
                if (other.done) { r.wait = WaitKind.NextFrame; break; }
                r.wait = WaitKind.Child;
                r.waitObject = other;
                WaitOn(r, other);
                break;
            case IEnumerator nested:
                r.wait = WaitKind.Child;
                var child = new Routine { owner = r.owner, body = nested, parent = r };
                r.waitObject = child;
                (r.owner.routines ??= new List<Routine>(2)).Add(child);
                active.Add(child);
                liveCount++;
                // The child's first step runs now. If it ends at once, Finish advances r inside
                // this call and r records a new wait, so r must be set up before this line and
                // left alone after it.
                Advance(child);
                break;
            default:
                r.wait = WaitKind.NextFrame;
                break;
        }
    }

    // A routine that waits for another, independently started routine: poll it each frame.
    static void WaitOn(Routine waiter, Routine target) => waiter.waitObject = target;

    /// <summary>Resumes the routines due this frame (after the frame update).</summary>
    internal void RunFrame()
    {
        var c = rt.Clock;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r is null || r.done) continue;
            // A nested child resumes its parent through Finish, so the Child case polls only
            // routines without that link. FixedStep and EndOfFrame give false because RunKind
            // serves them.
            bool ready = r.wait switch
            {
                WaitKind.NextFrame => c.frame >= r.wakeFrame,
                WaitKind.GameTime => c.frame >= r.wakeFrame && c.time >= r.wakeTime - 1e-9,
                WaitKind.RealTime => c.frame >= r.wakeFrame && c.realTime >= r.wakeTime - 1e-9,
                WaitKind.Until => SafeTest(r, ((WaitUntil)r.waitObject!).Predicate, true),
                WaitKind.While => SafeTest(r, ((WaitWhile)r.waitObject!).Predicate, false),
                WaitKind.Child => r.waitObject is Routine t && t.parent != r && t.done,
                _ => false,
            };
            if (ready) Advance(r);
        }
        Compact();
    }

    static bool SafeTest(Routine r, Func<bool> p, bool want)
    {
        try
        {
            return p() == want;
        }
        catch (Exception e)
        {
            Debug.LogException(e, r.owner);
            // A failing condition counts as met, so the routine resumes instead of logging an
            // error every frame.
            return true;
        }
    }

    internal void RunFixed() => RunKind(WaitKind.FixedStep);

    internal void RunEndOfFrame() => RunKind(WaitKind.EndOfFrame);

    /// <summary>
    /// The pass visits each index once, so a routine that yields the same wait again stays paused
    /// until the next pass.
    /// </summary>
    void RunKind(WaitKind kind)
    {
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var r = active[i];
            if (r is null || r.done || r.wait != kind) continue;
            Advance(r);
        }
    }

    void Compact()
    {
        if (!needsCompact) return;
        needsCompact = false;
        int w = 0;
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            if (r is not null && !r.done) active[w++] = r;
            else if (r is not null && r.detached) Recycle(r);
        }
        active.RemoveRange(w, active.Count - w);
    }

    /// <summary>
    /// Drops the references so that a spare record does not keep the body or owner alive; done
    /// stays true until Start reuses it.
    /// </summary>
    void Recycle(Routine r)
    {
        r.body = null!;
        r.owner = null!;
        r.parent = null;
        r.waitObject = null;
        spare.Push(r);
    }

    internal void Clear()
    {
        for (int i = 0; i < active.Count; i++)
        {
            var r = active[i];
            // Finishing one routine may also end later entries; those are skipped here but still
            // recycled below if detached.
            if (r is not null && !r.done) Finish(r, false);
            if (r is not null && r.detached) Recycle(r);
        }
        active.Clear();
        liveCount = 0;
    }
}
