/*
 * Runs the hero's weapon controller in a loaded game scene and checks which tool is out, which
 * models and particles show, and what a swing or hit does. Load writes the saved levels, loads the
 * scene and hands back the world, which the calling test disposes. Tests then place targets with
 * Enemy and InFront, or raise static events, and move time on with Frames or Seconds before they
 * look at the result. Physics and animator results need that time; results of a direct call or
 * event are often checked at once.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero's axe and sword in the real game scene.</summary>
public class HeroToolsTests
{
    /// <summary>
    /// Both levels go into the store before LoadGame, so the scene starts with them. A test that
    /// changes a level later has to write the store and raise the matching event itself. The caller
    /// owns the world and must dispose it.
    /// </summary>
    static (GameWorld w, PlayerController hero, PlayerWeaponController tools) Load(int damage = 0, int armor = 0)
    {
        var w = new GameWorld().PastTheTutorial(attacksBegun: true);
        w.Rt.Store.SetInt(nameof(PPKeys.DamageLevel), damage);
        w.Rt.Store.SetInt(nameof(PPKeys.ArmorLevel), armor);
        w.LoadGame();
        var hero = w.Find<PlayerController>();
        return (w, hero, hero.playerWeapon!);
    }

    /// <summary>
    /// Gives the index of the one active child at or after from, or -1 if there is none. A second
    /// active child fails the assertion, since found is no longer -1. The index still counts from
    /// child 0, and activeSelf is read, so it works while the holder itself is switched off.
    /// </summary>
    static int Shown(Transform holder, int from)
    {
        int found = -1;
        for (int i = from; i < holder.childCount; i++)
        {
            if (!holder.GetChild(i).gameObject.activeSelf) continue;
            Assert.Equal(-1, found);
            found = i;
        }
        return found;
    }

    /// <summary>An enemy standing at a point: a solid box on the Enemy layer with health.</summary>
    static GameObject Enemy(Vector3 at, bool soldier = false)
    {
        var go = new GameObject("Enemy") { tag = Tag.Enemy, layer = Layer.Enemy };
        go.transform.position = at;
        // The box is centred one unit above the object's position, so callers can pass a point on
        // the ground.
        go.AddComponent<BoxCollider>().center = new Vector3(0f, 1f, 0f);
        go.AddComponent<NPCLife>().health = 100;
        if (soldier)
        {
            // a soldier standing in formation, with the health the test gives it
            var npc = go.AddComponent<NPCController>();
            npc.initLife = 100;
            npc.lifeMultiplier = 0;
            // The hit test expects this state to change to Override, so the soldier must start in
            // a different one.
            npc.state = NPCState.Ready;
        }
        return go;
    }

    /// <summary>
    /// Offsets follow the hero's own axes, so the point is right whichever way the hero faces. A
    /// negative side lies to the left.
    /// </summary>
    static Vector3 InFront(PlayerController hero, float ahead = 0.9f, float side = 0f) =>
        hero.transform.position + hero.transform.forward * ahead + hero.transform.right * side;

    /// <summary>
    /// Columns are damage level, armor level, sword child, damage dealt and shield child. The sword
    /// child is level + 1, because child 0 is not a level model, and stops at 20; the shield child
    /// is the level itself and stops at 19. Damage is 10 + 2 * level and goes on past the last
    /// model: level 99 shows sword 20 but deals 208.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 10, 0)]
    [InlineData(5, 7, 6, 20, 7)]
    [InlineData(19, 19, 20, 48, 19)]
    [InlineData(99, 40, 20, 208, 19)]
    // levels below zero (an edited save) show the first models
    [InlineData(-5, -3, 1, 10, 0)]
    public void TheSavedLevelsPickTheSwordAndShieldAndTheDamage(int damage, int armor, int swordChild, int deal, int shieldChild)
    {
        var (w, _, tools) = Load(damage, armor);
        using (w)
        {
            Assert.Equal(HeroTools.SwordModels + 1, tools.swordPoint!.childCount);
            Assert.Equal(HeroTools.ShieldModels, tools.shieldPoint!.childCount);
            Assert.Equal(swordChild, Shown(tools.swordPoint, 1));
            Assert.False(tools.swordPoint.GetChild(0).gameObject.activeSelf);
            Assert.Equal(shieldChild, Shown(tools.shieldPoint, 0));
            Assert.Equal(deal, tools.damageDeal);
            // the hero starts in axe mode, with no level-up gesture
            Assert.True(tools.axePoint!.gameObject.activeSelf);
            Assert.False(tools.swordPoint.gameObject.activeSelf);
            Assert.False(tools.shieldPoint.gameObject.activeSelf);
            Assert.False(tools.swordUpdateParticle!.isEmitting);
            Assert.False(tools.shieldUpgradeParticle!.isEmitting);
            // A gesture started by loading would have reached layer 1 after these frames, and the
            // state would not be Empty.
            w.Frames(3);
            Assert.True(tools.animator!.GetCurrentAnimatorStateInfo(1).IsName("Empty"));
        }
    }

    [Fact]
    public void EachSwordIsLongerThanTheOneBefore()
    {
        var (w, _, tools) = Load();
        using (w)
        {
            // Starting from zero also makes the first blade prove that it has a length. The loop
            // begins at child 1, past the child that is no level model, and two equal lengths
            // fail.
            float last = 0f;
            for (int i = 1; i < tools.swordPoint!.childCount; i++)
            {
                float len = tools.swordPoint.GetChild(i).Find("Blade")!.localScale.Y;
                Assert.True(len > last);
                last = len;
            }
        }
    }

    /// <summary>
    /// The model changes and the sword comes out in both rows. Only the particles and the gesture
    /// depend on whether layer 1 is busy with a chop.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ALevelUpGesturesOnlyWhileTheArmsAreFree(bool swinging, bool gesture)
    {
        var (w, _, tools) = Load();
        using (w)
        {
            var a = tools.animator!;
            if (swinging) a.Play("AxeChop", 1);
            // The event carries no level, so the store must hold the new one before it is raised.
            // Level 3 then shows sword child 4.
            w.Rt.Store.SetInt(nameof(PPKeys.DamageLevel), 3);
            EventsController.RaiseDamageLevelUpEvent();
            Assert.Equal(4, Shown(tools.swordPoint!, 1));
            Assert.True(tools.swordPoint!.gameObject.activeSelf);
            Assert.Equal(gesture, tools.swordUpdateParticle!.isEmitting);
            w.Frames(1);
            // One frame in, the animator may still be blending, so the gesture counts as either
            // the current or the next state.
            Assert.Equal(gesture, a.GetCurrentAnimatorStateInfo(1).IsName("SwordUp") || a.GetNextAnimatorStateInfo(1).IsName("SwordUp"));

            // The first gesture has to end before the armor half, or the arms would not be free in
            // the row that expects a gesture. The chop is played again because the earlier one may
            // be over by now.
            w.Frames(90);
            if (swinging) a.Play("AxeChop", 1);
            w.Rt.Store.SetInt(nameof(PPKeys.ArmorLevel), 2);
            EventsController.RaiseArmorLevelUpEvent();
            Assert.Equal(2, Shown(tools.shieldPoint!, 0));
            Assert.Equal(gesture, tools.shieldUpgradeParticle!.isEmitting);
        }
    }

    [Fact]
    public void TheSwordSwingsWhileAnEnemyIsInFrontAndStopsWhenTheLastOneLeaves()
    {
        var (w, hero, tools) = Load();
        using (w)
        {
            // The two enemies stand 0.3 to either side, so both are within the front trigger
            // together and colFound reaches 2.
            var a = Enemy(InFront(hero, 1.1f, -0.3f));
            var b = Enemy(InFront(hero, 1.1f, 0.3f));
            w.Frames(2);
            Assert.Equal(2, tools.colFound);
            Assert.True(tools.animator!.GetBool("SwordAttack"));
            Assert.True(tools.swordPoint!.gameObject.activeSelf);
            Assert.False(tools.axePoint!.gameObject.activeSelf);
            a.transform.position += new Vector3(0f, 0f, -20f);
            w.Frames(2);
            Assert.Equal(1, tools.colFound);
            Assert.True(tools.animator.GetBool("SwordAttack"));
            // The first enemy left by moving away; this one is destroyed where it stands, and the
            // count must still drop to zero.
            EngineObject.Destroy(b);
            w.Frames(2);
            Assert.Equal(0, tools.colFound);
            Assert.False(tools.animator.GetBool("SwordAttack"));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASwordHitDamagesEnemiesInFrontAndTellsSoldiersOrTheTownHall(bool soldier)
    {
        // Level 5 deals 10 + 2 * 5 = 20, which takes the near enemy from 100 to 80. The one six
        // units ahead is out of reach and keeps its 100.
        var (w, hero, tools) = Load(damage: 5);
        using (w)
        {
            var enemy = Enemy(InFront(hero, 1.2f), soldier);
            var far = Enemy(InFront(hero, 6f), soldier);
            w.Frames(2);
            var townHall = new List<Transform>();
            var dealt = new List<(int, Vector3)>();
            Action<Transform> th = t => townHall.Add(t);
            Action<int, Vector3> dd = (d, p) => dealt.Add((d, p));
            EventsController.OnPlayerAttackTownhallEvent += th;
            EventsController.OnPlayerDamageDealEvent += dd;
            // Calling the callback directly gives exactly one hit. The handlers come off before
            // the assertions because the events are static and would otherwise keep them after a
            // failed check.
            tools.SwordAttackCallback();
            EventsController.OnPlayerAttackTownhallEvent -= th;
            EventsController.OnPlayerDamageDealEvent -= dd;
            Assert.Equal(80, enemy.GetComponent<ALife>()!.health);
            Assert.Equal(100, far.GetComponent<ALife>()!.health);
            // Single also proves that the far enemy raised no damage event.
            Assert.Equal((20, enemy.transform.position), Assert.Single(dealt));
            // A struck soldier switches to Override with the hero as its playerT, and the town
            // hall event stays silent. An enemy without an NPCController raises that event
            // instead, with the hero's transform.
            if (soldier)
            {
                var struck = enemy.GetComponent<NPCController>()!;
                Assert.Equal(NPCState.Override, struck.state);
                Assert.Same(hero.transform, struck.playerT);
                Assert.Empty(townHall);
            }
            else Assert.Same(hero.transform, Assert.Single(townHall));
        }
    }

    [Fact]
    public void AnAxeSwingThatHitsNothingPutsTheAxeBackAfter06S()
    {
        var (w, _, tools) = Load();
        using (w)
        {
            var axe = tools.axeModel!;
            // The axe is put in its hit pose by hand, so a return to the idle pose can only come
            // from the callback's delay. It must still be there at 0.3 s and be back by 0.62 s.
            axe.localPosition = tools.axeHitPos;
            axe.localEulerAngles = tools.axeHitRotation;
            tools.AxeAttackCallback();
            w.Seconds(0.3f);
            Assert.True(Vector3.Distance(tools.axeHitPos, axe.localPosition) < 1e-4f);
            w.Seconds(0.32f);
            Assert.True(Vector3.Distance(tools.axeIdlePos, axe.localPosition) < 1e-4f);
            // Rotations are compared by angle, since different Euler values can describe the same
            // turn.
            Assert.True(Quat.Angle(Quat.Euler(tools.axeIdleRotation), axe.localRotation) < 0.01f);
        }
    }

    [Fact]
    public void TheEnemyHalfDrawsTheSwordAndItsMarkerSwitchesOff()
    {
        var (w, hero, tools) = Load();
        using (w)
        {
            var marker = w.Rt.FindByName("EnemyBase")!;
            hero.DoTeleport(new Vector3(0f, 0f, FieldContent.CommandLineZ - 3f));
            w.Seconds(0.3f);
            var stick = new StickDriver(w.Rt);
            // The walk ends on the first frame with the sword out, so the position check below
            // shows where the switch happened. The limit of 60 frames turns a missing switch into
            // a failed assertion, not an endless loop.
            for (int i = 0; i < 60 && !tools.swordPoint!.gameObject.activeSelf; i++)
            {
                stick.Push(Vector3.UnitZ);
                w.Frames(1);
            }
            Assert.True(tools.swordPoint!.gameObject.activeSelf);
            Assert.True(hero.transform.position.Z < FieldContent.CommandLineZ + 1.5f);
            for (int i = 0; i < 90 && marker.activeSelf; i++)
            {
                stick.Push(Vector3.UnitZ);
                w.Frames(1);
            }
            Assert.False(marker.activeSelf);
        }
    }

    [Theory]
    [InlineData("UseRock", false)]
    [InlineData("ReachHome", false)]
    [InlineData("EndMount", true)]
    public void EventsSwitchTheToolMode(string which, bool sword)
    {
        var (w, _, tools) = Load();
        using (w)
        {
            // The opposite mode is set first, so the event itself has to make the switch. Without
            // this the axe rows would pass on the starting mode alone.
            if (sword) tools.ReadyForMine();
            else tools.ReadyForAttack();
            // Subscribing after the setup call keeps that change out of the list, so Single counts
            // only the event's own switch.
            var seen = new List<bool>();
            tools.OnShowWeapon += seen.Add;
            switch (which)
            {
                case "UseRock": EventsController.RaiseUseRockEvent(); break;
                case "ReachHome": EventsController.RaiseReachHomeEvent(); break;
                default: EventsController.RaiseEndMountEvent(new GameObject("Mount").AddComponent<MountAI>()); break;
            }
            Assert.Equal(sword, tools.swordPoint!.gameObject.activeSelf);
            Assert.Equal(!sword, tools.axePoint!.gameObject.activeSelf);
            Assert.Equal(sword, Assert.Single(seen));
        }
    }

    [Fact]
    public void ACloseUpLockTurnsTheHeroToTheCameraWithTheSwordOut()
    {
        var (w, hero, tools) = Load();
        using (w)
        {
            var stick = (DynamicJoystick)hero.joystick!;
            // The flag must be set before DisableInput, which sets off the lock. The sword is out
            // as soon as that call returns, while the turn to 180 degrees is given 0.3 s.
            stick.zoomCallback = true;
            stick.DisableInput();
            Assert.True(tools.swordPoint!.gameObject.activeSelf);
            w.Seconds(0.3f);
            Assert.True(Quat.Angle(Quat.Euler(0f, 180f, 0f), hero.transform.localRotation) < 0.5f);
            Assert.False(stick.enabled);
        }
    }

    [Fact]
    public void TheSwingTrailShowsForASecondFromTheLatestSwing()
    {
        var (w, _, tools) = Load();
        using (w)
        {
            tools.SwordAttackStartCallback();
            Assert.True(tools.weaponTrail!.emitting);
            // At 1.2 s after the first swing the trail still shows, because the second swing is
            // only 0.6 s old. Another 0.5 s makes it 1.1 s old, and the trail is off.
            w.Seconds(0.6f);
            tools.SwordAttackStartCallback();
            w.Seconds(0.6f);
            Assert.True(tools.weaponTrail.emitting);
            w.Seconds(0.5f);
            Assert.False(tools.weaponTrail.emitting);
        }
    }

    [Fact]
    public void TheAxeKeepsChoppingWhileAnyStoneIsStillInFrontOfIt()
    {
        var (w, hero, tools) = Load();
        using (w)
        {
            var rockAt = FieldContent.RockPositions[2];
            var rock = RockController.RockList.Single(r => Vector3.Distance(r.position, rockAt) < 0.01f).GetComponent<RockController>()!;
            // The hero stands 1.4 units to the rock's negative X side and looks along positive X,
            // straight at it.
            hero.transform.SetPositionAndRotation(rockAt - Vector3.UnitX * 1.4f, Quat.LookRotation(Vector3.UnitX));
            w.Frames(2);
            Assert.True(tools.animator!.GetBool("AxeAttack"));

            // The pieces in the front box, as the trigger sees them.
            var box = tools.frontCollider!.box!;
            // The pieces are collected before the first hit, because each hit takes one out of the
            // box.
            var inside = new List<Collider>();
            foreach (var c in rock.Pieces!.GetComponentsInChildren<Collider>())
            {
                if (box.bounds.Intersects(c.bounds)) inside.Add(c);
            }
            // With fewer than two pieces the loop below would not run and would prove nothing.
            Assert.True(inside.Count >= 2, inside.Count + " pieces in front");

            // Each hit piece leaves the box at once; the axe goes on while one is left.
            for (int i = 0; i < inside.Count - 1; i++)
            {
                rock.HitByAxe(inside[i]);
                w.Frames(2);
                Assert.True(tools.animator.GetBool("AxeAttack"), "stopped after " + (i + 1) + " of " + inside.Count + " pieces");
            }

            // One piece is still unhit here, so the chop has to stop because the hero walked away,
            // not because the pieces ran out.
            hero.transform.position = rockAt - Vector3.UnitX * 5f;
            w.Frames(2);
            Assert.False(tools.animator.GetBool("AxeAttack"));
        }
    }
}
