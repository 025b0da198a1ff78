/*
 * Checks a Unity-style animator by its visible effects: which state a layer reports, what angles
 * and positions the rig's bones end up with, and what gets logged. A test builds an
 * AnimatorController, often from Soldier or WithUpperBody, and has AnimationRig.Build put it on a
 * small body inside a TestWorld. It then sets parameters or calls Play, steps frames and reads the
 * result. Parameter changes are picked up when a frame runs, so a frame must pass between a Set
 * call and the check that depends on it. Frames run at 1/60 s unless a step is given, and many
 * expected angles follow from that.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>
/// xUnit does not run tests of one collection in parallel with each other. The static clips below
/// are shared between tests, so a test that edits a clip must build its own, as
/// ClipsEditedAfterBindingArePickedUp does.
/// </summary>
[Collection(RunsAlone.Name)]
public class AnimatorTests
{
    // Idle holds the arms down; Walk swings ArmL to 60 degrees and lifts the body; Attack is a short one-shot.
    static readonly AnimationClip Idle = new AnimationClip("Idle", 1f, loop: true).Rotate("Body/ArmL", (0f, 0, 0, 0));
    /// <summary>
    /// Both curves have a single key, so the pose is constant: arm at 60 degrees and body at height
    /// 2 whatever the time within the clip. Blend checks can therefore depend on the fade alone.
    /// </summary>
    static readonly AnimationClip Walk = new AnimationClip("Walk", 1f, loop: true)
        .Rotate("Body/ArmL", (0f, 60, 0, 0))
        .Move("Body", (0f, 0, 2, 0));
    /// <summary>
    /// The arm turns 40 degrees in 0.5 s, or 80 degrees per second, so its angle tells how far the
    /// clip has played. ArmR is used by no other shared clip, which lets a test see it return to
    /// its bind pose.
    /// </summary>
    static readonly AnimationClip Attack = new AnimationClip("Attack", 0.5f).Rotate("Body/ArmR", (0f, 0, 0, 0), (0.5f, 40, 0, 0));
    static readonly AnimationClip Sit = new AnimationClip("Sit", 1f).Rotate("Body/ArmL", (0f, 30, 0, 0));

    /// <summary>
    /// Builds a fresh controller on each call. The first state added, Idle, is where the layer
    /// starts. The fade applies only to the two Velocity transitions; the others are given none.
    /// Dead has no clip, and no transition leads to Sit, so Sit is reached only through Play or a
    /// cross-fade by name.
    /// </summary>
    static AnimatorController Soldier(float fade = 0f)
    {
        var c = new AnimatorController("Soldier")
            .AddFloat("Velocity")
            .AddBool("IsDead")
            .AddTrigger("Attack")
            .AddInt("Mode", 0);
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", Idle);
        var walk = layer.AddState("Walk", Walk);
        var attack = layer.AddState("Attack", Attack);
        var dead = layer.AddState("Dead");
        layer.AddState("Sit", Sit);
        idle.AddTransition(walk).Greater("Velocity", 0.5f).Fade(fade);
        walk.AddTransition(idle).Less("Velocity", 0.5f).Fade(fade);
        // Only Idle listens for the trigger, so one set during Attack stays pending until the
        // layer is back in Idle.
        idle.AddTransition(attack).If("Attack");
        // Exit time is counted in clip lengths: 1 means one full play, here 0.5 s.
        attack.AddTransition(idle).ExitTime(1f);
        // A second way into Walk, with no matching way back: Walk still leaves as soon as Velocity
        // is below 0.5. With Velocity at 0, Mode must be cleared or the layer would go back and
        // forth between the two states.
        idle.AddTransition(walk).EqualTo("Mode", 2);
        layer.AddAnyStateTransition(dead).If("IsDead");
        return c;
    }

    /// <summary>
    /// During a fade the current state is still the one being left, so this turns true for the
    /// target only once the fade has ended.
    /// </summary>
    static bool In(Animator a, string state, int layer = 0) => a.GetCurrentAnimatorStateInfo(layer).IsName(state);

    [Fact]
    public void BoolFloatIntAndTriggerConditionsMoveTheStateMachine()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        w.Frames(2);
        Assert.True(In(a, "Idle"));

        a.SetFloat("Velocity", 1f);
        w.Frames(1);
        Assert.True(In(a, "Walk"));
        // The hash of a name addresses the same parameter as the name itself.
        a.SetFloat(Animator.StringToHash("Velocity"), 0f);
        w.Frames(1);
        Assert.True(In(a, "Idle"));

        a.SetInteger("Mode", 2);
        w.Frames(1);
        Assert.True(In(a, "Walk"));
        // Velocity is 0, so Walk falls back to Idle on the next frame, and clearing Mode keeps
        // Idle from leaving again.
        a.SetInteger("Mode", 0);
        w.Frames(1);

        a.SetBool("IsDead", true);
        w.Frames(1);
        Assert.True(In(a, "Dead"));
        // IsDead stays true, so the Any State condition holds on each of the next frames. If it
        // re-entered Dead, the time would start over and not grow past this value.
        float t = a.GetCurrentAnimatorStateInfo(0).normalizedTime;
        w.Frames(10);
        // Any State does not restart the state it already is in
        Assert.True(In(a, "Dead"));
        Assert.True(a.GetCurrentAnimatorStateInfo(0).normalizedTime > t);
    }

    [Fact]
    public void ATriggerIsConsumedByTheTransitionThatUsesItAndWaitsOtherwise()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        w.Frames(1);

        a.SetTrigger("Attack");
        w.Frames(1);
        Assert.True(In(a, "Attack"));
        // GetBool also reads a trigger: true while it is pending, false once a transition has used
        // it.
        Assert.False(a.GetBool("Attack"));

        // set again while attacking: nothing in Attack uses it, so it waits for Idle
        a.SetTrigger("Attack");
        w.Frames(20, 1f / 60f); // 0.33 s of a 0.5 s clip
        Assert.True(In(a, "Attack"));
        Assert.True(a.GetBool("Attack"));
        // 20 and 12 frames make 0.53 s, just past the 0.5 s clip.
        w.Frames(12, 1f / 60f); // exit time 1 reached: back to Idle, which takes the waiting trigger next frame
        w.Frames(1);
        Assert.True(In(a, "Attack"));
        Assert.False(a.GetBool("Attack"));

        a.SetTrigger("Attack");
        a.ResetTrigger("Attack");
        // 40 frames are 0.67 s, enough to finish the running attack. Had the reset left the
        // trigger pending, Idle would have gone into a second attack that is still playing now.
        w.Frames(40);
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void ExitTimeWaitsForTheClipToPlayOut()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        w.Frames(1);
        a.SetTrigger("Attack");
        w.Frames(1);
        w.Frames(27); // 0.45 s into the 0.5 s attack
        Assert.True(In(a, "Attack"));
        // 0.45 s at 80 degrees per second is 36; the margin of 2 covers one frame, which is worth
        // 1.3 degrees.
        Assert.InRange(AnimationRig.Pitch(r.armR), 34f, 38f);
        w.Frames(4);
        Assert.True(In(a, "Idle"));
        // the arm Idle does not animate is back in its bind pose
        Assert.InRange(AnimationRig.Pitch(r.armR), -0.01f, 0.01f);
    }

    [Fact]
    public void ACrossFadeBlendsTheTwoPosesByElapsedTime()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier(fade: 0.2f)));
        var a = r!.animator;
        w.Frames(1);
        a.SetFloat("Velocity", 1f);
        w.Rt.Step(0.05f); // the fade starts at the end of this frame
        Assert.True(a.IsInTransition(0));
        Assert.True(a.GetNextAnimatorStateInfo(0).IsName("Walk"));
        // 0.1 s of the 0.2 s fade gives a weight of 0.5, so the arm is half-way between 0 and 60.
        w.Rt.Step(0.1f); // half-way

        Assert.True(In(a, "Idle"));
        Assert.InRange(AnimationRig.Pitch(r.armL), 29.5f, 30.5f);
        LifecycleTests.AssertNear(new Vector3(0, 1.5f, 0), r.body.localPosition); // bind 1, Walk 2
        // The fade has now run 0.21 s, just over its length, so Walk becomes the current state.
        w.Rt.Step(0.11f);
        Assert.False(a.IsInTransition(0));
        Assert.True(In(a, "Walk"));
        Assert.InRange(AnimationRig.Pitch(r.armL), 59.5f, 60.5f);

        // back to Idle: the body, which Idle does not animate, returns to its bind position
        a.SetFloat("Velocity", 0f);
        w.Frames(20);
        LifecycleTests.AssertNear(AnimationRig.BodyBind, r.body.localPosition);
    }

    [Fact]
    public void AnimatorsOfOneControllerKeepTheirOwnPosesMidFade()
    {
        AnimationRig? a = null, b = null, c = null;
        // One controller drives all three rigs, so any pose or fade progress kept on it rather
        // than per animator would leak between them.
        var controller = Soldier(fade: 0.2f);
        using var w = new TestWorld(() =>
        {
            a = AnimationRig.Build(controller, "A");
            b = AnimationRig.Build(controller, "B");
            c = AnimationRig.Build(controller, "C");
        });
        w.Frames(1);
        a!.animator.SetFloat("Velocity", 1f);
        c!.animator.SetFloat("Velocity", 1f);
        w.Rt.Step(0.05f);
        // Velocity drops while c's fade into Walk is running, unlike a, which keeps going.
        c.animator.SetFloat("Velocity", 0f);
        w.Rt.Step(0.1f);
        // a is half-way into Walk, b stands in Idle, c is on its way back; each drives its own bones
        Assert.InRange(AnimationRig.Pitch(a.armL), 29.5f, 30.5f);
        LifecycleTests.AssertNear(new Vector3(0, 1.5f, 0), a.body.localPosition);
        Assert.InRange(AnimationRig.Pitch(b!.armL), -0.5f, 0.5f);
        LifecycleTests.AssertNear(AnimationRig.BodyBind, b.body.localPosition);
        // Half a second is enough for a to finish its fade and for c to settle in Idle.
        w.Frames(30);
        Assert.InRange(AnimationRig.Pitch(a.armL), 59.5f, 60.5f);
        Assert.InRange(AnimationRig.Pitch(b.armL), -0.5f, 0.5f);
        Assert.InRange(AnimationRig.Pitch(c.armL), -0.5f, 0.5f);
        LifecycleTests.AssertNear(AnimationRig.BodyBind, c.body.localPosition);
    }

    [Fact]
    public void PlayByNameAndRebind()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        w.Frames(1);

        a.Play("Sit");
        w.Frames(1);
        Assert.True(In(a, "Sit"));
        Assert.True(In(a, "Base Layer.Sit"));
        Assert.Equal(Animator.StringToHash("Sit"), a.GetCurrentAnimatorStateInfo(0).shortNameHash);
        Assert.InRange(AnimationRig.Pitch(r.armL), 29.9f, 30.1f);

        // Set before Play, because Walk would otherwise return to Idle on the next frame with
        // Velocity still 0.
        a.SetFloat("Velocity", 1f);
        a.Play("Walk", 0, 0.5f);
        // Read before any frame runs: Play with a start time takes effect at once.
        Assert.Equal(0.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime);
        w.Frames(1);
        Assert.True(r.body.localPosition.Y > 1.9f);

        // Rebind also acts without a frame, restoring both the start state and the bind pose.
        a.Rebind();
        Assert.True(In(a, "Idle"));
        LifecycleTests.AssertNear(AnimationRig.BodyBind, r.body.localPosition);
        Assert.InRange(AnimationRig.Pitch(r.armL), -0.01f, 0.01f);

        // An unknown state leaves the current one playing, and repeating the call does not repeat
        // the warning.
        a.Play("Fly");
        a.Play("Fly");
        Assert.Equal(1, w.Log.Count(LogType.Warning, "no state 'Fly'"));
        Assert.True(In(a, "Idle"));
    }

    [Fact]
    public void CrossFadeByNameBlendsFromTheCurrentState()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        w.Frames(1);
        // The duration is in seconds, not clip lengths: 0.1 s of 0.2 s puts the arm half-way to
        // Sit's 30 degrees.
        a.CrossFadeInFixedTime("Sit", 0.2f);
        w.Rt.Step(0.1f);
        Assert.True(a.IsInTransition(0));
        Assert.InRange(AnimationRig.Pitch(r.armL), 14.5f, 15.5f);
        w.Rt.Step(0.15f);
        Assert.True(In(a, "Sit"));
    }

    /// <summary>
    /// Adds a second layer that starts in a state without a clip. Its SwordUp state holds ArmL at a
    /// constant 20 degrees for 0.4 s, so the arm angle shows directly how much weight the layer has
    /// over the base.
    /// </summary>
    static AnimatorController WithUpperBody(AnimatorLayerBlendingMode blending = AnimatorLayerBlendingMode.Override)
    {
        var c = Soldier().AddTrigger("SwordUp");
        var upper = c.AddLayer("UpperBody", 1f, blending);
        var empty = upper.AddState("Empty");
        var raise = upper.AddState("SwordUp", new AnimationClip("Raise", 0.4f).Rotate("Body/ArmL", (0f, 20, 0, 0), (0.4f, 20, 0, 0)));
        empty.AddTransition(raise).If("SwordUp");
        raise.AddTransition(empty).ExitTime(1f);
        return c;
    }

    [Fact]
    public void TheOverlayLayerTellsWhetherItPlaysAClipAndOverridesByWeight()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(WithUpperBody()));
        var a = r!.animator;
        w.Frames(1);
        Assert.Equal(2, a.layerCount);
        Assert.False(a.HasClip(1));
        Assert.Equal(0, a.GetCurrentAnimatorClipInfoCount(1));
        Assert.True(a.HasClip(0));

        a.SetFloat("Velocity", 1f); // base: Walk, arm at 60
        a.SetTrigger("SwordUp");
        w.Frames(2);
        Assert.True(In(a, "SwordUp", 1));
        Assert.True(a.HasClip(1));
        Assert.InRange(AnimationRig.Pitch(r.armL), 19.9f, 20.1f);

        a.SetLayerWeight(1, 0.5f);
        Assert.Equal(0.5f, a.GetLayerWeight(1));
        w.Frames(1);
        // Half of Walk's 60 plus half of the raise's 20 is 40.
        Assert.InRange(AnimationRig.Pitch(r.armL), 39.5f, 40.5f);

        w.Frames(30);
        Assert.True(In(a, "Empty", 1));
        Assert.False(a.HasClip(1));
        Assert.InRange(AnimationRig.Pitch(r.armL), 59.9f, 60.1f); // an empty state leaves the base pose alone

        // A bad layer index answers false and logs an error instead of throwing.
        Assert.False(a.HasClip(5));
        Assert.Equal(1, w.Log.Count(LogType.Error, "layer index 5 is out of range"));
    }

    [Fact]
    public void AnAdditiveLayerAddsItsMotionOnTopOfTheBase()
    {
        var c = Soldier();
        var nod = c.AddLayer("Nod", 1f, AnimatorLayerBlendingMode.Additive);
        // The first key is 0, so what the layer adds equals the curve's own value: 10 degrees
        // after half of the 1 s clip.
        nod.AddState("Nod", new AnimationClip("Nod", 1f).Rotate("Body/ArmL", (0f, 0, 0, 0), (1f, 20, 0, 0)));
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(c));
        var a = r!.animator;
        a.SetFloat("Velocity", 1f);
        w.Frames(30); // half a second: Walk's 60 plus half of the nod's 20
        Assert.InRange(AnimationRig.Pitch(r.armL), 69f, 71f);
    }

    [Fact]
    public void StateSpeedTimesItsParameterSetsThePace()
    {
        var c = new AnimatorController("Pace").AddFloat("Mul", 1f);
        c.AddLayer("Base Layer").AddState("Run", Walk, speed: 2f).SpeedFrom("Mul");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(c));
        var a = r!.animator;
        a.SetFloat("Mul", 0.5f);
        w.Frames(4, 0.25f);
        // State speed 2 times Mul 0.5 is a pace of 1, so four steps of 0.25 s play the 1 s clip
        // exactly once.
        Assert.Equal(1f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
        a.speed = 2f;
        w.Frames(1, 0.25f);
        // The animator's own speed multiplies on top: 0.25 s at double pace adds 0.5. Although
        // Walk loops, normalizedTime keeps counting past 1.
        Assert.Equal(1.5f, a.GetCurrentAnimatorStateInfo(0).normalizedTime, 3);
    }

    [Fact]
    public void DisablingResetsTheStatesButKeepsTheParameters()
    {
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(Soldier()));
        var a = r!.animator;
        a.SetBool("IsDead", true);
        w.Frames(2);
        Assert.True(In(a, "Dead"));

        r.root.SetActive(false);
        a.SetBool("IsDead", false); // a revived unit: cleared while inactive
        r.root.SetActive(true);
        w.Frames(2);
        // No transition leaves Dead, so being in Idle proves that the state machine was reset,
        // while the cleared IsDead proves that a write made while inactive was kept.
        Assert.True(In(a, "Idle"));
        Assert.False(a.GetBool("IsDead"));
    }

    [Fact]
    public void CopiesOfATemplateAnimateTheirOwnParts()
    {
        GameObject? template = null;
        using var w = new TestWorld();
        using (w.Rt.TemplateScope()) template = AnimationRig.Build(Soldier(), "Template").root;
        var one = EngineObject.Instantiate(template);
        var two = EngineObject.Instantiate(template);
        one.GetComponent<Animator>()!.SetFloat("Velocity", 1f);
        w.Frames(2);

        Assert.InRange(AnimationRig.Pitch(one.transform.Find("Body/ArmL")!), 59.9f, 60.1f);
        // Only the first copy got a Velocity, so an arm that moves here would mean the copies
        // share bones or parameters.
        Assert.InRange(AnimationRig.Pitch(two.transform.Find("Body/ArmL")!), -0.1f, 0.1f);
        LifecycleTests.AssertNear(AnimationRig.BodyBind, template.transform.Find("Body")!.localPosition);
    }

    [Fact]
    public void BadNamesWarnOnceAndNeverThrow()
    {
        AnimationRig? r = null;
        AnimationRig? bare = null;
        using var w = new TestWorld(() =>
        {
            r = AnimationRig.Build(Soldier());
            bare = AnimationRig.Build(null, "Bare");
        });
        var a = r!.animator;
        a.SetFloat("Speed", 1f);
        a.SetFloat("Speed", 2f);
        Assert.Equal(0f, a.GetFloat("Speed"));
        // An id that matches no parameter has no name to show, so the warning gives the number.
        a.SetBool(12345, true);
        a.SetFloat("IsDead", 1f); // wrong kind
        bare!.animator.SetBool("IsDead", true);
        bare.animator.Play("Idle");
        w.Frames(3);

        Assert.Equal(1, w.Log.Count(LogType.Warning, "parameter 'Speed' does not exist"));
        Assert.Equal(1, w.Log.Count(LogType.Warning, "id 12345"));
        Assert.Equal(1, w.Log.Count(LogType.Warning, "'IsDead' is a Bool, not a Float"));
        Assert.Equal(1, w.Log.Count(LogType.Warning, "'Bare' has no controller"));
        // The write of the wrong kind was dropped, not converted to true.
        Assert.False(a.GetBool("IsDead"));
    }

    [Fact]
    public void AStateWithAMissingClipNamesTheObjectAndPlaysNoPose()
    {
        var c = new AnimatorController("Hero").AddClips(Walk);
        var layer = c.AddLayer("Base Layer");
        // The state names its clip by string, which is looked up among the clips given to
        // AddClips; 'GhostClip' is not among them.
        layer.AddState("Walk", "Walk");
        layer.AddState("Ghost", "GhostClip");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(c, "HeroModel"));
        var a = r!.animator;
        w.Frames(1);
        Assert.True(a.HasClip(0));
        Assert.InRange(AnimationRig.Pitch(r.armL), 59.9f, 60.1f);

        a.Play("Ghost");
        w.Frames(2);
        Assert.False(a.HasClip(0));
        // With no clip to play, the arm goes back to its bind pose instead of keeping Walk's 60
        // degrees.
        Assert.InRange(AnimationRig.Pitch(r.armL), -0.1f, 0.1f);
        var line = Assert.Single(w.Log.Entries, e => e.Type == LogType.Error);
        Assert.Contains("'HeroModel'", line.Message);
        Assert.Contains("'GhostClip'", line.Message);
    }

    [Fact]
    public void BadTransitionsAndPathsAreReportedAndSkipped()
    {
        var c = new AnimatorController("Broken").AddBool("On");
        var layer = c.AddLayer("Base Layer");
        var idle = layer.AddState("Idle", new AnimationClip("Tail", 1f).Rotate("Body/Tail", (0f, 10, 0, 0)));
        var walk = layer.AddState("Walk", Walk);
        // Three faults, one per transition: an unknown parameter, a comparison that does not fit a
        // Bool, and nothing that could ever trigger it. Were any of them taken, the layer would
        // end up in Walk.
        idle.AddTransition(walk).If("Missing");
        idle.AddTransition(walk).Greater("On", 0.5f);
        idle.AddTransition(walk);
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(c));
        r!.animator.SetBool("On", true);
        w.Frames(5);

        Assert.True(In(r.animator, "Idle"));
        Assert.True(w.Log.Has(LogType.Error, "parameter 'Missing', which does not exist"));
        Assert.True(w.Log.Has(LogType.Error, "Bool parameter 'On' with Greater"));
        Assert.True(w.Log.Has(LogType.Warning, "neither conditions nor an exit time"));
        Assert.True(w.Log.Has(LogType.Warning, "animates 'Body/Tail'"));
    }

    [Fact]
    public void ClipsEditedAfterBindingArePickedUp()
    {
        var clip = new AnimationClip("Grow", 1f, loop: true);
        var c = new AnimatorController("Live");
        c.AddLayer("Base Layer").AddState("Grow", clip);
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(c));
        w.Frames(2);
        // The clip gains a curve for a bone it did not animate when the rig was bound, so the
        // bindings must be renewed on a later frame.
        clip.Scale("Body", (0f, 2f));
        w.Frames(1);
        LifecycleTests.AssertNear(new Vector3(2, 2, 2), r!.body.localScale);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var clip = new AnimationClip("Swing", 0.5f, loop: true)
            .Rotate("Body/ArmL", (0f, 0, 0, 0), (0.25f, 40, 0, 0), (0.5f, 0, 0, 0)).Smooth()
            .Event(0.5f, "Hit");
        var c = Soldier(fade: 0.1f);
        c.AddLayer("Swing").AddState("Swing", clip);
        var rigs = new List<AnimationRig>();
        using var w = new TestWorld(() =>
        {
            for (int i = 0; i < 20; i++) rigs.Add(AnimationRig.Build(c, "U" + i));
        });
        // Room is reserved up front so that the probe's own lists do not grow, and allocate,
        // during the measurement.
        foreach (var rig in rigs) rig.probe.calls.Capacity = 1024;
        foreach (var rig in rigs) rig.probe.times.Capacity = 1024;
        // These frames run before measuring, so first-time work is not counted.
        w.Frames(30);
        long used = ThreadAllocations.During(() =>
        {
            for (int f = 0; f < 120; f++)
            {
                // Velocity flips every 20 frames, or 0.33 s. That is longer than the 0.1 s fade,
                // so the 120 measured frames cover fades both ways as well as settled states.
                var v = (f / 20) % 2 == 0 ? 1f : 0f;
                for (int i = 0; i < rigs.Count; i++) rigs[i].animator.SetFloat("Velocity", v);
                w.Rt.Step(1f / 60f);
            }
        });
        // Guards against an empty success: the looping clip must really have fired its events. 150
        // frames are 2.5 s, about five rounds of 0.5 s, so 3 leaves a margin.
        Assert.True(rigs[0].probe.Count("Hit") >= 3);
        Assert.Equal(0, used);
    }
}
