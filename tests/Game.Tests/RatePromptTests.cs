/*
 * Covers the rating prompt: the rule that decides when it is due, the stored time behind that
 * rule, and what each button reports and saves. World loads the game with a clock set by hand and
 * with recorders for analytics and opened addresses, so days can pass in one call and nothing
 * leaves the test. Most tests first save the first-reward flag, because without it the three-day
 * rule is not consulted. Clock.Advance moves the calendar, while Seconds plays the opening and
 * closing animations.
 */
using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The rating prompt: when it is due, what its buttons do, and how it opens and closes.</summary>
public class RatePromptTests
{
    static readonly DateTime Start = new(2024, 3, 7, 9, 5, 0);

    sealed class World : IDisposable
    {
        public readonly ManualClock Clock = new(Start);
        public readonly AnalyticsRecorder Analytics = new();
        public readonly UrlOpenerRecorder Opener = new();
        public readonly GameWorld W;

        public World(params (string key, int value)[] save)
        {
            // The recorders and the clock must be handed over at construction, and the saved
            // values written before LoadGame, so that the services start with both.
            W = new GameWorld(analytics: Analytics, opener: Opener, clock: Clock);
            foreach (var (k, v) in save) Prefs.SetInt(k, v);
            W.LoadGame();
        }

        public Rate Rate => GameService.Instance!.Rate!;

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// The name of the enum member doubles as the key in the saved values.
    /// </summary>
    const string FirstRewardClosed = nameof(PPKeys.RateFirstTowerFall);

    [Fact]
    public void ATimeIsStoredAsSixNumbersWithoutLeadingZeros()
    {
        Assert.Equal("2024_3_7_9_5_0", Rate.FormatTime(Start));
        Assert.True(Rate.TryParseTime("2024_3_7_9_5_0", out var t));
        Assert.Equal(Start, t);
    }

    [Fact]
    public void BeforeTheFirstCoinRewardClosedItIsNeverDue()
    {
        using var w = new World();
        Assert.False(w.Rate.CheckForRating());
        // The three-day rule was not even asked.
        Assert.Equal("", Prefs.GetString(Rate.DailyRateTimeKey));
    }

    // saved time (null: none), seconds later, rated => due, the saved time afterwards (null: unchanged)
    [Theory]
    [InlineData(null, 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2024_3_7_9_5_0", 259200, false, true, null)]
    [InlineData("2024_3_7_9_5_0", 259199, false, false, null)]
    [InlineData("2024_3_7_9_5_0", 900000, true, false, null)]
    // A text that is no time, or one in the future, counts as none: the three days start now.
    [InlineData("garbage", 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2024_13_1_0_0_0", 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2024_2_30_0_0_0", 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2024_3_7_9_5", 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2024_3_7_9_5_-1", 0, false, false, "2024_3_7_9_5_0")]
    [InlineData("2030_1_1_0_0_0", 0, false, false, "2024_3_7_9_5_0")]
    public void AfterThatTheThreeDayRuleHolds(string? saved, int secondsLater, bool rated, bool due, string? savedAfter)
    {
        using var w = new World((FirstRewardClosed, 1));
        // The time is stored after the game has loaded, so the check must read it when asked and
        // not rely on a value from start-up.
        if (saved is not null) Prefs.SetString(Rate.DailyRateTimeKey, saved);
        if (rated) Prefs.SetInt(Rate.AlreadyRatedKey, 1);
        // Three days are 3 x 86400 = 259200 seconds. The limit is inclusive: exactly that many is
        // due, 259199 is not.
        w.Clock.Advance(TimeSpan.FromSeconds(secondsLater));
        // The counter is static and carries over between tests, so only its growth is compared.
        int count = Rate.RATE_SHOW_COUNT;
        Assert.Equal(due, w.Rate.CheckForRating());
        // A null expectation means the stored text must be untouched, so the check falls back to
        // what the row saved.
        Assert.Equal(savedAfter ?? saved, Prefs.GetString(Rate.DailyRateTimeKey));
        // A check counts whether or not the prompt turned out to be due.
        Assert.Equal(count + 1, Rate.RATE_SHOW_COUNT);
        Assert.True(w.W.Log.Has(LogType.Info, "Rate count : " + Rate.RATE_SHOW_COUNT));
    }

    [Fact]
    public void TheRateButtonReportsNeverAsksAgainAndOpensTheStorePage()
    {
        using var w = new World((FirstRewardClosed, 1));
        w.Rate.ShowRatePopUp();
        Assert.Equal(w.Rate.m_AfterNumOfLevelShowRateUs + 1, PPController.GetItem(PPKeys.WaveCount));
        // Showing the prompt stores the current time, which restarts the three days even if the
        // player never answers.
        Assert.Equal("2024_3_7_9_5_0", Prefs.GetString(Rate.DailyRateTimeKey));
        Assert.True(w.Rate.m_Canvas!.activeSelf);
        // The canvas is active from the first moment, but isOpen turns true only once the box has
        // grown.
        Assert.False(w.Rate.isOpen);
        w.W.Seconds(0.45f);
        Assert.True(w.Rate.isOpen);
        Assert.Equal(Vector3.One, w.Rate.m_PopUpBox!.localScale);
        Assert.Equal(1f, w.Rate.m_Panel!.color.a, 3);

        w.W.Tap(w.Rate.m_RateButton!);
        Assert.Equal(["market://details?id=com.kestrune.game"], w.Opener.Opened);
        Assert.Equal([("show_reason", "daily_rate"), ("rate_result", "5")], w.Analytics.Last("rate_us"));
        Assert.Equal(1, Prefs.GetInt(Rate.AlreadyRatedKey));
        w.W.Seconds(0.45f);
        Assert.False(w.Rate.m_Canvas.activeSelf);
        Assert.False(w.Rate.isOpen);
        // The screen coordinator heard the close.
        Assert.True(w.W.Log.Has(LogType.Info, " On Rate closed  "));

        w.Clock.Advance(TimeSpan.FromDays(30));
        // Thirty days would be enough for the three-day rule, so only the already-rated flag can
        // hold the prompt back.
        Assert.False(w.Rate.CheckForRating());
    }

    [Theory]
    [InlineData("Later", 1)]
    [InlineData("Close", 0)]
    public void CancelAndCloseReportAndLeaveTheScheduleRunning(string button, int result)
    {
        using var w = new World((FirstRewardClosed, 1));
        w.Rate.ShowRatePopUp();
        w.W.Seconds(0.45f);
        w.W.Tap(button == "Later" ? w.Rate.m_CancleButton! : w.Rate.m_CloseButton!);
        Assert.Equal([("show_reason", "daily_rate"), ("rate_result", result.ToString(System.Globalization.CultureInfo.InvariantCulture))], w.Analytics.Last("rate_us"));
        Assert.Empty(w.Opener.Opened);
        // The flag stays at 0, which is what lets the prompt return, unlike after the rate button.
        Assert.Equal(0, Prefs.GetInt(Rate.AlreadyRatedKey));
        w.W.Seconds(0.45f);
        Assert.False(w.Rate.m_Canvas!.activeSelf);

        // The next one is due three days after this one.
        w.Clock.Advance(TimeSpan.FromDays(3) - TimeSpan.FromSeconds(1));
        Assert.False(w.Rate.CheckForRating());
        // This last second completes exactly three days since the prompt was shown.
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(w.Rate.CheckForRating());
    }

    [Fact]
    public void AWaveCountdownOpensThePromptWhenItIsDueAndABadSavedTimeBreaksNothing()
    {
        using var w = new World((FirstRewardClosed, 1));
        // The text has two numbers instead of six, so it counts as no time: the first countdown
        // stores the present and opens nothing.
        Prefs.SetString(Rate.DailyRateTimeKey, "9_9");
        EventsController.RaiseWaveTimerStartEvent();
        Assert.False(w.Rate.m_Canvas!.activeSelf);
        Assert.Equal(1, PPController.GetItem(PPKeys.WaveCount));

        // Later countdowns still count, and three days on the prompt opens.
        w.Clock.Advance(TimeSpan.FromDays(3));
        EventsController.RaiseWaveTimerStartEvent();
        Assert.True(w.Rate.m_Canvas.activeSelf);
        // Opening the prompt sets the wave count to this value; the countdowns alone would have
        // brought it only to 2.
        Assert.Equal(w.Rate.m_AfterNumOfLevelShowRateUs + 1, PPController.GetItem(PPKeys.WaveCount));
        Assert.False(w.W.Log.Has(LogType.Error, ""));
    }
}
