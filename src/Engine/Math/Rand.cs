/*
 * Draws repeatable random numbers and points from a small state. Every draw goes through Next,
 * which advances the state that State selects: the current runtime's, or the calling thread's when
 * there is none. The same state followed by the same calls gives the same values, so adding,
 * removing or reordering a call shifts all later results from that state.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// The seeded random source (xoshiro128**), with a state that can be saved and restored. Each runtime has
/// its own; with none current, the calling thread has one.
/// </summary>
public static class Rand
{
    [ThreadStatic] static RandState outside;
    /// <summary>
    /// A thread-static initializer would run on one thread only, so this flag lets each thread seed
    /// itself on first use.
    /// </summary>
    [ThreadStatic] static bool outsideSeeded;

    /// <summary>
    /// Returned by reference so that Next advances the stored state; a copy would yield the same
    /// number again.
    /// </summary>
    static ref RandState State
    {
        get
        {
            if (Runtime.CurrentOrNull is { } rt) return ref rt.random;
            if (!outsideSeeded)
            {
                outside = RandState.FromSeed(Environment.TickCount ^ Environment.CurrentManagedThreadId);
                outsideSeeded = true;
            }
            return ref outside;
        }
    }

    public static void InitState(int seed) => State = RandState.FromSeed(seed);

    public static RandState state
    {
        // Hands out a copy, so a saved state stays put while drawing goes on.
        get => State;
        set => State = value;
    }

    static uint Next()
    {
        ref var s = ref State;
        // The result and t both need s1 as it was before the mixing below.
        uint result = BitOperations.RotateLeft(s.s1 * 5, 7) * 9;
        uint t = s.s1 << 9;
        s.s2 ^= s.s0;
        s.s3 ^= s.s1;
        s.s1 ^= s.s2;
        s.s0 ^= s.s3;
        s.s2 ^= t;
        s.s3 = BitOperations.RotateLeft(s.s3, 11);
        return result;
    }

    /// <summary>Integer in [min, max); returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        // An empty range returns without drawing, so it leaves the sequence where it was.
        if (max <= min) return min;
        // Widened to long because max - min can exceed an int, as with int.MinValue to
        // int.MaxValue.
        ulong span = (ulong)((long)max - min);
        // The high half of the product scales the draw to the span: 0x80000000 with a span of 6
        // gives 3.
        return (int)(min + (long)((Next() * span) >> 32));
    }

    /// <summary>Float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Float in [0, 1], both ends included.</summary>
    public static float value => (Next() >> 8) / 16777215f;

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                // Points in the cube's corners are redrawn to keep the spread even, so the number
                // of draws varies.
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var v = insideUnitSphere;
                float m = v.Length();
                // Very short vectors are redrawn, as dividing by a length near zero would lose the
                // direction.
                if (m > 1E-4f) return v / m;
            }
        }
    }
}

/// <summary>The random source's full state.</summary>
public struct RandState : IEquatable<RandState>
{
    internal uint s0, s1, s2, s3;

    public static RandState FromSeed(int seed)
    {
        // splitmix32 spreads the seed over the four words
        uint x = (uint)seed;
        // Mix advances x through the reference, so each word differs in input and the order of
        // these calls matters.
        var st = new RandState { s0 = Mix(ref x), s1 = Mix(ref x), s2 = Mix(ref x), s3 = Mix(ref x) };
        // An all-zero state would stay zero and return 0 forever.
        if ((st.s0 | st.s1 | st.s2 | st.s3) == 0) st.s0 = 1;
        return st;
    }

    static uint Mix(ref uint x)
    {
        x += 0x9E3779B9;
        uint z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6B;
        z = (z ^ (z >> 13)) * 0xC2B2AE35;
        return z ^ (z >> 16);
    }

    public readonly bool Equals(RandState o) => s0 == o.s0 && s1 == o.s1 && s2 == o.s2 && s3 == o.s3;
    public override readonly bool Equals(object? obj) => obj is RandState r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(s0, s1, s2, s3);
    public static bool operator ==(RandState a, RandState b) => a.Equals(b);
    public static bool operator !=(RandState a, RandState b) => !a.Equals(b);
}
