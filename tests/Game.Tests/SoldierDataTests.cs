using System.Text.Json.Nodes;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public sealed class SoldierDataTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-soldiers-" + Guid.NewGuid().ToString("N"));

    public SoldierDataTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    static string CheckedIn => Path.Combine(GameContent.DefaultDataDirectory, SoldierTable.FileName);

    [Fact]
    public void EachGameTakesItsBarracksIntervalsFromItsOwnFile()
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        ContentDataTests.Apply(doc, "kinds[1].spawnTime=2.5");
        foreach (var f in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, SoldierTable.FileName), doc.ToJsonString());
        var (plain, plainRings) = Game(GameContent.DefaultDataDirectory);
        var (edited, editedRings) = Game(dir);
        using (plain)
        using (edited)
        {
            foreach (var (game, file, archers) in new[] { (plain, CheckedIn, 5f), (edited, Path.Combine(dir, SoldierTable.FileName), 2.5f) })
            {
                game.Runtime.MakeCurrent();
                var t = SoldierTable.Load(file);
                foreach (var (barrack, kind) in AIManager.BaseToNPC) Assert.Equal(t[kind].SpawnTime, AIManager.SpawnTimes[barrack]);
                Assert.Equal(archers, AIManager.SpawnTimes[BaseType.BarrackArcher]);
            }
            // the finished archers' barrack starts its ring at load with its own game's interval
            Assert.Contains((NPCType.Archer, 5f), plainRings);
            Assert.Contains((NPCType.Archer, 2.5f), editedRings);
            Assert.DoesNotContain(editedRings, r => r.kind == NPCType.Archer && r.seconds != 2.5f);
        }
    }

    // A game from the data folder, its archers' barrack finished, with the spawn rings started as the scene loads.
    static (GameHost game, List<(NPCType kind, float seconds)> rings) Game(string data)
    {
        var game = new GameHost(new GameHostOptions { ContentDirectory = data, Seed = 1 });
        var rings = new List<(NPCType, float)>();
        game.Runtime.Store.SetInt(SaveKeys.BaseCompleted, 6);
        game.Runtime.Store.SetInt(nameof(BaseType.BarrackArcher), 500);
        EventsController.OnSoldierSpawnStart += (kind, seconds) => rings.Add((kind, seconds));
        game.LoadGame();
        return (game, rings);
    }

    public static TheoryData<string, string, string> Faults() => new()
    {
        { "delete playerAttackDuration", "playerAttackDuration", "is missing" },
        { "kinds[0].npcType=\"Knight\"", "kinds[0].npcType", "\"Knight\" is not a soldier kind" },
        { "kinds[1].npcType=\"Swordsman\"", "kinds[1].npcType", "Swordsman is listed twice (first at kinds[0])" },
        { "delete kinds[8]", "kinds", "has no entry for the soldier kind Balista" },
        { "kinds[2].spawnTime=0", "kinds[2].spawnTime", "must be between 0.25 and 600, not 0" },
        { "kinds[3].maxDamage=-1", "kinds[3].maxDamage", "must be at least 0, not -1" },
        { "kinds[4].speed=\"fast\"", "kinds[4].speed", "must be a number, not the text \"fast\"" },
        { "kinds[5].initLife=0", "kinds[5].initLife", "must be at least 1, not 0" },
        { "kinds[6].range=3", "kinds[6].range", "is not a known field" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedNamingTheFieldAndTheProblem(string fault, string field, string problem)
    {
        var doc = JsonNode.Parse(File.ReadAllText(CheckedIn))!;
        ContentDataTests.Apply(doc, fault);
        var path = Path.Combine(dir, SoldierTable.FileName);
        File.WriteAllText(path, doc.ToJsonString());
        var e = Assert.Throws<ContentDataException>(() => SoldierTable.Load(path));
        Assert.Equal((path, field), (e.File, e.Field));
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ADataFolderWithABadSoldierFileRefusesToStart()
    {
        foreach (var f in Directory.GetFiles(GameContent.DefaultDataDirectory, "*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        File.WriteAllText(Path.Combine(dir, SoldierTable.FileName), "{\"playerAttackDuration\": 12, \"kinds\": []}");
        using var rt = new Runtime();
        var e = Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
        Assert.Equal(Path.Combine(dir, SoldierTable.FileName), e.File);
        Assert.Throws<ContentDataException>(() => GameContent.CheckData(dir));
    }
}
