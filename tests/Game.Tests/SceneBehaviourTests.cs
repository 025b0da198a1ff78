/*
 * Runs small scene behaviours in a bare GameWorld: two rotators, a follower, enable and disable
 * relays, and contact relays. Each test builds its objects in the closure given to GameWorld.With,
 * advances time with Frames or Rt.Step, then compares transforms, call counts or log lines. The
 * probe classes at the top open the relays' contact callbacks to the tests, while ContactReceiver
 * and CallCounter record what reaches them. Objects are captured as nullable locals because they
 * exist only once the closure has run.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Reaches the relays' contact callbacks, as the physics would.</summary>
public sealed class TriggerRelayProbe : SendTriggerEventUpward3D
{
    public void Enter(Collider c) => OnTriggerEnter(c);

    public void Exit(Collider c) => OnTriggerExit(c);
}

/// <summary>
/// Also goes through the trigger callbacks, because the relay it derives from takes its contacts in
/// OnTriggerEnter and OnTriggerExit despite its name.
/// </summary>
public sealed class CollisionRelayProbe : SendCollisionEventUpward3D
{
    public void Enter(Collider c) => OnTriggerEnter(c);

    public void Exit(Collider c) => OnTriggerExit(c);
}

public sealed class ContactReceiver : Behaviour
{
    /// <summary>
    /// Kept in order of arrival, so a test can check the sequence as well as the content.
    /// </summary>
    public readonly List<string> heard = new();

    /// <summary>
    /// Nothing here calls this directly: the relay's message finds it by name, so renaming it would
    /// leave the contact without a receiver.
    /// </summary>
    void OnTriggerEnterFromChild(Collider other) => heard.Add("enter " + other.name);

    void OnTriggerExitFromChild(Collider other) => heard.Add("exit " + other.name);
}

public sealed class CallCounter : Behaviour
{
    public int calls;

    public void Count() => calls++;
}

public class SceneBehaviourTests
{
    /// <summary>
    /// Sixty frames make one second, so the default speed of 20 gives a turn of 20 degrees.
    /// </summary>
    [Fact]
    public void ZRotationTurnsAboutForwardInItsChosenSpace()
    {
        ZRotation? world = null, self = null;
        using var w = GameWorld.With(() =>
        {
            // Both face +x; about world z the face tilts up, about its own z it only rolls.
            world = new GameObject("world").AddComponent<ZRotation>();
            world.transform.rotation = Quat.Euler(0, 90, 0);
            self = new GameObject("self").AddComponent<ZRotation>();
            self.transform.rotation = Quat.Euler(0, 90, 0);
            self.isSelf = true;
        });
        w.Frames(60);
        Assert.Equal(20f, world!.rotationSpeed);
        Assert.Equal(20f, Vec3.Angle(Vector3.UnitX, world.transform.forward), 2);
        // A 20 degree tilt lifts the unit forward vector to sin 20 = 0.34, which tells an upward
        // turn from a downward one; the angle alone would not.
        Assert.True(world.transform.forward.Y > 0.3f);
        Assert.Equal(0f, Vec3.Angle(Vector3.UnitX, self!.transform.forward), 2);
        // Forward stays put in a roll, so the turn has to be read from the up vector.
        Assert.Equal(20f, Vec3.Angle(Vector3.UnitY, self.transform.up), 2);
    }

    [Fact]
    public void HammerRotationTurnsAboutRight()
    {
        HammerRotation? world = null, self = null;
        using var w = GameWorld.With(() =>
        {
            world = new GameObject("world").AddComponent<HammerRotation>();
            world.transform.rotation = Quat.Euler(0, 90, 0);
            self = new GameObject("self").AddComponent<HammerRotation>();
            self.transform.rotation = Quat.Euler(0, 90, 0);
            self.isSelf = true;
        });
        // Half a second at 20 degrees per second gives the 10 degrees expected below.
        w.Frames(30);
        // Own right is world -z: turning about it keeps right in place; turning about world x moves it.
        Assert.Equal(0f, Vec3.Angle(-Vector3.UnitZ, self!.transform.right), 2);
        Assert.Equal(10f, Vec3.Angle(Vector3.UnitX, self.transform.forward), 2);
        Assert.Equal(10f, Vec3.Angle(-Vector3.UnitZ, world!.transform.right), 2);
    }

    [Fact]
    public void MoveTowardsStepsAtTwentyPerSecondAndLandsExactly()
    {
        MoveTowards? m = null;
        Transform? target = null;
        using var w = GameWorld.With(() =>
        {
            target = new GameObject("target").transform;
            target.position = new Vector3(10, 0, 0);
            m = new GameObject("follower").AddComponent<MoveTowards>();
            m.target = target;
            m.offset = new Vector3(0, 1, 0);
        });
        // One step of 0.1 s at 20 m/s covers 2 m, well short of the point about 10 m away, so the
        // distance from the origin is the step length.
        w.Rt.Step(0.1f);
        Assert.Equal(2f, m!.transform.position.Length(), 4);
        // Now only 0.5 m below the goal (target plus offset), less than the 2 m step: the follower
        // must stop on the goal instead of overshooting it.
        m.transform.position = new Vector3(10, 0.5f, 0);
        w.Rt.Step(0.1f);
        Assert.Equal(new Vector3(10, 1, 0), m.transform.position);
        // With its target destroyed the follower has to hold its last position and log no error.
        EngineObject.Destroy(target!.gameObject);
        w.Frames(3);
        Assert.Equal(new Vector3(10, 1, 0), m.transform.position);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void EnableAndDisableRelaysRunTheirWiredActionsEachTime()
    {
        CallCounter? onEnable = null, onDisable = null;
        GameObject? relays = null;
        using var w = GameWorld.With(() =>
        {
            onEnable = new GameObject("enable target").AddComponent<CallCounter>();
            onDisable = new GameObject("disable target").AddComponent<CallCounter>();
            relays = new GameObject("relays");
            var e = relays.AddComponent<OnEnableEvent>();
            e.enableEvent = new EditorEvent();
            // The event is wired after AddComponent, yet the first count below is already 1:
            // enabling waits until the closure has finished.
            e.enableEvent.AddBoundListener(onEnable, static c => c.Count());
            var d = relays.AddComponent<SyncDisable>();
            d.disableEvent = new EditorEvent();
            d.disableEvent.AddBoundListener(onDisable, static c => c.Count());
            // A second copy of each relay keeps its event unassigned, so the toggling below also
            // covers relays with nothing wired.
            relays.AddComponent<OnEnableEvent>();
            relays.AddComponent<SyncDisable>();
        });
        Assert.Equal((1, 0), (onEnable!.calls, onDisable!.calls));
        // Going inactive and active adds one call to each counter, giving (2, 1); disabling the
        // component alone then adds the second disable call, giving (2, 2).
        relays!.SetActive(false);
        relays.SetActive(true);
        relays.GetComponent<SyncDisable>()!.enabled = false;
        Assert.Equal((2, 2), (onEnable.calls, onDisable.calls));
    }

    [Fact]
    public void TriggerRelaysPassContactsUpToEveryReceiver()
    {
        foreach (var relayType in new[] { typeof(TriggerRelayProbe), typeof(CollisionRelayProbe) })
        {
            ContactReceiver? onSelf = null, onGrandparent = null;
            Behaviour? relay = null;
            SphereCollider? other = null;
            // Disposed at the end of each pass, so the two relay types never share a world or its
            // log.
            using var w = GameWorld.With(() =>
            {
                var grand = new GameObject("grandparent");
                onGrandparent = grand.AddComponent<ContactReceiver>();
                // The middle object has no receiver; the message must pass through it to reach the
                // grandparent.
                var parent = new GameObject("parent");
                parent.transform.SetParent(grand.transform);
                var child = new GameObject("child");
                child.transform.SetParent(parent.transform);
                relay = (Behaviour)child.AddComponent(relayType);
                onSelf = child.AddComponent<ContactReceiver>();
                other = new GameObject("rock").AddComponent<SphereCollider>();
            });
            Enter(relay!, other!);
            Exit(relay!, other!);
            Assert.Equal(new[] { "enter rock", "exit rock" }, onSelf!.heard);
            Assert.Equal(new[] { "enter rock", "exit rock" }, onGrandparent!.heard);
            Assert.False(w.Log.Has(LogType.Error, ""));

            // With nobody to receive it, a contact is an error line and nothing else.
            EngineObject.DestroyImmediate(onSelf);
            // DestroyImmediate takes effect without a frame, so the contact on the next line
            // already finds no receiver.
            EngineObject.DestroyImmediate(onGrandparent);
            Enter(relay!, other!);
            Assert.Equal(1, w.Log.Count(LogType.Error, "OnTriggerEnterFromChild has no receiver"));
        }
    }

    /// <summary>
    /// The two probes share no type that declares Enter, so the call is chosen by type; any other
    /// behaviour fails the cast.
    /// </summary>
    static void Enter(Behaviour relay, Collider c)
    {
        if (relay is TriggerRelayProbe t) t.Enter(c);
        else ((CollisionRelayProbe)relay).Enter(c);
    }

    static void Exit(Behaviour relay, Collider c)
    {
        if (relay is TriggerRelayProbe t) t.Exit(c);
        else ((CollisionRelayProbe)relay).Exit(c);
    }
}
