/*
 * Moves one value between two ends, reading it through a getter and writing it through a setter.
 * Startup reads the start and settles the end, so it must run before Render, which blends the two
 * by the eased fraction and writes the result. The arithmetic comes from a struct type argument
 * with static methods, so one tween class serves numbers, vectors and colours.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Arithmetic a value tween needs on its value type.</summary>
internal interface ITweenMath<T> where T : struct
{
    /// <summary>a·(1−t) + b·t: exact at both ends, unclamped in between (for overshooting eases).</summary>
    static abstract T Lerp(T a, T b, float t);

    static abstract T Add(T a, T b);

    static abstract T Sub(T a, T b);

    static abstract T Scale(T a, double k);
}

/// <summary>A tween of one value read and written through a getter and a setter.</summary>
internal sealed class ValueTween<T, TMath> : Tween
    where T : struct
    where TMath : struct, ITweenMath<T>
{
    Func<T> getter;
    Action<T> setter;
    T endSetting;
    /// <summary>
    /// Both hold defaults until Startup fills them; the end as requested stays in endSetting.
    /// </summary>
    T start, end;

    internal ValueTween(TweenSystem system, Func<T> getter, Action<T> setter, T endValue, float duration) : base(system, duration)
    {
        this.getter = getter;
        this.setter = setter;
        endSetting = endValue;
    }

    /// <summary>A new tween, or <paramref name="spare"/> (an ended recyclable one, already cleared) set up afresh.</summary>
    internal static ValueTween<T, TMath> Make(TweenSystem system, Func<T> getter, Action<T> setter, T endValue, float duration, ValueTween<T, TMath>? spare)
    {
        // A spare comes from TweenSystem already reset and back in its active list, so only the
        // fields below are set and it must not be added again.
        if (spare is null) return new ValueTween<T, TMath>(system, getter, setter, endValue, duration);
        spare.getter = getter;
        spare.setter = setter;
        spare.endSetting = endValue;
        spare.start = spare.end = default;
        // The base constructor does not run for a spare, so the duration is sanitized here.
        spare.duration = Sanitize(duration);
        return spare;
    }

    internal override void Startup()
    {
        start = getter();
        // With a start of 10 and a setting of 5, a relative tween ends at 15, any other at 5.
        end = relative ? TMath.Add(start, endSetting) : endSetting;
    }

    internal override bool Render(long loop, double pos)
    {
        float e = Eased(loop, pos);
        long k = IncrementIndex(loop);
        T a = start, b = end;
        if (k != 0)
        {
            // Shifts both ends by k whole spans: from 2 to 5 with k = 2 the offset is 6, so this
            // loop runs from 8 to 11.
            T offset = TMath.Scale(TMath.Sub(end, start), k);
            a = TMath.Add(a, offset);
            b = TMath.Add(b, offset);
        }
        setter(TMath.Lerp(a, b, e));
        return true;
    }
}

internal struct FloatMath : ITweenMath<float>
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;
    public static float Add(float a, float b) => a + b;
    public static float Sub(float a, float b) => a - b;
    public static float Scale(float a, double k) => (float)(a * k);
}

internal struct IntMath : ITweenMath<int>
{
    /// <summary>
    /// Doubles keep integers above 2^24 exact, which floats cannot. Halves round away from zero: 0
    /// to 5 at t = 0.5 gives 3, not 2.
    /// </summary>
    public static int Lerp(int a, int b, float t) => (int)Math.Round(a * (1.0 - t) + b * (double)t, MidpointRounding.AwayFromZero);
    public static int Add(int a, int b) => a + b;
    public static int Sub(int a, int b) => a - b;
    public static int Scale(int a, double k) => (int)(a * k);
}

internal struct Vector2Math : ITweenMath<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a * (1f - t) + b * t;
    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;
    public static Vector2 Sub(Vector2 a, Vector2 b) => a - b;
    public static Vector2 Scale(Vector2 a, double k) => a * (float)k;
}

internal struct Vector3Math : ITweenMath<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;
    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;
    public static Vector3 Sub(Vector3 a, Vector3 b) => a - b;
    public static Vector3 Scale(Vector3 a, double k) => a * (float)k;
}

internal struct ColorMath : ITweenMath<Color>
{
    public static Color Lerp(Color a, Color b, float t)
    {
        float u = 1f - t;
        return new Color(a.r * u + b.r * t, a.g * u + b.g * t, a.b * u + b.b * t, a.a * u + b.a * t);
    }

    public static Color Add(Color a, Color b) => new(a.r + b.r, a.g + b.g, a.b + b.b, a.a + b.a);
    /// <summary>
    /// Channels may come out negative: alpha going from 1 to 0 passes -1, which Render scales into
    /// its loop offset.
    /// </summary>
    public static Color Sub(Color a, Color b) => new(a.r - b.r, a.g - b.g, a.b - b.b, a.a - b.a);
    public static Color Scale(Color a, double k) => a * (float)k;
}
