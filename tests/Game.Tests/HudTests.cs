/*
 * Builds small worlds that hold only the HUD parts under test, then checks their texts, scales and
 * fades at set times after an event or a change of health. Floating, Bar and Ring each build their
 * objects inside GameWorld.With, run one frame and return the world, which the test disposes. Most
 * input arrives through static events or saved values, so the order of writing, raising and
 * waiting matters. The allocation test at the end shares Bar and measures repeated hits.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class HudTests
{
    [Fact]
    public void ACounterShowsItsSavedValueWithItsPrefixWithinAFifthOfASecond()
    {
        PrefsToText? coins = null, level = null;
        using var w = GameWorld.With(() =>
        {
            // This counter gets no label and has to find the Text on its own object. The other one
            // is given a Text that sits on a different object.
            coins = new GameObject("Coins").AddComponent<PrefsToText>();
            coins.gameObject.AddComponent<Text>();
            coins.key = PPKeys.Coin;
            var text = new GameObject("LevelText").AddComponent<Text>();
            level = new GameObject("Level").AddComponent<PrefsToText>();
            level.label = text;
            level.key = PPKeys.LevelNo;
            level.prefix = "Level ";
            Prefs.SetInt("Coin", 950);
            Prefs.SetInt("LevelNo", 3);
        });
        w.Frames(1);
        Assert.Equal("950", coins!.label!.text);
        Assert.Equal("Level 3", level!.label!.text);
        // 950 + 12,345 = 13,295, shown as 13.3k. The old text still stands after 0.1 s and is
        // replaced by 0.22 s, so the counter refreshes on a timer and not at the moment of the
        // change.
        PPController.AddCoin(12_345);
        w.Seconds(0.1f);
        Assert.Equal("950", coins.label.text);
        w.Seconds(0.12f);
        Assert.Equal("13.3k", coins.label.text);
    }

    static (GameWorld w, PlayerUI ui, Transform template) Floating()
    {
        PlayerUI? ui = null;
        Transform? t = null;
        var w = GameWorld.With(() =>
        {
            BaseWorld.Services();
            // The template is both the thing copied and the place where rock sums appear. It is
            // hidden itself once the UI has started.
            t = HudModels.FloatingText(null, new Vector3(6f, 3.4f, -2f));
            ui = new GameObject("PlayerUI").AddComponent<PlayerUI>();
            ui.floatingText = t;
        });
        w.Frames(1);
        return (w, ui!, t!);
    }

    /// <summary>
    /// Copies given back to the pool keep their name, so IsSpawned is what limits the list to those
    /// on display.
    /// </summary>
    static List<GameObject> Shown(GameWorld w)
    {
        var roots = new List<GameObject>();
        w.Rt.GetRootObjects(roots);
        return roots.Where(r => r.name.StartsWith("FloatingText(Clone)", StringComparison.Ordinal) && Pool.IsSpawned(r)).ToList();
    }

    static string TextOf(GameObject copy) => copy.transform.GetChild(0).GetComponent<WorldText>()!.text;

    /// <summary>
    /// Relies on the child order of the model: text at 0, rock icon at 1, coin icon at 2.
    /// </summary>
    static (bool rock, bool coin) Icons(GameObject copy) =>
        (copy.transform.GetChild(1).gameObject.activeSelf, copy.transform.GetChild(2).gameObject.activeSelf);

    [Fact]
    public void RocksGatheredWithinAWindowAddUpToOneNumber()
    {
        var (w, ui, template) = Floating();
        using var _ = w;
        Assert.False(template.gameObject.activeSelf);
        // The first deposit opens the window. Nothing shows at 0.2 s, when the third arrives, and
        // by 0.32 s one copy shows 1 + 1 + 3 = 5.
        EventsController.RaiseBulkDepositRockEvent(1);
        w.Seconds(0.1f);
        EventsController.RaiseBulkDepositRockEvent(1);
        w.Seconds(0.1f);
        EventsController.RaiseBulkDepositRockEvent(3);
        Assert.Empty(Shown(w));
        w.Seconds(0.12f);
        var copy = Assert.Single(Shown(w));
        Assert.Equal("+5", TextOf(copy));
        Assert.Equal((true, false), Icons(copy));
        Assert.Equal(template.position, copy.transform.position);
        Assert.False(ui.showPopup);

        // A later deposit starts a new sum.
        EventsController.RaiseBulkDepositRockEvent(4);
        // Contains is used here because the +5 copy may still be on display beside the new one.
        w.Seconds(0.32f);
        Assert.Contains(Shown(w), c => TextOf(c) == "+4");
    }

    [Fact]
    public void ACoinGainPopsUpRisesAndGoesBackToThePool()
    {
        var (w, _, _) = Floating();
        using var __ = w;
        EventsController.RaisePlayerGetCoinEvent(100, Vector3.Zero);
        var copy = Assert.Single(Shown(w));
        Assert.Equal("+100", TextOf(copy));
        Assert.Equal((false, true), Icons(copy));
        // The copy starts three units above the event's point at zero scale. It has grown to 0.9
        // by about 0.3 s, has risen to 3.5 by about 0.55 s and is back in the pool by about 0.85
        // s.
        Assert.Equal(new Vector3(0f, 3f, 0f), copy.transform.position);
        Assert.Equal(Vector3.Zero, copy.transform.localScale);
        w.Frames(1);
        Assert.True(AudioManager.Instance!.coinCollect!.isPlaying);
        w.Seconds(0.3f);
        Assert.Equal(0.9f, copy.transform.localScale.X, 2);
        w.Seconds(0.25f);
        Assert.Equal(3.5f, copy.transform.position.Y, 3);
        w.Seconds(0.3f);
        Assert.False(Pool.IsSpawned(copy));
        Assert.False(copy.activeSelf);

        // Damage reuses the pooled copy, with no icon.
        EventsController.RaisePlayerDamageDealEvent(7, new Vector3(1f, 0f, 1f));
        var again = Assert.Single(Shown(w));
        Assert.Same(copy, again);
        Assert.Equal("-7", TextOf(again));
        Assert.Equal((false, false), Icons(again));
        Assert.Equal(new Vector3(1f, 3f, 1f), again.transform.position);
    }

    /// <summary>
    /// The bar takes the owner's health at creation as its full length, so health must be set
    /// before the bar is made. The owner is turned on purpose, to show that the bar does not turn
    /// with it.
    /// </summary>
    internal static (GameWorld w, ObjectLife life, UIHealth bar) Bar(bool autoFade, int health = 100)
    {
        ObjectLife? life = null;
        UIHealth? bar = null;
        var w = GameWorld.With(() =>
        {
            life = new GameObject("Tower").AddComponent<ObjectLife>();
            life.health = health;
            life.transform.rotation = Quat.Euler(0f, 130f, 20f);
            bar = HudModels.HealthBar(life.transform, new Vector3(0f, 4f, 0f), 2f, Color.Green, autoFade);
        });
        w.Frames(1);
        return (w, life!, bar!);
    }

    [Fact]
    public void AHealthBarFollowsItsHealthHidesAtZeroAndShowsAgainOnAHeal()
    {
        var (w, life, bar) = Bar(autoFade: false);
        using var _ = w;
        Assert.Equal("100", bar.healthText!.text);
        Assert.Equal(1f, bar.fill!.transform.localScale.X);
        life.TakeDamage(40);
        Assert.Equal("60", bar.healthText.text);
        Assert.Equal(0.6f, bar.fill.transform.localScale.X, 4);
        Assert.Equal(1f, bar.fill.transform.localScale.Y);

        // From 60 a hit of 100 stops at zero and does not go negative, which is why the heal below
        // reads 30.
        life.TakeDamage(100);
        Assert.False(bar.mask!.gameObject.activeSelf);
        Assert.False(bar.fill.gameObject.activeSelf);
        Assert.False(bar.healthText.gameObject.activeSelf);
        life.Heal(30);
        Assert.True(bar.mask.gameObject.activeSelf);
        Assert.True(bar.healthText.gameObject.activeSelf);
        Assert.Equal(1f, bar.fill.color.a);
        Assert.Equal("30", bar.healthText.text);

        // Whatever the owner's turn, the bar is tilted at 42 degrees.
        w.Frames(1);
        Assert.Equal(0f, Quat.Angle(Quat.Euler(42f, 0f, 0f), bar.transform.rotation), 2);
    }

    [Fact]
    public void AFadingBarShowsAfterEachHitAndEachHitRestartsItsDelay()
    {
        var (w, life, bar) = Bar(autoFade: true);
        using var _ = w;
        Assert.Equal(0f, bar.mask!.color.a);
        Assert.Equal(0f, bar.fill!.color.a);
        // Counted from this hit: the bar is up at 0.15 s, the second hit lands at 1.15 s, the bar
        // still holds at 2.15 s and is gone by 3.35 s, which is 2.2 s after the second hit.
        life.TakeDamage(10);
        w.Seconds(0.15f);
        Assert.Equal(1f, bar.fill.color.a);
        w.Seconds(1.0f);
        life.TakeDamage(10);
        // 2 s after the first hit the first fade would be over; the second hit holds the bar up.
        w.Seconds(1.0f);
        Assert.Equal(1f, bar.mask.color.a);
        w.Seconds(1.2f);
        Assert.Equal(0f, bar.mask.color.a);
        Assert.Equal(0f, bar.fill.color.a);
    }

    [Fact]
    public void ABarOverNoMaximumLeavesItsFillAlone()
    {
        var (w, life, bar) = Bar(autoFade: false, health: 0);
        using var _ = w;
        // With a maximum of zero there is no ratio to show. A width of 0.7 is set by hand because
        // a stray write of 0 or 1 would then be seen, while the text must still update.
        bar.fill!.transform.localScale = new Vector3(0.7f, 1f, 1f);
        life.SetHealth(0);
        Assert.Equal(0.7f, bar.fill.transform.localScale.X);
        Assert.Equal("0", bar.healthText!.text);
    }

    static (GameWorld w, RadialTimerUI ring) Ring()
    {
        RadialTimerUI? ring = null;
        var w = GameWorld.With(() =>
        {
            var barrack = new GameObject("Barrack");
            ring = HudModels.SpawnRing(barrack.transform, new Vector3(0f, 5f, 0f), NPCType.Archer, 5f, Color.Yellow);
            // The counter adds both saved counts, 4 + 2 = 6, but stays empty until a spawn of the
            // ring's own type starts.
            Prefs.SetInt("Archer_Count", 4);
            Prefs.SetInt("Archer_Count_Elite", 2);
        });
        w.Frames(1);
        return (w, ring!);
    }

    [Fact]
    public void TheRingRunsDownOverTheSpawnIntervalAndIsWholeAgainAtTheEnd()
    {
        var (w, ring) = Ring();
        using var _ = w;
        Assert.Equal(1f, ring.fillImage!.arc);
        // A spawn of another type must leave this ring full and its counter empty.
        EventsController.RaiseSoldierSpawnStart(NPCType.Horseman, 2f);
        w.Frames(5);
        Assert.Equal(1f, ring.fillImage.arc);
        Assert.Equal("", ring.counterText!.text);

        EventsController.RaiseSoldierSpawnStart(NPCType.Archer, 2f);
        Assert.Equal("6", ring.counterText.text);
        var arcs = new List<float>();
        float bgMidway = 0f;
        // Two seconds are 120 frames, so 130 cover the whole run and the return to a full ring.
        for (int i = 0; i < 130; i++)
        {
            w.Frames(1);
            arcs.Add(ring.fillImage.arc);
            if (i == 60) bgMidway = ring.bgImage!.color.a;
        }
        Assert.Equal(1f, bgMidway);
        // Each frame shows the arc worked out in the frame before: after 60 frames, 59 of 120 have gone.
        Assert.Equal(1f - 59f / 120f, arcs[59], 4);
        // Zip stops at the shorter list, so this compares neighbours among the first 118 values.
        // The jump back to 1 at the end is left out, as it would break the falling order.
        Assert.True(arcs.Take(118).Zip(arcs.Skip(1).Take(117)).All(p => p.Second <= p.First));
        Assert.True(arcs.Min() < 0.02f);
        Assert.Equal(1f, arcs[^1]);
        w.Seconds(0.2f);
        Assert.Equal(0f, ring.bgImage!.color.a);

        // A bought soldier restarts the ring over the barrack's own interval.
        PPController.AddSoldierCount(NPCType.Archer, 1);
        EventsController.RaiseBarrackUpdateEvent(NPCType.Archer);
        Assert.True(w.Log.Has(LogType.Info, "npc type Archer"));
        Assert.Equal("7", ring.counterText.text);
        // The ring was built with an interval of 5 s, so 2.5 s leaves half of it.
        w.Seconds(2.5f);
        Assert.Equal(0.5f, ring.fillImage.arc, 1);
    }

    [Fact]
    public void TheBannerShowsEachMessageForAFewSeconds()
    {
        MsgUI? msg = null;
        using var w = GameWorld.With(() =>
        {
            var go = new GameObject("Banner");
            msg = go.AddComponent<MsgUI>();
            msg.canvasGroup = go.AddComponent<CanvasGroup>();
            msg.msgText = new GameObject("Text").AddComponent<Text>();
        });
        var group = msg!.canvasGroup!;
        // Checked before any frame has run: the banner must be hidden from the start, not fade out
        // first.
        Assert.Equal(0f, group.alpha);
        w.Frames(1);
        EventsController.RaiseSendMsgEvent("Wave 3 started", 0);
        Assert.Equal("Wave 3 started", msg.msgText!.text);
        w.Seconds(0.35f);
        Assert.Equal(1f, group.alpha);
        w.Seconds(1.7f);
        // A second message two seconds later: shown at once, faded out by the first one's fade.
        EventsController.RaiseSendMsgEvent("Victory!", 1);
        Assert.Equal("Victory!", msg.msgText.text);
        // This is about 2.85 s after the first message. Half a second later the banner is gone,
        // although the second message has been up for only 1.3 s.
        w.Seconds(0.8f);
        Assert.Equal(1f, group.alpha);
        w.Seconds(0.5f);
        Assert.Equal(0f, group.alpha);
        // The second message's own time runs out in this wait, and it must not bring the banner
        // back.
        w.Seconds(2f);
        Assert.Equal(0f, group.alpha);
    }
}

/// <summary>What hits on a health bar cost, measured alone.</summary>
[Collection(RunsAlone.Name)]
public class HudAllocationTests
{
    [Fact]
    public void HitsOnTheBarOfAStrongStructureAllocateNothingOnceItsNumbersWereShown()
    {
        var (w, life, bar) = HudTests.Bar(autoFade: false, health: 4000);
        using var _ = w;
        // Each round starts again from 4000 and passes through the same 200 values, ending at 4000
        // - 200 * 7 = 2600. Health stays above zero, so the bar is not hidden along the way.
        void Round()
        {
            life.SetHealth(4000);
            for (int i = 0; i < 200; i++) life.TakeDamage(7);
        }
        // The first round is not measured; it lets the text for each number be made once. The
        // measured round then meets only numbers already shown, and a different step or start
        // value there would allocate.
        Round();
        Assert.Equal(0, ThreadAllocations.During(Round));
        Assert.Equal("2600", bar.healthText!.text);
    }
}
