using System.Collections;
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

public partial class AIManager
{
    // One context per side, refilled by each pass.
    readonly AINeededInfo enemyInfo = new();
    readonly AINeededInfo playerInfo = new();
    readonly List<NPCController> heroOnly = new(1);

    /// <summary>The targeting routine: at once, then every 2 s.</summary>
    IEnumerator Tick()
    {
        var wait = Helper.GetWaitForSeconds(TickInterval);
        while (!exitTick)
        {
            TargetingPass();
            yield return wait;
        }
    }

    /// <summary>One run of the targeting routine: the fallen dropped, then, during a wave, every attacker told what to fight.</summary>
    public void TargetingPass()
    {
        RemoveDeadNPC();
        if (!startAttacking) return;
        Gather(npcSpawnDataList, allNPC);
        Gather(enemySpawnDataList, allEnemy);

        enemyInfo.opponentList = allNPC;
        enemyInfo.opponentTownHall = FirstStanding(playerBasePos, playerTownHall);
        enemyInfo.retreatPath = null;

        // Every pass draws the same offsets; the game's other draws carry on undisturbed.
        var saved = Rand.state;
        Rand.InitState(0);

        bool hero = Alive(enemyHero);
        if (hero)
        {
            heroOnly.Clear();
            heroOnly.Add(enemyHero!);
            AITickForSoldiers(heroOnly, enemyInfo, enemyHeroDefendPoint);
            heroOnly.Clear();
            if (enemyHero!.life is { health: > 0 }) allEnemy.Add(enemyHero);
        }
        playerInfo.opponentList = allEnemy;
        playerInfo.opponentTownHall = FirstStanding(enemyBasePos, enemyTownHall);

        for (int i = 0; i < enemySpawnDataList.Length; i++)
        {
            var e = enemySpawnDataList[i];
            if (e is null) continue;
            enemyInfo.retreatPath = e.DefendPath;
            AITickForSoldiers(e.list, enemyInfo, null);
        }
        for (int i = 0; i < npcSpawnDataList.Length; i++)
        {
            var e = npcSpawnDataList[i];
            if (e is null) continue;
            playerInfo.retreatPath = e.DefendPath;
            AITickForSoldiers(e.list, playerInfo, null);
        }

        if (hero && allEnemy.Count > 0 && allEnemy[^1] == enemyHero) allEnemy.RemoveAt(allEnemy.Count - 1);
        Rand.state = saved;
    }

    static void Gather(SoldierSpawnInfo[] entries, List<NPCController> into)
    {
        into.Clear();
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s.state is NPCState.Attacking or NPCState.Override) into.Add(s);
            }
        }
    }

    /// <summary>The health of the first of the three structures that still stands, else the town hall's.</summary>
    static ALife? FirstStanding(List<Transform> structures, Transform? townHall)
    {
        int n = Math.Min(3, structures.Count);
        for (int i = 0; i < n; i++)
        {
            var t = structures[i];
            if (t is null || t.IsDestroyed) continue;
            var life = t.GetComponent<ALife>();
            if (life is { health: > 0 }) return life;
        }
        return townHall is not null && !townHall.IsDestroyed ? townHall.GetComponent<ALife>() : null;
    }

    static bool CanHitFlying(NPCType kind) => kind is NPCType.Archer or NPCType.GriffinRider or NPCType.Balista or NPCType.Pyromancer;

    /// <summary>
    /// One pass over one list: the opponents are dealt out round-robin, at most three attackers each from
    /// this list (griffin riders only to those who reach the air); the rest attack the structure, or walk back
    /// to their defence slots when the other side's town hall is down.
    /// </summary>
    public void AITickForSoldiers(List<NPCController> soldierList, AINeededInfo aiInfo, Transform? movePos)
    {
        var opponents = aiInfo.opponentList;
        int n = opponents.Count;
        int k = 0;
        for (int i = 0; i < soldierList.Count; i++)
        {
            var s = soldierList[i];
            if (!Alive(s) || s.state != NPCState.Attacking) continue;
            s.DisableAttack(false);
            if (n > 0 && k < 3 * n)
            {
                var candidate = opponents[k % n];
                if (candidate.npcType != NPCType.GriffinRider || CanHitFlying(s.npcType))
                {
                    s.SetCurrentTarget(candidate);
                    s.DoAttack(ModelPosition(candidate));
                    k++;
                    continue;
                }
            }
            var structure = aiInfo.opponentTownHall;
            if (structure is null || structure.IsDestroyed) continue;
            if (structure.health <= 0)
            {
                s.SetPositionOnPath(aiInfo.retreatPath);
                if (movePos is not null) s.SetDestination(movePos.position);
            }
            else
            {
                s.DoAttack(structure.transform.position + Rand.insideUnitSphere * 3f);
            }
        }
    }

    static Vector3 ModelPosition(NPCController n) => n.animator is not null ? n.animator.transform.position : n.transform.position;

    /// <summary>Drops the fallen from every spawn list, the enemy's first.</summary>
    public void RemoveDeadNPC()
    {
        for (int i = 0; i < enemySpawnDataList.Length; i++) RemoveFromList(enemySpawnDataList[i]?.list);
        for (int i = 0; i < npcSpawnDataList.Length; i++) RemoveFromList(npcSpawnDataList[i]?.list);
    }

    /// <summary>Drops the soldiers whose health is 0 or less (and any already gone), scanning from the last.</summary>
    public static void RemoveFromList(List<NPCController>? list)
    {
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!Alive(s) || s.life is not { health: > 0 }) list.RemoveAt(i);
        }
    }
}
