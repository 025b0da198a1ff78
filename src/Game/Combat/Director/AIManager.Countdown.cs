using System.Globalization;
using Kestrune.Engine;

namespace Kestrune;

public partial class AIManager
{
    /// <summary>Arms a countdown (always 35 s); the argument is ignored.</summary>
    public void StartAttackIn(float timer) => AttackTimerEnable(WaveTimerDuration);

    /// <summary>
    /// Arms the countdown unless one is armed or the level is ending: the panel fades in after 1 s and the 35 s
    /// run down from then (from the revive, when a defeat has frozen the loop).
    /// </summary>
    public void AttackTimerEnable(float timer)
    {
        if (waveTimerStarted || levelEnding) return;
        waveTimerStarted = true;
        EventsController.RaiseWaveTimerStartEvent();
        countdown = WaveTimerDuration;
        if (attackTimerTween is not null && attackTimerTween.IsActive()) attackTimerTween.Kill();
        Helper.Wait(this, 2f, returnHero!);
        if (aiSpawner is not null) aiSpawner.keepEnemySpawning = true;
        FadePanel(1f);
        enableRewardUnitPopup = false;
        attackTimerTween = Tweens.To(getCountdown!, setCountdown!, 0f, WaveTimerDuration)
            .SetDelay(1f)
            .OnUpdate(countdownUpdate)
            .OnComplete(waveStart);
        if (frozen) attackTimerTween.Pause();
    }

    void RewardUnitOffer()
    {
        pendingOffer = null;
        if (!PlayerTownHallDown()) EventsController.RaiseRewardUnitPopupEvent();
    }

    bool PlayerTownHallDown() =>
        playerTownHall is not null && !playerTownHall.IsDestroyed && playerTownHall.GetComponent<ALife>() is { health: <= 0 };

    void ReturnHero()
    {
        if (Alive(enemyHero) && enemyHeroDefendPoint is not null) enemyHero!.GoBackToPosition(enemyHeroDefendPoint.position);
    }

    void FadePanel(float alpha)
    {
        if (attackUI is null || getPanelAlpha is null || setPanelAlpha is null) return;
        Tweens.To(getPanelAlpha, setPanelAlpha, alpha, 0.3f).SetDelay(1f).SetTarget(attackUI);
    }

    void CountdownUpdate()
    {
        if (attackTimer is not null) attackTimer.text = WaveTimerText(countdown);
        if (!enableRewardUnitPopup && (int)countdown == 10)
        {
            enableRewardUnitPopup = true;
            // The hero is kept from harm while the offer shows, until it closes: with no offer there is nothing to
            // close it. Once the player's town hall is down there is nothing to offer for.
            if (Alive(freeUnitPopup) && !PlayerTownHallDown()) pendingOffer = Helper.Wait(this, 0.1f, rewardUnitOffer!);
        }
    }

    // The countdown's texts, one per tenth of a second, made once: the label changes every frame.
    static readonly string[] WaveTimerTexts = NumberTexts.Tenths((int)WaveTimerDuration * 10 + 1, WaveTimerPrefix);

    /// <summary>"Next Wave : " and the seconds left with one decimal ("{0:0.0}").</summary>
    public static string WaveTimerText(float value)
    {
        Span<char> digits = stackalloc char[32];
        if (value.TryFormat(digits, out int n, "0.0", CultureInfo.InvariantCulture))
        {
            int tenths = 0;
            bool plain = true;
            for (int i = 0; i < n && plain; i++)
            {
                char c = digits[i];
                if (c >= '0' && c <= '9') tenths = tenths * 10 + (c - '0');
                else if (c != '.') plain = false;
                if (tenths >= WaveTimerTexts.Length) plain = false;
            }
            if (plain) return WaveTimerTexts[tenths];
        }
        return WaveTimerPrefix + value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    /// <summary>The countdown ran out: both sides and the enemy hero attack, and the next countdown comes 3 s later.</summary>
    void WaveStart()
    {
        HapticManager.Medium();
        var audio = AudioManager.Instance;
        audio?.PlayAudio(audio.battleStart);
        EventsController.RaiseSendMsgEvent(WaveStartedMessage, MsgKind.Wave);
        if (attackTimer is not null) attackTimer.text = "";
        if (Alive(enemyHero))
        {
            if (enemyHeroAttackPoint is not null) enemyHero!.SetDestination(enemyHeroAttackPoint.position);
            enemyHero!.state = NPCState.Attacking;
        }
        for (int i = 0; i < enemySpawnDataList.Length; i++)
        {
            var e = enemySpawnDataList[i];
            if (e is not null) MoveNPC(e.attackLine, e.list, NPCState.Attacking);
        }
        for (int i = 0; i < npcSpawnDataList.Length; i++)
        {
            var e = npcSpawnDataList[i];
            if (e is not null) MoveNPC(e.attackLine, e.list, NPCState.Attacking);
        }
        waveTimerStarted = false;
        startAttacking = true;
        pendingRearm = Helper.Wait(this, RearmDelay, rearm!);
    }

    /// <summary>Sends the soldiers of a list to their slots on the line's path in the new state; those striking back finish first.</summary>
    public void MoveNPC(Transform? line, List<NPCController> list, NPCState state)
    {
        var path = SoldierSpawnInfo.PathOf(line);
        for (int i = 0; i < list.Count; i++)
        {
            var s = list[i];
            if (!Alive(s) || s.state is NPCState.Attacking or NPCState.Override) continue;
            s.state = state;
            s.SetPositionOnPath(path);
        }
    }
}
