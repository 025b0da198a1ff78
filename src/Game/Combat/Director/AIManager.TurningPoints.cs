using Kestrune.Engine;

namespace Kestrune;

public partial class AIManager
{
    /// <summary>
    /// The enemy town hall fell: the countdown stops (with the re-arm and the offer still pending from the
    /// last wave start, so the only countdown to come is the one the way home arms), the enemy makes no more
    /// soldiers, the attackers are handed to the free-unit offer, and 2 s later the enemy side is wiped out.
    /// </summary>
    public void OnEnemyTowerFall()
    {
        levelEnding = true;
        StopCoroutine(pendingRearm);
        StopCoroutine(pendingOffer);
        pendingRearm = pendingOffer = null;
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Kill();
        if (aiSpawner is not null) aiSpawner.keepEnemySpawning = false;
        FadePanel(0f);
        var offer = Alive(freeUnitPopup) ? freeUnitPopup : null;
        for (int e = 0; e < npcSpawnDataList.Length; e++)
        {
            var entry = npcSpawnDataList[e];
            if (entry is null) continue;
            var list = entry.list;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (!Alive(s) || s.state is not (NPCState.Attacking or NPCState.Override)) continue;
                if (offer is not null)
                {
                    offer.soldiers.Add(s);
                    list.RemoveAt(i);
                }
                else
                {
                    WalkBack(s, entry.DefendPath);
                }
            }
        }
        startAttacking = false;
        Helper.Wait(this, 2f, WipeEnemy);
        EventsController.RaiseCloseOtherPopupEvent(null);
    }

    /// <summary>
    /// With no free-unit offer to take them off the field, an attacker walks back to its defence slot as a new
    /// soldier does and goes again with the next wave, rather than staying at the rebuilt enemy base.
    /// </summary>
    static void WalkBack(NPCController s, PathCurve? defendPath)
    {
        if (s.state == NPCState.Override) s.DisableAllAttack();
        s.DisableAttack(true);
        s.state = NPCState.Awake;
        s.SetPositionOnPath(defendPath);
    }

    /// <summary>The enemy hero and every enemy soldier fall; each soldier takes its blow once.</summary>
    void WipeEnemy()
    {
        if (Alive(enemyHero)) enemyHero!.life?.TakeDamage(1_000_000);
        // Every attacker is also in its entry's list, so the lists alone reach everyone.
        for (int e = 0; e < enemySpawnDataList.Length; e++)
        {
            var list = enemySpawnDataList[e]?.list;
            if (list is null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (Alive(s) && s.life is { health: > 0 }) s.life.TakeDamage(2000);
            }
        }
    }

    /// <summary>The hero is home: the enemy's soldiers go, its base is laid out for the new level and the next countdown comes 2 s later.</summary>
    public void OnHomeReach()
    {
        levelEnding = false;
        ShuffleAllBase();
        PPController.SetItem(PPKeys.EnemyCount, 0);
        for (int e = 0; e < enemySpawnDataList.Length; e++)
        {
            var list = enemySpawnDataList[e]?.list;
            if (list is null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                if (Alive(list[i])) Destroy(list[i].gameObject);
            }
            list.Clear();
        }
        allEnemy.Clear();
        startAttacking = false;
        Helper.Wait(this, 0.5f, SetEnemyBase);
        Helper.Wait(this, 2f, () =>
        {
            waveTimerStarted = false;
            if (aiSpawner is not null) aiSpawner.keepEnemySpawning = true;
            // The coin reward popup, while it shows, arms the countdown itself when it closes.
            if (!RewardCoinPopup.HasShownReward) AttackTimerEnable(WaveTimerDuration);
        });
    }

    /// <summary>Defeat (the hero or the town hall fell): the loop freezes where it is.</summary>
    public void PlayerTownhallFall()
    {
        frozen = true;
        pendingRearm = pendingOffer = null;
        StopAllCoroutines();
        aiSpawner?.StopAllCoroutines();
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Pause();
    }

    /// <summary>Revive: the countdown plays on, targeting and spawning start again, and a countdown is armed if none runs.</summary>
    public void PlayerRevive()
    {
        frozen = false;
        attackTimerTween?.Play();
        StartRoutines();
        if (attackTimerTween is null || !attackTimerTween.IsPlaying()) AttackTimerEnable(WaveTimerDuration);
    }
}
