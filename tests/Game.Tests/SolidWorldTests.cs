/*
 * Walks the hero by a driven stick through the loaded game scene and checks where his centre comes
 * to rest against the bounds of the solid colliders. Several tests also ask NavigationWorld
 * whether the same ground is open, since soldiers find their way by it. Saved progress has to be
 * written to the store before LoadGame, because the plots take their state from it while loading.
 * After the hero is put somewhere, a frame is run before he starts to walk.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The hero walked by the stick into buildings and rocks in the real game scene: what stands stops him.</summary>
public class SolidWorldTests
{
    /// <summary>
    /// Gap between the hero's centre and a wall he touches. It must match the size of his own
    /// collider, because the stopping ranges are built from it: a wall at z 10 gives 9.45 to 9.52.
    /// </summary>
    const float HeroRadius = 0.5f;

    /// <summary>
    /// Side and type together must pick out one plot; Single throws on none or on several.
    /// </summary>
    static BaseController PlotOf(BaseType type, bool enemy = false) =>
        EngineObject.FindObjectsOfType<BaseController>(true).Single(p => p.isEnemy == enemy && p.baseType == type);

    /// <summary>
    /// The collider is taken from the last entry of steps, so its bounds are those of the finished
    /// building. An empty list or a missing child makes this throw.
    /// </summary>
    static Collider SolidOf(BaseController plot) => plot.steps[^1].Find("Solid")!.GetComponent<Collider>()!;

    /// <summary>Pushes the stick one way for a while.</summary>
    static void Walk(GameWorld w, Vector3 direction, float seconds)
    {
        var stick = new StickDriver(w.Rt);
        // Counts 60 frames to a second, so 2.5 s is 150 pushes. The stick is pushed again before
        // each frame.
        for (int f = 0; f < (int)(seconds * 60f); f++)
        {
            stick.Push(direction);
            w.Frames(1);
        }
        // One more frame lets the release take effect before the caller reads the hero's position.
        stick.Release();
        w.Frames(1);
    }

    [Theory]
    [InlineData(BaseType.PlayerTownHall)]
    [InlineData(BaseType.Marketplace)]
    [InlineData(BaseType.Blacksmith)]
    [InlineData(BaseType.Hospital)]
    [InlineData(BaseType.WatchTower)]
    [InlineData(BaseType.BarrackSwordsman)]
    public void AFinishedBuildingStopsTheHeroAtItsWallOnItsUpgradeZone(BaseType type)
    {
        using var w = new GameWorld();
        using var log = new HubLog();
        // Written before loading so that the plot comes up finished; baseComplete is asserted
        // below to make sure 200 was enough for each type.
        w.Rt.Store.SetInt(SaveKeys.Progress(type), 200);
        w.LoadGame();
        var plot = PlotOf(type);
        Assert.True(plot.baseComplete);
        var wall = SolidOf(plot).bounds;
        var hero = w.Find<PlayerController>().transform;
        // Starts 4 units short of the wall. Elsewhere 1.6 s of walking covers more than 8 units,
        // so the 2.5 s used here would take him well past the wall if it were open.
        var from = new Vector3(plot.transform.position.X, 0f, wall.min.Z - 4f);
        hero.SetPositionAndRotation(from, Quaternion.Identity);
        w.Frames(1);

        Walk(w, Vector3.UnitZ, 2.5f);
        Assert.InRange(hero.position.Z, wall.min.Z - HeroRadius - 0.05f, wall.min.Z - HeroRadius + 0.02f);
        // Equal to two decimals: he is stopped head on and does not slide along the wall.
        Assert.Equal(from.X, hero.position.X, 2);
        // Exactly one showing means he entered the zone and stayed; shaking to and fro over its
        // edge would log more.
        Assert.Equal(1, log.Count("upgrade show " + type));
        // Soldiers go round it too.
        Assert.False(w.Rt.GetSystem<NavigationWorld>().IsWalkable(wall.center));
    }

    [Fact]
    public void APlotUnderConstructionIsWalkedIntoAndBecomesSolidWhenItStands()
    {
        using var w = new GameWorld().LoadGame();
        var plot = PlotOf(BaseType.PlayerTownHall);
        var nav = w.Rt.GetSystem<NavigationWorld>();
        var centre = plot.transform.position;
        Assert.False(plot.baseComplete);
        Assert.True(nav.IsWalkable(centre));
        var hero = w.Find<PlayerController>().transform;
        // Starts 8 units before the centre, and must end beyond it, which proves that an
        // unfinished plot does not hold him.
        hero.SetPositionAndRotation(centre - Vector3.UnitZ * 8f, Quaternion.Identity);
        w.Frames(1);
        Walk(w, Vector3.UnitZ, 1.6f);
        Assert.True(hero.position.Z > centre.Z, "the hero stopped at " + hero.position);

        // He carries the last bricks in; once it stands he is put out of it and it stays closed.
        Prefs.SetInt(nameof(PPKeys.Rock), plot.brickToUpgrade);
        // Back to the start with exactly the bricks still needed, so the plot is completed with
        // him in it or close by.
        hero.position = centre - Vector3.UnitZ * 8f;
        w.Frames(2);
        Walk(w, Vector3.UnitZ, 1.2f);
        Assert.True(w.Until(() => plot.baseComplete, 10f));
        // Leaves time for him to be put out of the new walls, then pushes him at them again to
        // show they stay closed.
        w.Seconds(1f);
        Walk(w, Vector3.UnitZ, 0.5f);
        var wall = SolidOf(plot).bounds;
        // The hero's height is replaced by that of the wall's centre, so the test depends on x and
        // z alone. Otherwise feet below the box would count as outside.
        Assert.False(wall.Contains(hero.position with { Y = wall.center.Y }), "the hero is inside the town hall at " + hero.position);
        Assert.False(nav.IsWalkable(centre));
    }

    [Fact]
    public void TheEnemyCastleStopsTheHeroOutsideItsWalls()
    {
        using var w = new GameWorld().LoadGame();
        var castle = PlotOf(BaseType.EnemyTownHall, enemy: true);
        var wall = SolidOf(castle).bounds;
        var hero = w.Find<PlayerController>().transform;
        hero.SetPositionAndRotation(new Vector3(0f, 0f, wall.min.Z - 6f), Quaternion.Identity);
        w.Frames(1);
        Walk(w, Vector3.UnitZ, 2.5f);
        Assert.InRange(hero.position.Z, wall.min.Z - HeroRadius - 0.05f, wall.min.Z - HeroRadius + 0.02f);
        // The camera follows the hero, so it is checked while he is pressed against the wall, at
        // his closest to the castle.
        var camera = w.Find<FollowTarget>().GetComponentInChildren<Camera>()!.transform.position;
        Assert.False(wall.Contains(camera), "the camera is inside the castle at " + camera);
    }

    /// <summary>Pieces still at the rock: standing, or hit and tumbling before their flight.</summary>
    static int OnTheRock(RockController rock)
    {
        int n = 0;
        // A piece on its flight carries a MoveTowards and counts as 0. A tumbling piece does not
        // have one yet and still counts.
        foreach (var piece in rock.Pieces!.GetComponentsInChildren<Collider>()) n += piece.GetComponent<MoveTowards>() is null ? 1 : 0;
        return n;
    }

    [Fact]
    public void AStandingRockStopsTheHeroWhoStillMinesItAllAndThenWalksOverItsPlace()
    {
        using var w = new GameWorld().LoadGame();
        var rockAt = FieldContent.RockPositions[2];
        // Rocks are matched by position within 1 cm rather than by exact equality of floats.
        var rock = RockController.RockList.Single(r => Vector3.Distance(r.position, rockAt) < 0.01f).GetComponent<RockController>()!;
        var hero = w.Find<PlayerController>().transform;
        hero.SetPositionAndRotation(rockAt - Vector3.UnitX * 5f, Quat.LookRotation(Vector3.UnitX));
        w.Frames(1);
        var stick = new StickDriver(w.Rt);
        float nearest = float.MaxValue;
        // Stops as soon as all the pieces are collected, or after 600 frames if they never are;
        // the count is asserted afterwards.
        for (int f = 0; f < 60 * 10 && PPController.GetItem(PPKeys.Rock) < RockModel.PieceCount; f++)
        {
            stick.Push(Vector3.UnitX);
            w.Frames(1);
            // Measured only while pieces remain on the rock, because he may walk over its place
            // once it is cleared.
            if (OnTheRock(rock) > 0) nearest = MathF.Min(nearest, Vector3.Distance(hero.position, rockAt));
        }
        Assert.Equal(RockModel.PieceCount, PPController.GetItem(PPKeys.Rock));
        // Centre to centre he can come no nearer than the rock's core radius plus his own, with 2
        // cm of slack.
        Assert.True(nearest >= FieldContent.RockCoreRadius + HeroRadius - 0.02f, "the hero came " + nearest + " m near the rock");
        Assert.False(rock.solid!.activeSelf);

        // Mined out, it blocks nothing.
        for (int f = 0; f < 60; f++)
        {
            // The same push that was blocked before must now carry him at least a unit past the
            // rock's centre.
            stick.Push(Vector3.UnitX);
            w.Frames(1);
        }
        Assert.True(hero.position.X > rockAt.X + 1f, "the hero stopped at " + hero.position);
        Assert.True(w.Rt.GetSystem<NavigationWorld>().IsWalkable(rockAt));
    }

    [Fact]
    public void TheMinesMountainIsSolidAndItsStoreIsStillCollectedFromTheFront()
    {
        using var w = new GameWorld();
        w.Rt.Store.SetInt(SaveKeys.Progress(BaseType.AutoMiner), 200);
        // Six bricks wait in the store from the start, saved before the scene loads.
        w.Rt.Store.SetInt(SaveKeys.AutoMinerBrick, 6);
        w.LoadGame();
        var mine = PlotOf(BaseType.AutoMiner);
        var mountain = SolidOf(mine).bounds;
        var hero = w.Find<PlayerController>().transform;
        hero.SetPositionAndRotation(new Vector3(mountain.center.X, 0f, mountain.min.Z - 4f), Quaternion.Identity);
        w.Frames(1);
        Walk(w, Vector3.UnitZ, 2.5f);
        Assert.InRange(hero.position.Z, mountain.min.Z - HeroRadius - 0.05f, mountain.min.Z - HeroRadius + 0.02f);
        // Standing against the mountain collects nothing, so the bricks counted below come from
        // the second walk, to the pile.
        Assert.Equal(0, PPController.GetItem(PPKeys.Rock));

        var pile = mine.GetComponentInChildren<AutoMiner>()!.transform.position;
        hero.SetPositionAndRotation(new Vector3(pile.X, 0f, pile.Z - 5f), Quaternion.Identity);
        w.Frames(1);
        Walk(w, Vector3.UnitZ, 1.5f);
        // The 6 saved bricks are a lower limit, since the store may grow while the frames run.
        Assert.True(PPController.GetItem(PPKeys.Rock) >= 6, "collected " + PPController.GetItem(PPKeys.Rock));
    }
}
