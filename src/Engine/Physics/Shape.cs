using System.Numerics;

namespace Kestrune.Engine;

internal enum ShapeKind : byte
{
    None = 0,
    Box = 1,

    /// <summary>A segment swept by a radius: a sphere when both ends meet, else a capsule.</summary>
    Round = 2,
}

/// <summary>A collider's shape in world space.</summary>
internal struct Shape
{
    public ShapeKind kind;

    /// <summary>Centre of the box or of the segment.</summary>
    public Vector3 center;

    /// <summary>Unit axes of a box.</summary>
    public Vector3 ax, ay, az;

    /// <summary>Half extents of a box.</summary>
    public Vector3 half;

    /// <summary>Ends of a round shape's segment.</summary>
    public Vector3 p0, p1;

    public float radius;

    /// <summary>World axis-aligned bounds.</summary>
    public Vector3 min, max;

    public static Shape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var s = new Shape
        {
            kind = ShapeKind.Box,
            center = center,
            ax = Vector3.Transform(Vector3.UnitX, rotation),
            ay = Vector3.Transform(Vector3.UnitY, rotation),
            az = Vector3.Transform(Vector3.UnitZ, rotation),
            half = Vector3.Abs(half),
        };
        s.p0 = s.p1 = center;
        s.UpdateBounds();
        return s;
    }

    public static Shape Round(Vector3 a, Vector3 b, float radius)
    {
        var s = new Shape
        {
            kind = ShapeKind.Round,
            center = (a + b) * 0.5f,
            p0 = a,
            p1 = b,
            radius = MathF.Abs(radius),
            ax = Vector3.UnitX,
            ay = Vector3.UnitY,
            az = Vector3.UnitZ,
        };
        s.UpdateBounds();
        return s;
    }

    public void UpdateBounds()
    {
        if (kind == ShapeKind.Box)
        {
            var e = new Vector3(
                half.X * MathF.Abs(ax.X) + half.Y * MathF.Abs(ay.X) + half.Z * MathF.Abs(az.X),
                half.X * MathF.Abs(ax.Y) + half.Y * MathF.Abs(ay.Y) + half.Z * MathF.Abs(az.Y),
                half.X * MathF.Abs(ax.Z) + half.Y * MathF.Abs(ay.Z) + half.Z * MathF.Abs(az.Z));
            min = center - e;
            max = center + e;
        }
        else
        {
            var r = new Vector3(radius);
            min = Vector3.Min(p0, p1) - r;
            max = Vector3.Max(p0, p1) + r;
        }
    }

    public readonly bool IsSphere => kind == ShapeKind.Round && p0 == p1;

    public readonly Shape Translated(Vector3 d)
    {
        var s = this;
        s.center += d;
        s.p0 += d;
        s.p1 += d;
        s.min += d;
        s.max += d;
        return s;
    }

    /// <summary>A point in the box's frame.</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public readonly Vector3 DirToLocal(Vector3 d) => new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));

    public readonly Vector3 ToWorld(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;

    public readonly Vector3 DirToWorld(Vector3 l) => ax * l.X + ay * l.Y + az * l.Z;

    /// <summary>Smallest size across the shape (for sub-stepping sweeps).</summary>
    public readonly float Thickness => kind == ShapeKind.Box ? 2f * MathF.Min(half.X, MathF.Min(half.Y, half.Z)) : 2f * radius;

    /// <summary>Closest point of the shape to a world point (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (kind == ShapeKind.Box)
        {
            var l = ToLocal(p);
            return ToWorld(Vector3.Clamp(l, -half, half));
        }
        Geometry.PointSegmentSq(p, p0, p1, out var c);
        var d = p - c;
        float len = d.Length();
        return len <= radius ? p : c + d * (radius / len);
    }
}
