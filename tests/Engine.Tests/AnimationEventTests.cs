/*
 * Plays clips on an AnimationRig inside a TestWorld and checks which event methods are called, how
 * often and in what order. Event times are fractions of the clip's length; as playback passes them
 * the named methods are called on the rig's object, where its probe records the calls. The rig is
 * built in the world's scene delegate and handed out through a captured variable, so it can be
 * read only after the world exists. Small frames test ordinary timing, and single large steps test
 * time that skips over events.
 */
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class AnimationEventTests
{
    /// <summary>
    /// The clip's state is the only one, so it plays from the start without any transition.
    /// </summary>
    static AnimatorController OneState(AnimationClip clip)
    {
        var c = new AnimatorController("One");
        c.AddLayer("Base Layer").AddState("Play", clip);
        return c;
    }

    [Fact]
    public void LoopingClipSendsItsEventOncePerLoopAtItsTime()
    {
        var clip = new AnimationClip("Swing", 1f, loop: true).Event(0.5f, "Hit");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        w.Frames(180, 1f / 60f); // three seconds

        Assert.Equal(3, r!.probe.Count("Hit"));
        // An event is sent on the first frame at or after its time, so it may be up to one frame
        // late; the extra 0.001 allows for rounding.
        for (int k = 0; k < 3; k++) Assert.InRange(r.probe.times[k], k + 0.5f - 1e-3f, k + 0.5f + 1f / 60f + 1e-3f);
    }

    [Fact]
    public void AFrameThatSkipsPastTheLoopEndSendsEveryEventItPassed()
    {
        var clip = new AnimationClip("Swing", 1f, loop: true).Event(0.25f, "Early").Event(0.9f, "Late");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        // Raises the clock's limit on a single step, so the 1.6 s step below is not cut short.
        w.Rt.Clock.MaxDelta = 5f;

        w.Rt.Step(0.5f);
        Assert.Equal(new[] { "Early" }, r!.probe.calls);
        w.Rt.Step(1.6f); // 0.5 -> 2.1: Late, Early of the second loop, Late again
        Assert.Equal(new[] { "Early", "Late", "Early", "Late" }, r.probe.calls);
    }

    [Fact]
    public void EventsAtTheStartAndTheEndOfALoopFireOncePerLoop()
    {
        var clip = new AnimationClip("Swing", 1f, loop: true).Event(0f, "Start0").Event(1f, "End1");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        w.Frames(20, 0.125f); // 2.5 loops: starts at 0, 1, 2; ends at 1, 2

        Assert.Equal(3, r!.probe.Count("Start0"));
        Assert.Equal(2, r.probe.Count("End1"));
        Assert.Equal("Start0", r.probe.calls[0]);
    }

    [Fact]
    public void ANonLoopingClipSendsEachEventOnceEvenWhenItStaysOnItsLastFrame()
    {
        // In seconds these events fall at 0, 0.3 and 0.5, well within the frames played.
        var clip = new AnimationClip("Open", 0.5f).Event(0f, "Start0").Event(0.6f, "Hit").Event(1f, "End1");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        w.Frames(180);

        Assert.Equal(new[] { "Start0", "Hit", "End1" }, r!.probe.calls);
        // The state's time runs on past 1 after the clip has ended, so a check on time alone would
        // send the end event again.
        Assert.True(r.animator.GetCurrentAnimatorStateInfo(0).normalizedTime > 1f);
    }

    [Fact]
    public void EventArgumentsReachTheMethodAndMissingReceiversAreQuiet()
    {
        // The argument's type selects the form of the call, and the probe records it after the
        // method name. The last event has no receiver, which must not produce even a warning.
        var clip = new AnimationClip("Args", 1f)
            .Event(0.1f, "WithInt", 7)
            .Event(0.2f, "WithFloat", 1.5f)
            .Event(0.3f, "WithText", "lid")
            .Event(0.4f, "NobodyListens");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        w.Frames(60);

        Assert.Equal(new[] { "WithInt:7", "WithFloat:1.5", "WithText:lid" }, r!.probe.calls);
        Assert.DoesNotContain(w.Log.Entries, e => e.Type != LogType.Info);
    }

    [Fact]
    public void EventsDuringACrossFadeComeFromBothStatesAndAParentHearsNothing()
    {
        // the attack's hit lies inside the fade back to idle; it must still land
        var attack = new AnimationClip("Attack", 1f).Event(0.92f, "Hit");
        var idle = new AnimationClip("Idle", 1f, loop: true).Event(0.1f, "Early");
        var c = new AnimatorController("Fade");
        var layer = c.AddLayer("Base Layer");
        var a = layer.AddState("Attack", attack);
        var i = layer.AddState("Idle", idle);
        // The fade begins at 0.9 s. Attack's hit follows at 0.92 s, and Idle, which started with
        // the fade, reaches its event at 0.1 into its own loop, at about 1.0 s. The 1.2 s played
        // end before Idle's second loop, so each is heard once.
        a.AddTransition(i).ExitTime(0.9f).Fade(0.2f);
        AnimationRig? r = null;
        EventProbe? parentProbe = null;
        using var w = new TestWorld(() =>
        {
            var parent = new GameObject("Soldier");
            parentProbe = parent.AddComponent<EventProbe>();
            r = AnimationRig.Build(c);
            // The parent carries a probe of its own, so an event passed up the hierarchy would be
            // recorded there.
            r.root.transform.SetParent(parent.transform, false);
        });
        w.Frames(72, 1f / 60f);

        Assert.Equal(new[] { "Hit", "Early" }, r!.probe.calls);
        Assert.Empty(parentProbe!.calls);
    }

    /// <summary>
    /// Acts on its own animator from inside an event call: Hit changes the state being played, and
    /// Late destroys the object while its events are being sent.
    /// </summary>
    public sealed class SwitchOnHit : Behaviour
    {
        public void Hit() => GetComponent<Animator>()!.Play("Rest");

        public void Late() => Destroy(gameObject);
    }

    [Fact]
    public void HandlersMayChangeOrDestroyTheirAnimator()
    {
        var c = new AnimatorController("Switch");
        var layer = c.AddLayer("Base Layer");
        // Both clips last 0.5 s with the event halfway, so each handler runs 0.25 s after its
        // state begins.
        layer.AddState("Swing", new AnimationClip("Swing", 0.5f, loop: true).Event(0.5f, "Hit"));
        layer.AddState("Rest", new AnimationClip("Rest", 0.5f, loop: true).Event(0.5f, "Late"));
        AnimationRig? r = null;
        using var w = new TestWorld(() =>
        {
            r = AnimationRig.Build(c);
            r.root.AddComponent<SwitchOnHit>();
        });
        w.Frames(20); // the hit at 0.25 s switched to Rest
        Assert.True(r!.animator.GetCurrentAnimatorStateInfo(0).IsName("Rest"));
        Assert.False(r.root.IsDestroyed);
        w.Frames(20); // Rest's event at 0.25 s into it destroys the unit
        Assert.True(r.root.IsDestroyed);
        Assert.Equal(new[] { "Hit", "Late" }, r.probe.calls);
        Assert.DoesNotContain(w.Log.Entries, e => e.Type == LogType.Error);
        // The destroyed animator must also leave the system's list, or later frames would go on
        // updating it.
        Assert.Equal(0, w.Rt.GetSystem<AnimationSystem>().Count);
    }

    [Fact]
    public void AVeryShortLoopSendsAFewLoopsOfEventsPerFrameAtMost()
    {
        var clip = new AnimationClip("Flicker", 0.02f, loop: true).Event(0.5f, "Hit");
        AnimationRig? r = null;
        using var w = new TestWorld(() => r = AnimationRig.Build(OneState(clip)));
        w.Rt.Step(0.3f); // fifteen loops in one frame
        // Only four of the fifteen are sent: the number of loops handled in one frame is capped,
        // so a tiny clip cannot flood its receivers after a long frame.
        Assert.Equal(4, r!.probe.Count("Hit"));
    }

    [Fact]
    public void ClipDataErrorsAreReportedAndIgnored()
    {
        using var w = new TestWorld();
        // Each bad value is reported, then repaired or dropped. The length of -1 becomes
        // MinLength, the event at 1.5 is kept but moved to 1, and the nameless event and both
        // faulty curves are left out.
        var clip = new AnimationClip("Bad", -1f)
            .Event(1.5f, "Late")
            .Event(0.5f, "")
            .Rotate("ArmL", Array.Empty<(float, float, float, float)>())
            .Move("Body", (float.NaN, 0, 0, 0));

        Assert.True(w.Log.Has(LogType.Error, "length must be a positive number"));
        Assert.True(w.Log.Has(LogType.Error, "outside 0..1"));
        Assert.True(w.Log.Has(LogType.Error, "has no method name"));
        Assert.True(w.Log.Has(LogType.Error, "has no keys"));
        Assert.True(w.Log.Has(LogType.Error, "not a finite number"));
        Assert.Equal(AnimationClip.MinLength, clip.length);
        Assert.Empty(clip.curves);
        Assert.Equal(1f, Assert.Single(clip.events).time);
    }
}
