/*
 * Checks that two games loaded from different data folders each keep their own barrack spawn
 * intervals. The test writes a changed soldier table into a temporary folder, loads one game from
 * the default data and one from that folder, then compares static AIManager values and recorded
 * spawn rings with each file. The folder is made in the constructor and deleted in Dispose.
 */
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
        // The changed entry, kinds[1], is the archer, which is why the loop expects 2.5 s from
        // this folder and 5 s from the default one.
        var editedFile = DataFiles.WithFault(dir, SoldierTable.FileName, "kinds[1].spawnTime=2.5");
        var (plain, plainRings) = Game(GameContent.DefaultDataDirectory);
        var (edited, editedRings) = Game(dir);
        using (plain)
        using (edited)
        {
            foreach (var (game, file, archers) in new[] { (plain, CheckedIn, 5f), (edited, editedFile, 2.5f) })
            {
                // AIManager is read through static members, so the game being checked has to be
                // current before its tables are compared.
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
        // Progress goes into the store and the ring handler is attached before LoadGame, because
        // the finished barrack starts its ring during loading.
        game.Runtime.Store.SetInt(SaveKeys.BaseCompleted, 6);
        game.Runtime.Store.SetInt(nameof(BaseType.BarrackArcher), 500);
        EventsController.OnSoldierSpawnStart += (kind, seconds) => rings.Add((kind, seconds));
        game.LoadGame();
        return (game, rings);
    }
}
