/*
 * Sweeps a box along a direction and finds where it first meets another shape. BoxCast chooses the
 * method by target: BoxSweepBox for boxes, a reversed ray against the grown box for spheres, and
 * the numeric search of ConvexSweep for capsules. The direction must have unit length, since t is
 * a distance along it. A box that already overlaps its target gives distance 0 and a normal
 * opposite to the direction on each of these paths.
 */
using System.Numerics;

namespace Kestrune.Engine;

internal static partial class Geometry
{
    /// <summary>Exact sweep of one box against another over the fifteen separating axes.</summary>
    public static bool BoxSweepBox(in Shape a, Vector3 dir, float maxDist, in Shape b, out float t, out Vector3 normal)
    {
        // On each axis the two projections overlap during one stretch of the sweep. The boxes
        // touch only while all stretches overlap, so enter keeps the latest start, exit the
        // earliest end, and enter passing exit means a miss.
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
                // Nearly parallel edges give a cross product close to zero, which cannot be
                // normalised and adds no direction that the face axes lack.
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
                // Without movement along this axis a gap stays for the whole sweep, while an
                // overlap sets no limit on it.
                if (MathF.Abs(s) > rr) { t = 0f; normal = default; return false; }
                continue;
            }
            // The distances at which the gap between centres equals the summed half widths. A gap
            // of 5, half widths of 2 and a rate of 1 give 3 and 7; a negative rate swaps them,
            // hence the reordering.
            float t1 = (s - rr) / v, t2 = (s + rr) / v;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > enter)
            {
                enter = t1;
                // Picks the sign that points against the motion, so the normal faces the moving
                // box.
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
            // m points out of the box towards the sphere; the normal of the target's surface is
            // its opposite.
            normal = -m;
            point = target.p0 + normal * target.radius;
            return true;
        }
        return ConvexSweep(box, dir, maxDist, target, out t, out normal, out point);
    }

    /// <summary>Distance from a box moved by <paramref name="offset"/> to a capsule, with the closest points in the world.</summary>
    static float BoxCapsuleDistance(in Shape box, Vector3 offset, in Shape cap, out Vector3 onCap, out Vector3 onBox)
    {
        // Shifts the capsule by the opposite offset instead of moving the box, then shifts both
        // points back. The result is negative once the core segment is nearer than the radius: 0.2
        // away with radius 0.5 gives -0.3.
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
            // An endless range cannot be divided into thirds, so it is cut to a finite length.
            maxDist = 1e4f;
        }
        float lo = 0f, hi = maxDist;
        // Each pass drops the third next to the larger of the two distances, which is sound
        // because a convex function has a single valley. A probe that already touches ends the
        // search, as the first contact cannot lie beyond it.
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
        // Without a touching probe, hi is close to the nearest approach; a gap left there means
        // the box passes by.
        if (BoxCapsuleDistance(box, dir * tMin, cap, out _, out _) > 1e-4f) return false;
        // Halves the range between a distance known to be clear, a, and one known to touch within
        // the tolerance, b. Taking b at the end gives the touching side of the boundary.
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
