/*
 * Tells whether two shapes touch, either where they stand or at some point of a move. Overlap
 * rejects by world bounds first and then picks BoxBox, RoundBox or a segment distance by the two
 * kinds. SweptOverlap takes the pose at the end of the move and reduces the question to a box
 * sweep, to one Overlap with a capsule that covers a sphere's path, or to a row of Overlap tests
 * along the way. Shapes that just touch count as overlapping.
 */
using System.Numerics;

namespace Kestrune.Engine;

internal static partial class Geometry
{
    public static bool Overlap(in Shape a, in Shape b)
    {
        // The comparisons are strict, so shapes whose bounds only touch go on to the exact test.
        if (a.max.X < b.min.X || a.min.X > b.max.X || a.max.Y < b.min.Y || a.min.Y > b.max.Y || a.max.Z < b.min.Z || a.min.Z > b.max.Z)
            return false;
        if (a.kind == ShapeKind.Box)
        {
            if (b.kind == ShapeKind.Box) return BoxBox(a, b);
            return RoundBox(b, a);
        }
        if (b.kind == ShapeKind.Box) return RoundBox(a, b);
        float r = a.radius + b.radius;
        return SegmentSegmentSq(a.p0, a.p1, b.p0, b.p1, out _, out _) <= r * r;
    }

    /// <summary>A sphere or capsule against a box.</summary>
    static bool RoundBox(in Shape round, in Shape box)
    {
        float r2 = round.radius * round.radius;
        // Standing capsules against boxes turned only about the vertical (the usual figure and its reach):
        // both are a flat figure times a height range, so the distance splits into its flat and
        // vertical parts.
        if (MathF.Abs(round.p0.X - round.p1.X) <= 1e-5f && MathF.Abs(round.p0.Z - round.p1.Z) <= 1e-5f
            && MathF.Abs(box.ax.Y) < 1e-6f && MathF.Abs(box.az.Y) < 1e-6f)
        {
            // With the box's x and z axes level, its y axis is vertical, so half.Y is its half
            // height. dx and dz are the parts of the flat offset that stick out of the box: an
            // offset of 3 against a half size of 1 leaves 2.
            var d = round.center - box.center;
            float dx = OutAbs(d.X * box.ax.X + d.Z * box.ax.Z, box.half.X);
            float dz = OutAbs(d.X * box.az.X + d.Z * box.az.Z, box.half.Z);
            float y0 = MathF.Min(round.p0.Y, round.p1.Y) - box.center.Y;
            float y1 = MathF.Max(round.p0.Y, round.p1.Y) - box.center.Y;
            // Gap between the two height ranges, 0 when they overlap. A segment from 2 to 3 above
            // the centre of a box with half height 1.5 gives 0.5, as does one from -3 to -2.
            float dy = y0 > box.half.Y ? y0 - box.half.Y : y1 < -box.half.Y ? -box.half.Y - y1 : 0f;
            return dx * dx + dz * dz + dy * dy <= r2;
        }
        return SegmentBoxSq(round.p0, round.p1, box, out _, out _) <= r2;
    }

    static float OutAbs(float x, float e)
    {
        float o = MathF.Abs(x) - e;
        return o > 0f ? o : 0f;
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
                // r holds the dot products of a's axes (rows) with b's axes (columns), so the
                // tests below work in a's frame without building the fifteen axes.
                r[i * 3 + j] = d;
                // With parallel edges the crossed axes shrink to zero and both sides of their test
                // come near 0. The small margin keeps rounding from reporting a gap there.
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
        // The nine axes crossed from an edge of each box. They are not normalised, which is
        // harmless because both sides of the comparison scale alike. For i = 0 and j = 0 the
        // projected offset is t.Z * r[3] - t.Y * r[6].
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
        // So short a move gives no reliable direction, so only the end pose is tested.
        if (len < 1e-6f) return Overlap(a, b);
        // the bounds of the whole sweep first
        var smin = Vector3.Min(a.min, a.min - d);
        var smax = Vector3.Max(a.max, a.max - d);
        if (smax.X < b.min.X || smin.X > b.max.X || smax.Y < b.min.Y || smin.Y > b.max.Y || smax.Z < b.min.Z || smin.Z > b.max.Z)
            return false;
        // The given shape is already at the end of the move; the sweep has to begin one d earlier.
        var start = a.Translated(-d);
        var dir = d / len;
        if (a.kind == ShapeKind.Box && b.kind == ShapeKind.Box)
            return BoxSweepBox(start, dir, len, b, out _, out _);
        if (a.IsSphere)
        {
            // A sphere moved in a straight line fills exactly a capsule, so one test covers the
            // whole path.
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
        // A move of 2 with steps of 0.25 gives n = 8 and nine tests, as the loop includes both
        // ends. Above 64 steps the spacing grows instead of the count.
        int n = Math.Clamp((int)MathF.Ceiling(len / step), 1, 64);
        for (int k = 0; k <= n; k++)
        {
            var s = start.Translated(d * (k / (float)n));
            if (Overlap(s, b)) return true;
        }
        return false;
    }
}
