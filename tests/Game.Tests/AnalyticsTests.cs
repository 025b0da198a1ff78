/*
 * Runs the real game scene in a GameWorld with an AnalyticsRecorder as its analytics SDK, and
 * checks the names, parameters, order and flushes of the events that arrive. Level events are
 * provoked by raising game events and letting simulated time pass, ad events by leading a
 * ScriptedAdMediation through loading, display, revenue and hiding. Further tests call the report
 * operations directly, or check the facade's refusals, the latency ranges and the JSON form
 * without loading the game.
 */
using AdRelay;
using Kestrune.Engine;
using Service;
using VexmoorAnalytics;

namespace Kestrune.Game.Tests;

/// <summary>The game's analytics in the real game scene: what is reported, when, and in what form.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. Loading already sends the
    /// "technical" event, so tests that count events either allow for it or clear the recorder
    /// first.
    /// </summary>
    static (GameWorld w, AnalyticsRecorder sdk) Game(ScriptedAdMediation? ads = null)
    {
        var sdk = new AnalyticsRecorder();
        var w = new GameWorld(analytics: sdk, ads: ads).LoadGame();
        return (w, sdk);
    }

    /// <summary>
    /// Read this only after the game is loaded: both the GameService instance and its analytics are
    /// taken to be there.
    /// </summary>
    static Analytics Service => GameService.Instance!.Analytics!;

    /// <summary>
    /// Shortens the expected lists. They are compared as arrays, so the order of the parameters
    /// counts as well as their values.
    /// </summary>
    static (string, string)[] P(params (string, string)[] p) => p;

    // The hero comes home through the portal (the level data raises the level number on the way).
    static void ComeHome(GameWorld w)
    {
        EventsController.RaiseReachHomeEvent();
        // The finish report is made FinishDelay after the event, so the clock has to run slightly
        // past it before the event can be seen.
        w.Seconds(Analytics.FinishDelay + 0.05f);
    }

    [Fact]
    public void ALevelStartsAtItsFirstCountdownAndEndsWithTheWayHome()
    {
        var (w, sdk) = Game();
        using (w)
        {
            // Loading the scene is enough to report this step; no level has started yet.
            Assert.Equal(P(("step_name", "game_loaded")), Assert.Single(sdk.Of("technical")));

            EventsController.RaiseWaveTimerStartEvent();
            // The first level of a new install.
            Assert.Equal("{\"level_number\":1,\"level_name\":\"Level : 1\",\"level_count\":1}", sdk.Events.Single(e => e.name == "level_start").json);
            Assert.True(PrefsX.GetBool(Analytics.PlayedKey, false));
            w.Seconds(5f);
            // A second countdown in the same level is only its next wave: the wave count goes to 2
            // and no further level_start is sent.
            EventsController.RaiseWaveTimerStartEvent();
            Assert.Single(sdk.Of("level_start"));
            Assert.Equal(2, PPController.GetItem(PPKeys.WaveCount));

            // 12.9 s into the level the report is made: "time" is 12.
            w.Seconds(12.4f - 5f);
            ComeHome(w);
            // The time is cut down to whole seconds, not rounded: 12.9 becomes 12.
            Assert.Equal(
                P(("level_number", "1"), ("level_name", "Level : 1"), ("level_count", "1"), ("result", "win"), ("time", "12"), ("continue", "0")),
                Assert.Single(sdk.Of("level_finish")));
            Assert.True(w.Log.Has(LogType.Info, "analytics_service: level_finish: level_number 1 levelName: Level : 1 count 1 level_random: False result True time 12"));

            // Level 2, won after a revive: "continue" 1; level 3 without one: 0 again.
            EventsController.RaiseWaveTimerStartEvent();
            Assert.Equal(P(("level_number", "2"), ("level_name", "Level : 2"), ("level_count", "2")), sdk.Last("level_start"));
            // The revive must fall between the start and the finish of level 2. The level after it
            // shows that the mark is cleared again.
            EventsController.RaisePlayerReviveEvent();
            ComeHome(w);
            Assert.Equal("1", sdk.Last("level_finish").Single(p => p.key == "continue").value);
            EventsController.RaiseWaveTimerStartEvent();
            ComeHome(w);
            Assert.Equal("0", sdk.Last("level_finish").Single(p => p.key == "continue").value);
            // The full list of names also proves that nothing else was sent in between, such as a
            // second finish for one level.
            Assert.Equal(["technical", "level_start", "level_finish", "level_start", "level_finish", "level_start", "level_finish"], sdk.Names);
            // Every game event is flushed at once.
            Assert.Equal(sdk.Events.Count, sdk.Flushes);
            Assert.True(w.Log.Has(LogType.Info, "analytics_service: level_start: level_number 3 levelName: Level : 3 count 3 level_random: False"));
            Assert.False(w.Log.Has(LogType.Error, ""));
        }
    }

    [Fact]
    public void ARestartAfterDefeatReportsTheLossAndTheSameLevelStartsAgain()
    {
        var (w, sdk) = Game();
        using (w)
        {
            // Set after loading but before the first countdown, which is when the level number is
            // read for the report.
            PPController.SetItem(PPKeys.LevelNo, 4);
            EventsController.RaiseWaveTimerStartEvent();
            w.Seconds(3.2f);
            // The loss is reported within this call: no frame runs before the check below, unlike
            // the delayed report of a win.
            w.Find<UIManager>().Respawn();
            Assert.Equal(
                P(("level_number", "4"), ("level_name", "Level : 4"), ("level_count", "1"), ("result", "lose"), ("time", "3"), ("continue", "0")),
                Assert.Single(sdk.Of("level_finish")));
            // Lets the restarted scene come up before the next countdown is raised.
            w.Frames(2);

            EventsController.RaiseWaveTimerStartEvent();
            // level_count counts starts, not levels: the second try at level 4 keeps its number
            // and raises the count from 1 to 2.
            Assert.Equal(P(("level_number", "4"), ("level_name", "Level : 4"), ("level_count", "2")), sdk.Last("level_start"));
            Assert.Equal(2, sdk.Of("level_start").Count);
            // The kept service reported "technical" once, not again for the reloaded scene.
            Assert.Single(sdk.Of("technical"));
        }
    }

    /// <summary>
    /// Each row is a label, the call to make, and the expected event with its parameters, or null
    /// when nothing may be sent. The call takes the service as an argument because the rows exist
    /// before any game is loaded. Tutorial steps run from 1 to 9, so 0 and 10 test both sides of
    /// the range.
    /// </summary>
    public static TheoryData<string, Action<Analytics>, string?, (string, string)[]?> Reports => new()
    {
        { "tutorial 5", a => a.Tutorial(5), "tutorial", [("step", "collect_mine_rock")] },
        { "tutorial 1", a => a.Tutorial(1), "tutorial", [("step", "build_townhall")] },
        { "tutorial 9", a => a.Tutorial(9), "tutorial", [("step", "build_first_barrack")] },
        { "tutorial 0 has no step", a => a.Tutorial(0), null, null },
        { "tutorial 10 has no step", a => a.Tutorial(10), null, null },
        { "a skin", a => a.SkinUnlock("skin_2", ""), "skin_unlock", [("skin_type", "unit"), ("skin_name", "skin_2"), ("skin_rarity", "common"), ("unlock_type", "")] },
        { "the first skin is never reported", a => a.SkinUnlock("skin_0", ""), null, null },
        { "rated", a => a.RateUs("daily_rate", 5), "rate_us", [("show_reason", "daily_rate"), ("rate_result", "5")] },
        { "closed", a => a.RateUs("5th_level_finished", 0), "rate_us", [("show_reason", "5th_level_finished"), ("rate_result", "0")] },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public void TheReportOperationsSendTheirEvents(string what, Action<Analytics> report, string? name, (string, string)[]? parameters)
    {
        var (w, sdk) = Game();
        using (w)
        {
            // Drops the event sent while loading, and the line count below does the same for the
            // log, so the checks see only what the report itself causes.
            sdk.Clear();
            int lines = w.Log.Entries.Count;
            report(Service);
            // A report that is not sent must not be logged either, or the log would claim an event
            // that never left.
            if (name is null)
            {
                Assert.True(sdk.Events.Count == 0, what);
                Assert.Equal(lines, w.Log.Entries.Count);
                return;
            }
            var e = Assert.Single(sdk.Events);
            Assert.Equal(name, e.name);
            Assert.Equal(parameters, AnalyticsRecorder.Params(e.json));
            Assert.True(w.Log.Entries.Skip(lines).Any(l => l.Message.StartsWith("analytics_service: ", StringComparison.Ordinal)), what);
        }
    }

    [Fact]
    public void TheAdFacadesEventsAreReported()
    {
        var ads = new ScriptedAdMediation();
        var (w, sdk) = Game(ads);
        using (w)
        {
            ads.FinishInit();
            // The result of the initialisation is seen only after a frame has run, and the same
            // goes for the loads and failures below.
            w.Frames(1);
            // Started with the ad SDK: the analytics SDK once, and the load time of each video.
            Assert.Equal(1, sdk.Activations);
            ads.FinishLoad(7500);
            w.Frames(1);
            Assert.Equal(P(("latency", "5-10"), ("waterfall_name", "scripted"), ("ad_type", "rewarded")), sdk.Last("on_ad_loaded"));
            sdk.Clear();
            // Read after the Clear, so the comparison at the end holds whatever Clear does to the
            // counter.
            int flushes = sdk.Flushes;

            Assert.True(AdsManager.ShowRewardedWithSubstitution(w.Find<UIManager>().gameObject, _ => { }, "revive"));
            ads.Display();
            ads.PayRevenue(0.02);
            ads.Hide();
            // The video was hidden without a reward. A reward may still arrive within the grace
            // time, so "canceled" is reported only once that has passed.
            w.Seconds(MediationComp.LateRewardGrace + 0.1f);
            // The three parameters that the video events share; each adds its result as the
            // fourth.
            var four = P(("ad_type", "rewarded"), ("placement", "revive"), ("connection", "true"));
            Assert.Equal([.. four, ("result", "available")], sdk.Last("video_ads_available"));
            Assert.Equal([.. four, ("result", "available")], sdk.Last("video_ads_started"));
            Assert.Equal([.. four, ("result", "canceled")], sdk.Last("video_ads_watch"));
            var revenue = Assert.Single(sdk.Revenues);
            Assert.Equal((0.02, "USD"), (revenue.Amount, revenue.Currency));

            // The first video is used up, so another must be loaded before the next show can
            // return true.
            ads.FinishLoad();
            w.Frames(1);
            Assert.True(AdsManager.ShowRewardedWithSubstitution(w.Find<UIManager>().gameObject, _ => { }, "coin_video"));
            ads.FailDisplay(-23);
            w.Frames(1);
            Assert.Equal(
                P(("network", "Scripted"), ("error_message", "display failed"), ("error_code", "-23"), ("ad_load_failure_info", "NULL"), ("placement", "coin_video")),
                sdk.Last("ad_display_error"));
            // 200,000 ms is 200 seconds, which falls in the open range at the top. The range is
            // the event's first parameter.
            ads.FailLoad(204, 200_000);
            w.Frames(1);
            Assert.Equal(">180", sdk.Last("on_ad_load_fail")[0].value);
            // The facade's own events wait for the next flush.
            Assert.Equal(flushes, sdk.Flushes);
        }
    }

    /// <summary>
    /// Times are cut to whole seconds before the range is chosen: 5999 ms counts as 5 and still
    /// belongs to "1-5", and "5-10" begins at 6000. At the top it is different: 180 seconds is
    /// already "&gt;180".
    /// </summary>
    [Theory]
    [InlineData(0, "<1")]
    [InlineData(999, "<1")]
    [InlineData(1000, "1-5")]
    [InlineData(5999, "1-5")]
    [InlineData(6000, "5-10")]
    [InlineData(14999, "10-15")]
    [InlineData(59999, "50-60")]
    [InlineData(89999, "60-90")]
    [InlineData(119999, "90-120")]
    [InlineData(179999, "120-180")]
    [InlineData(180000, ">180")]
    public void LoadTimesAreReportedAsRanges(long millis, string range) => Assert.Equal(range, MetricsComp.LatencyRange(millis));

    [Fact]
    public void WithoutAFacadeOrItsLinkAnEventIsDroppedWithAnErrorLine()
    {
        using var w = GameWorld.With(() => { });
        // This must come before a manager is created below: once there is one, the error is about
        // the missing metrics link instead.
        AnalyticsManager.CustomEvent("tutorial", new AnalyticsParams { { "step", "x" } }, true);
        Assert.True(w.Log.Has(LogType.Error, AnalyticsManager.NoFacade));

        var lone = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        AnalyticsManager.CustomEvent("tutorial", null, true);
        Assert.True(w.Log.Has(LogType.Error, AnalyticsManager.NoMetrics));

        // A second facade removes itself; starting twice is refused.
        var second = new GameObject("AnalyticsManager").AddComponent<AnalyticsManager>();
        // The second facade is gone only after a frame, so its removal can't be checked directly
        // after AddComponent.
        w.Frames(1);
        Assert.False(EngineObject.Alive(second));
        Assert.True(w.Log.Has(LogType.Error, "Already have Analytics on scene!"));
        // The first Init is accepted, so the single error line counted below belongs to the
        // second.
        lone.Init();
        lone.Init();
        Assert.Equal(1, w.Log.Count(LogType.Error, "Analytics is trying to initialize for the second time"));
    }

    [Fact]
    public void ParametersBecomeOneJsonObjectInTheirOrder()
    {
        var p = new AnalyticsParams { { "b", 2 }, { "a", true }, { "text", "Level : \"1\"" } };
        // Numbers and booleans stay bare, text is quoted and its inner quotes are escaped. No
        // parameters at all still give a valid empty object.
        Assert.Equal("{\"b\":2,\"a\":true,\"text\":\"Level : \\\"1\\\"\"}", AnalyticsParams.ToJson(p));
        Assert.Equal("{}", AnalyticsParams.ToJson(null));
        // The readable form is not JSON: the boolean appears as .NET writes it, "True", and the
        // quotes are left as they are.
        Assert.Equal("Event: x and params: \nb: 2\na: True\ntext: Level : \"1\"", AnalyticsParams.Describe("x", p));
    }
}
