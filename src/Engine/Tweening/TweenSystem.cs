namespace Kestrune.Engine;

/// <summary>Runs the tweens of a runtime in its frame update, after the components' updates and routines.</summary>
public sealed class TweenSystem : EngineSystem
{
    // Every tween made, in creation order; finished ones and those moved into a sequence are compacted away.
    readonly List<Tween> active = new(256);

    // Live tweens (nested ones included) per target, for kill-by-target and IsTweening.
    readonly Dictionary<object, int> targets = new(ReferenceEqualityComparer.Instance);

    internal int Frame => Runtime.Clock.frame;

    /// <summary>Tweens outside sequences that are still running or paused.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < active.Count; i++)
            {
                var t = active[i];
                if (!t.dead && t.parent is null) n++;
            }
            return n;
        }
    }

    // Ended recyclable transform, number, jump and rotation tweens, ready to serve again.
    readonly Stack<TransformTween> spare = new();
    readonly Stack<ValueTween<float, FloatMath>> spareFloats = new();
    readonly Stack<JumpTween> spareJumps = new();
    readonly Stack<RotateTween> spareRotations = new();

    internal void Add(Tween t) => active.Add(t);

    // Recyclable tweens made ahead so far.
    int reserved;

    /// <summary>Has <paramref name="count"/> recyclable move, scale and position tweens made ahead in all, with room to run them all at once.</summary>
    internal void Reserve(int count)
    {
        if (count <= reserved) return;
        spare.EnsureCapacity(spare.Count + count - reserved);
        active.EnsureCapacity(active.Count + count);
        targets.EnsureCapacity(targets.Count + count);
        for (; reserved < count; reserved++) spare.Push(TransformTween.Spare(this));
    }

    /// <summary>An ended recyclable tween, cleared and running again, or null.</summary>
    internal TransformTween? TakeSpare() => Take(spare);

    /// <summary>An ended recyclable number tween, cleared and running again, or null.</summary>
    internal ValueTween<float, FloatMath>? TakeSpareFloat() => Take(spareFloats);

    internal JumpTween? TakeSpareJump() => Take(spareJumps);

    internal RotateTween? TakeSpareRotation() => Take(spareRotations);

    T? Take<T>(Stack<T> from) where T : Tween
    {
        if (from.Count == 0) return null;
        var t = from.Pop();
        t.Reuse();
        active.Add(t);
        return t;
    }

    internal void Track(object target) =>
        targets[target] = targets.TryGetValue(target, out int n) ? n + 1 : 1;

    internal void Untrack(object target)
    {
        if (!targets.TryGetValue(target, out int n)) return;
        if (n <= 1) targets.Remove(target);
        else targets[target] = n - 1;
    }

    protected internal override void Update(float dt)
    {
        var clock = Runtime.Clock;
        int frame = clock.frame;
        float real = clock.unscaledDelta;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.dead || t.parent is not null) continue;
            if (t.TargetGone)
            {
                t.Retire();
                continue;
            }
            if (!t.playing || t.createdFrame == frame) continue;
            try
            {
                t.Advance(t.realTime ? real : dt);
            }
            catch (Exception e)
            {
                Debug.LogException(e, t.target as EngineObject);
                t.Retire();
            }
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        int count = active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = active[i];
            if (t.dead || t.parent is not null)
            {
                // out of every list now: a recyclable one waits for the next tween of its kind
                if (t.dead && t.recyclable && t.parent is null)
                {
                    if (t is TransformTween tt) spare.Push(tt);
                    else if (t is ValueTween<float, FloatMath> vt) spareFloats.Push(vt);
                    else if (t is JumpTween jt) spareJumps.Push(jt);
                    else if (t is RotateTween rt) spareRotations.Push(rt);
                }
                continue;
            }
            if (w != i) active[w] = t;
            w++;
        }
        if (w < count) active.RemoveRange(w, count - w);
    }

    internal bool IsTweening(object target) => targets.ContainsKey(target);

    internal int Kill(object target, bool complete)
    {
        if (!targets.ContainsKey(target)) return 0;
        int killed = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.dead || t.parent is not null) continue;
            if (ReferenceEquals(t.target, target))
            {
                t.Kill(complete);
                killed++;
            }
            else if (t is Sequence s)
            {
                killed += s.KillNested(target, complete);
            }
        }
        return killed;
    }

    internal int KillAll(bool complete)
    {
        int killed = 0;
        int n = active.Count;
        for (int i = 0; i < n; i++)
        {
            var t = active[i];
            if (t.dead || t.parent is not null) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }
}
