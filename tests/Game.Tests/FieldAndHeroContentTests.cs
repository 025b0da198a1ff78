/*
 * Checks the placed content of the loaded game scene, and the shared hero animator, against what
 * the game code expects to find there. Two tests load the game into a headless GameWorld, which
 * the using declaration disposes, and read the live objects; the animator test reads
 * HeroAnimations.Controller directly and needs no world. Objects are found by tag, name or
 * component, so renaming one in the content can fail a test although nothing has moved.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The editor data of the field and the hero: where things stand and what the animator offers.</summary>
public class FieldAndHeroContentTests
{
    [Fact]
    public void TheRockFieldsFlankTheBaseClearOfThePathAndNothingElseBlocksTheWay()
    {
        using var w = new GameWorld().LoadGame();
        Assert.True(RockController.RockList.Count >= 8);
        foreach (var r in RockController.RockList)
        {
            var p = r.position;
            // The absolute value lets one range cover the left and right flank: a rock at x = -20
            // passes just as one at x = 20 does.
            Assert.InRange(MathF.Abs(p.X), 14f, 26f);
            Assert.InRange(p.Z, -15f, 15f);
            Assert.Equal(RockModel.PieceCount, r.GetComponent<RockController>()!.Pieces!.childCount);
        }
        // every solid collider is a stone piece, a rock's core, the hero, an edge wall, a standing building or a
        // waiting mount, and only the two town halls stand on the middle path, at its ends; the halves' volumes
        // are triggers
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            // The exemptions run from here downwards, and a collider that matches none of them
            // ends at the FieldEdges check. A new kind of solid object therefore fails this test
            // until it gets a rule of its own.
            if (c.isTrigger || c.CompareTag(Tag.RockStatic) || c.CompareTag(Tag.Player)) continue;
            if (c.name == "Core" && c.GetComponentInParent<RockController>() is not null) continue;
            // the enemy hero's body
            if (c.GetComponent<EnemyHeroController>() is not null) continue;
            if (c.name == "Solid")
            {
                var plot = c.GetComponentInParent<BaseController>()!;
                var b = c.bounds;
                // The building and the path overlap when their x intervals do. Both comparisons
                // are strict, so a wall that just touches the path's border does not count as
                // blocking it.
                bool onPath = b.min.X < FieldContent.PathHalfWidth && b.max.X > -FieldContent.PathHalfWidth;
                Assert.True(!onPath || plot.baseType is BaseType.PlayerTownHall or BaseType.EnemyTownHall, plot.name + " blocks the path");
                continue;
            }
            if (c.GetComponent<MountAI>() is not null)
            {
                Assert.True(MathF.Abs(c.bounds.center.X) > 15f, c.name + " waits on the path");
                continue;
            }
            // An object without a parent gives null here and fails as well, so a stray solid
            // collider at the scene root is caught.
            Assert.Equal("FieldEdges", c.transform.parent?.name);
        }
        var command = w.Rt.FindByName("Command")!;
        Assert.Equal(Tag.Command, command.tag);
        Assert.Equal(FieldContent.CommandLineZ, command.transform.position.Z);
        Assert.Equal(Tag.EnemyBase, w.Rt.FindByName("EnemyBase")!.tag);
        var nav = w.Rt.GetSystem<NavigationWorld>();
        // The hero tests stand and teleport the hero on this point, so they depend on it staying
        // open ground.
        Assert.True(nav.IsWalkable(new Vector3(6f, 0f, -2f)));
        Assert.True(nav.IsWalkable(new Vector3(-40f, 0f, -40f)));
        // the field places its walkable ground: both bases and the battle ground, nothing past the enemy's end
        Assert.True(nav.IsWalkable(new Vector3(0f, 0f, 125f)));
        Assert.True(nav.IsWalkable(new Vector3(30f, 0f, 60f)));
        // Together with the check at z = 125, this puts the end of the walkable ground on the
        // middle line between z = 125 and z = 140.
        Assert.False(nav.IsWalkable(new Vector3(0f, 0f, 140f)));
        Assert.Equal(HeroContent.StartPosition, w.Find<PlayerController>().transform.position);
    }

    [Fact]
    public void TheHeroAnimatorHasTheParametersStatesAndHitEventsTheCodeUses()
    {
        var c = HeroAnimations.Controller;
        // ToDictionary throws on a repeated key, so two parameters with the same name fail the
        // test here.
        var types = c.parameters.ToDictionary(p => p.name, p => p.type);
        Assert.Equal(AnimatorControllerParameterType.Float, types["Velocity"]);
        Assert.Equal(AnimatorControllerParameterType.Bool, types["IsDead"]);
        Assert.Equal(AnimatorControllerParameterType.Bool, types["SwordAttack"]);
        Assert.Equal(AnimatorControllerParameterType.Bool, types["AxeAttack"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, types["SwordUp"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, types["ShieldUp"]);
        Assert.NotNull(c.layers[0].FindState("Sit"));
        Assert.NotNull(c.layers[0].FindState("Dead"));
        // The default state of the second layer has no clip, so that layer has nothing to play
        // until one of its attack states is entered.
        Assert.Null(c.layers[1].defaultState!.clip);
        static IEnumerable<string> Events(AnimatorState s) => s.clip!.events.Select(e => e.functionName);
        Assert.Contains("AxeAttackEvent", Events(c.layers[1].FindState("AxeChop")!));
        // The sequence is compared in order and in full: an extra event, a missing one or a swap
        // of start and hit fails, whereas the axe check above accepts further events.
        Assert.Equal(new[] { "SwordAttackStartEvent", "SwordAttackEvent" }, Events(c.layers[1].FindState("SwordSlash")!));
    }

    [Fact]
    public void EverySkinIsItsOwnOutfitWithHandsForTheTools()
    {
        using var w = new GameWorld().LoadGame();
        var skins = w.Find<SkinSelector>().skinInfos;
        Assert.True(skins.Length >= 4);
        // Outfits are compared as pairs, so two skins may share a tunic if their headgear differs.
        // A repeated pair lowers the distinct count.
        Assert.Equal(skins.Length, HeroModel.Outfits.Select(o => (o.Tunic, o.Headgear)).Distinct().Count());
        foreach (var s in skins)
        {
            Assert.Same(HeroAnimations.Controller, s.animator!.runtimeAnimatorController);
            Assert.Equal("HandR", s.swordPoint!.name);
            Assert.Equal("HandR", s.axePoint!.name);
            Assert.Equal("HandL", s.shieldPoint!.name);
            // Riding lifts the hero's first child, so a skin placed outside it would not be raised
            // with the rest of the model.
            Assert.True(s.animator.transform.IsChildOf(w.Find<PlayerController>().transform.GetChild(0)));
        }
    }
}
