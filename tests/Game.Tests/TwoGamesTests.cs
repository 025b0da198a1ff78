using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>Two games in one process, each stepped on a thread of its own, as the test classes run side by side.</summary>
public class TwoGamesTests
{
    /// <summary>A base with a barrack whose attacks have begun: the countdown runs, soldiers come out and the director draws random numbers.</summary>
    static readonly (string, int)[] PlayedBase =
    [
        ("PlayerTownHall", 20), ("WatchTower", 40), ("BarrackSwordsman", 500), ("Swordsman_Count", 10), ("AttackStart", 1),
    ];

    const int Frames = 600;

    sealed class Seen
    {
        public string Fingerprint = "";
        public Dictionary<string, int> Handlers = new();
        public readonly List<string> Problems = new();
    }

    // One game on the calling thread: stepped frame by frame (in step with the other game when a barrier is
    // given), it raises and sets its own marks and writes down whatever of the other game it sees.
    static Seen Play(int id, Barrier? together)
    {
        var seen = new Seen();
        using var w = new WaveWorld(PlayedBase);
        var roots = new List<GameObject>();
        w.W.Rt.GetRootObjects(roots);
        var director = roots.SelectMany(r => r.GetComponentsInChildren<AIManager>(true)).Single();
        var reward = roots.SelectMany(r => r.GetComponentsInChildren<RewardCoinPopup>(true)).Single();
        int rocks = roots.Sum(r => r.GetComponentsInChildren<RockController>(true).Length);
        string mark = "game " + id;
        string other = "game " + (3 - id);
        for (int f = 0; f < Frames; f++)
        {
            together?.SignalAndWait();
            w.W.Frames(1);
            if (f == Frames / 2)
            {
                EventsController.RaiseSendMsgEvent(mark, 5);
                Debug.Log(mark);
                IPopup.LastPopup = id == 1 ? reward : null;
                RewardCoinPopup.CoinMultiplier = 100 * id;
            }
        }
        together?.SignalAndWait();
        if (!ReferenceEquals(AIManager.Instance, director)) seen.Problems.Add("the director is another game's");
        if (!ReferenceEquals(IPopup.LastPopup, id == 1 ? reward : null)) seen.Problems.Add("the exclusive popup is another game's");
        if (RewardCoinPopup.CoinMultiplier != 100 * id) seen.Problems.Add("the coin multiplier is " + RewardCoinPopup.CoinMultiplier);
        if (RockController.RockList.Count != rocks) seen.Problems.Add(RockController.RockList.Count + " rocks listed, " + rocks + " in the scene");
        if (w.Count(mark) != 1) seen.Problems.Add("its own banner heard " + w.Count(mark) + " times");
        if (w.Count(other) != 0) seen.Problems.Add("the other game's banner heard");
        if (!w.W.Log.Has(LogType.Info, mark) || w.W.Log.Has(LogType.Info, other)) seen.Problems.Add("the console lines are mixed");
        if (w.W.Log.Has(LogType.Error, "")) seen.Problems.Add("an error line: " + w.W.Log.Entries.First(e => e.Type == LogType.Error).Message);
        seen.Handlers = w.W.Rt.EventHandlerCounts();
        seen.Fingerprint = Rand.state.GetHashCode() + " " + string.Join(",", director.playerBasePos.Select(t => t.name)) + " " + director.attackTimer?.text
            + " " + director.npcSpawnDataList.Sum(e => e.list.Count);
        return seen;
    }

    [Fact]
    public void TwoGamesOnTwoThreadsNeverSeeEachOthersEventsSingletonsOrRandomNumbers()
    {
        var alone = Play(1, null);
        Assert.Empty(alone.Problems);

        var seen = new Seen?[3];
        var failures = new List<Exception>();
        using var together = new Barrier(2);
        var threads = new[] { 1, 2 }.Select(id => new Thread(() =>
        {
            try
            {
                seen[id] = Play(id, together);
            }
            catch (Exception e)
            {
                lock (failures) failures.Add(e);
                together.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.Empty(failures);
        foreach (var s in new[] { seen[1]!, seen[2]! })
        {
            Assert.Empty(s.Problems);
            // each played as the same game played alone does, and heard its events with the same handlers
            Assert.Equal(alone.Fingerprint, s.Fingerprint);
            Assert.Equal(alone.Handlers, s.Handlers);
        }
    }
}
