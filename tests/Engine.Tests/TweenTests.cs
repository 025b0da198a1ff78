/*
 * Steps a TestWorld by hand and compares tweened values and callbacks with numbers worked out
 * beforehand. Tweens are made through the static Tweens class or the Transform extensions and move
 * only when the world's runtime is stepped, so a test decides exactly how much time has passed at
 * each check. The tests go from single tweens and eases to loops, sequences, killing, destroyed
 * targets, clocks and rotations. The last ones cover allocation and the reuse of ended tweens,
 * where the identity of the returned object matters as well as its values.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>
/// xunit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection(RunsAlone.Name)]
public class TweenTests
{
    /// <summary>
    /// A quarter is exact in binary, so four frames add up to precisely one second and end values
    /// can be compared without a tolerance.
    /// </summary>
    const float Dt = 0.25f;

    /// <summary>
    /// A float behind a reference: the tween's getter and setter share this field with the test,
    /// which can change it between frames.
    /// </summary>
    sealed class Box
    {
        public float v;

        public Tween To(float end, float duration) => Tweens.To(() => v, x => v = x, end, duration);
    }

    /// <summary>Starts a tween from its first frame update (the frame it is made in).</summary>
    public sealed class TweenOnFirstUpdate : Behaviour
    {
        public float value;
        /// <summary>
        /// Update runs every frame; without this flag each frame would start another tween on the
        /// same value.
        /// </summary>
        bool made;

        protected internal override void Update()
        {
            if (made) return;
            made = true;
            Tweens.To(() => value, x => value = x, 10f, 1f);
        }
    }

    /// <summary>
    /// Has no behaviour of its own; it serves as a component that a tween can be tied to through
    /// SetTarget.
    /// </summary>
    public sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Expected values follow from the curve formulas. OutQuad at 0.25 is 1 - 0.75² = 0.4375, and
    /// InOutCubic at 0.25 is 4 · 0.25³ = 0.0625. The Back and Elastic rows leave the range 0 to 1
    /// on purpose: InBack goes below zero, OutBack and OutElastic rise above one.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.25f, 0.4375f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.5f, 0.5f)]
    [InlineData(Ease.InCubic, 0.25f, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.25f, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InSine, 0.25f, 0.0761205f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.25f, 0.3826834f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.25f, -0.0641366f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.25f, 0.8174097f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.25f, 0.4726563f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.InExpo, 0.25f, 0.0055243f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.9116117f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    public void EasesFollowTheStandardCurves(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsExactlyAtOne()
    {
        // Goes through the enum itself, so an ease added later is checked without touching this
        // test.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
            // Input outside 0 to 1 is held at the ends, even for curves that overshoot in between.
            // A frame that runs past the end therefore still gives exactly 1.
            Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
            Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
        }
    }

    [Fact]
    public void DelayThenDurationFollowTheEaseAndStartIsReadWhenTheDelayEnds()
    {
        using var w = new TestWorld();
        var box = new Box { v = 7f };
        int completed = 0, started = 0;
        // The delay ends at 0.5 s and the tween at 1.5 s, which is six frames of 0.25 s. InQuad
        // makes a wrong time base visible, since its value at a quarter of the way is far from a
        // quarter.
        box.To(10f, 1f).SetDelay(0.5f).SetEase(Ease.InQuad)
            .OnStart(() => started++)
            .OnComplete(() => completed++);
        w.Rt.Step(Dt);
        // During the delay the setter is not called, so the box keeps its value.
        Assert.Equal(7f, box.v);
        box.v = 2f;                             // the start value is read only when the delay ends
        w.Rt.Step(Dt);                          // t = 0.5: the delay is over
        Assert.Equal(2f, box.v, 4);
        Assert.Equal(1, started);
        w.Rt.Step(Dt);                          // ease(0.25) = 0.0625
        Assert.Equal(2f + 8f * 0.0625f, box.v, 4);
        w.Rt.Step(Dt);                          // ease(0.5) = 0.25
        Assert.Equal(4f, box.v, 4);
        w.Frames(2, Dt);
        Assert.Equal(10f, box.v);               // exact end value
        Assert.Equal(1, completed);
        // One more second shows that neither callback fires again after the end.
        w.Frames(4, Dt);
        Assert.Equal(1, completed);
        Assert.Equal(1, started);
    }

    [Fact]
    public void ATweenMadeDuringAFrameStartsCountingAtTheNextUpdate()
    {
        TweenOnFirstUpdate? c = null;
        using var w = new TestWorld(() => c = new GameObject("a").AddComponent<TweenOnFirstUpdate>());
        w.Rt.Step(Dt);
        // The tween was made inside this frame's Update but has not moved yet. Its first quarter
        // second is counted in the next frame, giving 2.5.
        Assert.Equal(0f, c!.value);
        w.Rt.Step(Dt);
        Assert.Equal(2.5f, c.value, 4);
        w.Frames(3, Dt);
        Assert.Equal(10f, c.value);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 10f)]
    [InlineData(LoopType.Yoyo, 7.5f, 10f)]
    [InlineData(LoopType.Incremental, 12.5f, 30f)]
    public void LoopsRestartReverseOrAddTheChange(LoopType type, float atOneAndAQuarter, float final)
    {
        // After five frames the second loop is a quarter done: Restart is at 2.5, Yoyo is coming
        // back at 10 - 2.5, and Incremental is at 10 + 2.5. Three loops end at 10, at 10 (an odd
        // number of Yoyo passes ends at the far side) and at 30.
        using var w = new TestWorld();
        var box = new Box();
        int completed = 0;
        box.To(10f, 1f).SetLoops(3, type).OnComplete(() => completed++);
        w.Frames(3, Dt);
        Assert.Equal(7.5f, box.v, 4);
        w.Frames(2, Dt);
        Assert.Equal(atOneAndAQuarter, box.v, 4);
        // This makes eleven frames, 2.75 s, so the tween is still in its last loop; the twelfth
        // completes it.
        w.Frames(6, Dt);
        Assert.Equal(0, completed);
        w.Frames(1, Dt);
        Assert.Equal(final, box.v);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AnEvenYoyoEndsExactlyAtTheStartAndEndlessLoopsNeverComplete()
    {
        using var w = new TestWorld();
        var a = new Box { v = 0.1f };
        var b = new Box();
        int aDone = 0, bDone = 0;
        // 0.1f and 0.3f are not exact in binary and OutBack overshoots, so an end computed by
        // blending could miss the start by a rounding error. The check below allows none.
        a.To(0.3f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.OutBack).OnComplete(() => aDone++);
        var endless = b.To(1f, 0.5f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => bDone++);
        // Ten seconds: twenty passes for the endless tween, which must not report completion at
        // any of them.
        w.Frames(40, Dt);
        Assert.Equal(0.1f, a.v);
        Assert.Equal(1, aDone);
        Assert.Equal(0, bDone);
        Assert.True(endless.IsPlaying());
        endless.Complete();                     // an endless tween has no end to jump to
        Assert.True(endless.IsActive());
    }

    [Fact]
    public void SequenceOrdersAppendJoinInsertIntervalAndCallbacks()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        var a = new Box();
        var b = new Box();
        var c = new Box { v = 3f };
        // The time is written with the invariant culture, so the expected strings hold on machines
        // that use a decimal comma.
        void Log(string s) => log.Add(s + "@" + Time.time.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        // On the sequence's own time, a runs from 0 to 1 and b from 0 to 0.5, since Join starts it
        // together with a. The interval lasts until 1.5, where cb fires, and c runs from 1.5 to
        // 2.5. InsertCallback takes an absolute time, so ins comes at 0.25 although it is added
        // last.
        var seq = Tweens.Sequence()
            .Append(a.To(1f, 1f).OnComplete(() => Log("a")))
            .Join(b.To(1f, 0.5f).OnComplete(() => Log("b")))
            .AppendInterval(0.5f)
            .AppendCallback(() => Log("cb"))
            .Append(c.To(1f, 1f).OnComplete(() => Log("c")))
            .InsertCallback(0.25f, () => Log("ins"));
        seq.OnComplete(() => Log("seq"));
        Assert.Equal(2.5f, seq.Duration, 4);

        w.Rt.Step(Dt);
        Assert.Equal(0.25f, a.v, 4);
        Assert.Equal(0.5f, b.v, 4);
        w.Frames(4, Dt);                        // t = 1.25, in the interval
        Assert.Equal(1f, a.v);
        Assert.Equal(3f, c.v);                  // not reached yet
        c.v = 5f;                               // read when the sequence reaches it
        // t = 1.5: c starts here and reads 5 as its start, so at zero progress the value is
        // unchanged.
        w.Rt.Step(Dt);
        Assert.Equal(5f, c.v);
        w.Rt.Step(Dt);
        Assert.Equal(5f - 4f * 0.25f, c.v, 4);
        w.Frames(3, Dt);
        Assert.Equal(1f, c.v);
        // Inner tweens complete before the sequence does: c and seq share the time 2.50, but c is
        // logged first.
        Assert.Equal(new[] { "ins@0.25", "b@0.50", "a@1.00", "cb@1.50", "c@2.50", "seq@2.50" }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void PrependPushesTheRestLater()
    {
        using var w = new TestWorld();
        var a = new Box();
        var b = new Box();
        // The half second of b goes in front, so a moves from 0–1 to 0.5–1.5. At 1.0 s it is half
        // done.
        Tweens.Sequence().Append(a.To(1f, 1f)).Prepend(b.To(1f, 0.5f));
        w.Frames(2, Dt);
        Assert.Equal(1f, b.v);
        Assert.Equal(0f, a.v);
        w.Frames(2, Dt);
        Assert.Equal(0.5f, a.v, 4);
    }

    [Fact]
    public void LoopingSequencePausedFromItsOwnCallbackStopsThereAndResumes()
    {
        using var w = new TestWorld();
        var cart = new Box();
        int refills = 0, arrivals = 0;
        bool full = true;
        // Declared before it is built because a callback inside the sequence refers to it; it is
        // set by the time that callback can run.
        Sequence? seq = null;
        // One loop lasts 4.5 s: wait until 1, out until 2, refill, back until 3, arrival, then an
        // interval until 4.5.
        seq = Tweens.Sequence()
            .AppendInterval(1f)
            .Append(cart.To(5f, 1f))
            .AppendCallback(() => refills++)
            .Append(cart.To(0f, 1f))
            .AppendCallback(() =>
            {
                arrivals++;
                if (full) seq!.Pause();
            })
            .AppendInterval(1.5f);
        seq.SetLoops(-1);
        w.Frames(6, Dt);                        // t = 1.5
        Assert.Equal(2.5f, cart.v, 4);
        w.Frames(6, Dt);                        // t = 3: arrival pauses the loop
        Assert.Equal(0f, cart.v);
        Assert.Equal((1, 1), (refills, arrivals));
        Assert.False(seq.IsPlaying());
        // Ten seconds pass while paused; neither the cart nor the callbacks may move on.
        w.Frames(40, Dt);
        Assert.Equal((1, 1), (refills, arrivals));
        // Otherwise the next arrival would pause the loop again.
        full = false;
        seq.Play();
        w.Frames(6, Dt);                        // 1.5 s of interval, then the next loop
        Assert.Equal(0f, cart.v);
        w.Frames(6, Dt);                        // 1 s wait, 0.5 s out
        Assert.Equal(2.5f, cart.v, 4);
        // Reaches 3 s of the second loop, the next arrival, so both counters are now 2.
        w.Frames(6, Dt);
        Assert.Equal((2, 2), (refills, arrivals));
        Assert.True(seq.IsPlaying());
    }

    [Fact]
    public void YoyoSequencePlaysBackAndFiresCallbacksOnlyForward()
    {
        using var w = new TestWorld();
        var a = new Box();
        int calls = 0, done = 0;
        Tweens.Sequence()
            .Append(a.To(1f, 1f))
            .AppendCallback(() => calls++)
            .SetLoops(3, LoopType.Yoyo)
            .OnComplete(() => done++);
        // t = 1.5, halfway through the backward pass. The callback at the end of the first pass
        // has fired once.
        w.Frames(6, Dt);
        Assert.Equal(0.5f, a.v, 4);
        Assert.Equal(1, calls);
        w.Frames(2, Dt);
        Assert.Equal(0f, a.v);
        w.Frames(4, Dt);
        Assert.Equal(1f, a.v);
        // Of the three passes the first and third run forward and call back; the second passes the
        // same point backwards without a call. Completion comes once, after the last pass.
        Assert.Equal((2, 1), (calls, done));
    }

    [Fact]
    public void KillAllEndsEveryTweenAndFiresOnKill()
    {
        using var w = new TestWorld();
        var box = new Box();
        int kills = 0;
        box.To(1f, 1f).OnKill(() => kills++);
        Tweens.Sequence().Append(box.To(2f, 1f)).OnKill(() => kills++);
        Tweens.DelayedCall(1f, () => kills += 100);
        var system = w.Rt.GetSystem<TweenSystem>();
        // The lone tween, the sequence and the delayed call. The tween inside the sequence is not
        // counted on its own.
        Assert.Equal(3, system.ActiveCount);
        Assert.Equal(3, Tweens.KillAll());
        // Both OnKill callbacks ran. The delayed call was dropped without running, as it would
        // have added 100.
        Assert.Equal(2, kills);
        w.Frames(8, Dt);
        Assert.Equal(2, kills);
        Assert.Equal(0, system.ActiveCount);
    }

    [Fact]
    public void KillStopsWhereItIsAndKillCompleteWritesTheEnd()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        var log = new List<string>();
        var t1 = go.transform.TweenMoveX(4f, 1f).OnComplete(() => log.Add("complete1")).OnKill(() => log.Add("kill1"));
        w.Frames(2, Dt);
        t1.Kill();
        Assert.Equal(2f, go.transform.position.X, 4);
        // A plain kill leaves the value where it was, at half of 4, and reports the kill but not a
        // completion.
        Assert.Equal(new[] { "kill1" }, log);
        Assert.False(t1.IsActive());

        log.Clear();
        go.transform.TweenMoveY(3f, 1f).OnComplete(() => log.Add("complete2"));
        go.transform.TweenScale(2f, 1f);
        w.Rt.Step(Dt);
        Assert.True(Tweens.IsTweening(go.transform));
        // Counts both tweens on the transform. With complete: true each one first writes its end
        // value, and OnComplete runs.
        Assert.Equal(2, go.transform.TweenKill(complete: true));
        Assert.Equal(3f, go.transform.position.Y);
        Assert.Equal(new Vector3(2f), go.transform.localScale);
        Assert.Equal(new[] { "complete2" }, log);
        Assert.False(Tweens.IsTweening(go.transform));
        Assert.Equal(0, Tweens.Kill(go.transform));
    }

    [Fact]
    public void KillByTargetReachesIntoSequences()
    {
        using var w = new TestWorld();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        int done = 0;
        var seq = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 1f))
            .Join(b.TweenMoveX(1f, 1f))
            .OnComplete(() => done++);
        w.Frames(2, Dt);
        // The sequence itself has no such target; the match is the inner tween that moves a. Only
        // that one is stopped, and the sequence goes on with b and completes on time.
        Assert.Equal(1, Tweens.Kill(a));
        w.Frames(2, Dt);
        Assert.Equal(0.5f, a.position.X, 4);
        Assert.Equal(1f, b.position.X);
        Assert.Equal(1, done);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void TweensOnDestroyedTargetsEndQuietly()
    {
        using var w = new TestWorld();
        var go = new GameObject("a");
        var marker = go.AddComponent<Marker>();
        var box = new Box();
        int calls = 0;
        // Three ways of being tied to an object: a tween on its transform, one whose target is a
        // component, and a sequence whose target is the GameObject. All must notice that the
        // object is gone.
        var onTransform = go.transform.TweenMove(Vector3.One, 1f).OnUpdate(() => calls++).OnComplete(() => calls++).OnKill(() => calls++);
        var onComponent = box.To(1f, 1f).SetTarget(marker).OnUpdate(() => calls++).OnKill(() => calls++);
        var seq = Tweens.Sequence().Append(box.To(5f, 2f)).SetTarget(go).OnKill(() => calls++);
        w.Rt.Step(Dt);
        calls = 0;
        EngineObject.Destroy(go);
        w.Rt.Step(Dt);                          // destroyed at the end of this frame
        // Reset once more because the object lives until the end of that frame, so updates during
        // it are allowed. From here on no callback may run, OnKill included.
        calls = 0;
        w.Frames(8, Dt);
        Assert.Equal(0, calls);
        Assert.False(onTransform.IsActive());
        Assert.False(onComponent.IsActive());
        Assert.False(seq.IsActive());
        // Ending because the target is gone is ordinary and must not log anything.
        Assert.Empty(w.Log.Entries);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndOtherTweensCarryOn()
    {
        using var w = new TestWorld();
        var a = new Box();
        var b = new Box();
        a.To(1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
        b.To(1f, 1f);
        w.Frames(4, Dt);
        Assert.Equal(1f, a.v);
        Assert.Equal(1f, b.v);
        // One error for each of the four frames: a callback that throws does not end its own
        // tween, which still reaches 1.
        Assert.Equal(4, w.Log.Count(LogType.Error, "boom"));
    }

    [Fact]
    public void DelayedCallNeverRunsInsideTheCallAndRealTimeIgnoresTheClampedGameClock()
    {
        using var w = new TestWorld();
        var log = new List<string>();
        // Even with a delay of zero the callback waits for the next Step, so the caller can finish
        // its own work first.
        Tweens.DelayedCall(0f, () => log.Add("now"));
        Assert.Empty(log);
        w.Rt.Step(Dt);
        Assert.Equal(new[] { "now" }, log);

        log.Clear();
        Tweens.DelayedCall(0.5f, () => log.Add("game"));
        Tweens.DelayedCall(0.5f, () => log.Add("real"), realTime: true);
        w.Rt.Step(1f);                          // game time moves at most a third of a second per frame
        // Real time has moved a full second, past the delay of 0.5, while the game clock stands at
        // about 0.33. The second step takes it to about 0.67, which is enough.
        Assert.Equal(new[] { "real" }, log);
        w.Rt.Step(1f);
        Assert.Equal(new[] { "real", "game" }, log);
    }

    [Fact]
    public void PausePlayAndRestart()
    {
        using var w = new TestWorld();
        var box = new Box { v = 1f };
        // Relative makes 3 a distance, not an end: the value goes from 1 to 4.
        var t = box.To(3f, 1f).SetRelative();
        w.Frames(2, Dt);
        Assert.Equal(2.5f, box.v, 4);
        t.Pause();
        w.Frames(4, Dt);
        Assert.Equal(2.5f, box.v, 4);
        Assert.True(t.IsActive());
        Assert.False(t.IsPlaying());
        t.Play();
        w.Rt.Step(Dt);
        Assert.Equal(3.25f, box.v, 4);
        // The second spent paused is not counted: two frames before the pause and one after it
        // make 0.75.
        Assert.Equal(0.75f, t.Elapsed, 4);
        t.Restart();
        // Restart writes the start value at once, without waiting for a frame.
        Assert.Equal(1f, box.v);
        w.Frames(4, Dt);
        Assert.Equal(4f, box.v);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void ValueTweensOfVectorsColoursAndIntegers()
    {
        using var w = new TestWorld();
        var v2 = Vector2.Zero;
        var col = Color.Black;
        int n = 0;
        Tweens.To(() => v2, x => v2 = x, new Vector2(4, 8), 1f);
        Tweens.To(() => col, x => col = x, Color.White.WithAlpha(0f), 1f);
        Tweens.To(() => n, x => n = x, 35, 1f);
        w.Frames(2, Dt);
        Assert.Equal(new Vector2(2, 4), v2);
        Assert.Equal(0.5f, col.r, 4);
        Assert.Equal(0.5f, col.a, 4);
        // Halfway to 35 is 17.5; the integer is rounded to 18, not cut down to 17.
        Assert.Equal(18, n);
        w.Frames(2, Dt);
        Assert.Equal(35, n);
        Assert.Equal(Color.White.WithAlpha(0f), col);
    }

    [Fact]
    public void RotationModes()
    {
        using var w = new TestWorld();
        var fast = new GameObject("fast").transform;
        var beyond = new GameObject("beyond").transform;
        var spin = new GameObject("spin").transform;
        var button = new GameObject("button").transform;
        // The button starts at 30 degrees and LocalAxisAdd adds to what is there: 30 - 45 = -15,
        // read back as 345.
        button.localRotation = Quat.Euler(0, 0, 30);
        fast.TweenRotate(new Vector3(0, 270, 0), 1f);
        beyond.TweenRotate(new Vector3(0, 270, 0), 1f, RotateMode.FastBeyond360);
        spin.TweenLocalRotate(new Vector3(0, 90, 0), 1f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
        button.TweenLocalRotate(new Vector3(0, 0, -45), 1f, RotateMode.LocalAxisAdd);
        w.Frames(2, Dt);
        Assert.Equal(315f, fast.eulerAngles.Y, 2);      // the short way, through -45
        // FastBeyond360 keeps the angle as given, so halfway to 270 is 135 and not the short way
        // round.
        Assert.Equal(135f, beyond.eulerAngles.Y, 2);
        w.Frames(6, Dt);
        Assert.Equal(270f, fast.eulerAngles.Y, 2);
        Assert.Equal(270f, beyond.eulerAngles.Y, 2);
        Assert.Equal(345f, button.localEulerAngles.Z, 2);
        // Two seconds of an incremental loop of 90 degrees make 180, and half a loop more makes
        // 225. The rotations are compared by the angle between them, since one rotation can be
        // written as several sets of Euler angles.
        Assert.True(Quat.Angle(spin.localRotation, Quat.Euler(0, 180, 0)) < 0.05f);
        w.Frames(2, Dt);
        Assert.True(Quat.Angle(spin.localRotation, Quat.Euler(0, 225, 0)) < 0.05f);
    }

    [Fact]
    public void LookAtAndQuaternionRotations()
    {
        using var w = new TestWorld();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        a.position = new Vector3(1, 0, 1);
        a.TweenLookAt(new Vector3(1, 5, 6), 0.5f);
        b.TweenRotateQuaternion(Quat.Euler(0, 90, 0), 0.5f);
        w.Frames(2, Dt);
        var f = a.forward;
        // From (1, 0, 1) to (1, 5, 6) the direction is (0, 5, 5), up at 45 degrees. Its length
        // does not matter, as only the angle is compared.
        Assert.True(Vec3.Angle(f, new Vector3(0, 5, 5)) < 0.05f);
        Assert.True(Quat.Angle(b.rotation, Quat.Euler(0, 90, 0)) < 0.01f);
    }

    [Fact]
    public void JumpArcsAndLandsExactly()
    {
        using var w = new TestWorld();
        var t = new GameObject("brick").transform;
        var end = new Vector3(4, 1, 0);
        // One hop of height 2 on top of the straight path, landing after one second.
        t.TweenJump(end, 2f, 1, 1f);
        w.Frames(2, Dt);
        Assert.Equal(2f, t.position.X, 4);
        Assert.Equal(0.5f + 2f, t.position.Y, 4);       // straight path at half way plus the full hop
        w.Frames(2, Dt);
        Assert.Equal(end, t.position);
    }

    [Fact]
    public void ShakeStaysWithinStrengthAndEndsWhereItBegan()
    {
        using var w = new TestWorld();
        var t = new GameObject("cam").transform;
        var home = new Vector3(1, 2, 3);
        t.localPosition = home;
        t.TweenShakePosition(1f, 0.1f);
        float max = 0f;
        // 59 frames stop just short of the full second, so each sample is taken while the shake is
        // running.
        for (int i = 0; i < 59; i++)
        {
            w.Rt.Step(1f / 60f);
            max = MathF.Max(max, Vector3.Distance(t.localPosition, home));
        }
        // The lower bound shows that it moves at all; the upper one is the strength with a little
        // room for rounding.
        Assert.InRange(max, 0.01f, 0.1001f);
        w.Frames(3, 1f / 60f);
        Assert.Equal(home, t.localPosition);
    }

    [Fact]
    public void ScaleWithOutBackOvershootsThenLandsOnTheEnd()
    {
        using var w = new TestWorld();
        var t = new GameObject("pop").transform;
        t.localScale = Vector3.Zero;
        t.TweenScale(1f, 0.3f).SetEase(Ease.OutBack);
        float max = 0f;
        // 18 frames of a sixtieth cover the 0.3 s. The two extra frames further down make up for
        // rounding in the sum, so the end is certainly reached.
        for (int i = 0; i < 18; i++)
        {
            w.Rt.Step(1f / 60f);
            max = MathF.Max(max, t.localScale.X);
        }
        Assert.True(max > 1.05f);
        w.Frames(2, 1f / 60f);
        Assert.Equal(Vector3.One, t.localScale);
    }

    [Fact]
    public void SequenceCannotBeChangedOnceStartedAndRejectsUsedTweens()
    {
        using var w = new TestWorld();
        var box = new Box();
        var used = box.To(1f, 1f);
        // Starts the tween, which is what makes it unfit for a sequence.
        w.Rt.Step(Dt);
        // The refusal is logged and not thrown, and nothing is added, so the duration stays 0.
        var seq = Tweens.Sequence().Append(used);
        Assert.True(w.Log.Has(LogType.Error, "has not started"));
        Assert.Equal(0f, seq.Duration);
        w.Rt.Step(Dt);
        seq.AppendInterval(1f);
        Assert.True(w.Log.Has(LogType.Error, "before it starts"));
        // Null is the exception to logging: it throws.
        Assert.Throws<ArgumentNullException>(() => seq.Append(null!));
    }

    [Fact]
    public void SteadyFramesWithTwoThousandTweensAllocateNothing()
    {
        using var w = new TestWorld();
        for (int i = 0; i < 1000; i++)
        {
            var t = new GameObject("o" + i).transform;
            // Durations run from 1.0 to 1.6 s, so the turns of the loops are spread over many
            // frames and also fall inside the measured stretch.
            t.TweenMoveY(1f, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            t.TweenLocalRotate(new Vector3(0, 90, 0), 2f, RotateMode.LocalAxisAdd).SetLoops(-1, LoopType.Incremental);
        }
        // Two seconds of warm-up, so that one-time allocations and the first turns of the moving
        // tweens are over before counting begins.
        w.Frames(120, 1f / 60f);
        long bytes = ThreadAllocations.During(() => w.Frames(120, 1f / 60f));
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void ARecycledTransformTweenStartsAsANewOneWouldAndOnlyRecyclableOnesAreReused()
    {
        using var w = new TestWorld();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        int firstDone = 0, secondDone = 0;
        // Given an ease, a delay, loops and a callback so that any setting left on the record
        // would show in the tween that takes it over. It ends after 0.25 + 2 · 0.5 = 1.25 s,
        // within the eight frames below.
        var first = a.TweenScale(2f, 0.5f).SetEase(Ease.InQuad).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo)
            .OnComplete(() => firstDone++).SetRecyclable();
        // The same kind of tween, but without SetRecyclable.
        var kept = a.TweenLocalMoveX(3f, 0.25f);
        w.Frames(8, Dt);
        Assert.Equal(1, firstDone);
        Assert.False(first.IsActive());
        Assert.False(kept.IsActive());

        // the next transform tween takes the ended recyclable record, with none of its settings
        var second = b.TweenLocalMoveY(4f, 1f).OnComplete(() => secondDone++);
        // Both variables now hold one object, so the old handle speaks for the new tween. Whoever
        // marks a tween recyclable must not use its handle after it has ended.
        Assert.Same(first, second);
        Assert.True(second.IsActive());
        Assert.Equal(1f, second.Duration);
        Assert.True(Tweens.IsTweening(b));
        Assert.False(Tweens.IsTweening(a));
        w.Rt.Step(Dt);
        Assert.Equal(1f, b.localPosition.Y, 4); // linear, no delay, no loops
        w.Rt.Step(Dt);
        Assert.Equal(2f, b.localPosition.Y, 4);
        // The old tween's Yoyo brought the scale back to 1, and the reused record no longer writes
        // to its former target.
        Assert.Equal(Vector3.One * 1f, a.localScale);
        w.Frames(3, Dt);
        Assert.Equal(4f, b.localPosition.Y);
        Assert.Equal((1, 1), (firstDone, secondDone));

        // one that was not marked is never handed out again: its handle stays ended
        var third = b.TweenLocalMoveZ(1f, 0.25f);
        Assert.NotSame(kept, third);
        Assert.False(kept.IsActive());
    }

    [Fact]
    public void AKilledRecyclableNumberTweenServesTheNextOneWithItsOwnGetterAndSetter()
    {
        using var w = new TestWorld();
        float x = 0f, y = 10f;
        var target = new object();
        var first = Tweens.To(() => x, v => x = v, 1f, 1f).SetTarget(target).SetDelay(0.5f).SetRecyclable();
        w.Rt.Step(Dt);
        // Killed at 0.25 s, still within its delay, so its setter has not written anything and x
        // must stay 0 for the whole test.
        Assert.Equal(1, Tweens.Kill(target));
        // A frame passes between the kill and the request for the next tween.
        w.Rt.Step(Dt);

        var second = Tweens.To(() => y, v => y = v, 20f, 0.25f);
        Assert.Same(first, second);
        Assert.True(second.IsActive());
        Assert.False(Tweens.IsTweening(target));
        w.Frames(4, Dt);
        // The second tween starts at once and reaches its own end; a delay taken over from the
        // first would have shown as a late start.
        Assert.Equal(20f, y);
        Assert.Equal(0f, x);

        // a number tween of another type is never handed a float one's record
        var count = 0;
        var third = Tweens.To(() => count, v => count = v, 5, 0.25f);
        Assert.NotSame(second, third);
    }

    [Fact]
    public void ARecycledJumpOrTurnTakesOnlyTheSettingsOfTheTweenItServes()
    {
        using var w = new TestWorld();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        b.position = new Vector3(0f, 0f, 5f);
        var look = a.TweenLookAt(new Vector3(10f, 0f, 0f), 0.25f).SetLoops(2, LoopType.Yoyo).SetRecyclable();
        var hop = a.TweenLocalJump(new Vector3(0f, 0f, 2f), 1f, 3, 0.25f).SetDelay(0.5f).SetRecyclable();
        w.Frames(60, Dt);
        // Both must have ended, since only an ended record is reused.
        Assert.False(look.IsActive() || hop.IsActive());

        // each kind serves the next tween of its own kind, with none of the ended one's look, loops, delay or space
        var turn = b.TweenRotate(new Vector3(0f, 90f, 0f), 0.25f);
        var jump = b.TweenJump(new Vector3(4f, 0f, 5f), 2f, 1, 0.25f);
        Assert.Same(look, turn);
        Assert.Same(hop, jump);
        Assert.False(Tweens.IsTweening(a));
        w.Frames(3, 0.05f);
        // After 0.15 of 0.25 s the hop is near its top. With the old delay of 0.5 s still in
        // force, it would not have left the ground.
        Assert.True(b.position.Y > 0.5f, "it hops");
        w.Frames(20, Dt);
        Assert.Equal(90f, Quat.ToEuler(b.rotation).Y, 3);
        // TweenJump works in world space, although the record last served a local jump.
        Assert.Equal(new Vector3(4f, 0f, 5f), b.position);
    }

    [Fact]
    public void ARecyclableTweenInASequenceIsNeverReused()
    {
        using var w = new TestWorld();
        var a = new GameObject("A").transform;
        var inner = a.TweenLocalMoveX(1f, 0.25f).SetRecyclable();
        var seq = Tweens.Sequence().Append(inner);
        w.Frames(4, Dt);
        Assert.False(seq.IsActive());
        var next = a.TweenLocalMoveX(2f, 0.25f);
        // A sequence refers to its inner tweens, so handing one out again would let two owners
        // drive the same record. The mark has no effect once the tween has been appended.
        Assert.NotSame(inner, next);
    }
}
