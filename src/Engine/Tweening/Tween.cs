namespace Kestrune.Engine;

/// <summary>
/// Handle of a running animation of values over time. Made by <see cref="Tweens"/> and the transform
/// extensions; settings are chained (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, ...) on the handle.
/// A tween starts counting at the first tween update after the frame it was made in, reads its start values
/// when its delay is over, writes its exact end values when it completes, and is gone afterwards.
/// </summary>
public abstract class Tween
{
    // Tolerance for comparing accumulated frame times with delays and durations.
    internal const double TimeEpsilon = 1e-6;

    internal readonly TweenSystem system;
    internal Sequence? parent;
    internal int createdFrame;

    internal float delay;
    internal float duration;
    internal int loops = 1;
    internal LoopType loopType;
    internal Ease ease;
    internal bool relative;
    internal bool realTime;
    internal object? target;
    internal Action? onComplete, onUpdate, onStart, onKill;

    internal bool dead;
    internal bool started;
    internal bool playing = true;
    internal bool forcing;

    // Set by GotoTime when the time reached is the end of the last loop.
    internal bool atEnd;

    // Inside a sequence: the end was reached in the sequence's current pass.
    internal bool reachedEnd;

    // Bumped by Restart so a run in progress knows it was overtaken.
    internal int version;

    // Extra incremental loops applied by an incremental sequence.
    internal long shifts;

    // Time since the tween was made, delay included (only for tweens outside a sequence).
    internal double elapsed;

    // Local time at which a callback halted the current run (pause or restart from inside a sequence).
    internal double stoppedAt;

    // Last local time reached, for Elapsed.
    internal double position;

    // Whoever made the tween keeps no handle past its end, so its record may serve a later tween.
    internal bool recyclable;

    private protected Tween(TweenSystem system, float duration)
    {
        this.system = system;
        this.duration = Sanitize(duration);
        ease = Tweens.DefaultEase;
        createdFrame = system.Frame;
        system.Add(this);
    }

    // A spare made ahead: ended, recyclable, in no list until it is taken.
    private protected Tween(TweenSystem system)
    {
        this.system = system;
        dead = true;
        recyclable = true;
    }

    /// <summary>Clears an ended tween's settings and state, so it starts again as a new one would.</summary>
    internal virtual void Reuse()
    {
        parent = null;
        delay = 0f;
        duration = 0f;
        loops = 1;
        loopType = LoopType.Restart;
        ease = Tweens.DefaultEase;
        relative = false;
        realTime = false;
        target = null;
        onComplete = onUpdate = onStart = onKill = null;
        dead = false;
        started = false;
        playing = true;
        forcing = false;
        atEnd = false;
        reachedEnd = false;
        recyclable = false;
        // a handle that somebody kept after all still sees a restart of its own run as overtaken
        version++;
        shifts = 0;
        elapsed = 0;
        stoppedAt = 0;
        position = 0;
        createdFrame = system.Frame;
    }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => duration;

    /// <summary>Seconds played since the delay ended, over all loops so far.</summary>
    public float Elapsed => (float)Math.Max(0.0, position - delay);

    /// <summary>Not killed and not completed.</summary>
    public bool IsActive() => !dead && (parent is null || parent.IsActive());

    /// <summary>Active and not paused (a tween still in its delay is playing).</summary>
    public bool IsPlaying() => IsActive() && playing && (parent is null || parent.IsPlaying());

    /// <summary>Stops the clock of the tween where it is.</summary>
    public void Pause() => playing = false;

    /// <summary>Starts the clock again after <see cref="Pause"/>.</summary>
    public void Play()
    {
        if (!dead) playing = true;
    }

    /// <summary>Back to the start values and the start of the delay, playing; counting starts at the next update.</summary>
    public void Restart()
    {
        if (dead) return;
        if (parent is not null)
        {
            Debug.LogWarning("A tween inside a sequence is restarted with its sequence.");
            return;
        }
        version++;
        shifts = 0;
        if (started) Rewind();
        elapsed = 0;
        position = 0;
        playing = true;
        createdFrame = system.Frame;
    }

    /// <summary>
    /// Jumps to the end of the last loop, writing the end values, then fires OnComplete and ends the tween.
    /// An endless tween has no end: it is left as it is.
    /// </summary>
    public void Complete()
    {
        if (dead) return;
        if (parent is not null)
        {
            CompleteNested();
            return;
        }
        if (loops < 0) return;
        int v = version;
        forcing = true;
        try
        {
            elapsed = FullLength;
            GotoTime(elapsed);
        }
        finally
        {
            forcing = false;
        }
        if (dead || version != v) return;
        Finish();
    }

    /// <summary>Ends the tween where it is (or at its end with <paramref name="complete"/>) and fires OnKill.</summary>
    public void Kill(bool complete = false)
    {
        if (dead) return;
        if (complete && (loops >= 0 || parent is not null))
        {
            Complete();
            if (dead) return;
        }
        Retire();
        Fire(onKill);
    }

    // ---------------- timeline ----------------

    /// <summary>Delay plus all loops (one loop for endless tweens).</summary>
    internal double FullLength => delay + (double)duration * Math.Max(loops, 1);

    internal bool TargetGone => target is EngineObject eo && eo.IsDestroyed;

    /// <summary>Reads the start values; runs once, when the delay is over.</summary>
    internal abstract void Startup();

    /// <summary>Shows the tween at a position (0..1) of a loop. False when a callback halted the run.</summary>
    internal abstract bool Render(long loop, double pos);

    /// <summary>Shows the start values again.</summary>
    internal virtual void Rewind()
    {
        shifts = 0;
        Render(0, 0);
    }

    /// <summary>Number of changes added to the start values for this loop (incremental loops).</summary>
    internal long IncrementIndex(long loop) =>
        (loopType == LoopType.Incremental ? loop : 0) + shifts * (loopType == LoopType.Incremental ? Math.Max(loops, 1) : 1);

    /// <summary>Is this loop played backwards (odd loops of a yoyo).</summary>
    internal bool Backwards(long loop) => loopType == LoopType.Yoyo && (loop & 1) == 1;

    /// <summary>Eased progress for a position of a loop, mirrored on the backward loops of a yoyo.</summary>
    internal float Eased(long loop, double pos)
    {
        float p = (float)pos;
        return EaseFunctions.Evaluate(ease, Backwards(loop) ? 1f - p : p);
    }

    /// <summary>
    /// Moves the tween to a local time (seconds since its start, delay included): starts it when the delay
    /// is over, shows the value and fires OnUpdate. Sets <see cref="atEnd"/> at the end of the last loop.
    /// False when a callback halted a sequence's run (see <see cref="stoppedAt"/>).
    /// </summary>
    internal bool GotoTime(double t)
    {
        atEnd = false;
        position = t;
        if (t < delay - TimeEpsilon) return true;
        if (!started)
        {
            started = true;
            Startup();
            Fire(onStart);
            if (dead) return true;
        }
        double local = Math.Max(0.0, t - delay);
        double d = duration;
        int n = loops;
        long loop;
        double pos;
        if (d <= 0.0)
        {
            loop = n > 0 ? n - 1 : 0;
            pos = 1.0;
            atEnd = true;
        }
        else if (n > 0 && local >= n * d - TimeEpsilon)
        {
            loop = n - 1;
            pos = 1.0;
            atEnd = true;
        }
        else
        {
            loop = (long)Math.Floor((local + TimeEpsilon) / d);
            pos = Math.Clamp((local - loop * d) / d, 0.0, 1.0);
        }
        if (!Render(loop, pos))
        {
            atEnd = false;
            return false;
        }
        if (dead) return true;
        Fire(onUpdate);
        return true;
    }

    /// <summary>One frame of a tween outside a sequence.</summary>
    internal void Advance(float dt)
    {
        int v = version;
        elapsed += dt;
        if (!GotoTime(elapsed))
        {
            if (!dead && version == v) elapsed = position = stoppedAt;
            return;
        }
        if (dead || version != v || !atEnd) return;
        Finish();
    }

    /// <summary>The natural end: gone, then OnComplete and OnKill.</summary>
    internal void Finish()
    {
        Retire();
        Fire(onComplete);
        Fire(onKill);
    }

    /// <summary>A tween inside a sequence jumps to its own end and ends.</summary>
    internal void CompleteNested()
    {
        forcing = true;
        try
        {
            GotoTime(FullLength);
        }
        finally
        {
            forcing = false;
        }
        if (dead) return;
        Retire();
        if (!reachedEnd) Fire(onComplete);
        reachedEnd = true;
        Fire(onKill);
    }

    /// <summary>Ends the tween without any callback.</summary>
    internal virtual void Retire()
    {
        if (dead) return;
        dead = true;
        playing = false;
        if (target is not null) system.Untrack(target);
    }

    internal void Fire(Action? callback)
    {
        if (callback is null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e, target as EngineObject);
        }
    }

    internal void SetTargetCore(object? value)
    {
        if (dead || ReferenceEquals(value, target)) return;
        if (target is not null) system.Untrack(target);
        target = value;
        if (value is not null) system.Track(value);
    }

    internal static float Sanitize(float seconds) => float.IsNaN(seconds) || seconds < 0f ? 0f : seconds;

    /// <summary>The outermost sequence holding this tween, or the tween itself.</summary>
    internal Tween Root
    {
        get
        {
            Tween t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }
}

/// <summary>A call after a delay, run by the tween clock.</summary>
internal sealed class DelayedCallTween : Tween
{
    readonly Action callback;

    internal DelayedCallTween(TweenSystem system, float delay, Action callback) : base(system, 0f)
    {
        this.delay = Sanitize(delay);
        this.callback = callback;
    }

    internal override void Startup() { }

    internal override bool Render(long loop, double pos)
    {
        if (pos >= 1.0) Fire(callback);
        return true;
    }

    internal override void Rewind() { }
}
