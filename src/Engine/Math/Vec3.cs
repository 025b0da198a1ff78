/*
 * Adds direction, distance, angle and smoothing helpers to System.Numerics vectors. The methods
 * hold no state; SmoothDamp keeps its velocity with the caller. Near-zero input is caught before
 * dividing in Normalized, Angle and ProjectOnPlane, each with its own fallback. Flat and
 * FlatDistance work on the ground plane, ignoring y.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Vector helpers on <see cref="Vector3"/>: +x right, +y up, +z forward.</summary>
public static class Vec3
{
    public static readonly Vector3 Forward = new(0, 0, 1);
    public static readonly Vector3 Back = new(0, 0, -1);
    public static readonly Vector3 Up = new(0, 1, 0);
    public static readonly Vector3 Down = new(0, -1, 0);
    public static readonly Vector3 Right = new(1, 0, 0);
    public static readonly Vector3 Left = new(-1, 0, 0);

    public static Vector3 Normalized(Vector3 v)
    {
        float m = v.Length();
        // Lengths up to 1E-05 give zero instead of a NaN or noisy direction; Quat.LookRotation
        // tests for that zero.
        return m > 1E-05f ? v / m : Vector3.Zero;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        Vector3 d = target - current;
        float sq = d.LengthSquared();
        // The sign test is needed because squaring would hide a negative maxDistance, which moves
        // away from the target. From 0 to 10 on x, 3 gives 3, -3 gives -3 and 12 stops at 10.
        if (sq == 0f || (maxDistance >= 0f && sq <= maxDistance * maxDistance)) return target;
        float len = MathF.Sqrt(sq);
        return current + d / len * maxDistance;
    }

    public static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float sq = v.LengthSquared();
        // A zero vector never gets here, so the division has a non-zero length.
        if (sq > max * max) return v / MathF.Sqrt(sq) * max;
        return v;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1E-15f) return 0f;
        // Rounding can push the cosine just past 1, where Acos returns NaN.
        float dot = Mathf.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Signed angle in degrees from one direction to another about an axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        Vector3 c = Cross(from, to);
        float sign = MathF.Sign(axis.X * c.X + axis.Y * c.Y + axis.Z * c.Z);
        // Parallel or opposite directions have a zero cross product; counting that as positive
        // keeps 180 from becoming 0. About Up, Forward to Right is +90 and the reverse -90.
        return angle * (sign == 0 ? 1 : sign);
    }

    /// <summary>Cross product in the engine's left-handed frame (right = Cross(up, forward)).</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) => Vector3.Cross(a, b);

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float sq = normal.LengthSquared();
        if (sq < 1E-15f) return v;
        // Dividing by the squared length lets normal have any length: (1, 2, 0) against (0, 2, 0)
        // gives (1, 0, 0).
        return v - normal * (Vector3.Dot(v, normal) / sq);
    }

    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    public static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        // Each axis is smoothed on its own. The caller must keep velocity between steps, since it
        // is both read and written back.
        float vx = velocity.X, vy = velocity.Y, vz = velocity.Z;
        var r = new Vector3(
            Mathf.SmoothDamp(current.X, target.X, ref vx, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Y, target.Y, ref vy, smoothTime, deltaTime),
            Mathf.SmoothDamp(current.Z, target.Z, ref vz, smoothTime, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return r;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
}
