using System.Collections;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// Produces the soldiers of both sides: every 0.25 s at most one per entry, until each kind has made its
/// wanted number for the wave (the player's owned counts; the enemy's level table while allowed).
/// </summary>
public class AISpawner : Behaviour
{
    /// <summary>Seconds between two passes.</summary>
    public const float PassInterval = 0.25f;

    /// <summary>Enemy soldiers may be produced; the wave director writes it.</summary>
    public bool keepEnemySpawning = true;

    /// <summary>Player soldiers made in this wave, per entry of the player list.</summary>
    [RuntimeState] public int[] lastNPCCount = [];

    /// <summary>Enemy soldiers made in this wave, per entry of the enemy list.</summary>
    [RuntimeState] public int[] lastEnemyCount = [];

    Action<string, int>? onMessage;

    protected override void Awake() => onMessage = MsgSendCallback;

    protected override void OnEnable() => EventsController.OnSendMsgEvent += onMessage;

    protected override void OnDisable() => EventsController.OnSendMsgEvent -= onMessage;

    /// <summary>The enemy's interval: twice the base less a second and a tenth per level, never below the base.</summary>
    public static float EnemyInterval(float spawnTime, int level) => MathF.Max(spawnTime, 2f * spawnTime - 1f - 0.1f * level);

    static bool Due(float now, float since, float interval) => now - since >= interval - 1e-4f;

    /// <summary>The spawn routine over the two lists; the counters stay on the component across restarts.</summary>
    public IEnumerator Spawner(SoldierSpawnInfo[] npcDataList, SoldierSpawnInfo[] enemyDataList)
    {
        if (lastNPCCount.Length != npcDataList.Length) lastNPCCount = new int[npcDataList.Length];
        if (lastEnemyCount.Length != enemyDataList.Length) lastEnemyCount = new int[enemyDataList.Length];
        var currNPCTime = new float[npcDataList.Length];
        var currEnemyTime = new float[enemyDataList.Length];
        float now = Time.timeSinceLevelLoad;
        Array.Fill(currNPCTime, now);
        Array.Fill(currEnemyTime, now);
        yield return Helper.GetWaitForSeconds(0.5f);
        for (int i = 0; i < npcDataList.Length; i++)
        {
            var e = npcDataList[i];
            if (e is not null) EventsController.RaiseSoldierSpawnStart(e.npcType, e.spawnTime);
        }
        var pass = Helper.GetWaitForSeconds(PassInterval);
        yield return pass;
        while (true)
        {
            now = Time.timeSinceLevelLoad;
            int total = 0;
            for (int i = 0; i < npcDataList.Length; i++)
            {
                var e = npcDataList[i];
                if (e is null) continue;
                int wanted = PPController.GetBothSoldierCount(e.npcType);
                total += wanted;
                if (lastNPCCount[i] < wanted && e.list.Count < SoldierSpawnInfo.Slots && Due(now, currNPCTime[i], e.spawnTime))
                {
                    currNPCTime[i] = now;
                    e.SpawnNPC(1, wanted, i);
                    if (lastNPCCount[i] + 1 < wanted) EventsController.RaiseSoldierSpawnStart(e.npcType, e.spawnTime);
                    lastNPCCount[i]++;
                }
                // A finished kind keeps its clock fresh: its next wave starts a full interval later.
                if (lastNPCCount[i] == wanted) currNPCTime[i] = now;
            }
            PPController.SetItem(PPKeys.TotalSoldier, total);
            if (keepEnemySpawning)
            {
                var data = DataManager.Instance;
                int level = PPController.GetItem(PPKeys.LevelNo);
                for (int j = 0; j < enemyDataList.Length; j++)
                {
                    var e = enemyDataList[j];
                    if (e is null) continue;
                    int wanted = data is not null ? data.GetCurrentSoliderCount(e.npcType) : 0;
                    if (lastEnemyCount[j] < wanted && e.list.Count < SoldierSpawnInfo.Slots && Due(now, currEnemyTime[j], EnemyInterval(e.spawnTime, level)))
                    {
                        currEnemyTime[j] = now;
                        e.SpawnNPC(1, wanted, -1);
                        lastEnemyCount[j]++;
                    }
                }
            }
            else
            {
                Array.Fill(currEnemyTime, now);
            }
            yield return pass;
        }
    }

    /// <summary>A wave started: every kind makes a fresh batch.</summary>
    public void MsgSendCallback(string msg, int eventType)
    {
        if (eventType != MsgKind.Wave) return;
        Array.Clear(lastNPCCount);
        Array.Clear(lastEnemyCount);
    }
}
