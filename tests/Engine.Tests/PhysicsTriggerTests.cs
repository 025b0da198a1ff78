/*
 * Tests when trigger contacts begin and end, who hears of it and in what order. Scenes are built
 * through P.World, ContactLog components are attached to the objects of interest, and each Step
 * compares the touching pairs with those before, sending enters and exits that the logs record. A
 * log's own entries show what one component heard; the static ContactLog.All, cleared by P.World,
 * shows the order across objects. Logs must be attached before the step that opens a contact, or
 * the enter would be missed.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

public class PhysicsTriggerTests
{
    [Fact]
    public void EnterAndExitReachEveryComponentOfBothObjectsDisabledOnesToo()
    {
        GameObject zone = null!, walker = null!;
        using var w = P.World(() =>
        {
            zone = P.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            walker = P.Sphere("walker", new Vector3(5, 0, 0), 0.5f);
        });
        var zoneLog = P.Log(zone);
        var walkerLog = P.Log(walker);
        // Added directly because P.Log would return the log already there; the walker needs a
        // second one that is disabled.
        var asleep = walker.AddComponent<ContactLog>();
        asleep.enabled = false;
        w.Step();
        Assert.Empty(zoneLog.entries);

        // The zone ends at x = 1. A radius of 0.5 reaches in to 0.7 from here, but only to 1.1
        // from the later position 1.6, which ends the contact.
        walker.transform.position = new Vector3(1.2f, 0, 0);
        w.Step();
        Assert.Equal(new[] { "enter walker" }, zoneLog.entries);
        Assert.Equal(new[] { "enter zone" }, walkerLog.entries);
        Assert.Equal(new[] { "enter zone" }, asleep.entries);

        // A lasting contact must not repeat its enter on later steps.
        w.Step(3);
        Assert.Single(zoneLog.entries);

        walker.transform.position = new Vector3(1.6f, 0, 0);
        w.Step();
        Assert.Equal(new[] { "enter walker", "exit walker" }, zoneLog.entries);
        Assert.Equal(new[] { "enter zone", "exit zone" }, asleep.entries);
    }

    /// <summary>
    /// The ways in which an open contact can end in the theory below; each value selects one change
    /// in its switch.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        Deactivate,
        Destroy,
        DestroyTrigger,
        Relayer,
        IgnoreLayers,
        ShrinkAway,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.Deactivate)]
    [InlineData(Ending.Destroy)]
    [InlineData(Ending.DestroyTrigger)]
    [InlineData(Ending.Relayer)]
    [InlineData(Ending.IgnoreLayers)]
    [InlineData(Ending.ShrinkAway)]
    public void AContactEndsWithOneExitHoweverItEnds(Ending how)
    {
        GameObject zone = null!, unit = null!;
        using var w = P.World(() =>
        {
            zone = P.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true, layer: 7);
            unit = P.Sphere("unit", Vector3.Zero, 0.5f, layer: 6);
        });
        // The logs are held by reference, so their entries can still be read after a case destroys
        // the object they sat on.
        var zoneLog = P.Log(zone);
        var unitLog = P.Log(unit);
        w.Step();
        Assert.Equal(new[] { "enter unit" }, zoneLog.entries);

        switch (how)
        {
            case Ending.DisableCollider: unit.GetComponent<SphereCollider>()!.enabled = false; break;
            case Ending.Deactivate: unit.SetActive(false); break;
            case Ending.Destroy: EngineObject.Destroy(unit); break;
            case Ending.DestroyTrigger: EngineObject.Destroy(zone); break;
            case Ending.Relayer: unit.layer = P.DisableLayer; break;
            // This changes a static table; the next P.World rebuilds it through P.Layers, so the
            // change does not reach later world tests.
            case Ending.IgnoreLayers: Physics.IgnoreLayerCollision(6, 7); break;
            // Only the box's local centre moves away; the zone object stays where it is.
            case Ending.ShrinkAway: zone.GetComponent<BoxCollider>()!.center = new Vector3(0, 1000, 0); break;
        }
        // One step would be enough to find the end; the further ones would expose a second exit.
        w.Step(3);

        Assert.Equal(new[] { "enter unit", "exit unit" }, zoneLog.entries);
        Assert.Equal(new[] { "enter zone", "exit zone" }, unitLog.entries);
        Assert.Equal(0, w.Rt.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void ExitsOnDisableArriveAtOnceAndAReturnEntersAgain()
    {
        GameObject zone = null!, unit = null!;
        using var w = P.World(() =>
        {
            zone = P.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            unit = P.Sphere("unit", Vector3.Zero, 0.5f);
        });
        var log = P.Log(zone);
        w.Step();
        var col = unit.GetComponent<SphereCollider>()!;
        // The exit is expected straight from this assignment, before another step runs.
        col.enabled = false;
        Assert.Equal(new[] { "enter unit", "exit unit" }, log.entries);
        col.enabled = true;
        w.Step();
        Assert.Equal(new[] { "enter unit", "exit unit", "enter unit" }, log.entries);
        // Unlike disabling, a change of layer sends nothing by itself, so the count is still
        // three.
        unit.layer = 3;
        Assert.Equal(3, log.entries.Count);
    }

    [Fact]
    public void LayerTableDecidesWhoTouches()
    {
        P.Layers();
        Assert.False(Physics.GetIgnoreLayerCollision(6, 7));
        for (int l = 0; l < 32; l++) Assert.True(Physics.GetIgnoreLayerCollision(P.DisableLayer, l));

        GameObject zone = null!;
        using var w = P.World(() =>
        {
            zone = P.Box("zone", Vector3.Zero, new Vector3(4, 2, 4), trigger: true, layer: 6);
            P.Sphere("enemy", new Vector3(1, 0, 0), 0.5f, layer: 7);
            P.Sphere("fallen", new Vector3(-1, 0, 0), 0.5f, layer: P.DisableLayer);
            P.Sphere("rock", new Vector3(0, 0, 1), 0.5f, layer: 8);
        });
        // This has to follow P.World, which resets the collision table and would wipe out an
        // earlier setting.
        Physics.IgnoreLayerCollision(6, 8);
        var log = P.Log(zone);
        w.Step();
        Assert.Equal(new[] { "enter enemy" }, log.entries);

        // The layers are given in the opposite order, which works because the table treats a pair
        // the same both ways.
        Physics.IgnoreLayerCollision(8, 6, false);
        w.Step();
        Assert.Equal(new[] { "enter enemy", "enter rock" }, log.entries);
    }

    [Fact]
    public void TriggersMeetTriggersButSolidsNeverReportAndOwnChildrenAreIgnored()
    {
        GameObject a = null!, b = null!, c = null!, d = null!, child = null!;
        using var w = P.World(() =>
        {
            a = P.Box("a", Vector3.Zero, Vector3.One, trigger: true);
            b = P.Box("b", new Vector3(0.5f, 0, 0), Vector3.One, trigger: true);
            c = P.Box("c", new Vector3(20, 0, 0), Vector3.One);
            d = P.Box("d", new Vector3(20.5f, 0, 0), Vector3.One);
            child = P.Box("front", new Vector3(20, 0, 0.5f), Vector3.One, trigger: true);
            // front overlaps both c and d, but as a child of c it may only report d.
            child.transform.SetParent(c.transform);
        });
        P.Log(a);
        P.Log(b);
        P.Log(c);
        P.Log(d);
        P.Log(child);
        w.Step();
        // c and d overlap as well, yet neither is a trigger, so nothing is sent. Each remaining
        // pair notifies the object created first, then the other.
        Assert.Equal(new[] { "a: enter b", "b: enter a", "d: enter front", "front: enter d" }, ContactLog.All);
    }

    [Fact]
    public void EntersOfOneStepArriveInCreationOrder()
    {
        GameObject zone = null!;
        var units = new List<GameObject>();
        using var w = P.World(() =>
        {
            for (int i = 0; i < 5; i++) units.Add(P.Sphere("u" + i, new Vector3(30 + i * 3, 0, 0), 0.4f));
            zone = P.Box("zone", Vector3.Zero, new Vector3(20, 2, 20), trigger: true);
        });
        var log = P.Log(zone);
        // The units start at x = 30 or more and the zone ends at 10, so this step opens nothing
        // and the next one opens all five contacts at once.
        w.Step();
        // move them in reverse order: delivery still follows creation
        for (int i = units.Count - 1; i >= 0; i--) units[i].transform.position = new Vector3(i * 2 - 4, 0, i - 2);
        w.Step();
        Assert.Equal(new[] { "enter u0", "enter u1", "enter u2", "enter u3", "enter u4" }, log.entries);
    }

    [Fact]
    public void ExitsOfOneStepArriveInCreationOrderBeforeItsEnters()
    {
        GameObject zone = null!, late = null!;
        var units = new List<GameObject>();
        using var w = P.World(() =>
        {
            for (int i = 0; i < 4; i++) units.Add(P.Sphere("u" + i, new Vector3(i * 2 - 3, 0, 0), 0.4f));
            zone = P.Box("zone", Vector3.Zero, new Vector3(20, 2, 20), trigger: true);
            late = P.Sphere("late", new Vector3(40, 0, 0), 0.4f);
        });
        var log = P.Log(zone);
        w.Step();
        log.entries.Clear();
        // u3 is moved before u1 so that the expected order cannot come from the order of the
        // moves.
        units[3].transform.position = new Vector3(60, 0, 0);
        units[1].transform.position = new Vector3(-60, 0, 0);
        late.transform.position = Vector3.Zero;
        w.Step();
        Assert.Equal(new[] { "exit u1", "exit u3", "enter late" }, log.entries);
        // Four contacts were open, two closed and one opened.
        Assert.Equal(3, w.Rt.GetSystem<PhysicsWorld>().ContactCount);
    }

    [Fact]
    public void ManyContactsOpenAndCloseWithOneEnterAndOneExitEach()
    {
        // a crowd walks through a row of zones and leaves the field: every cell it used is let go
        var crowd = new List<GameObject>();
        var zones = new List<ContactLog>();
        using var w = P.World(() =>
        {
            // The zones stand at x = 0, 3 and so on to 27, while the crowd fills x = 0 to 29 in
            // two rows.
            for (int i = 0; i < 10; i++) zones.Add(P.Log(P.Box("zone" + i, new Vector3(i * 3, 0, 0), new Vector3(2, 2, 2), trigger: true, layer: 7)));
            for (int i = 0; i < 60; i++) crowd.Add(P.Sphere("u" + i, new Vector3(i % 30, 0, -20 - i / 30), 0.3f, layer: 6));
        });
        var physics = w.Rt.GetSystem<PhysicsWorld>();
        int cellsWithZones = physics.GridCellCount;
        for (int step = 0; step < 60; step++)
        {
            // A unit touches a zone while its z is within 1.3 of the centre, so moves of 1 cannot
            // skip it: z = -1, 0 and 1 all lie inside.
            foreach (var u in crowd) u.transform.position += new Vector3(0, 0, 1);
            w.Step();
        }
        // By now the crowd stands at z = 39 and 40, clear of the zones, so destroying it tests the
        // release of grid cells, not the ending of contacts.
        foreach (var u in crowd) EngineObject.Destroy(u);
        w.Step();
        Assert.Equal(0, physics.ContactCount);
        foreach (var z in zones)
        {
            int enters = z.entries.Count(e => e.StartsWith("enter", StringComparison.Ordinal));
            // Two units, one from each row, pass straight through every zone's centre, so fewer
            // than two enters means some were lost.
            Assert.True(enters >= 2, z.name + " heard " + enters + " enters");
            Assert.Equal(enters, z.entries.Count(e => e.StartsWith("exit", StringComparison.Ordinal)));
        }
        // the crowd's cells are released; only the zones' remain
        Assert.True(physics.GridCellCount <= cellsWithZones, physics.GridCellCount + " cells");
    }

    /// <summary>
    /// Switches its own collider off while enters are still being delivered, then destroys its
    /// object. It needs a BoxCollider beside it.
    /// </summary>
    sealed class DiesOnFirstHit : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
            GetComponent<BoxCollider>()!.enabled = false;
            Destroy(gameObject);
        }
    }

    [Fact]
    public void AProjectileThatSwitchesItsColliderOffOnItsFirstHitHitsNothingElse()
    {
        GameObject arrow = null!, first = null!, second = null!;
        using var w = P.World(() =>
        {
            first = P.Sphere("first", new Vector3(20, 0, 0), 0.5f);
            second = P.Sphere("second", new Vector3(20.6f, 0, 0), 0.5f);
            arrow = P.Box("arrow", new Vector3(0, 0, 0), new Vector3(1, 0.2f, 0.2f), trigger: true);
        });
        arrow.AddComponent<DiesOnFirstHit>();
        var l1 = P.Log(first);
        var l2 = P.Log(second);
        w.Step();
        // The arrow now covers x from 19.8 to 20.8 and overlaps both spheres in the same step. The
        // pair with first is delivered first; disabling the collider closes it with an exit and
        // cancels the enter still due for second.
        arrow.transform.position = new Vector3(20.3f, 0, 0);
        w.Step(2);
        Assert.Equal(new[] { "enter arrow", "exit arrow" }, l1.entries);
        Assert.Empty(l2.entries);
        Assert.True(arrow.IsDestroyed);
    }

    /// <summary>
    /// At 2.6 per step from x = -10 the bolt stops at -2.2 and then at 0.4, touching the target at
    /// neither place. Only a test of the path between them can find the contact.
    /// </summary>
    [Fact]
    public void AFastProjectileCannotPassASmallTriggerUnseen()
    {
        GameObject target = null!, bolt = null!;
        using var w = P.World(() =>
        {
            target = P.Box("target", new Vector3(0, 1, 0), new Vector3(0.2f, 0.2f, 0.2f), trigger: true);
            bolt = P.Sphere("bolt", new Vector3(-10, 1, 0), 0.05f);
            var body = bolt.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(130, 0, 0); // 2.6 m per fixed step
        });
        var log = P.Log(target);
        w.Step(10);
        Assert.True(bolt.transform.position.X > 10f);
        Assert.Equal(new[] { "enter bolt", "exit bolt" }, log.entries);
    }

    /// <summary>
    /// The same case with the trigger on the moving body. At 2 per step the arrow stops at z = -0.5
    /// and 1.5, covering -0.8 to -0.2 and 1.2 to 1.8, while the soldier occupies 0 to 0.6.
    /// </summary>
    [Fact]
    public void AFastTriggerBoxOnARigidBodyStillFindsSolidTargets()
    {
        GameObject soldier = null!, arrow = null!;
        using var w = P.World(() =>
        {
            soldier = P.Sphere("soldier", new Vector3(0, 1, 0.3f), 0.3f);
            arrow = P.Box("arrow", new Vector3(0, 1, -20.5f), new Vector3(0.1f, 0.1f, 0.6f), trigger: true);
            var body = arrow.AddComponent<Rigidbody>();
            body.useGravity = false;
            body.velocity = new Vector3(0, 0, 100);
        });
        var log = P.Log(soldier);
        w.Step(20);
        Assert.Equal(new[] { "enter arrow", "exit arrow" }, log.entries);
    }

    [Fact]
    public void SceneLoadDropsContactsSilently()
    {
        using var w = P.World(() =>
        {
            var zone = P.Box("zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
            // The log is added inside the scene delegate so that loading the scene again creates
            // it anew; one attached afterwards would be lost.
            zone.AddComponent<ContactLog>();
            P.Sphere("unit", Vector3.Zero, 0.5f);
        });
        w.Step();
        Assert.Single(ContactLog.All);
        // The contact open at this point is dropped without an exit. The static list survives the
        // load, so it still holds just the first enter, and the step after it adds the rebuilt
        // scene's enter.
        w.Rt.LoadSceneNow(0);
        Assert.Single(ContactLog.All);
        w.Step();
        Assert.Equal(2, ContactLog.All.Count);
    }
}
