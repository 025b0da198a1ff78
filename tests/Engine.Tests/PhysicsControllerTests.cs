/*
 * Tests CharacterController movement: blocking and sliding, triggers, ignored layers, teleporting,
 * falling and the disabled state. Hero builds a controller with a Walker, which passes its speed
 * to SimpleMove in Update, so a test sets speed and runs frames of 1/60 s. Expected positions
 * follow from speed times time, less whatever a wall or the ground takes away.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>Walks its controller at a fixed velocity every frame.</summary>
public sealed class Walker : Behaviour
{
    public Vector3 speed;
    public CharacterController? cc;

    /// <summary>
    /// Looks the controller up once, so it must be on the object before the Walker is added, as
    /// Hero does.
    /// </summary>
    protected internal override void Awake() => cc = GetComponent<CharacterController>();

    protected internal override void Update()
    {
        if (cc is not null && cc.enabled) cc.SimpleMove(speed);
    }
}

public class PhysicsControllerTests
{
    static Walker Hero(Vector3 pos, int layer = 6)
    {
        var go = new GameObject("hero") { layer = layer, tag = "Player" };
        go.transform.position = pos;
        var cc = go.AddComponent<CharacterController>();
        // Centre at 1 with height 2 puts the feet at the transform's position, so y 0 means
        // standing on the ground.
        cc.center = new Vector3(0, 1, 0);
        cc.radius = 0.5f;
        cc.height = 2f;
        return go.AddComponent<Walker>();
    }

    [Fact]
    public void TheControllerIsBlockedByAWallAndSlidesAlongIt()
    {
        Walker hero = null!;
        using var w = P.World(() =>
        {
            P.Box("wall", new Vector3(3, 1, 0), new Vector3(1, 2, 20), layer: 7);
            hero = Hero(Vector3.Zero);
        });
        hero.speed = new Vector3(5, 0, 0);
        // One second at 5 m/s would reach x 5 with nothing in the way.
        w.Frames(60);
        var p = hero.transform.position;
        P.Near(2f, p.X, 0.02f); // the wall's face at 2.5 less the radius
        P.Near(0f, p.Z, 1e-3f);
        P.Near(0f, p.Y, 1e-3f);
        Assert.True(hero.cc!.isGrounded);
        Assert.True((hero.cc.collisionFlags & CollisionFlags.Sides) != 0);

        // Pushes into the wall and along it at once: the x part is lost, while the z part must
        // keep its full speed.
        hero.speed = new Vector3(5, 0, 5);
        w.Frames(30);
        p = hero.transform.position;
        P.Near(2f, p.X, 0.02f);
        Assert.InRange(p.Z, 2.3f, 2.6f); // half a second at 5 along the wall
    }

    [Fact]
    public void TriggersAndLayersThatDoNotTouchLetItThrough()
    {
        Walker hero = null!;
        GameObject zone = null!;
        using var w = P.World(() =>
        {
            zone = P.Box("command", new Vector3(3, 1, 0), new Vector3(1, 2, 4), trigger: true);
            P.Box("ghostwall", new Vector3(6, 1, 0), new Vector3(1, 2, 4), layer: 8);
            hero = Hero(Vector3.Zero);
        });
        // The hero is on layer 6 and the ghost wall on 8. Were the pair still colliding, the hero
        // would stop at x 5, half a metre short of the wall's face at 5.5.
        Physics.IgnoreLayerCollision(6, 8);
        var heroLog = P.Log(hero.gameObject);
        var zoneLog = P.Log(zone);
        hero.speed = new Vector3(6, 0, 0);
        w.Frames(120);
        Assert.True(hero.transform.position.X > 10f);
        // Exactly one enter and one exit, reported to both sides with the other's name, though the
        // hero spends many frames inside.
        Assert.Equal(new[] { "enter command", "exit command" }, heroLog.entries);
        Assert.Equal(new[] { "enter hero", "exit hero" }, zoneLog.entries);
    }

    [Fact]
    public void SettingThePositionTeleports()
    {
        Walker hero = null!;
        GameObject zone = null!;
        using var w = P.World(() =>
        {
            P.Box("wall", new Vector3(10, 1, 0), new Vector3(1, 2, 20));
            zone = P.Box("gate", new Vector3(5, 1, 0), new Vector3(1, 2, 20), trigger: true);
            hero = Hero(Vector3.Zero);
        });
        var zoneLog = P.Log(zone);
        hero.speed = new Vector3(0, 0, 1);
        w.Frames(2);
        // The straight path to x 20 crosses both the gate and the wall. Arriving at 20 shows the
        // jump isn't swept against the wall, and the empty log shows the gate never noticed it.
        hero.transform.position = new Vector3(20, 0, 0);
        w.Frames(1);
        var p = hero.transform.position;
        P.Near(20f, p.X, 1e-3f);
        // Setting the position also put z back to 0, so only the one frame walked since then
        // counts.
        P.Near(1f / 60f, p.Z, 2e-3f);
        w.Frames(10);
        Assert.Empty(zoneLog.entries);
    }

    [Fact]
    public void SimpleMoveFallsToTheGroundAndStaysThere()
    {
        Walker hero = null!;
        using var w = P.World(() => hero = Hero(new Vector3(0, 3, 0)));
        hero.speed = new Vector3(1, 0, 0);
        // A sixth of a second drops it only about 0.14 m. The whole 3 m takes about 0.78 s, or 47
        // frames, so the 60 that follow are enough.
        w.Frames(10);
        Assert.False(hero.cc!.isGrounded);
        Assert.True(hero.transform.position.Y < 3f);
        w.Frames(60);
        P.Near(0f, hero.transform.position.Y, 1e-4f);
        Assert.True(hero.cc.isGrounded);
        // 70 frames at 1 m/s give 1.17, so walking speed is the same in the air as on the ground.
        Assert.InRange(hero.transform.position.X, 1.1f, 1.2f);
    }

    [Fact]
    public void ItWalksOntoNothingWhileDisabledAndWarnsWhenMovedSo()
    {
        Walker hero = null!;
        using var w = P.World(() => hero = Hero(Vector3.Zero));
        hero.cc!.enabled = false;
        // No frame runs in this test, so the Walker plays no part and the warning comes from this
        // direct call, which must also leave the position untouched.
        Assert.Equal(CollisionFlags.None, hero.cc.Move(new Vector3(1, 0, 0)));
        Assert.Equal(Vector3.Zero, hero.transform.position);
        Assert.True(w.Log.Has(LogType.Warning, "inactive controller"));
    }
}
