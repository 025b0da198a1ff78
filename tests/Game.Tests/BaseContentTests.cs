/*
 * Inspects the bases that a newly loaded game places in its scene. The first test turns the plots
 * and their popup zones into ground rectangles and compares these with each other and with the
 * areas that must stay free. The second goes through the plots one by one and checks their
 * building stages and the parts the finished stage needs to work.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class BaseContentTests
{
    // A rectangle on the ground, x0..x1 by z0..z1.
    readonly record struct Area(string Name, float X0, float Z0, float X1, float Z1)
    {
        /// <summary>
        /// Strict comparisons let two areas share an edge: 0..5 and 5..10 do not overlap.
        /// </summary>
        public bool Overlaps(Area o) => X0 < o.X1 && o.X0 < X1 && Z0 < o.Z1 && o.Z0 < Z1;

        /// <summary>
        /// Here the edge counts as inside, so an area that merely touches the point contains it.
        /// </summary>
        public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

        public static Area Of(string name, Collider c)
        {
            // The world bounds give the rectangle seen from above; height is ignored.
            var b = c.bounds;
            return new Area(name, b.min.X, b.min.Z, b.max.X, b.max.Z);
        }
    }

    [Fact]
    public void ThePlotsStandApartOffTheMiddlePathAndTheRockFieldsWithTheHomePointFree()
    {
        using var w = new GameWorld().LoadGame();
        // The true also finds plots on inactive objects.
        var plots = EngineObject.FindObjectsOfType<BaseController>(true);
        var areas = new List<Area>();
        foreach (var p in plots)
        {
            areas.Add(Area.Of(p.name, p.GetComponent<BoxCollider>()!));
            // The zone follows its plot in the list and is named after it, which the pair check
            // below uses to tell which zone belongs to which plot.
            if (p.baseUpgradePopup is BaseUpgradePopup zone) areas.Add(Area.Of(p.name + " zone", zone.GetComponent<BoxCollider>()!));
        }
        for (int i = 0; i < areas.Count; i++)
        {
            for (int j = i + 1; j < areas.Count; j++)
            {
                // A plot may overlap its own popup zone and no other area. As the zone comes later
                // in the list, comparing in this one direction is enough.
                bool sameZone = areas[j].Name == areas[i].Name + " zone";
                if (!sameZone) Assert.False(areas[i].Overlaps(areas[j]), areas[i].Name + " overlaps " + areas[j].Name);
            }
        }
        var path = new Area("middle path", -6f, -12f, 6f, 125f);
        var rocksLeft = new Area("left rock field", -25f, -15f, -15f, 15f);
        var rocksRight = new Area("right rock field", 15f, -15f, 25f, 15f);
        foreach (var a in areas)
        {
            Assert.False(a.Overlaps(rocksLeft) || a.Overlaps(rocksRight), a.Name + " lies in a rock field");
            // This point lies on the middle path's edge. The town halls may stand on the path, so
            // they need this check of their own to keep off the point.
            Assert.False(a.Contains(6f, -2f), a.Name + " covers the home point");
            if (!a.Name.StartsWith("player PlayerTownHall", StringComparison.Ordinal) && !a.Name.StartsWith("enemy EnemyTownHall", StringComparison.Ordinal))
                Assert.False(a.Overlaps(path), a.Name + " blocks the middle path");
            Assert.True(a.X0 >= -30f && a.X1 <= 30f && a.Z0 >= -25f && a.Z1 <= 125f, a.Name + " is off the field");
            bool enemy = a.Name.StartsWith("enemy", StringComparison.Ordinal);
            // Enemy plots begin at z 90 or beyond and the player's end by 20.5, which leaves the
            // ground between for the fight.
            Assert.True(enemy ? a.Z0 >= 90f : a.Z1 <= 20.5f, a.Name + " is outside its base");
        }
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void EveryPlotHasItsStagesAndItsWorkingParts()
    {
        using var w = new GameWorld().LoadGame();
        var plots = EngineObject.FindObjectsOfType<BaseController>(true);
        var player = plots.Where(p => !p.isEnemy).ToList();
        // Comparing the sorted lists catches a missing building type as well as one placed twice.
        Assert.Equal(Enum.GetValues<BaseType>().Where(t => t != BaseType.EnemyTownHall).OrderBy(t => t), player.Select(p => p.baseType).OrderBy(t => t));
        Assert.Single(plots, p => p.isEnemy && p.baseType == BaseType.EnemyTownHall);
        foreach (var p in plots)
        {
            Assert.True(p.steps.Length >= 2, p.name);
            Assert.NotEmpty(p.brickTemplates);
            if (p.isEnemy)
            {
                // The enemy's hall is there from the start: nothing to pay, its script off and
                // only its last stage shown.
                Assert.Equal(0, p.brickToUpgrade);
                Assert.True(p.baseComplete, p.name);
                Assert.False(p.enabled, p.name);
                Assert.Equal(new[] { p.steps.Length - 1 }, BaseWorld.ShownSteps(p));
                continue;
            }
            // The index must equal the enum's number for the type.
            Assert.Equal((int)p.baseType, p.baseIndex);
            Assert.NotNull(p.label);
            Assert.NotNull(p.baseUpgradePopup);
            Assert.Equal(new[] { 0 }, BaseWorld.ShownSteps(p));
            var finished = p.steps[^1];
            // Only buildings that send out soldiers need a timer ring and a spawn point, and their
            // time must agree with AIManager's table.
            if (AIManager.BaseToNPC.TryGetValue(p.baseType, out var kind))
            {
                // The finished stage is still hidden on a new plot, so the search has to include
                // inactive children.
                var ring = finished.GetComponentInChildren<RadialTimerUI>(true)!;
                Assert.Equal(kind, ring.NpcType);
                Assert.Equal(AIManager.SpawnTimes[p.baseType], ring.spawnTime);
                Assert.NotNull(p.transform.Find("SpawnPoint"));
            }
            if (p.baseType == BaseType.AutoMiner) Assert.NotNull(finished.GetComponentInChildren<AutoMiner>(true));
            if (p.baseType is BaseType.WatchTower or BaseType.WatchTower2)
                Assert.Equal(p.brickToUpgrade, p.GetComponent<WatchTowerBuilder>()!.towerBrickRoot!.childCount);
        }
        Assert.NotNull(Factory.Instance);
    }
}
