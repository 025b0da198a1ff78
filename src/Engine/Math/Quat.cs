/*
 * Builds, compares and blends rotations, taking and returning degrees and using radians only
 * inside. It keeps no state. Directions pass through Vec3.Normalized, which turns a tiny vector
 * into zero, and LookRotation uses that to detect a missing direction. RotateTowards relies on
 * Angle returning exactly 0 for near-equal rotations. ToEuler inverts the turn order fixed in
 * Euler, so the two must change together.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied z first, then x, then y,
/// so yaw is about +y, pitch about +x (positive looks down) and roll about +z.
/// </summary>
public static class Quat
{
    public static Quaternion Euler(float x, float y, float z)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathf.Deg2Rad);
        // The right-hand factor acts on a vector first, hence z, then x, then y.
        return qy * qx * qz;
    }

    public static Quaternion Euler(Vector3 e) => Euler(e.X, e.Y, e.Z);

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(Vec3.Normalized(axis), degrees * Mathf.Deg2Rad);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        Vector3 fwd = Vector3.Transform(Vector3.UnitZ, q);
        Vector3 right = Vector3.Transform(Vector3.UnitX, q);
        Vector3 up = Vector3.Transform(Vector3.UnitY, q);
        float x, y, z;
        // Within about 0.26 degrees of vertical, yaw and roll turn about the same line, so roll is
        // set to 0 and yaw is read from the right vector.
        if (MathF.Abs(fwd.Y) > 0.99999f)
        {
            x = fwd.Y > 0 ? -90f : 90f;
            y = MathF.Atan2(-right.Z, right.X) * Mathf.Rad2Deg;
            z = 0f;
        }
        else
        {
            x = MathF.Asin(Mathf.Clamp(-fwd.Y, -1f, 1f)) * Mathf.Rad2Deg;
            // Both arguments carry the factor cos(pitch), which cancels in Atan2; roll below works
            // the same way.
            y = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
            z = MathF.Atan2(right.Y, up.Y) * Mathf.Rad2Deg;
        }
        return new Vector3(Wrap360(x), Wrap360(y), Wrap360(z));
    }

    static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative such as -1E-6 rounds to exactly 360 when 360 is added, so it is brought
        // back to 0 here.
        if (a >= 360f) a -= 360f;
        return a;
    }

    /// <summary>Rotation whose forward (+z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 z = Vec3.Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        Vector3 x = Vector3.Cross(up, z);
        // When up is zero or parallel to forward, the cross product vanishes; a world axis well
        // away from forward replaces up.
        if (x.LengthSquared() < 1E-10f)
        {
            x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        }
        x = Vector3.Normalize(x);
        Vector3 y = Vector3.Cross(z, x);
        // Rows hold the rotated axes because System.Numerics multiplies row vectors.
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0,
            y.X, y.Y, y.Z, 0,
            z.X, z.Y, z.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign of the dot product is dropped; Acos then
        // gives half the angle.
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        // With 90 degrees between them and maxDegrees 30, t is 1/3; the cap at 1 prevents
        // overshoot.
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>The rotation that turns one direction into another.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = Vec3.Normalized(from), b = Vec3.Normalized(to);
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // Opposite directions have no unique axis, so any perpendicular serves for the half
            // turn; UnitY takes over when a lies along x.
            Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1E-6f) axis = Vector3.Cross(Vector3.UnitY, a);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        return Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(a, b)), MathF.Acos(d)));
    }
}
