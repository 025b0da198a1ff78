using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Makes tweens of values, sequences and delayed calls, and stops tweens by target.</summary>
public static class Tweens
{
    /// <summary>The ease of every tween made without one of its own.</summary>
    public static Ease DefaultEase { get; set; } = Ease.Linear;

    static TweenSystem System => Runtime.Current.GetSystem<TweenSystem>();

    /// <summary>A tween from the getter's value (read when the delay ends) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        ValueTween<float, FloatMath>.Make(System, NotNull(getter), NotNull(setter), endValue, duration, System.TakeSpareFloat());

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new ValueTween<Vector3, Vector3Math>(System, NotNull(getter), NotNull(setter), endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new ValueTween<Vector2, Vector2Math>(System, NotNull(getter), NotNull(setter), endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ValueTween<Color, ColorMath>(System, NotNull(getter), NotNull(setter), endValue, duration);

    /// <summary>A tween of an integer, moving through the rounded values in between.</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration) =>
        new ValueTween<int, IntMath>(System, NotNull(getter), NotNull(setter), endValue, duration);

    /// <summary>An empty sequence to fill with Append, Join, Insert and the like.</summary>
    public static Sequence Sequence() => new(System);

    /// <summary>Calls <paramref name="callback"/> after <paramref name="delay"/> seconds, never sooner than the next tween update.</summary>
    public static Tween DelayedCall(float delay, Action callback, bool realTime = false)
    {
        var t = new DelayedCallTween(System, delay, NotNull(callback));
        t.realTime = realTime;
        return t;
    }

    /// <summary>Kills the tweens whose target is <paramref name="target"/>, inside sequences too. Returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.Kill(target, complete);
    }

    /// <summary>True while a tween with this target is alive (playing or paused).</summary>
    public static bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return System.IsTweening(target);
    }

    /// <summary>Kills every tween. Returns how many.</summary>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    static T NotNull<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }
}
