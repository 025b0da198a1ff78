/*
 * Finds the first point where a ray meets a sphere, a capsule, or a shape grown by a radius.
 * RayShape sends round shapes to RayCapsule with the larger radius; RayCapsule tries the side of
 * the cylinder and then both end spheres through RaySphere. Boxes are tested in their local space
 * against the enlarged box, and where its sharp edges stick out of the rounded form, RayCapsule on
 * the box's edges decides. Directions must have unit length, and t and normal have a meaning only
 * when the result is true.
 */
using System.Numerics;

namespace Kestrune.Engine;

internal static partial class Geometry
{
    public static bool RaySphere(Vector3 o, Vector3 dir, Vector3 c, float r, out float t)
    {
        var m = o - c;
        float b = Vector3.Dot(m, dir);
        float cc = Vector3.Dot(m, m) - r * r;
        t = 0f;
        // The origin lies outside and the ray points away from the centre, so no hit can follow.
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. Starting 5 before the centre of a sphere of radius
        // 1 gives b = -5, cc = 24 and t = 5 - 1 = 4. A negative root with the origin inside
        // becomes 0 below.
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
            // Terms of the quadratic for the endless cylinder around the axis, multiplied by dd so
            // that the axis need not be normalised. A qa near 0 means that the ray runs along the
            // axis, where only the end spheres can be met from outside.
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
                    // Position of the hit along the axis, scaled by dd: for an axis of length 2
                    // the range is 0 to 4 and the middle is 2. Outside that range the hit is
                    // beyond the cylinder's ends and is left to the spheres.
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
            // A start inside returns the values set above, distance 0 and a normal against the
            // ray.
            if (PointSegmentSq(o, s.p0, s.p1, out _) <= r * r) return true;
            return RayCapsule(o, dir, s.p0, s.p1, r, out t, out normal) && t <= maxDist;
        }
        var lo = s.ToLocal(o);
        var ld = s.DirToLocal(dir);
        var e = s.half;
        // Squared distance from the origin to the original box, so this tests the rounded form and
        // not the sharp enlarged box used below.
        if (BoxDistSq(lo, Vector3.Zero, 0f, e) <= inflate * inflate) return true;
        var eg = e + new Vector3(inflate);
        float tmin = 0f, tmax = maxDist;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], ei = eg[i];
            // The ray runs parallel to this pair of faces: outside them it misses, between them
            // they set no limit.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            // A ray going up the axis enters through the low face, whose normal is -1; swapping
            // the distances marks the opposite direction and the high face.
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
        // Counts the axes on which the entry point lies beyond the original box. With half sizes
        // of 1 and a growth of 0.5, (1.5, 0.3, 0) counts 1 and lies on a flat face, while (1.5,
        // 1.2, 0) counts 2 and lies near an edge.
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
        // Near a corner all three edges that meet there are tried and the nearest hit wins. The
        // round ends of the edge capsules form the rounded corner.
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
}
