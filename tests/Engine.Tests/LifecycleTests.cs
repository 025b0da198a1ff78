/*
 * Pins down the order of lifecycle callbacks, the lifetime of coroutines and the maths of parented
 * transforms. Recorder writes each callback to one static list, and tests compare that list after
 * building a scene, stepping it or switching objects. Because the list is shared, a test clears it
 * before building its world and again before the part it checks. Waiter and Repeat are coroutine
 * bodies for the routine tests. The transform tests use no callbacks and compare positions and
 * matrices with values worked out separately.
 */
using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>
/// The static list is not guarded by a lock, so tests that use Recorder must not run at the same
/// time.
/// </summary>
public sealed class Recorder : Behaviour
{
    public static readonly List<string> Log = new();
    public string id = "";

    protected internal override void Awake() => Log.Add(id + ".Awake");
    protected internal override void OnEnable() => Log.Add(id + ".OnEnable");
    protected internal override void Start() => Log.Add(id + ".Start");
    protected internal override void FixedUpdate() => Log.Add(id + ".FixedUpdate");
    protected internal override void Update() => Log.Add(id + ".Update");
    protected internal override void LateUpdate() => Log.Add(id + ".LateUpdate");
    protected internal override void OnDisable() => Log.Add(id + ".OnDisable");
    protected internal override void OnDestroy() => Log.Add(id + ".OnDestroy");
}

[Collection(RunsAlone.Name)]
public class LifecycleTests
{
    [Fact]
    public void SceneLoadCreatesAndEnablesEveryObjectBeforeAnyStart()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld(() =>
        {
            // The id is set after AddComponent returns and still shows up in a.Awake: while the
            // scene is being built, Awake waits until the builder has finished.
            new GameObject("a").AddComponent<Recorder>().id = "a";
            new GameObject("b").AddComponent<Recorder>().id = "b";
        });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        // 0.02 s is exactly one fixed step, so each FixedUpdate appears once. Each phase finishes
        // for all objects before the next one begins.
        w.Rt.Step(0.02f);
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, Recorder.Log);
    }

    [Fact]
    public void FixedStepsAccumulate()
    {
        Recorder.Log.Clear();
        using var w = new TestWorld(() => new GameObject("a").AddComponent<Recorder>().id = "a");
        // Ten frames of 0.005 s make 0.05 s: two fixed steps of 0.02 s, with 0.01 s left over.
        w.Frames(10, 0.005f);
        Assert.Equal(2, Recorder.Log.Count(s => s == "a.FixedUpdate"));
        Assert.Equal(10, Recorder.Log.Count(s => s == "a.Update"));
    }

    [Fact]
    public void DeactivationDisablesAndActivationCreatesLazily()
    {
        Recorder.Log.Clear();
        GameObject? child = null;
        using var w = new TestWorld(() =>
        {
            var p = new GameObject("p");
            child = new GameObject("c");
            child.transform.SetParent(p.transform);
            child.SetActive(false);
            child.AddComponent<Recorder>().id = "c";
        });
        // The child was inactive when its component was added, so not even Awake has run. The
        // first activation runs it at once, without a frame.
        Assert.Empty(Recorder.Log);
        child!.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();
        // Switching off the parent disables the child but leaves the child's own flag set:
        // activeSelf stays true while activeInHierarchy turns false.
        child.transform.parent!.gameObject.SetActive(false);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Log);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
    }

    [Fact]
    public void DestroyHappensAtTheEndOfTheFrame()
    {
        Recorder.Log.Clear();
        GameObject? p = null, c = null;
        using var w = new TestWorld(() =>
        {
            p = new GameObject("p");
            c = new GameObject("c");
            c.transform.SetParent(p.transform);
            c.AddComponent<Recorder>().id = "c";
        });
        w.Rt.Step(0.016f);
        Recorder.Log.Clear();
        EngineObject.Destroy(c);
        // Destroy only marks the object. Until the frame ends it is still a child and not yet
        // destroyed.
        Assert.Equal(1, p!.transform.childCount);
        Assert.False(c!.IsDestroyed);
        w.Rt.Step(0.016f);
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, p.transform.childCount);
        Assert.Contains("c.OnDisable", Recorder.Log);
        Assert.Equal("c.OnDestroy", Recorder.Log[^1]);
    }

    sealed class Waiter : Behaviour
    {
        public int fired;

        public IEnumerator Wait(float s)
        {
            yield return new WaitForSeconds(s);
            fired++;
        }
    }

    [Fact]
    public void RoutinesBelongToTheObject()
    {
        Waiter? a = null;
        using var w = new TestWorld(() => a = new GameObject("a").AddComponent<Waiter>());
        w.Rt.Step(0.016f);
        // Even a wait of zero does not finish inside StartCoroutine; it fires in the next step.
        a!.StartCoroutine(a.Wait(0f));
        Assert.Equal(0, a.fired);
        w.Rt.Step(0.016f);
        Assert.Equal(1, a.fired);

        a.StartCoroutine(a.Wait(0.5f));
        // Disabling the component leaves its routine running, so fired reaches 2. Switching the
        // object off, as done below, ends the routine for good, even when the object is switched
        // on again at once.
        a.enabled = false;
        w.Frames(40);
        Assert.Equal(2, a.fired);

        a.enabled = true;
        a.StartCoroutine(a.Wait(0.5f));
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        w.Frames(40);
        Assert.Equal(2, a.fired);
    }

    [Fact]
    public void RoutinesStartedWithoutAHandleRunAsOthersDoAndAllocateNothingOnceWarm()
    {
        Waiter? a = null;
        using var w = new TestWorld(() => a = new GameObject("a").AddComponent<Waiter>());
        w.Rt.Step(0.016f);
        a!.RunCoroutine(a.Wait(0.1f));
        Assert.Equal(1, w.Rt.Routines.Count);
        w.Frames(10);
        Assert.Equal(1, a.fired);
        Assert.Equal(0, w.Rt.Routines.Count);

        // they end with their object like any other
        a.RunCoroutine(a.Wait(0.1f));
        a.gameObject.SetActive(false);
        a.gameObject.SetActive(true);
        w.Frames(10);
        Assert.Equal(1, a.fired);

        // a handle taken meanwhile is never the record of a reused one
        var held = a.StartCoroutine(a.Wait(0f));
        // The routine behind the handle ends here, and then another one starts. If that one took
        // over the same record, the old handle would wrongly read as running again.
        w.Frames(2);
        Assert.False(held.IsRunning);
        a.RunCoroutine(a.Wait(0.5f));
        Assert.False(held.IsRunning);

        // Lets the 0.5 s wait run out, so that no other routine is active during the measurement.
        w.Frames(40);
        // One body is used again and again, because each call of an iterator method such as Wait
        // allocates a new enumerator.
        var body = new Repeat();
        a.RunCoroutine(body);
        w.Frames(3);
        Assert.Equal(0, ThreadAllocations.During(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                body.step = 0;
                a.RunCoroutine(body);
                w.Frames(2);
            }
        }));
    }

    sealed class Repeat : IEnumerator
    {
        public int step;
        public object? Current => null;
        /// <summary>
        /// True on the first call and false on the second, so the body yields once and ends;
        /// setting step to 0 rewinds it.
        /// </summary>
        public bool MoveNext() => step++ == 0;
        public void Reset() => step = 0;
    }

    [Fact]
    public void TransformHierarchyComposes()
    {
        using var w = new TestWorld();
        var p = new GameObject("p");
        var c = new GameObject("c");
        p.transform.position = new Vector3(1, 0, 0);
        p.transform.rotation = Quat.Euler(0, 90, 0);
        // With false the child keeps its local rotation, so it turns with the parent; its forward
        // then points along world +x.
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(0, 0, 1);
        AssertNear(new Vector3(2, 0, 0), c.transform.position);
        AssertNear(new Vector3(1, 0, 0), c.transform.forward);
        // Now the inverse: (1, 0, -1) less the parent's position is (0, 0, -1), which is the
        // parent's right axis, hence local (1, 0, 0).
        c.transform.position = new Vector3(1, 0, -1);
        AssertNear(new Vector3(1, 0, 0), c.transform.localPosition); // the parent's right is world -z
        Assert.Equal(90f, Quat.ToEuler(c.transform.rotation).Y, 3);
    }

    [Fact]
    public void AWorldMatrixIsScaleThenRotationThenPositionDownTheChain()
    {
        using var w = new TestWorld();
        // The fixed seed gives the same 50 cases on each run.
        var r = new Random(5);
        Vector3 V() => new(r.NextSingle() * 4 - 2, r.NextSingle() * 4 - 2, r.NextSingle() * 4 - 2);
        Quaternion Q() => Quaternion.Normalize(new Quaternion(V(), r.NextSingle() - 0.5f));
        for (int i = 0; i < 50; i++)
        {
            var p = new GameObject("p").transform;
            var c = new GameObject("c").transform;
            c.SetParent(p, false);
            // Scales may be negative and differ by axis. Under a rotated child that gives shear,
            // which one position, rotation and scale cannot hold, so the matrices themselves must
            // be multiplied.
            p.localPosition = V(); p.localRotation = Q(); p.localScale = V();
            c.localPosition = V(); c.localRotation = Q(); c.localScale = V();
            static Matrix4x4 Srt(Transform t) => Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            // System.Numerics multiplies row vectors from the left, so the child's matrix comes
            // first and the parent's second.
            var expected = Srt(c) * Srt(p);
            var got = c.localToWorldMatrix;
            for (int k = 0; k < 16; k++) Assert.Equal(expected[k / 4, k % 4], got[k / 4, k % 4], 4);
        }
    }

    /// <summary>
    /// A NaN distance fails too, as no comparison with NaN is true. NavigationTests uses this
    /// helper as well.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
