namespace Kestrune.Engine;

/// <summary>
/// Chained settings of a tween; each returns the same tween, typed as it came in. Settings that shape the start
/// (delay, relative) must be made in the frame the tween was made, before it starts.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>Seconds before the tween starts (once, not per loop).</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        if (tween.started || tween.parent is not null)
        {
            Debug.LogWarning("A delay set after the tween started or joined a sequence has no effect.");
            return tween;
        }
        tween.delay = Tween.Sanitize(delay);
        return tween;
    }

    /// <summary>Number of loops (-1 endless) and how each loop starts.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        if (tween.parent is not null)
        {
            Debug.LogWarning("Loops set after the tween joined a sequence have no effect.");
            return tween;
        }
        tween.loops = loops == 0 ? 1 : loops < 0 ? -1 : loops;
        tween.loopType = loopType;
        return tween;
    }

    /// <summary>The object the tween belongs to: kill by target finds it, and it ends quietly when that object is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetCore(target);
        return tween;
    }

    /// <summary>The end value is added to the start value read when the tween starts.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (tween.started)
        {
            Debug.LogWarning("Relative set after the tween started has no effect.");
            return tween;
        }
        tween.relative = relative;
        return tween;
    }

    /// <summary>Runs on real time, unaffected by the game clock's limits.</summary>
    public static T SetRealTime<T>(this T tween, bool realTime = true) where T : Tween
    {
        tween.realTime = realTime;
        return tween;
    }

    /// <summary>
    /// Promises that the handle is not used once the tween has ended (completed or killed), so the engine may
    /// reuse its record for a later tween. A tween that joins a sequence is never reused.
    /// </summary>
    public static T SetRecyclable<T>(this T tween) where T : Tween
    {
        tween.recyclable = true;
        return tween;
    }

    /// <summary>Called once after the last loop (never for an endless tween).</summary>
    public static T OnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }

    /// <summary>Called after every update that moved the tween (not during its delay).</summary>
    public static T OnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called once when the delay is over, after the start values were read.</summary>
    public static T OnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onStart = callback;
        return tween;
    }

    /// <summary>Called when the tween ends, by completion or kill (not when its target was destroyed).</summary>
    public static T OnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.onKill = callback;
        return tween;
    }
}
