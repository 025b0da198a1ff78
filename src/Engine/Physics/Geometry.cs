/*
 * Computes the closest points and squared distances that the overlap, ray and sweep tests are
 * built on. Callers compare the results with a squared radius or take the root themselves.
 * Segments of zero length are treated as points, which lets spheres use the same code as capsules.
 * SegmentBoxSq works in the box's local space, where BoxDistSq and OutSq measure how far a point
 * sticks out, and turns the closest box point back into world space.
 */
using System.Numerics;

namespace Kestrune.Engine;

/// <summary>Overlap, distance and cast tests between shapes.</summary>
/// <remarks>
/// This file holds the closest points between segments, points and boxes; Geometry.Overlap whether
/// two shapes touch, Geometry.Rays the ray tests and Geometry.BoxCasts the swept boxes.
/// </remarks>
internal static partial class Geometry
{
    const float Eps = 1e-6f;

    public static float PointSegmentSq(Vector3 p, Vector3 a, Vector3 b, out Vector3 closest)
    {
        var ab = b - a;
        float dd = Vector3.Dot(ab, ab);
        // Share of the way from a to b at which p projects, held to the segment: a projection at 6
        // on a segment of length 4 gives 1.5 and becomes 1. A segment without length uses a.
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
                // For parallel segments denom is near 0 and many pairs are equally close, so s
                // starts at 0 and t is fitted to it.
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for the chosen s. If it falls off the second segment it is held at
                // that end, and s is worked out again for the fixed end point; keeping the old s
                // would give a pair that is not the closest.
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

    /// <summary>
    /// Squared distance from the point p + v * s to a box centred on the origin with half sizes e;
    /// 0 inside.
    /// </summary>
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
        // Room for the two ends of the segment and at most two face crossings on each of three
        // axes.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        for (int i = 0; i < 3; i++)
        {
            float vi = v[i];
            if (MathF.Abs(vi) < 1e-12f) continue;
            float pi = p[i], ei = e[i];
            // Where the segment crosses the planes of the two faces. Between neighbouring cuts
            // each coordinate stays on one side of its faces, so the distance there is a single
            // quadratic.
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
            // Since no face plane is crossed within a piece, its middle tells the side for the
            // whole piece.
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
                // Sums the quadratic's terms over the axes that stick out. For p.X = 3, v.X = -4
                // and e.X = 1 the first piece is 0 to 0.5, qa is 16 and qb is -16, so the minimum
                // lies at 16 / 32 = 0.5, where the segment reaches the face.
                qa += v[i] * v[i];
                qb += 2f * v[i] * (p[i] - sg * ei);
            }
            // A qa of 0 means that the distance is constant over the piece, so its start serves as
            // well as any other point.
            float s = qa > 1e-12f ? Math.Clamp(-qb / (2f * qa), s0, s1) : s0;
            float f = BoxDistSq(p, v, s, e);
            if (f < best) { best = f; bestS = s; }
            float fe = BoxDistSq(p, v, s1, e);
            if (fe < best) { best = fe; bestS = s1; }
        }
        // best keeps its start value when no comparison succeeded, as with NaN coordinates; the
        // segment's start is used then.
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
}
