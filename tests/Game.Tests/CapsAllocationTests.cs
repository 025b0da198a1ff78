using Kestrune.Engine;
using Kestrune.Staging;

namespace Kestrune.Game.Tests;

[Collection(RunsAlone.Name)]
public class CapsAllocationTests
{
    // Both armies at the cap of every entry, both heroes and the cannons in the melee: once the wave has met and
    // every pool, list and table has grown to the crowd, its frames make nothing, blows, shots, bursts, floating
    // numbers and all.
    [Fact]
    public void TheMeleeAtTheCapsAllocatesNothingOnceTheArmiesHaveMet()
    {
        using var w = new GameWorld(seed: 1);
        CapsBattle.Stage(w.Host);
        w.Seconds(CapsBattle.WaveAt + 3f);
        int shots = EngineObject.FindObjectsOfType<Canon>().Sum(g => g.shots);
        int fighting = Attacking();
        // the test's recorder of the hero's haptics has room for what the window brings (it is not the game's)
        w.Haptics.Calls.Capacity = w.Haptics.Calls.Count + 1000;
        int logs = w.Log.Entries.Count;
        Assert.Equal(0, ThreadAllocations.During(() => w.Frames(600)));
        Assert.Equal(logs, w.Log.Entries.Count);
        Assert.True(fighting > 200, fighting + " soldiers fighting");
        Assert.True(EngineObject.FindObjectsOfType<Canon>().Sum(g => g.shots) > shots, "the cannons fired meanwhile");
    }

    static int Attacking()
    {
        var director = AIManager.Instance!;
        int n = 0;
        foreach (var side in new[] { director.npcSpawnDataList, director.enemySpawnDataList })
        {
            foreach (var entry in side)
            {
                foreach (var s in entry.list) n += s.state == NPCState.Attacking ? 1 : 0;
            }
        }
        return n;
    }
}
