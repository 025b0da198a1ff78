using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Where particles live once emitted.</summary>
public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the system's object.</summary>
    Local = 0,

    /// <summary>Particles stay where they were born when the object moves.</summary>
    World = 1,
}

/// <summary>What a system does to its object when it has finished (not emitting, no particle left).</summary>
public enum ParticleStopAction
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}

/// <summary>The volume particles are born in.</summary>
public enum ParticleShapeType
{
    /// <summary>Inside a sphere, flying outward.</summary>
    Sphere = 0,

    /// <summary>From a disc on the object's xz plane, flying up (+y) within an opening angle.</summary>
    Cone = 1,

    /// <summary>Inside a box, flying up (+y).</summary>
    Box = 2,
}

/// <summary>How the desktop draws a particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A soft camera-facing quad.</summary>
    Billboard = 0,

    /// <summary>A small solid cube.</summary>
    Cube = 1,

    /// <summary>A small solid sphere.</summary>
    Sphere = 2,
}

/// <summary>A value that is either constant or random between two bounds, picked per particle.</summary>
public struct ParticleRange : IEquatable<ParticleRange>
{
    public float min;
    public float max;

    public ParticleRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public static ParticleRange Constant(float value) => new(value, value);

    public static ParticleRange Between(float min, float max) => new(min, max);

    public static implicit operator ParticleRange(float value) => new(value, value);

    public readonly float Max => MathF.Max(min, max);

    internal readonly float Sample(ref EffectsRandom random) => min == max ? min : min + (max - min) * random.NextFloat();

    public readonly bool Equals(ParticleRange other) => min == other.min && max == other.max;
    public override readonly bool Equals(object? obj) => obj is ParticleRange r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(min, max);
    public static bool operator ==(ParticleRange a, ParticleRange b) => a.Equals(b);
    public static bool operator !=(ParticleRange a, ParticleRange b) => !a.Equals(b);
}

/// <summary>A start colour: constant, or random between two colours.</summary>
public struct ParticleColor : IEquatable<ParticleColor>
{
    public Color a;
    public Color b;

    public ParticleColor(Color a, Color b)
    {
        this.a = a;
        this.b = b;
    }

    public static ParticleColor Constant(Color c) => new(c, c);

    public static ParticleColor Between(Color a, Color b) => new(a, b);

    public static implicit operator ParticleColor(Color c) => new(c, c);

    internal readonly Color Sample(ref EffectsRandom random) => a == b ? a : Color.LerpUnclamped(a, b, random.NextFloat());

    public readonly bool Equals(ParticleColor other) => a == other.a && b == other.b;
    public override readonly bool Equals(object? obj) => obj is ParticleColor c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(a, b);
    public static bool operator ==(ParticleColor x, ParticleColor y) => x.Equals(y);
    public static bool operator !=(ParticleColor x, ParticleColor y) => !x.Equals(y);
}

/// <summary>A number of particles emitted at once, at a time of each cycle of the system.</summary>
public struct ParticleBurst : IEquatable<ParticleBurst>
{
    public float time;
    public int count;

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        this.count = count;
    }

    public readonly bool Equals(ParticleBurst other) => time == other.time && count == other.count;
    public override readonly bool Equals(object? obj) => obj is ParticleBurst b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(time, count);
    public static bool operator ==(ParticleBurst a, ParticleBurst b) => a.Equals(b);
    public static bool operator !=(ParticleBurst a, ParticleBurst b) => !a.Equals(b);
}

/// <summary>The emission volume of a system, in the object's local space.</summary>
public struct ParticleShape : IEquatable<ParticleShape>
{
    public ParticleShapeType type;

    /// <summary>Sphere radius, or the cone's base disc radius.</summary>
    public float radius;

    /// <summary>The cone's opening half-angle in degrees (0 = straight up).</summary>
    public float angle;

    /// <summary>Full size of the box.</summary>
    public Vector3 box;

    public static ParticleShape Sphere(float radius) => new() { type = ParticleShapeType.Sphere, radius = radius };

    public static ParticleShape Cone(float angle, float radius) => new() { type = ParticleShapeType.Cone, angle = angle, radius = radius };

    public static ParticleShape Box(Vector3 size) => new() { type = ParticleShapeType.Box, box = size };

    public readonly bool Equals(ParticleShape other) => type == other.type && radius == other.radius && angle == other.angle && box == other.box;
    public override readonly bool Equals(object? obj) => obj is ParticleShape s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(type, radius, angle, box);
    public static bool operator ==(ParticleShape a, ParticleShape b) => a.Equals(b);
    public static bool operator !=(ParticleShape a, ParticleShape b) => !a.Equals(b);
}

/// <summary>A colour change over a particle's life: its start colour times a blend from one colour to another.</summary>
public readonly struct ParticleGradient : IEquatable<ParticleGradient>
{
    public ParticleGradient(Color from, Color to)
    {
        this.from = from;
        this.to = to;
    }

    public readonly Color from;
    public readonly Color to;

    /// <summary>Full colour at birth, transparent at death.</summary>
    public static ParticleGradient FadeOut => new(Color.White, Color.White.WithAlpha(0f));

    public Color Evaluate(float t) => Color.Lerp(from, to, t);

    public bool Equals(ParticleGradient other) => from == other.from && to == other.to;
    public override bool Equals(object? obj) => obj is ParticleGradient g && Equals(g);
    public override int GetHashCode() => HashCode.Combine(from, to);
    public static bool operator ==(ParticleGradient a, ParticleGradient b) => a.Equals(b);
    public static bool operator !=(ParticleGradient a, ParticleGradient b) => !a.Equals(b);
}

/// <summary>
/// A piecewise-linear curve over a particle's normalised age (0 at birth, 1 at death).
/// Immutable, so templates and their copies share it.
/// </summary>
public sealed class ParticleCurve
{
    readonly float[] times;
    readonly float[] values;

    /// <summary>A curve through the given keys; times must be ascending.</summary>
    public ParticleCurve(params (float time, float value)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        times = new float[keys.Length];
        values = new float[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var (t, v) = keys[i];
            if (!float.IsFinite(t) || !float.IsFinite(v)) throw new ArgumentException("curve key " + i + " is not a finite number", nameof(keys));
            if (i > 0 && t < times[i - 1]) throw new ArgumentException("curve key " + i + " comes before the key ahead of it (times must be ascending)", nameof(keys));
            times[i] = t;
            values[i] = v;
        }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));

    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int KeyCount => times.Length;

    public (float time, float value) GetKey(int index) => (times[index], values[index]);

    public float Evaluate(float t)
    {
        var ts = times;
        if (t <= ts[0]) return values[0];
        int last = ts.Length - 1;
        if (t >= ts[last]) return values[last];
        int i = 1;
        while (ts[i] < t) i++;
        float span = ts[i] - ts[i - 1];
        float u = span > 0f ? (t - ts[i - 1]) / span : 1f;
        return values[i - 1] + (values[i] - values[i - 1]) * u;
    }
}

/// <summary>One live particle. Position and velocity are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public Color startColor;
    public float startSize;
    public float age;
    public float lifetime;

    /// <summary>Age over lifetime, 0 at birth to 1 at death.</summary>
    public readonly float NormalizedAge => lifetime > 0f ? age / lifetime : 1f;
}

/// <summary>The effects' own random stream (xorshift128), seeded once from the engine's random source.</summary>
internal struct EffectsRandom
{
    uint x, y, z, w;

    public static EffectsRandom FromState(RandState engine) =>
        FromSeed((int)(engine.s0 ^ BitOperations.RotateLeft(engine.s1, 8) ^ BitOperations.RotateLeft(engine.s2, 16) ^ BitOperations.RotateLeft(engine.s3, 24)));

    public static EffectsRandom FromSeed(int seed)
    {
        var st = RandState.FromSeed(seed);
        var r = new EffectsRandom { x = st.s0, y = st.s1, z = st.s2, w = st.s3 };
        if ((r.x | r.y | r.z | r.w) == 0) r.x = 1;
        return r;
    }

    public uint NextUInt()
    {
        uint t = x ^ (x << 11);
        x = y;
        y = z;
        z = w;
        w = w ^ (w >> 19) ^ t ^ (t >> 8);
        return w;
    }

    /// <summary>Float in [0, 1).</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            float m = v.LengthSquared();
            if (m <= 1f && m > 1e-6f) return v / MathF.Sqrt(m);
        }
    }
}
