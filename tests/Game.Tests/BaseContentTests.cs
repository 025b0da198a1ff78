/*
 * Checks the table of building plots and the scene built from it. The fault test edits one place
 * in a copy of the checked-in table and expects the loader, the registration and the data check to
 * refuse it with a ContentDataException. The other two tests load the real game scene and look at
 * the plots themselves: where their colliders lie on the ground, and whether their steps, labels,
 * popups and timers are there. They read the checked-in data, so moving a plot in the table can
 * make them fail.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class BaseContentTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row of Faults gets a
    /// directory of its own, and the Guid keeps parallel runs apart.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-bases-" + Guid.NewGuid().ToString("N"));

    public BaseContentTests() => Directory.CreateDirectory(dir);

    /// <summary>
    /// Recursive, because the fault test leaves its copied tables inside.
    /// </summary>
    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, BaseTable.FileName);

    // What to break in a copy of the checked-in plot table, and the field and problem the refusal must name.
    public static TheoryData<string, string, string> Faults() => new()
    {
        { "plots[7].stages=1", "plots[7].stages", "the plot player BarrackSwordsman needs at least two stages" },
        { "plots[1].stages=0", "plots[1].stages", "the plot player AutoMiner needs at least two stages" },
        { "plots[8].brickTemplates=[]", "plots[8].brickTemplates", "the plot player BarrackArcher needs at least one brick template" },
        { "plots[8].brickTemplates=[\"GoldBrick\"]", "plots[8].brickTemplates[0]", "\"GoldBrick\" is not a brick model" },
        { "delete plots[2].brickTemplates", "plots[2].brickTemplates", "is missing" },
        { "plots[0].stages=3", "plots[0].stages", "the plot player PlayerTownHall can fall and stands as its stage 3, so it needs exactly 4 stages, not 3" },
        { "plots[16].stages=5", "plots[16].stages", "needs exactly 4 stages" },
        { "plots[3].brickToUpgrade=0", "plots[3].brickToUpgrade", "the plot player Blacksmith needs at least one brick" },
        { "plots[17].brickToUpgrade=10", "plots[17].brickToUpgrade", "the plot enemy WatchTower is an enemy structure and takes no bricks" },
        { "plots[4].baseType=\"Blacksmith\"", "plots[4].baseType", "the player's Blacksmith is listed twice (first at plots[3])" },
        { "delete plots[15]", "plots", "has no plot for the player's BarrackBalista" },
        { "delete plots[16]", "plots", "has no plot for the enemy town hall" },
        { "plots[5].style=\"Barrack\"", "plots[5].style", "the plot player WatchTower cannot have the look Barrack: it is the look of a barrack" },
        { "plots[7].style=\"EnemyTower\"", "plots[7].style", "it is a look of the enemy base" },
        { "plots[7].style=\"Castle\"", "plots[7].style", "\"Castle\" is not a building look" },
        { "plots[2].side=\"neutral\"", "plots[2].side", "must be \"player\" or \"enemy\"" },
        { "plots[2].baseType=\"EnemyTownHall\"", "plots[2].baseType", "the enemy town hall cannot stand in the player's base" },
        { "plots[6].position.x=31", "plots[6].position.x", "must be between -30 and 30, not 31" },
        { "plots[6].position.z=\"up\"", "plots[6].position.z", "must be a number, not the text \"up\"" },
        { "plots[6].height=2", "plots[6].height", "is not a known field" },
    };

    /// <summary>
    /// The rows address plots by their place in the checked-in table, for example plots[3] for the
    /// Blacksmith, so reordering the table means renumbering them here. The field reported need not
    /// be the one edited: with plots[15] deleted there is no entry left to point at, so the refusal
    /// names "plots".
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyPlotTableIsRefusedNamingThePlotTheFieldAndTheProblem(string fault, string field, string problem)
    {
        // The fault is applied to the parsed JSON and not to the text, so the copy stays
        // well-formed and the refusal comes from the content. A row either sets a field, as in
        // "plots[0].stages=3", or removes one with "delete".
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        ContentDataTests.Apply(doc, fault);
        var path = Path.Combine(dir, BaseTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => BaseTable.Load(path));
        Assert.Equal(path, e.File);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);

        // The start refuses it too, before any scene is registered.
        File.Copy(Path.Combine(GameContent.DefaultDataDirectory, LevelTable.FileName), Path.Combine(dir, LevelTable.FileName), true);
        // The level table was copied in unedited, so a missing level table is not what makes these
        // calls throw.
        using var rt = new Runtime();
        Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
        Assert.Throws<ContentDataException>(() => GameContent.CheckData(dir));
        Assert.Equal(0, rt.SceneCount);
    }

    // A rectangle on the ground, x0..x1 by z0..z1.
    readonly record struct Area(string Name, float X0, float Z0, float X1, float Z1)
    {
        /// <summary>
        /// Strict comparisons: areas that only share an edge do not overlap. Spans of 0 to 2 and 2
        /// to 4 pass, because 2 &lt; 2 is false.
        /// </summary>
        public bool Overlaps(Area o) => X0 < o.X1 && o.X0 < X1 && Z0 < o.Z1 && o.Z0 < Z1;

        /// <summary>
        /// Edges count as inside here, unlike in Overlaps, so a plot whose border just touches the
        /// home point already fails.
        /// </summary>
        public bool Contains(float x, float z) => x >= X0 && x <= X1 && z >= Z0 && z <= Z1;

        /// <summary>
        /// Flattens the collider's world bounds onto the ground by dropping the height.
        /// </summary>
        public static Area Of(string name, Collider c)
        {
            var b = c.bounds;
            return new Area(name, b.min.X, b.min.Z, b.max.X, b.max.Z);
        }
    }

    [Fact]
    public void ThePlotsStandApartOffTheMiddlePathAndTheRockFieldsWithTheHomePointFree()
    {
        using var w = new GameWorld().LoadGame();
        var plots = EngineObject.FindObjectsOfType<BaseController>(true);
        var areas = new List<Area>();
        foreach (var p in plots)
        {
            // The plot goes in before its zone, and the zone's name is the plot's name plus "
            // zone". The pair check below relies on both.
            areas.Add(Area.Of(p.name, p.GetComponent<BoxCollider>()!));
            if (p.baseUpgradePopup is BaseUpgradePopup zone) areas.Add(Area.Of(p.name + " zone", zone.GetComponent<BoxCollider>()!));
        }
        for (int i = 0; i < areas.Count; i++)
        {
            for (int j = i + 1; j < areas.Count; j++)
            {
                // A zone may overlap its own plot but nothing else. As j is greater than i and a
                // zone follows its plot, only this one order of the names has to be tested.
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
            Assert.False(a.Contains(6f, -2f), a.Name + " covers the home point");
            // The town halls may stand on the path. Matching the start of the name exempts their
            // zones too, since those begin with the plot's name.
            if (!a.Name.StartsWith("player PlayerTownHall", StringComparison.Ordinal) && !a.Name.StartsWith("enemy EnemyTownHall", StringComparison.Ordinal))
                Assert.False(a.Overlaps(path), a.Name + " blocks the middle path");
            Assert.True(a.X0 >= -30f && a.X1 <= 30f && a.Z0 >= -25f && a.Z1 <= 125f, a.Name + " is off the field");
            bool enemy = a.Name.StartsWith("enemy", StringComparison.Ordinal);
            // The player's base ends at z = 20.5 and the enemy's begins at z = 90; the ground
            // between them has to stay free of plots and zones.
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
        // Both sides are sorted and compared as whole lists, so a building that is missing and one
        // that is there twice both fail.
        Assert.Equal(Enum.GetValues<BaseType>().Where(t => t != BaseType.EnemyTownHall).OrderBy(t => t), player.Select(p => p.baseType).OrderBy(t => t));
        Assert.Single(plots, p => p.isEnemy && p.baseType == BaseType.EnemyTownHall);
        foreach (var p in plots)
        {
            Assert.True(p.steps.Length >= 2, p.name);
            Assert.NotEmpty(p.brickTemplates);
            if (p.isEnemy)
            {
                // Enemy plots are never built up: they need no bricks, count as complete, have
                // their controller switched off and show only their last step, so index 3 out of 4
                // steps. The checks further down are for the player's plots alone.
                Assert.Equal(0, p.brickToUpgrade);
                Assert.True(p.baseComplete, p.name);
                Assert.False(p.enabled, p.name);
                Assert.Equal(new[] { p.steps.Length - 1 }, BaseWorld.ShownSteps(p));
                continue;
            }
            Assert.Equal((int)p.baseType, p.baseIndex);
            Assert.NotNull(p.label);
            Assert.NotNull(p.baseUpgradePopup);
            Assert.Equal(new[] { 0 }, BaseWorld.ShownSteps(p));
            // With nothing saved, only step 0 is shown, so the finished step is hidden and the
            // searches in it pass `true` to find parts on inactive objects.
            var finished = p.steps[^1];
            // Only building types listed in BaseToNPC train soldiers, so just these need a timer
            // ring and a spawn point. The ring has to agree with AIManager on both the kind and
            // the time.
            if (AIManager.BaseToNPC.TryGetValue(p.baseType, out var kind))
            {
                var ring = finished.GetComponentInChildren<RadialTimerUI>(true)!;
                Assert.Equal(kind, ring.NpcType);
                Assert.Equal(AIManager.SpawnTimes[p.baseType], ring.spawnTime);
                Assert.NotNull(p.transform.Find("SpawnPoint"));
            }
            if (p.baseType == BaseType.AutoMiner) Assert.NotNull(finished.GetComponentInChildren<AutoMiner>(true));
            // A tower holds one brick object for each brick it costs, so a changed price in the
            // table needs the same change in the number of children.
            if (p.baseType is BaseType.WatchTower or BaseType.WatchTower2)
                Assert.Equal(p.brickToUpgrade, p.GetComponent<WatchTowerBuilder>()!.towerBrickRoot!.childCount);
        }
        Assert.NotNull(Factory.Instance);
    }
}
