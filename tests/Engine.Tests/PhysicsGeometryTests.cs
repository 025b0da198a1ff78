/*
 * Compares the closed geometry tests with slow numerical answers on random shapes. RandomShape
 * supplies the input; Distance gives the reference measure that grid sampling and ray marching
 * rely on, while the box sweep is checked by repeated overlaps and the standing capsule by the
 * general segment-to-box distance. Each test uses a fixed seed, so a failing iteration number can
 * be reproduced as long as the order of random draws is unchanged. The counts at the end guard
 * against a run in which hardly any pair touched.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>The exact tests checked against brute force on random shapes.</summary>
public class PhysicsGeometryTests
{
    /// <summary>
    /// Kind 0 gives a turned box, 1 a sphere and anything else a turned capsule. The centre lies
    /// within -1 to 1 on each axis, and the rotation is drawn even for a sphere, which ignores it.
    /// </summary>
    static Shape RandomShape(Random r, int kind)
    {
        var c = new Vector3(r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1, r.NextSingle() * 2 - 1);
        var q = Quaternion.Normalize(new Quaternion(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f));
        switch (kind)
        {
            case 0:
                return Shape.Box(c, q, new Vector3(0.1f + r.NextSingle(), 0.1f + r.NextSingle() * 0.5f, 0.05f + r.NextSingle()));
            case 1:
                // Equal end points shrink the segment to a point, which leaves a sphere.
                return Shape.Round(c, c, 0.1f + r.NextSingle() * 0.8f);
            default:
                // This is half the capsule's segment, between 0.1 and 1.1 long, laid off to both
                // sides of the centre.
                var axis = Vector3.Transform(Vector3.UnitY, q) * (0.1f + r.NextSingle());
                return Shape.Round(c - axis, c + axis, 0.1f + r.NextSingle() * 0.5f);
        }
    }

    /// <summary>
    /// Distance from a point to the solid shape, zero anywhere inside it.
    /// </summary>
    static float Distance(in Shape s, Vector3 p)
    {
        if (s.kind == ShapeKind.Box)
        {
            var l = s.ToLocal(p);
            // Only the excess beyond the half extents counts. With half (1, 1, 1) and a local
            // point (4, 0.5, -5) the excess is (3, 0, 4), so the distance is 5.
            var d = Vector3.Max(Vector3.Abs(l) - s.half, Vector3.Zero);
            return d.Length();
        }
        return MathF.Max(0f, MathF.Sqrt(Geometry.PointSegmentSq(p, s.p0, s.p1, out _)) - s.radius);
    }

    /// <summary>Whether some grid point lies within <paramref name="grow"/> of both shapes.</summary>
    static bool Sampled(in Shape a, in Shape b, float grow, int n)
    {
        // A point within grow of both shapes must lie in both bounds widened by grow, so the grid
        // covers only their intersection; if that is empty on one axis, there is nothing to
        // sample.
        var lo = Vector3.Max(a.min, b.min) - new Vector3(grow);
        var hi = Vector3.Min(a.max, b.max) + new Vector3(grow);
        if (lo.X > hi.X || lo.Y > hi.Y || lo.Z > hi.Z) return false;
        for (int i = 0; i <= n; i++)
        for (int j = 0; j <= n; j++)
        for (int k = 0; k <= n; k++)
        {
            var p = new Vector3(Lerp(lo.X, hi.X, i / (float)n), Lerp(lo.Y, hi.Y, j / (float)n), Lerp(lo.Z, hi.Z, k / (float)n));
            if (Distance(a, p) <= grow && Distance(b, p) <= grow) return true;
        }
        return false;
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    [Fact]
    public void OverlapAgreesWithSampling()
    {
        var r = new Random(7);
        int touching = 0, apart = 0;
        for (int it = 0; it < 1500; it++)
        {
            var a = RandomShape(r, it % 3);
            // The two indices run through all nine ordered pairs of kinds; iteration 5, for
            // example, pairs kind 2 with kind 1.
            var b = RandomShape(r, (it / 3) % 3);
            bool exact = Geometry.Overlap(a, b);
            // a common point inside both means overlap; none even near both means no overlap
            if (Sampled(a, b, 0f, 16)) Assert.True(exact, "missed overlap at " + it);
            // A thin overlap can slip between grid points, so the shapes are grown by half a
            // cell's diagonal plus 0.02. If the shared bounds have a diagonal of 1.6, a cell's is
            // 0.1 and grow is 0.07.
            float grow = 0.02f + 0.5f * (Vector3.Min(a.max, b.max) - Vector3.Max(a.min, b.min)).Length() / 16f;
            if (exact) Assert.True(Sampled(a, b, grow, 16), "false overlap at " + it);
            if (exact) touching++;
            else apart++;
        }
        Assert.True(touching > 200 && apart > 200);
    }

    [Fact]
    public void StandingCapsulesAgainstBoxesTurnedAboutTheVerticalAgreeWithTheGeneralTest()
    {
        var r = new Random(3);
        int touching = 0, apart = 0;
        for (int it = 0; it < 4000; it++)
        {
            var c = new Vector3(r.NextSingle() * 4 - 2, r.NextSingle() * 3 - 1.5f, r.NextSingle() * 4 - 2);
            // Every fourth round shape has no length and is a plain sphere.
            float half = it % 4 == 0 ? 0f : 0.1f + r.NextSingle();
            // upright as a turned figure's axis comes out: off by a rounding error or not at all
            var axis = it % 3 == 0 ? Vector3.Normalize(new Vector3(1e-7f, 1f, -1e-7f)) : Vector3.UnitY;
            var round = Shape.Round(c - axis * half, c + axis * half, 0.1f + r.NextSingle() * 0.6f);
            var yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, r.NextSingle() * MathF.Tau);
            var box = Shape.Box(new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f), yaw,
                new Vector3(0.1f + r.NextSingle(), 0.1f + r.NextSingle(), 0.1f + r.NextSingle()));
            float general = Geometry.SegmentBoxSq(round.p0, round.p1, box, out _, out _);
            // The expected answer compares squares, touching included. Pairs whose gap is under
            // 0.0001 are skipped and not counted, because rounding could tip them either way.
            bool expected = general <= round.radius * round.radius;
            // the same answer from either side, away from a hair's breadth of touching
            if (MathF.Abs(MathF.Sqrt(general) - round.radius) < 1e-4f) continue;
            Assert.Equal(expected, Geometry.Overlap(round, box));
            Assert.Equal(expected, Geometry.Overlap(box, round));
            if (expected) touching++;
            else apart++;
        }
        Assert.True(touching > 500 && apart > 500, touching + " touching, " + apart + " apart");
    }

    [Fact]
    public void RaysAndSphereCastsAgreeWithMarching()
    {
        var r = new Random(11);
        int hits = 0;
        for (int it = 0; it < 600; it++)
        {
            var s = RandomShape(r, it % 3);
            // Even iterations test a plain ray, odd ones a sphere cast, expressed as a ray against
            // the shape grown by the sphere's radius.
            float inflate = it % 2 == 0 ? 0f : 0.05f + r.NextSingle() * 0.4f;
            var o = new Vector3(r.NextSingle() * 8 - 4, r.NextSingle() * 8 - 4, r.NextSingle() * 8 - 4);
            // Aiming near the origin, around which the shapes lie, makes hits frequent enough for
            // the final count.
            var target = new Vector3(r.NextSingle() - 0.5f, r.NextSingle() - 0.5f, r.NextSingle() - 0.5f);
            var dir = Vector3.Normalize(target - o);
            bool hit = Geometry.RayShape(o, dir, 20f, s, inflate, out float t, out var n);
            float marched = -1f;
            const float step = 0.002f;
            // The march reports the first sample inside the grown shape, so it trails the true
            // entry by up to one step of 0.002; the 0.01 tolerance below leaves room for that. A
            // start inside gives 0.
            for (float x = 0f; x <= 20f; x += step)
            {
                if (Distance(s, o + dir * x) <= inflate) { marched = x; break; }
            }
            if (marched < 0f)
            {
                // A ray may graze the shape for less than one step and be missed by the march.
                // Such a hit is accepted if its point lies within 0.01 of the grown surface.
                Assert.False(hit && Distance(s, o + dir * t) > inflate + 0.01f, "phantom hit at " + it);
                continue;
            }
            Assert.True(hit, "missed hit at " + it);
            Assert.True(MathF.Abs(t - marched) < 0.01f, "distance " + t + " vs " + marched + " at " + it);
            // A ray that starts inside has no surface crossing to check a normal against.
            if (t > 0f)
            {
                // the normal points out of the grown shape where the ray arrives
                var p = o + dir * t;
                Assert.True(Distance(s, p + n * 0.02f) > Distance(s, p - n * 0.02f) - 1e-4f, "normal at " + it);
                Assert.True(Vector3.Dot(n, dir) <= 1e-3f, "normal faces the ray at " + it);
            }
            hits++;
        }
        Assert.True(hits > 100);
    }

    [Fact]
    public void BoxSweepsAgreeWithSteppedOverlaps()
    {
        var r = new Random(5);
        int hits = 0;
        for (int it = 0; it < 600; it++)
        {
            // The box starts around x = -3 and travels mainly along +X, towards targets centred
            // between x = -1 and 1.
            var box = RandomShape(r, 0).Translated(new Vector3(-3, 0, 0));
            var target = RandomShape(r, it % 3);
            var dir = Vector3.Normalize(new Vector3(1, (r.NextSingle() - 0.5f) * 0.6f, (r.NextSingle() - 0.5f) * 0.6f));
            bool hit = Geometry.BoxCast(box, dir, 8f, target, out float t, out var n, out _);
            float stepped = -1f;
            for (float x = 0f; x <= 8f; x += 0.002f)
            {
                // Each trial moves the starting box by the full distance x, so position errors do
                // not pile up from one trial to the next.
                if (Geometry.Overlap(box.Translated(dir * x), target)) { stepped = x; break; }
            }
            if (stepped < 0f)
            {
                Assert.False(hit, "phantom box hit at " + it);
                continue;
            }
            Assert.True(hit, "missed box hit at " + it);
            Assert.True(MathF.Abs(t - stepped) < 0.01f, "box distance " + t + " vs " + stepped + " at " + it);
            Assert.True(Vector3.Dot(n, dir) <= 1e-3f, "box normal faces the sweep at " + it);
            // the swept overlap test agrees with the cast
            var end = box.Translated(dir * 8f);
            // SweptOverlap is given the final pose and the motion that led to it, not the starting
            // pose, hence the shape moved by the whole 8 units.
            Assert.True(Geometry.SweptOverlap(end, dir * 8f, target), "swept overlap at " + it);
            hits++;
        }
        Assert.True(hits > 100);
    }
}
