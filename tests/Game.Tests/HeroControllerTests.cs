/*
 * Drives the hero through the loaded game scene and checks what his saved levels, input, death,
 * revive, teleport and riding do to him. Load fills the settings store, loads the game and hands
 * back a Scene, whose disposal ends the world. The tests then act through input, the static
 * EventsController or the hero's own methods, and step time where an effect needs it. Several
 * effects are expected in the same call, so their checks follow without a frame in between.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero in the real game scene: his levels, the stick, death, revive, teleport and riding.</summary>
public class HeroControllerTests
{
    sealed class Scene : IDisposable
    {
        public GameWorld World = null!;
        public PlayerController Hero = null!;
        public UIHealth Bar = null!;

        /// <summary>The bar is drawn (fully) or clear.</summary>
        public bool BarShown => Bar.mask!.color.a > 0.5f;

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The save callback has to run before LoadGame, because the hero takes his levels from the
    /// store while the scene loads.
    /// </summary>
    static Scene Load(Action<SettingsStore>? save = null)
    {
        var w = new GameWorld();
        save?.Invoke(w.Rt.Store);
        w.LoadGame();
        var hero = EngineObject.FindObjectOfType<PlayerController>()!;
        return new Scene { World = w, Hero = hero, Bar = hero.uIHealth! };
    }

    /// <summary>
    /// The rows follow straight lines: health is 100 + 20 per level, scale 1 + 0.015, bar height
    /// 0.045 and radius 0.5 + 0.01 per level. Armor takes 0.035 off the multiplier per level but
    /// stops at 0.3, so level 30 gives the same 0.3 as level 20.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 1f, 1f, 0f, -0.1f, 0.5f)]
    [InlineData(10, 20, 300, 0.3f, 1.15f, 0.45f, -0.175f, 0.6f)]
    [InlineData(4, 30, 180, 0.3f, 1.06f, 0.18f, -0.13f, 0.54f)]
    [InlineData(1, 10, 120, 0.65f, 1.015f, 0.045f, -0.1075f, 0.51f)]
    // a negative level (an edited save) counts as 0
    [InlineData(-3, -2, 100, 1f, 1f, 0f, -0.1f, 0.5f)]
    public void Derived_values_follow_the_saved_levels(int health, int armor, int full, float multiplier, float scale, float barHeight, float stackZ, float radius)
    {
        using var s = Load(store =>
        {
            store.SetInt(nameof(PPKeys.PlayerHealthLevel), health);
            store.SetInt(nameof(PPKeys.ArmorLevel), armor);
        });
        var hero = s.Hero;
        Assert.Equal((full, full), (hero.life!.health, hero.life.maxHealth));
        Assert.Equal(multiplier, hero.life.damageMultiplier, 4);
        // The scale sits on the animator's parent, and the three scale checks read X, Y and Z from
        // different objects.
        Assert.Equal(scale, hero.animator!.transform.parent!.localScale.X, 4);
        Assert.Equal(scale, hero.weaponHolder!.localScale.Y, 4);
        Assert.Equal(barHeight, s.Bar.transform.localPosition.Y, 4);
        Assert.Equal(stackZ, hero.rockDepositePoint!.localPosition.Z, 4);
        Assert.Equal(radius, hero.agent!.radius, 4);
        Assert.Equal(radius, hero.charController!.radius, 4);
        Assert.Equal(scale, hero.playerHealthParticle!.transform.localScale.Z, 4);
        // the level-up effect stays off at start, and the bar starts clear; it shows with the sword
        Assert.False(hero.playerHealthParticle.isEmitting);
        Assert.False(s.BarShown);
        hero.playerWeapon!.ReadyForAttack();
        Assert.True(s.BarShown);
        hero.playerWeapon.ReadyForMine();
        Assert.False(s.BarShown);
    }

    [Fact]
    public void A_health_level_up_raises_health_and_size_and_plays_the_effect()
    {
        using var s = Load();
        s.World.Rt.Store.SetInt(nameof(PPKeys.PlayerHealthLevel), 10);
        // The event makes the hero apply the level just stored: 100 + 20 * 10 = 300. Unlike the
        // start of the scene, this plays the effect.
        EventsController.RaisePlayerLevelUpEvent();
        Assert.Equal(300, s.Hero.life!.maxHealth);
        Assert.Equal(1.15f, s.Hero.weaponHolder!.localScale.X, 4);
        Assert.True(s.Hero.playerHealthParticle!.isEmitting);
    }

    [Fact]
    public void At_rest_the_hero_neither_moves_turns_nor_falls_and_any_push_moves_him_at_full_speed()
    {
        using var s = Load();
        var t = s.Hero.transform;
        // He is placed one unit above the ground, so a fall during the rest would show in the y
        // value. Once he walks he does come down to 0.
        t.position = new Vector3(6f, 1f, -2f);
        var rot = t.rotation;
        s.World.Seconds(0.5f);
        Assert.Equal(new Vector3(6f, 1f, -2f), t.position);
        Assert.Equal(rot, t.rotation);

        // a small push: the walk animation reads how far, the hero walks at full speed anyway
        var stick = new StickDriver(s.World.Rt);
        stick.Push(Vector3.UnitX, reach: 17f);
        s.World.Frames(1);
        Assert.Equal(0.2f, s.Hero.animator!.GetFloat("Velocity"), 2);
        // the first frame of turning leaves about 52 % of the turn from +z to +x
        var f = t.forward;
        // The direction is blended as a vector, 0.476 of +x with 0.524 of +z, which is about 42
        // degrees away from +z.
        Assert.Equal(MathF.Atan2(0.476f, 0.524f), MathF.Atan2(f.X, f.Z), 2);
        var from = t.position;
        s.World.Seconds(1f);
        var moved = t.position - from;
        // After one second the distance equals the speed. The y part is left out because he also
        // drops to the ground in that time.
        Assert.Equal(HeroContent.WalkSpeed, new Vector2(moved.X, moved.Z).Length(), 1);
        Assert.Equal(0f, t.position.Y, 3);
        Assert.Equal(1f, s.Hero.GetVelocity());
        stick.Release();
        s.World.Frames(2);
        Assert.Equal(0f, s.Hero.GetVelocity());
    }

    /// <summary>
    /// Two frame rates make sure the turn takes the same time however finely it is stepped.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(144)]
    public void HoldingUpAndThenDownTurnsTheHeroRoundThroughASideToFaceTheWayHeWalks(int fps)
    {
        using var s = Load();
        float dt = 1f / fps;
        var t = s.Hero.transform;
        var input = s.World.Rt.Input;
        input.SetKey(Key.W, true);
        s.World.Seconds(2f, dt);
        Assert.True(t.forward.Z > 0.999f);

        input.SetKey(Key.W, false);
        input.SetKey(Key.S, true);
        // Keeps the largest sideways part of his facing. A plain blend from +z to the opposite -z
        // would have no x part at all, so he would flip round without passing through a side.
        float side = 0f;
        var from = t.position;
        // This is 0.3 s in whole frames: 18 at 60 fps, and 43 at 144 fps, where 43.2 is cut.
        for (int i = 0; i < fps * 3 / 10; i++)
        {
            s.World.Frames(1, dt);
            side = MathF.Max(side, MathF.Abs(t.forward.X));
        }
        Assert.True(side > 0.9f, "the turn went through no side");
        Assert.True(t.forward.Z < -0.99f, "he faces " + t.forward + " while walking down");
        s.World.Seconds(0.5f, dt);
        input.SetKey(Key.S, false);
        // He has walked down for 0.8 s by now, counting the turn, and must have covered more than
        // 3 units.
        Assert.True(t.position.Z < from.Z - 3f, "he walks down");
        Assert.True(t.forward.Z < -0.999f);
    }

    [Fact]
    public void Death_stops_the_hero_and_the_revive_brings_him_back_after_1_6_s()
    {
        using var s = Load();
        var hero = s.Hero;
        int falls = 0;
        EventsController.OnPlayerTowerFallEvent += () => falls++;
        // The hit far exceeds his 100 health. The checks that follow need no frame step, so death
        // has to take effect within this call.
        hero.life!.TakeDamage(1000);
        Assert.Equal(1, falls);
        Assert.True(hero.animator!.GetBool("IsDead"));
        Assert.False(hero.animator.GetBool("AxeAttack"));
        Assert.Equal(Layer.Disable, hero.gameObject.layer);
        Assert.False(hero.joystick!.enabled);
        Assert.True(hero.disabled);
        hero.life.TakeDamage(10);
        Assert.Equal(0, hero.life.health);

        EventsController.RaisePlayerReviveEvent();
        Assert.True(hero.revivePortal!.activeSelf);
        // Stops just short of 1.6 s, where he must still be disabled; the next 0.1 s carries the
        // clock past it.
        s.World.Seconds(1.55f);
        Assert.True(hero.disabled);
        s.World.Seconds(0.1f);
        Assert.False(hero.disabled);
        Assert.False(hero.animator.GetBool("IsDead"));
        Assert.Equal(Layer.Player, hero.gameObject.layer);
        Assert.Equal(100, hero.life.health);
        Assert.True(hero.life.isActive);
    }

    [Fact]
    public void A_revive_after_the_town_hall_fell_only_restores_health()
    {
        using var s = Load();
        var hero = s.Hero;
        // Leaves him at 70, so the 100 at the end has to come from the revive.
        hero.life!.TakeDamage(30);
        // The fallen town hall disables the hero and makes his life inactive although he is still
        // alive.
        EventsController.RaisePlayerTowerFallEvent();
        Assert.True(hero.disabled);
        Assert.False(hero.life.isActive);
        EventsController.RaisePlayerReviveEvent();
        s.World.Seconds(1.7f);
        Assert.Equal(Layer.Player, hero.gameObject.layer);
        Assert.Equal(100, hero.life.health);
        Assert.False(hero.disabled);
    }

    /// <summary>
    /// A row names its events as text, since attribute arguments cannot hold delegates; Raise turns
    /// the text into the call.
    /// </summary>
    [Theory]
    [InlineData("EnemyTowerFall", "ReachHome")]
    [InlineData("RewardUnitPopup", "RewardUnitPopupClose")]
    public void The_health_lock_ignores_damage_between_its_events(string lockEvent, string unlockEvent)
    {
        using var s = Load();
        var life = s.Hero.life!;
        Raise(lockEvent);
        life.TakeDamage(50);
        // Full health here and 50 after the unlock show that the locked hit was dropped, not
        // delayed.
        Assert.Equal(100, life.health);
        Raise(unlockEvent);
        life.TakeDamage(50);
        Assert.Equal(50, life.health);
        EventsController.RaisePlayerHealEvent();
        Assert.Equal(100, life.health);
    }

    static void Raise(string name)
    {
        switch (name)
        {
            case "EnemyTowerFall": EventsController.RaiseEnemyTownHallFallEvent(); break;
            case "ReachHome": EventsController.RaiseReachHomeEvent(); break;
            case "RewardUnitPopup": EventsController.RaiseRewardUnitPopupEvent(); break;
            // Any name without a case of its own ends up here, so a new event in the rows needs a
            // new case.
            default: EventsController.RaiseRewardUnitPopupCloseEvent(); break;
        }
    }

    [Fact]
    public void A_teleport_places_the_hero_and_holds_him_for_0_2_s()
    {
        using var s = Load();
        var stick = new StickDriver(s.World.Rt);
        // The stick stays pushed through the whole test. Standing still after the teleport is
        // therefore the hold at work, and he walks on afterwards without new input.
        stick.Push(Vector3.UnitZ);
        s.World.Frames(2);
        s.Hero.DoTeleport(new Vector3(6f, 0f, -2f));
        Assert.Equal(new Vector3(6f, 0f, -2f), s.Hero.transform.position);
        s.World.Frames(6);
        Assert.Equal(new Vector3(6f, 0f, -2f), s.Hero.transform.position);
        s.World.Seconds(0.3f);
        Assert.True(s.Hero.transform.position.Z > -2f);
        Assert.True(s.Hero.playerWalkParticle!.gameObject.activeSelf);
    }

    [Fact]
    public void After_a_ride_the_hero_walks_at_7()
    {
        using var s = Load();
        var hero = s.Hero;
        // The first child carries the skins, so moving it lifts the visible hero while his own
        // transform stays where it is.
        var model = hero.transform.GetChild(0);
        // True puts him in the saddle: the model goes up by 2.5, his life turns inactive and the
        // bar is hidden. False has to undo all three.
        hero.DisableAnimation(true);
        Assert.True(hero.onMount);
        Assert.Equal(new Vector3(0f, 2.5f, 0f), model.localPosition);
        Assert.False(hero.life!.isActive);
        Assert.False(s.Bar.gameObject.activeSelf);
        Assert.True(hero.playerWeapon!.swordPoint!.gameObject.activeSelf);
        hero.DisableAnimation(false);
        Assert.False(hero.onMount);
        Assert.Equal(Vector3.Zero, model.localPosition);
        Assert.True(hero.life.isActive);
        Assert.True(s.Bar.gameObject.activeSelf);
        // The speed is checked after the dismount, so a value left over from the ride would fail
        // here.
        Assert.Equal(7f, hero.joystickMovement!.moveSpeed);
    }
}
