/*
 * Pins down by number how AnimationCurve and PathCurve evaluate at their keys or points, between
 * them and outside their range, and what they do when they have none. Curve rows refer to a curve
 * by name, which Named builds afresh; path tests build theirs with Path on a new GameObject. Tests
 * that need game objects or the log open a TestWorld first and dispose of it at the end.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class AnimationCurveTests
{
    /// <summary>
    /// Expected values follow from cubic Hermite interpolation. Ease at 0.25 is 10 * (3 * 0.0625 -
    /// 2 * 0.015625) = 1.5625. "three" at 1.5 lies halfway between values 4 and 2, which gives 3,
    /// and the incoming slope of -2 adds 0.25.
    /// </summary>
    public static TheoryData<string, float, float> Cases() => new()
    {
        // curve, time, expected
        { "linear", 0f, 0f },
        { "linear", 0.25f, 2.5f },
        { "linear", 1f, 10f },
        { "linear", -3f, 0f },
        { "linear", 7f, 10f },
        { "ease", 0.5f, 5f },
        { "ease", 0.25f, 1.5625f },
        { "ease", 2f, 10f },
        { "constant", 0.5f, 3f },
        { "constant", 9f, 3f },
        { "three", 1f, 4f },
        { "three", 1.5f, 3.25f },
        { "three", 5f, 2f },
        { "step", 0.99f, 1f },
        { "step", 1f, 5f },
    };

    /// <summary>
    /// The infinite outgoing tangent in "step" holds the value 1 right up to the next key, where it
    /// jumps to 5. An unknown name throws, so a misspelt row fails instead of testing the wrong
    /// curve.
    /// </summary>
    static AnimationCurve Named(string name) => name switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 10),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 10),
        "constant" => AnimationCurve.Constant(0, 1, 3),
        // keys given out of order are sorted
        "three" => new AnimationCurve(new Keyframe(2, 2, -2, -2), new Keyframe(0, 0, 4, 4), new Keyframe(1, 4, 0, 0)),
        "step" => new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5)),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EvaluatesAtKeysBetweenThemAndHoldsOutside(string curve, float time, float expected) =>
        Assert.Equal(expected, Named(curve).Evaluate(time), 4);

    [Fact]
    public void ACurveWithoutKeysReportsOnceAndGivesZero()
    {
        using var w = new TestWorld();
        var c = new AnimationCurve();
        Assert.Equal(0f, c.Evaluate(0.5f));
        Assert.Equal(0f, c.Evaluate(1f));
        Assert.Equal(1, w.Log.Count(LogType.Error, "AnimationCurve has no keys"));
        // The return value is the new key's index. With that single key at 0.5, evaluating at 0
        // below holds its value backwards.
        Assert.Equal(0, c.AddKey(0.5f, 2f));
        Assert.Equal(2f, c.Evaluate(0f));
    }

    [Fact]
    public void CurvesAreCopiedWithTheirComponent()
    {
        using var w = new TestWorld();
        GameObject template;
        using (w.Rt.TemplateScope())
        {
            template = new GameObject("Hero");
            template.AddComponent<CurveHolder>().curve = AnimationCurve.Linear(0, 0, 1, 20);
        }
        var copy = EngineObject.Instantiate(template).GetComponent<CurveHolder>()!;
        // A shared curve object would let an edit to one copy change the template and its other
        // copies.
        Assert.NotSame(template.GetComponent<CurveHolder>()!.curve, copy.curve);
        Assert.Equal(10f, copy.curve.Evaluate(0.5f), 4);
    }

    public sealed class CurveHolder : Behaviour
    {
        public AnimationCurve curve = new();
    }
}

public class PathCurveTests
{
    /// <summary>
    /// Points are local to the object while GetPointAtFraction answers in world space, so the
    /// position given here shifts the results.
    /// </summary>
    static PathCurve Path(Vector3 at, bool smooth, params Vector3[] points)
    {
        var go = new GameObject("Line");
        go.transform.position = at;
        var p = go.AddComponent<PathCurve>();
        p.points = points;
        p.smooth = smooth;
        return p;
    }

    /// <summary>
    /// Worked out for two legs of 10 units, 20 in all: 0.75 is 15 units along, which is 5 into the
    /// second leg. NaN is treated as the start.
    /// </summary>
    public static TheoryData<float, Vector3> Fractions() => new()
    {
        { 0f, new Vector3(0, 0, 0) },
        { 0.25f, new Vector3(5, 0, 0) },
        { 0.5f, new Vector3(10, 0, 0) },
        { 0.75f, new Vector3(10, 0, 5) },
        { 1f, new Vector3(10, 0, 10) },
        { -0.5f, new Vector3(0, 0, 0) },
        { 3f, new Vector3(10, 0, 10) },
        { float.NaN, new Vector3(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Fractions))]
    public void APolylineGivesPointsByFractionOfItsLengthClampedAtTheEnds(float fraction, Vector3 expected)
    {
        using var w = new TestWorld();
        var p = Path(new Vector3(100, 0, 0), false, new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
        Assert.Equal(20f, p.length, 4);
        LifecycleTests.AssertNear(expected + new Vector3(100, 0, 0), p.GetPointAtFraction(fraction));
    }

    [Fact]
    public void ASplineRunsThroughItsPointsAndFollowsEdits()
    {
        using var w = new TestWorld();
        var p = Path(Vector3.Zero, true, new(0, 0, 0), new(10, 0, 0), new(10, 0, 10));
        LifecycleTests.AssertNear(new Vector3(0, 0, 0), p.GetPointAtFraction(0f));
        LifecycleTests.AssertNear(new Vector3(10, 0, 10), p.GetPointAtFraction(1f));
        Assert.True(p.length > 20f && p.length < 24f, "length " + p.length); // never shorter than the polyline
        // the middle point lies on the curve
        float best = float.MaxValue;
        // The curve is under 24 long, so 200 equal steps are less than 0.12 apart and some sample
        // falls within 0.06 of any point on it; the 0.1 limit leaves a little room.
        for (int i = 0; i <= 200; i++) best = MathF.Min(best, Vector3.Distance(p.GetPointAtFraction(i / 200f), new Vector3(10, 0, 0)));
        Assert.True(best < 0.1f, "closest " + best);
        // equal fractions give equal arc lengths
        float d1 = Vector3.Distance(p.GetPointAtFraction(0.1f), p.GetPointAtFraction(0.2f));
        float d2 = Vector3.Distance(p.GetPointAtFraction(0.6f), p.GetPointAtFraction(0.7f));
        // These are straight distances, which come out slightly shorter than the arc where the
        // curve bends, hence the tolerance of one decimal.
        Assert.Equal(d1, d2, 1);

        // The length has already been read above, so measurements kept from the old points would
        // show up here.
        p.points = new Vector3[] { new(0, 0, 0), new(0, 0, 4) };
        Assert.Equal(4f, p.length, 3);
        LifecycleTests.AssertNear(new Vector3(0, 0, 2), p.GetPointAtFraction(0.5f));
    }

    [Fact]
    public void APathWithoutPointsReportsAndGivesTheOrigin()
    {
        using var w = new TestWorld();
        var empty = Path(new Vector3(5, 0, 5), false);
        // Without points the answer is the world origin, not the object's own position at (5, 0,
        // 5). Asking twice must still log one error.
        Assert.Equal(Vector3.Zero, empty.GetPointAtFraction(0.5f));
        Assert.Equal(Vector3.Zero, empty.GetPointAtFraction(0.7f));
        Assert.Equal(0f, empty.length);
        Assert.Equal(1, w.Log.Count(LogType.Error, "PathCurve on 'Line' has no points"));

        var single = Path(new Vector3(5, 0, 5), false, new Vector3(1, 0, 0));
        LifecycleTests.AssertNear(new Vector3(6, 0, 5), single.GetPointAtFraction(0.3f));
    }
}
