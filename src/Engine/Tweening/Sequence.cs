namespace Kestrune.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween. Build it before it starts (in the frame
/// it was made); tweens added to it stop running on their own and take their place on the timeline, their own
/// delay included. Callbacks fire in timeline order when the playhead passes them going forward; a callback
/// that pauses, kills or restarts the sequence stops the playhead right there.
/// </summary>
public sealed class Sequence : Tween
{
    sealed class Item
    {
        internal double start;
        internal double length;
        internal Tween? tween;
        internal Action? callback;
        internal bool fired;
    }

    // Sorted by start time; ties keep the order in which they were added.
    readonly List<Item> items = new();
    double lastStart;

    // Playhead: the current loop and the time within the timeline (0..duration).
    long curLoop;
    double curTime;

    internal Sequence(TweenSystem system) : base(system, 0f) { }

    /// <summary>Adds a tween after everything already in the sequence.</summary>
    public Sequence Append(Tween tween)
    {
        if (CanAdd(tween)) Place(duration, tween, true);
        return this;
    }

    /// <summary>Adds a tween at the start of the last appended, joined or inserted one, playing alongside it.</summary>
    public Sequence Join(Tween tween)
    {
        if (CanAdd(tween)) Place(lastStart, tween, true);
        return this;
    }

    /// <summary>Adds a tween at a time of the sequence.</summary>
    public Sequence Insert(float atPosition, Tween tween)
    {
        if (CanAdd(tween)) Place(Sanitize(atPosition), tween, true);
        return this;
    }

    /// <summary>Adds a tween before everything already in the sequence, which moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!CanAdd(tween)) return this;
        Adopt(tween);
        double len = tween.FullLength;
        for (int i = 0; i < items.Count; i++) items[i].start += len;
        items.Insert(0, new Item { start = 0, length = len, tween = tween });
        duration = (float)(duration + len);
        lastStart += len;
        return this;
    }

    /// <summary>Adds an empty stretch at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        if (CanBuild()) duration += Sanitize(seconds);
        return this;
    }

    /// <summary>Adds a callback at the end.</summary>
    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (CanBuild()) Add(new Item { start = duration, callback = callback });
        return this;
    }

    /// <summary>Adds a callback at a time of the sequence.</summary>
    public Sequence InsertCallback(float atPosition, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (!CanBuild()) return this;
        double at = Sanitize(atPosition);
        Add(new Item { start = at, callback = callback });
        if (at > duration) duration = (float)at;
        return this;
    }

    bool CanBuild()
    {
        if (dead || started || parent is not null)
        {
            Debug.LogError("A sequence can only be built before it starts playing.");
            return false;
        }
        return true;
    }

    bool CanAdd(Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (!CanBuild()) return false;
        if (tween.dead || tween.started || tween.parent is not null)
        {
            Debug.LogError("Only a new tween that has not started can be added to a sequence.");
            return false;
        }
        for (Tween? t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, tween))
            {
                Debug.LogError("A sequence cannot hold itself.");
                return false;
            }
        }
        return true;
    }

    void Adopt(Tween tween)
    {
        tween.parent = this;
        tween.playing = true;
        if (tween.loops < 0)
        {
            Debug.LogWarning("An endless tween inside a sequence plays one loop.");
            tween.loops = 1;
        }
    }

    void Place(double at, Tween tween, bool setLast)
    {
        Adopt(tween);
        double len = tween.FullLength;
        Add(new Item { start = at, length = len, tween = tween });
        if (setLast) lastStart = at;
        if (at + len > duration) duration = (float)(at + len);
    }

    void Add(Item item)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].start > item.start) i--;
        items.Insert(i, item);
    }

    // ---------------- playing ----------------

    internal override void Startup() { }

    bool Forward(long loop) => !Backwards(loop);

    internal override bool Render(long loop, double pos)
    {
        double d = duration;
        if (loop < curLoop) RewindAll();
        int v = Root.version;
        while (curLoop < loop)
        {
            if (!MoveTo(Forward(curLoop) ? d : 0.0, v)) return Halt();
            curLoop++;
            if (loopType == LoopType.Restart) RewindItems();
            else if (loopType == LoopType.Incremental) ShiftItems();
            for (int i = 0; i < items.Count; i++) items[i].fired = false;
            if (loopType != LoopType.Yoyo) curTime = 0.0;
        }
        double target = Forward(loop) ? pos * d : (1.0 - pos) * d;
        return MoveTo(target, v) || Halt();
    }

    bool Halt()
    {
        double d = duration;
        stoppedAt = delay + curLoop * d + (Forward(curLoop) ? curTime : d - curTime);
        return false;
    }

    // Moves the playhead within one pass, forward or backward, updating the tweens it crosses.
    bool MoveTo(double time, int version)
    {
        // Standing still counts as forward only on a forward pass, so a yoyo's turn does not fire callbacks twice.
        if (time > curTime || (time == curTime && Forward(curLoop)))
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (it.start > time + TimeEpsilon) break;
                if (it.callback is not null)
                {
                    if (it.fired) continue;
                    it.fired = true;
                    Fire(it.callback);
                    if (Halted(version)) { curTime = it.start; return false; }
                    continue;
                }
                var c = it.tween!;
                if (c.dead || c.reachedEnd) continue;
                if (c.TargetGone) { c.Retire(); continue; }
                double local = Math.Min(time - it.start, it.length);
                if (!c.GotoTime(local))
                {
                    curTime = it.start + c.stoppedAt;
                    return false;
                }
                if (!c.dead && local >= it.length - TimeEpsilon)
                {
                    c.reachedEnd = true;
                    c.Fire(c.onComplete);
                }
                if (Halted(version)) { curTime = Math.Min(time, it.start + it.length); return false; }
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var c = it.tween;
                if (c is null || c.dead || !c.started || it.start >= curTime) continue;
                if (c.TargetGone) { c.Retire(); continue; }
                c.reachedEnd = false;
                double local = Math.Max(time - it.start, 0.0);
                if (local < c.delay) c.Rewind();
                else c.GotoTime(Math.Min(local, it.length));
                if (Halted(version)) { curTime = Math.Max(time, it.start); return false; }
            }
        }
        curTime = time;
        return true;
    }

    bool Halted(int version)
    {
        var root = Root;
        if (root.dead || dead || root.version != version) return true;
        if (root.playing) return false;
        for (Tween? t = this; t is not null; t = t.parent)
        {
            if (t.forcing) return false;
        }
        return true;
    }

    void RewindItems()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var c = items[i].tween;
            if (c is null || c.dead) continue;
            if (c.started) c.Rewind();
            c.reachedEnd = false;
        }
    }

    void ShiftItems()
    {
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].tween;
            if (c is null || c.dead) continue;
            c.shifts++;
            c.reachedEnd = false;
            if (c is Sequence s) s.RewindPlayhead();
        }
    }

    void RewindPlayhead()
    {
        curLoop = 0;
        curTime = 0;
        for (int i = 0; i < items.Count; i++) items[i].fired = false;
    }

    void RewindAll()
    {
        RewindItems();
        RewindPlayhead();
    }

    internal override void Rewind()
    {
        shifts = 0;
        RewindAll();
    }

    internal override void Retire()
    {
        if (dead) return;
        base.Retire();
        for (int i = 0; i < items.Count; i++) items[i].tween?.Retire();
    }

    /// <summary>Kills the tweens of this sequence (nested ones included) whose target is <paramref name="target"/>.</summary>
    internal int KillNested(object target, bool complete)
    {
        int n = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i].tween;
            if (c is null || c.dead) continue;
            if (ReferenceEquals(c.target, target))
            {
                c.Kill(complete);
                n++;
            }
            else if (c is Sequence s) n += s.KillNested(target, complete);
        }
        return n;
    }
}
