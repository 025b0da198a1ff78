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

/// <summary>Overlap, distance and cast tests between shapes.</summary>
internal static class Geometry
{
    const float Eps = 1e-6f;

    // ---------------- closest points ----------------

    public static float PointSegmentSq(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        float t = dd > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / dd, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector3.DistanceSquared(p, closest);
    }

    /// <summary>Squared distance between two segments and their closest points.</summary>
    public static float SegmentSegmentSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return Vector3.DistanceSquared(c1, c2);
        }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    static float OutSq(float x, float e)
    {
        float o = MathF.Abs(x) - e;
        return o > 0f ? o * o : 0f;
    }

    static float BoxDistSq(Vector3 p, Vector3 v, float s, Vector3 e) =>
        OutSq(p.X + v.X * s, e.X) + OutSq(p.Y + v.Y * s, e.Y) + OutSq(p.Z + v.Z * s, e.Z);

    /// <summary>
    /// Squared distance between a segment and a box, with the closest points. The distance along
    /// the segment is a convex piecewise quadratic; each piece is minimised exactly.
    /// </summary>
    public static float SegmentBoxSq(Vector3 a, Vector3 b, in Shape box, out Vector3 onSegment, out Vector3 onBox)
    {
        var p = box.ToLocal(a);
        var v = box.ToLocal(b) - p;
        var e = box.half;
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float vi = v[i];
            if (MathF.Abs(vi) < 1e-12f) continue;
            float pi = p[i], ei = e[i];
            float s1 = (ei - pi) / vi, s2 = (-ei - pi) / vi;
            if (s1 > 0f && s1 < 1f) cuts[n++] = s1;
            if (s2 > 0f && s2 < 1f) cuts[n++] = s2;
        }
        // insertion sort of at most eight cuts
        for (int i = 1; i < n; i++)
        {
            float x = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > x) { cuts[j + 1] = cuts[j]; j--; }
            cuts[j + 1] = x;
        }
        float best = float.MaxValue, bestS = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float s0 = cuts[k], s1 = cuts[k + 1];
            float mid = (s0 + s1) * 0.5f;
            float qa = 0f, qb = 0f;
            for (int i = 0; i < 3; i++)
            {
                float x = p[i] + v[i] * mid;
                float ei = e[i];
                float sg;
                if (x > ei) sg = 1f;
                else if (x < -ei) sg = -1f;
                else continue;
                qa += v[i] * v[i];
                qb += 2f * v[i] * (p[i] - sg * ei);
            }
            float s = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), s0, s1) : s0;
            float f = BoxDistSq(p, v, s, e);
            if (f < best) { best = f; bestS = s; }
            float fe = BoxDistSq(p, v, s1, e);
            if (fe < best) { best = fe; bestS = s1; }
        }
        if (n < 2 || best == float.MaxValue)
        {
            bestS = 0f;
            best = BoxDistSq(p, v, 0f, e);
        }
        var local = p + v * bestS;
        onSegment = a + (b - a) * bestS;
        onBox = box.ToWorld(Vector3.Clamp(local, -e, e));
        return best;
    }

    // ---------------- overlaps ----------------

    public static bool Overlap(in Shape a, in Shape b)
    {
        if (a.max.X < b.min.X || a.min.X > b.max.X || a.max.Y < b.min.Y || a.min.Y > b.max.Y || a.max.Z < b.min.Z || a.min.Z > b.max.Z)
            return false;
        if (a.kind == ShapeKind.Box)
        {
            if (b.kind == ShapeKind.Box) return BoxBox(a, b);
            return SegmentBoxSq(b.p0, b.p1, a, out _, out _) <= b.radius * b.radius;
        }
        if (b.kind == ShapeKind.Box) return SegmentBoxSq(a.p0, a.p1, b, out _, out _) <= a.radius * a.radius;
        float r = a.radius + b.radius;
        return SegmentSegmentSq(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
    }

    /// <summary>Separating axis test of two oriented boxes.</summary>
    public static bool BoxBox(in Shape a, in Shape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var t3 = b.center - a.center;
        var t = new Vector3(Vector3.Dot(t3, a.ax), Vector3.Dot(t3, a.ay), Vector3.Dot(t3, a.az));
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            for (int j = 0; j < 3; j++)
            {
                float d = Vector3.Dot(ai, Axis(b, j));
                r[i * 3 + j] = d;
                ar[i * 3 + j] = MathF.Abs(d) + Eps;
            }
        }
        var ea = a.half;
        var eb = b.half;
        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i];
            float rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            float rb = eb[j];
            float tj = t.X * r[j] + t.Y * r[3 + j] + t.Z * r[6 + j];
            if (MathF.Abs(tj) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb) return false;
            }
        }
        return true;
    }

    static Vector3 Axis(in Shape s, int i) => i == 0 ? s.ax : i == 1 ? s.ay : s.az;

    /// <summary>Whether <paramref name="a"/>, which moved by <paramref name="d"/> to where it is now, touched <paramref name="b"/> on the way.</summary>
    public static bool SweptOverlap(in Shape a, Vector3 d, in Shape b)
    {
        float len = d.Length();
        if (len < 1e-6f) return Overlap(a, b);
        // the bounds of the whole sweep first
        var smin = Vector3.Min(a.min, a.min - d);
        var smax = Vector3.Max(a.max, a.max - d);
        if (smax.X < b.min.X || smin.X > b.max.X || smax.Y < b.min.Y || smin.Y > b.max.Y || smax.Z < b.min.Z || smin.Z > b.max.Z)
            return false;
        var start = a.Translated(-d);
        var dir = d / len;
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box)
            return BoxSweepBox(start, dir, len, b, out _, out _);
        if (a.IsSphere)
        {
            var swept = Shape.Round(a.p0 - d, a.p0, a.radius);
            return Overlap(swept, b);
        }
        if (b.IsSphere && a.kind == ShapeKind.Box)
        {
            // the sphere's way relative to the box
            var swept = Shape.Round(b.p0 + d, b.p0, b.radius);
            return Overlap(a, swept);
        }
        // capsules: sub-steps no longer than half the thinner shape
        float step = MathF.Max(0.01f, 0.5f * MathF.Min(a.Thickness, b.Thickness));
        int n = Math.Clamp((int)MathF.Ceiling(len / step), 1, 64);
        for (int k = 0; k <= n; k++)
        {
            var s = start.Translated(d * (k / (float)n));
            if (Overlap(s, b)) return true;
        }
        return false;
    }

    // ---------------- ray and sphere casts ----------------

    public static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = Vector3.Dot(m, m) - r * r;
        t = 0f;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f) t = 0f;
        return true;
    }

    /// <summary>First hit of a ray (unit direction) with a capsule; origin assumed outside.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 dir, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        float best = float.MaxValue;
        normal = -dir;
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        if (dd > 1e-12f)
        {
            var m = o - a;
            float md = Vector3.Dot(m, ab), nd = Vector3.Dot(dir, ab), mn = Vector3.Dot(m, dir);
            float qa = dd - nd * nd;
            float k = Vector3.Dot(m, m) - r * r;
            float qc = dd * k - md * md;
            if (MathF.Abs(qa) > 1e-9f)
            {
                float qb = dd * mn - nd * md;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tt = (-qb - MathF.Sqrt(disc)) / qa;
                    float s = md + tt * nd;
                    if (tt >= 0f && s >= 0f && s <= dd)
                    {
                        best = tt;
                        var hp = o + dir * tt;
                        normal = Vec3.Normalized(hp - (a + ab * (s / dd)));
                    }
                }
            }
        }
        if (RaySphere(o, dir, a, r, out float ta) && ta < best)
        {
            best = ta;
            normal = Vec3.Normalized(o + dir * ta - a);
        }
        if (dd > 1e-12f && RaySphere(o, dir, b, r, out float tb) && tb < best)
        {
            best = tb;
            normal = Vec3.Normalized(o + dir * tb - b);
        }
        t = best;
        return best < float.MaxValue;
    }

    /// <summary>
    /// First hit of a ray with a shape grown by <paramref name="inflate"/> (a sphere cast of that radius).
    /// A ray that starts inside hits at distance 0. The normal is that of the grown surface.
    /// </summary>
    public static bool RayShape(Vector3 o, Vector3 dir, float maxDist, in Shape s, float inflate, out float t, out Vector3 normal)
    {
        normal = -dir;
        t = 0f;
        if (s.kind == ShapeKind.Round)
        {
            float r = s.radius + inflate;
            if (PointSegmentSq(o, s.p0, s.p1, out _) <= r * r) return true;
            return RayCapsule(o, dir, s.p0, s.p1, r, out t, out normal) && t <= maxDist;
        }
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(dir);
        var e = s.half;
        if (BoxDistSq(lo, Vector3.Zero, 0f, e) <= inflate * inflate) return true;
        var eg = e + new Vector3(inflate);
        float tmin = 0f, tmax = maxDist;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], ei = eg[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            float sg = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sg = 1f; }
            if (t1 > tmin) { tmin = t1; axis = i; sign = sg; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (inflate <= 0f)
        {
            if (axis < 0) return false;
            t = tmin;
            var ln = Vector3.Zero;
            ln[axis] = sign;
            normal = s.DirToWorld(ln);
            return true;
        }
        // grown box: the entry point tells whether a face, an edge or a corner was met
        var p = lo + ld * tmin;
        int outside = 0;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(p[i]) > e[i]) outside++;
        }
        if (outside <= 1 && axis >= 0)
        {
            t = tmin;
            var ln = Vector3.Zero;
            ln[axis] = sign;
            normal = s.DirToWorld(ln);
            return true;
        }
        float best = float.MaxValue;
        var bestN = Vector3.Zero;
        var corner = new Vector3(MathF.Sign(p.X) * e.X, MathF.Sign(p.Y) * e.Y, MathF.Sign(p.Z) * e.Z);
        for (int k = 0; k < 3; k++)
        {
            // edge along axis k, needed when the point is outside on both other axes
            int i1 = (k + 1) % 3, i2 = (k + 2) % 3;
            if (MathF.Abs(p[i1]) <= e[i1] || MathF.Abs(p[i2]) <= e[i2]) continue;
            var ea = corner;
            var eb = corner;
            ea[k] = -e[k];
            eb[k] = e[k];
            if (RayCapsule(lo, ld, ea, eb, inflate, out float te, out var ne) && te < best)
            {
                best = te;
                bestN = ne;
            }
        }
        if (best > maxDist) return false;
        t = best;
        normal = s.DirToWorld(bestN);
        return true;
    }

    // ---------------- box casts ----------------

    /// <summary>Exact sweep of one box against another over the fifteen separating axes.</summary>
    public static bool BoxSweepBox(in Shape a, Vector3 dir, float maxDist, in Shape b, out float t, out Vector3 normal)
    {
        float enter = 0f, exit = maxDist;
        var bestAxis = -dir;
        bool started = true;
        var cd = b.center - a.center;
        for (int k = 0; k < 15; k++)
        {
            Vector3 l;
            if (k < 3) l = Axis(a, k);
            else if (k < 6) l = Axis(b, k - 3);
            else
            {
                l = Vector3.Cross(Axis(a, (k - 6) / 3), Axis(b, (k - 6) % 3));
                if (l.LengthSquared() < 1e-8f) continue;
                l = Vector3.Normalize(l);
            }
            float ra = a.half.X * MathF.Abs(Vector3.Dot(a.ax, l)) + a.half.Y * MathF.Abs(Vector3.Dot(a.ay, l)) + a.half.Z * MathF.Abs(Vector3.Dot(a.az, l));
            float rb = b.half.X * MathF.Abs(Vector3.Dot(b.ax, l)) + b.half.Y * MathF.Abs(Vector3.Dot(b.ay, l)) + b.half.Z * MathF.Abs(Vector3.Dot(b.az, l));
            float rr = ra + rb;
            float s = Vector3.Dot(cd, l);
            float v = Vector3.Dot(dir, l);
            if (MathF.Abs(s) > rr) started = false;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(s) > rr) { t = 0f; normal = default; return false; }
                continue;
            }
            float t1 = (s - rr) / v, t2 = (s + rr) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                bestAxis = v > 0f ? -l : l;
            }
            if (t2 < exit) exit = t2;
            if (enter > exit) { t = 0f; normal = default; return false; }
        }
        if (started)
        {
            t = 0f;
            normal = -dir;
            return true;
        }
        t = enter;
        normal = bestAxis;
        return true;
    }

    /// <summary>
    /// Sweep of a box along <paramref name="dir"/> against a shape, with the first contact's distance,
    /// normal (of the target's surface) and point.
    /// </summary>
    public static bool BoxCast(in Shape box, Vector3 dir, float maxDist, in Shape target, out float t, out Vector3 normal, out Vector3 point)
    {
        point = box.center;
        if (target.kind == ShapeKind.Box)
        {
            if (!BoxSweepBox(box, dir, maxDist, target, out t, out normal)) return false;
            point = t == 0f ? box.center : target.ClosestPoint(box.center + dir * t);
            return true;
        }
        if (target.IsSphere)
        {
            // the sphere's centre travels the other way against the box grown by its radius
            if (!RayShape(target.p0, -dir, maxDist, box, target.radius, out t, out var m)) { normal = default; return false; }
            if (t == 0f) { normal = -dir; point = box.center; return true; }
            normal = -m;
            point = target.p0 + normal * target.radius;
            return true;
        }
        return ConvexSweep(box, dir, maxDist, target, out t, out normal, out point);
    }

    /// <summary>Distance from a box moved by <paramref name="offset"/> to a capsule, with the closest points in the world.</summary>
    static float BoxCapsuleDistance(in Shape box, Vector3 offset, in Shape cap, out Vector3 onCap, out Vector3 onBox)
    {
        float sq = SegmentBoxSq(cap.p0 - offset, cap.p1 - offset, box, out onCap, out onBox);
        onCap += offset;
        onBox += offset;
        return MathF.Sqrt(sq) - cap.radius;
    }

    /// <summary>
    /// Box against a capsule by the convexity of their distance along the sweep: find the closest
    /// approach, then the first distance of zero before it.
    /// </summary>
    static bool ConvexSweep(in Shape box, Vector3 dir, float maxDist, in Shape cap, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = -dir;
        point = box.center;
        t = 0f;
        if (BoxCapsuleDistance(box, Vector3.Zero, cap, out _, out _) <= 0f) return true;
        if (maxDist <= 0f || float.IsInfinity(maxDist))
        {
            if (maxDist <= 0f) return false;
            maxDist = 1e4f;
        }
        float lo = 0f, hi = maxDist;
        for (int i = 0; i < 48 && hi - lo > 1e-5f; i++)
        {
            float m1 = lo + (hi - lo) / 3f, m2 = hi - (hi - lo) / 3f;
            float f1 = BoxCapsuleDistance(box, dir * m1, cap, out _, out _);
            float f2 = BoxCapsuleDistance(box, dir * m2, cap, out _, out _);
            if (f1 <= 0f) { hi = m1; break; }
            if (f2 <= 0f) { hi = m2; break; }
            if (f1 < f2) hi = m2;
            else lo = m1;
        }
        float tMin = hi;
        if (BoxCapsuleDistance(box, dir * tMin, cap, out _, out _) > 1e-4f) return false;
        float a = 0f, b = tMin;
        for (int i = 0; i < 40 && b - a > 1e-6f; i++)
        {
            float m = (a + b) * 0.5f;
            if (BoxCapsuleDistance(box, dir * m, cap, out _, out _) <= 0f) b = m;
            else a = m;
        }
        t = b;
        BoxCapsuleDistance(box, dir * t, cap, out var onCap, out var onBox);
        var n = Vec3.Normalized(onBox - onCap);
        if (n == Vector3.Zero) n = -dir;
        normal = n;
        point = onCap + n * cap.radius;
        return true;
    }
}
