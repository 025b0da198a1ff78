/*
 * Builds single units in code and checks how they walk, arrive, die and pass messages to their
 * parents. Unit and Horse assemble a soldier and a ridden mount, wire their references by hand,
 * run one frame and return the world with the parts a test needs; the caller disposes the world.
 * The tests then set destinations, deal damage or move objects, let time pass and read the state,
 * the animator's parameters or the messages that Listener collected.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Soldier movement on the navigation surface, the mount animation and the animation and trigger relays.</summary>
public class UnitRelayTests
{
    /// <summary>Receives the relayed messages on a parent object.</summary>
    public sealed class Listener : Behaviour
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// The relays know nothing of this test type and can reach its handlers only by name, so
        /// renaming one would cut it off.
        /// </summary>
        public void AxeAttackCallback() => Heard.Add("axe");

        public void SwordAttackCallback() => Heard.Add("sword");

        public void ChestOpenCallback() => Heard.Add("chest");

        public void OnTriggerEnterFromChild(Collider c) => Heard.Add("enter " + c.name);

        public void OnTriggerExitFromChild(Collider c) => Heard.Add("exit " + c.name);
    }

    /// <summary>
    /// Declares the two parameters the tests read back: Velocity for walking and IsDead for a
    /// fallen mount. Soldier and mount each get a graph of their own.
    /// </summary>
    static AnimatorController Graph() => new AnimatorController("Unit").AddFloat("Velocity").AddBool("IsDead");

    static (GameWorld w, NavmeshMovement move, NPCController soldier, NavMeshAgent agent) Unit(Vector3 at, int layer = Layer.Player)
    {
        NavmeshMovement move = null!;
        NPCController soldier = null!;
        NavMeshAgent agent = null!;
        var w = GameWorld.With(() =>
        {
            var go = new GameObject("Soldier") { layer = layer };
            // The starting yaw of 90 is neither side's ready facing, 0 for the player and 180 for
            // the enemy, so a soldier that was never turned can be told apart.
            go.transform.SetPositionAndRotation(at, Quat.Euler(0f, 90f, 0f));
            agent = go.AddComponent<NavMeshAgent>();
            agent.stoppingDistance = 1f;
            agent.speed = 6f;
            // the body stays where it stands, so its distance from the goal is set by the test
            agent.updatePosition = false;
            go.AddComponent<AnimateMovement>();
            soldier = go.AddComponent<NPCController>();
            move = go.AddComponent<NavmeshMovement>();
            var model = new GameObject("Model");
            model.transform.SetParent(go.transform, false);
            var a = model.AddComponent<Animator>();
            a.runtimeAnimatorController = Graph();
            move.animator = a;
            go.GetComponent<AnimateMovement>()!.animator = a;
        });
        w.Frames(1);
        return (w, move, soldier, agent);
    }

    /// <summary>
    /// The height of 3 in the request becomes 0, as the goal is brought down to the ground. A
    /// request made while the agent is off is lost, not kept until it is switched on again.
    /// </summary>
    [Fact]
    public void ADestinationIsTakenOnTheGroundAndDroppedWhileTheAgentIsOff()
    {
        var (w, move, _, agent) = Unit(Vector3.Zero);
        using (w)
        {
            move.SetDestination(new Vector3(5f, 3f, 7f));
            Assert.Equal(new Vector3(5f, 0f, 7f), agent.destination);
            agent.enabled = false;
            move.SetDestination(new Vector3(-5f, 0f, -7f));
            agent.enabled = true;
            Assert.NotEqual(new Vector3(-5f, 0f, -7f), agent.destination);
        }
    }

    /// <summary>
    /// The stopping distance is 1, so these are plain units too: at 1.5 the soldier becomes ready,
    /// at 2.5 it does not. On the default layer it becomes ready but has no side to face and keeps
    /// its 90 degrees.
    /// </summary>
    [Theory]
    // soldier's distance from the goal in stopping distances, layer => ready, facing
    [InlineData(1.5f, Layer.Player, true, 0f)]
    [InlineData(1.5f, Layer.Enemy, true, 180f)]
    [InlineData(1.5f, Layer.Default, true, 90f)]
    [InlineData(2.5f, Layer.Player, false, 90f)]
    public void AnAwakeSoldierThatStopsNearItsSlotBecomesReadyAndFacesItsSide(float away, int layer, bool ready, float yaw)
    {
        var (w, move, soldier, _) = Unit(new Vector3(10f, 0f, 10f - away), layer);
        using (w)
        {
            // the agent walks to the slot (the body is left behind) and stops there
            move.SetDestination(new Vector3(10f, 0f, 10f));
            w.Seconds(3f);
            Assert.Equal(ready ? NPCState.Ready : NPCState.Awake, soldier.state);
            // The angle between the two rotations is compared, which avoids trouble with 0 and 360
            // or with quaternions of opposite sign.
            Assert.True(Quat.Angle(Quat.Euler(0f, yaw, 0f), move.transform.rotation) < 0.5f);
            Assert.Equal(0f, move.animator!.GetFloat("Velocity"));
        }
    }

    [Fact]
    public void TheArrivalStepsRunOncePerStop()
    {
        var (w, move, soldier, _) = Unit(new Vector3(0f, 0f, 9f));
        using (w)
        {
            move.SetDestination(new Vector3(0f, 0f, 10f));
            w.Seconds(1f);
            Assert.Equal(NPCState.Ready, soldier.state);
            // Put back by hand while the soldier stands still. If the arrival steps ran on every
            // frame, it would be Ready again within the second.
            soldier.state = NPCState.Awake;
            w.Seconds(1f);
            Assert.Equal(NPCState.Awake, soldier.state);
            // moving again and stopping again runs them again
            move.SetDestination(new Vector3(0f, 0f, 2f));
            // At speed 6 the agent covers at most 2.7 units in this time, well short of the slot,
            // so it must still be walking.
            w.Seconds(0.45f);
            Assert.Equal(1f, move.animator!.GetFloat("Velocity"));
            // The body does not follow its agent, so it is moved to one unit from the slot. Left
            // at z 9 it would be 7 units away and stay Awake.
            move.transform.position = new Vector3(0f, 0f, 3f);
            w.Seconds(3f);
            Assert.Equal(NPCState.Ready, soldier.state);
        }
    }

    [Fact]
    public void TheAnimationRelaysReachWhoeverHandlesThemAndNobodyIsFine()
    {
        Listener listener = null!;
        AnimationEvents relay = null!;
        using var w = GameWorld.With(() =>
        {
            var unit = new GameObject("Unit");
            listener = unit.AddComponent<Listener>();
            var model = new GameObject("Model");
            model.transform.SetParent(unit.transform, false);
            relay = model.AddComponent<AnimationEvents>();
        });
        w.Frames(1);
        // Five events are sent but Listener handles only three. The hammer and bow events find no
        // handler and must pass without a warning or error in the log.
        relay.AxeAttackEvent();
        relay.SwordAttackEvent();
        relay.ChestOpenEvent();
        relay.HammerThrowStartEvent();
        relay.BowAttackEvent();
        Assert.Equal(new[] { "axe", "sword", "chest" }, listener.Heard);
        Assert.DoesNotContain(w.Log.Entries, e => e.Type != LogType.Info);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FrontTriggerContactsGoUpAndNeedAReceiver(bool receiver)
    {
        Listener? listener = null;
        GameObject stone = null!;
        using var w = GameWorld.With(() =>
        {
            var unit = new GameObject("Unit");
            if (receiver) listener = unit.AddComponent<Listener>();
            var front = new GameObject("Front");
            front.transform.SetParent(unit.transform, false);
            front.AddComponent<BoxCollider>().isTrigger = true;
            front.AddComponent<FrontCollider>();
            stone = new GameObject("Stone");
            // The stone starts 0.2 units from the front collider and so overlaps it, which gives
            // the enter; moving it 20 units off gives the exit.
            stone.transform.position = new Vector3(0.2f, 0f, 0f);
            stone.AddComponent<BoxCollider>();
        });
        w.Frames(2);
        stone.transform.position = new Vector3(20f, 0f, 0f);
        w.Frames(2);
        // Unlike the animation relays, a contact nobody handles is an error: one for the enter and
        // one for the exit make two.
        if (receiver) Assert.Equal(new[] { "enter Stone", "exit Stone" }, listener!.Heard);
        else Assert.Equal(2, w.Log.Count(LogType.Error, "has no receiver"));
    }

    /// <summary>
    /// Health and agent sit on the rider while the animator and controller sit on the mount below
    /// it, so a death has to travel from parent to child. The mount is a GriffinController, handled
    /// through its base type.
    /// </summary>
    static (GameWorld w, HorsemanController horse, NPCLife life, GameObject feet) Horse()
    {
        HorsemanController horse = null!;
        NPCLife life = null!;
        GameObject feet = null!;
        var w = GameWorld.With(() =>
        {
            var rider = new GameObject("Rider") { layer = Layer.Enemy };
            life = rider.AddComponent<NPCLife>();
            life.health = 50;
            var agent = rider.AddComponent<NavMeshAgent>();
            agent.stoppingDistance = 0.5f;
            var mount = new GameObject("Horse") { layer = Layer.Enemy };
            mount.transform.SetParent(rider.transform, false);
            var a = mount.AddComponent<Animator>();
            a.runtimeAnimatorController = Graph();
            feet = new GameObject("FakeFeet");
            feet.transform.SetParent(mount.transform, false);
            horse = mount.AddComponent<GriffinController>();
            horse.animator = a;
            horse.agent = agent;
            horse.fakeFeet = feet.transform;
        });
        w.Frames(1);
        return (w, horse, life, feet);
    }

    [Fact]
    public void AMountWalksWhileItsAgentDoesAndFallsWhenItsRiderDies()
    {
        var (w, horse, life, feet) = Horse();
        using (w)
        {
            horse.agent!.SetDestination(new Vector3(0f, 0f, 20f));
            w.Seconds(0.5f);
            Assert.Equal(1f, horse.animator!.GetFloat("Velocity"));
            // 10 of the 50 health leaves 40 and the mount stays up; the 100 that follows kills the
            // rider.
            life.TakeDamage(10);
            Assert.False(horse.animator.GetBool("IsDead"));
            life.TakeDamage(100);
            Assert.True(horse.animator.GetBool("IsDead"));
            Assert.Equal(Layer.Disable, horse.gameObject.layer);
            // 0.9 and then 1.1 seconds after the death bracket the one-second wait before the feet
            // are hidden.
            w.Seconds(0.9f);
            Assert.True(feet.activeSelf);
            w.Seconds(0.2f);
            Assert.False(feet.activeSelf);
        }
    }

    [Fact]
    public void AboutHalfOfTheFallenMountsLieMirrored()
    {
        int mirrored = 0;
        const int deaths = 200;
        var (w, horse, life, _) = Horse();
        using (w)
        {
            for (int i = 0; i < deaths; i++)
            {
                // The scale is reset before each death, or a mirrored mount would carry its
                // negative X into the next round. SetHealth at the end of the loop revives the
                // rider, so that the next hit is a death again.
                horse.transform.localScale = Vector3.One;
                life.TakeDamage(1000);
                if (horse.transform.localScale.X < 0f) mirrored++;
                life.SetHealth(50);
            }
        }
        // With even odds, 200 deaths give 100 mirrored on average and a standard deviation of
        // about 7. The range reaches more than four deviations each way, so chance alone will very
        // rarely fail it.
        Assert.InRange(mirrored, 70, 130);
    }
}
