using Kestrune.Engine;

namespace Kestrune;

public partial class AIManager
{
    /// <summary>
    /// A fighter of the player's hit an enemy building: a ready enemy soldier picked at random strikes back,
    /// unless the player's side is outnumbered and it was not the hero; the enemy hero always does.
    /// </summary>
    public void PlayerAttackTownhall(Transform attacker)
    {
        if (attacker is null || attacker.IsDestroyed) return;
        if (allNPC.Count < allEnemy.Count && attacker.GetComponent<PlayerController>() is null) return;
        RandomReady(enemySpawnDataList)?.AttackedByPlayer(attacker);
        if (Alive(enemyHero)) enemyHero!.AttackedByPlayer(attacker);
    }

    /// <summary>An enemy hit a building of the player's: a ready player soldier picked at random strikes back, unless the enemy is outnumbered.</summary>
    public void EnemyAttackTownhall(Transform attacker)
    {
        if (attacker is null || attacker.IsDestroyed) return;
        if (allEnemy.Count < allNPC.Count) return;
        RandomReady(npcSpawnDataList)?.AttackedByPlayer(attacker);
    }

    /// <summary>One of the side's Ready soldiers, uniformly; none when there is none.</summary>
    static NPCController? RandomReady(SoldierSpawnInfo[] entries)
    {
        int count = 0;
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                if (IsReady(list[i])) count++;
            }
        }
        if (count == 0) return null;
        int pick = Rand.Range(0, count);
        for (int e = 0; e < entries.Length; e++)
        {
            var list = entries[e]?.list;
            if (list is null) continue;
            for (int i = 0; i < list.Count; i++)
            {
                if (IsReady(list[i]) && pick-- == 0) return list[i];
            }
        }
        return null;
    }

    static bool IsReady(NPCController? s) => Alive(s) && s!.state == NPCState.Ready;
}
