using System.Globalization;
using Kestrune;
using Kestrune.Engine;
using VexmoorAnalytics;

namespace Service;

/// <summary>
/// The game's analytics: reports the start of a level at its first wave countdown and its end on the way
/// home (or at a restart after defeat), with the level's duration and whether the hero was revived; counts
/// levels and waves; and offers the reports of the tutorial, the skin shop and the rating prompt. Every
/// event leaves through <see cref="AnalyticsManager.CustomEvent"/> and is flushed at once.
/// </summary>
public class Analytics : Behaviour
{
    /// <summary>Step names by tutorial state; state 0 has none and is never sent.</summary>
    public static readonly string[] TutorialSteps =
    [
        "",
        "build_townhall",
        "build_mine",
        "build_market",
        "build_blacksmith",
        "collect_mine_rock",
        "get_market_gold",
        "upgrade_at_blacksmith",
        "build_hospital",
        "build_first_barrack",
    ];

    /// <summary>Seconds after coming home before the won level is reported.</summary>
    public const float FinishDelay = 0.5f;

    public const string LevelCountKey = SaveKeys.LevelCount;
    public const string PlayedKey = SaveKeys.PlayedAtLeastOneGame;

    /// <summary>The level last reported as started in this scene; -1 after a scene load and after coming home.</summary>
    [RuntimeState] public int lastLEvelStartIndex = -1;

    [RuntimeState] public bool playerRevived;

    /// <summary>Seconds since the scene was loaded when the level started.</summary>
    [RuntimeState] public float levelStartTime;

    [RuntimeState] public bool technicalSent;

    Action? waveTimerStart, reachHome, revive, finishWon;
    Action<Scene>? sceneLoaded;

    public static string LevelName(int level) => "Level : " + level.ToString(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        EventsController.OnWaveTimerStartEvent += waveTimerStart ??= OnWaveTimerStart;
        EventsController.OnReachHomeEvent += reachHome ??= OnReachHome;
        EventsController.OnPlayerReviveEvent += revive ??= OnPlayerRevive;
        SceneManager.sceneLoaded += sceneLoaded ??= OnSceneLoaded;
        if (technicalSent) return;
        technicalSent = true;
        Send("technical", new AnalyticsParams { { "step_name", ServiceSettings.Load()?.TechnicalStepName ?? "" } });
    }

    protected override void OnDisable()
    {
        EventsController.OnWaveTimerStartEvent -= waveTimerStart;
        EventsController.OnReachHomeEvent -= reachHome;
        EventsController.OnPlayerReviveEvent -= revive;
        SceneManager.sceneLoaded -= sceneLoaded;
    }

    /// <summary>Whole seconds since the level started, truncated.</summary>
    public int GetLevelDuration() => (int)(Time.timeSinceLevelLoad - levelStartTime);

    public void LevelFinish(bool win, int levelNumber, string levelName, int time, bool wasRevived)
    {
        int count = Prefs.GetInt(LevelCountKey);
        Send("level_finish", new AnalyticsParams
        {
            { "level_number", levelNumber },
            { "level_name", levelName },
            { "level_count", count },
            { "result", win ? "win" : "lose" },
            { "time", time },
            { "continue", wasRevived ? 1 : 0 },
        });
        Debug.Log(LevelLine("level_finish", levelNumber, levelName, count) + " result " + (win ? "True" : "False") + " time " + time.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A skin unlocked by a video; the first skin ("skin_0") is never reported.</summary>
    public void SkinUnlock(string id, string unlockType)
    {
        if (id == "skin_0") return;
        Send("skin_unlock", new AnalyticsParams
        {
            { "skin_type", "unit" },
            { "skin_name", id },
            { "skin_rarity", "common" },
            { "unlock_type", unlockType },
        });
        Debug.Log("analytics_service: skin_unlock " + id);
    }

    /// <summary>A button of the rating prompt: 5 rate, 1 cancel, 0 close.</summary>
    public void RateUs(string reason, int result)
    {
        Send("rate_us", new AnalyticsParams { { "show_reason", reason }, { "rate_result", result } });
        Debug.Log("analytics_service: rate_us show_reason " + reason + " rate_result " + result.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A tutorial state was reached; states without a step name (0, or out of range) send nothing.</summary>
    public void Tutorial(int state)
    {
        if ((uint)state >= (uint)TutorialSteps.Length || TutorialSteps[state].Length == 0) return;
        string step = TutorialSteps[state];
        Send("tutorial", new AnalyticsParams { { "step", step } });
        Debug.Log("analytics_service: tutorial  step " + step);
    }

    void LevelStart(int levelNumber, string levelName)
    {
        PrefsX.SetBool(PlayedKey, true);
        int count = PPController.Sum(Prefs.GetInt(LevelCountKey), 1);
        Prefs.SetInt(LevelCountKey, count);
        Send("level_start", new AnalyticsParams
        {
            { "level_number", levelNumber },
            { "level_name", levelName },
            { "level_count", count },
        });
        Debug.Log(LevelLine("level_start", levelNumber, levelName, count));
    }

    static string LevelLine(string eventName, int number, string name, int count) =>
        "analytics_service: " + eventName + ": level_number " + number.ToString(CultureInfo.InvariantCulture) + " levelName: " + name
        + " count " + count.ToString(CultureInfo.InvariantCulture) + " level_random: False";

    void OnWaveTimerStart()
    {
        int n = PPController.GetItem(PPKeys.LevelNo);
        if (n != lastLEvelStartIndex)
        {
            levelStartTime = Time.timeSinceLevelLoad;
            LevelStart(n, LevelName(n));
        }
        lastLEvelStartIndex = n;
        PPController.AddItem(PPKeys.WaveCount, 1);
        var rate = GameService.Instance?.Rate;
        if (rate is not null && rate.CheckForRating()) rate.ShowRatePopUp();
    }

    void OnReachHome()
    {
        lastLEvelStartIndex = -1;
        Helper.Wait(this, FinishDelay, finishWon ??= FinishWonLevel);
    }

    // The way home has already raised the level number: the level won is the one before.
    void FinishWonLevel()
    {
        int n = PPController.GetItem(PPKeys.LevelNo) - 1;
        LevelFinish(true, n, LevelName(n), GetLevelDuration(), playerRevived);
        playerRevived = false;
    }

    void OnPlayerRevive() => playerRevived = true;

    void OnSceneLoaded(Scene scene)
    {
        playerRevived = false;
        lastLEvelStartIndex = -1;
    }

    static void Send(string eventName, AnalyticsParams parameters) => AnalyticsManager.CustomEvent(eventName, parameters, true);
}
