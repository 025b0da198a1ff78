using System.Globalization;
using Kestrune;
using Kestrune.Engine;

namespace Service;

/// <summary>
/// The rating prompt: asks the player to rate the game in the store once after the first coin reward and
/// then at most every three days, until the rate button is pressed. Its canvas, kept with the services, is
/// inactive while it is hidden.
/// </summary>
public class Rate : Behaviour
{
    public const string DailyRateTimeKey = SaveKeys.DailyRateTime;
    public const string AlreadyRatedKey = SaveKeys.AlreadyRated;
    public const string LevelReason = "5th_level_finished";
    public const string DailyReason = "daily_rate";

    /// <summary>Seconds that must pass between two prompts.</summary>
    public const double ShowEverySeconds = 259200;

    public const float StepTime = 0.2f;

    static readonly RuntimeEvent<Action> onRatePopupCloseEvent = new("Rate.OnRatePopupCloseEvent");

    /// <summary>The prompt has finished closing.</summary>
    public static event Action? OnRatePopupCloseEvent
    {
        add => onRatePopupCloseEvent.Add(value);
        remove => onRatePopupCloseEvent.Remove(value);
    }

    static readonly RuntimeLocal<int> rateShowCount = new();

    /// <summary>How often the rule was asked in this run of the game.</summary>
    public static int RATE_SHOW_COUNT
    {
        get => rateShowCount.Value;
        set => rateShowCount.Value = value;
    }

    public GameObject? m_Canvas;

    /// <summary>The dimming backdrop.</summary>
    public Image? m_Panel;

    public RectTransform? m_PopUpBox;
    public Button? m_RateButton;
    public Button? m_CancleButton;
    public Button? m_CloseButton;

    /// <summary>Stored, plus one, as the wave count when the prompt opens.</summary>
    public int m_AfterNumOfLevelShowRateUs = 5;

    /// <summary>Reports the prompt as the one after the fifth level rather than the daily one.</summary>
    public bool isLevelRateShowing;

    [RuntimeState] public bool isOpen;

    Tween? motion;

    string Reason => isLevelRateShowing ? LevelReason : DailyReason;

    protected override void Awake()
    {
        m_RateButton?.onClick.AddListener(DoRate);
        m_CancleButton?.onClick.AddListener(() => DoClose(1));
        m_CloseButton?.onClick.AddListener(() => DoClose(0));
    }

    /// <summary>False until the first coin reward popup has closed; afterwards the three-day rule.</summary>
    public bool CheckForRating() => PPController.GetItem(PPKeys.RateFirstTowerFall) != 0 && IsToShowDailyRating();

    /// <summary>
    /// True when three days have passed since the last prompt and the game was never rated. With no saved
    /// time, or one that cannot be read or lies in the future, the time is saved now and the answer is false.
    /// </summary>
    public bool IsToShowDailyRating()
    {
        RATE_SHOW_COUNT++;
        Debug.Log("Rate count : " + RATE_SHOW_COUNT.ToString(CultureInfo.InvariantCulture));
        if (Prefs.GetInt(AlreadyRatedKey) != 0) return false;
        var now = Platform.LocalNow;
        if (!TryParseTime(Prefs.GetString(DailyRateTimeKey), out var then) || then > now)
        {
            SaveTime(now);
            return false;
        }
        return (now - then).TotalSeconds >= ShowEverySeconds;
    }

    /// <summary>Opens the prompt; it tests nothing (callers ask <see cref="CheckForRating"/> first).</summary>
    public void ShowRatePopUp()
    {
        PPController.SetItem(PPKeys.WaveCount, m_AfterNumOfLevelShowRateUs + 1);
        SaveTime(Platform.LocalNow);
        Opening();
    }

    /// <summary>The rate button: reported, never asked again, and the store page opens.</summary>
    public void DoRate()
    {
        GameService.Instance?.Analytics?.RateUs(Reason, 5);
        Prefs.SetInt(AlreadyRatedKey, 1);
        Closing();
        WebLinks.Open(ServiceSettings.Load()?.StoreLink);
    }

    /// <summary>Cancel (1) or close (0): reported; the prompt comes back three days later.</summary>
    public void DoClose(int result)
    {
        GameService.Instance?.Analytics?.RateUs(Reason, result);
        Closing();
    }

    /// <summary>"2024_3_7_9_5_0" for 9:05:00 on 7 March 2024.</summary>
    public static string FormatTime(DateTime t)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('_', t.Year.ToString(c), t.Month.ToString(c), t.Day.ToString(c), t.Hour.ToString(c), t.Minute.ToString(c), t.Second.ToString(c));
    }

    /// <summary>Reads six whole numbers joined by "_" as a local date and time.</summary>
    public static bool TryParseTime(string? text, out DateTime time)
    {
        time = default;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('_');
        if (parts.Length != 6) return false;
        var v = new int[6];
        for (int i = 0; i < 6; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v[i])) return false;
        }
        if (v[0] < 1 || v[0] > 9999 || v[1] < 1 || v[1] > 12 || v[2] < 1 || v[2] > DateTime.DaysInMonth(v[0], v[1])) return false;
        if (v[3] > 23 || v[4] > 59 || v[5] > 59) return false;
        time = new DateTime(v[0], v[1], v[2], v[3], v[4], v[5], DateTimeKind.Unspecified);
        return true;
    }

    static void SaveTime(DateTime now) => Prefs.SetString(DailyRateTimeKey, FormatTime(now));

    // The backdrop fades in while the box grows past its size and settles.
    void Opening()
    {
        var box = m_PopUpBox?.transform;
        motion?.Kill();
        if (box is not null)
        {
            box.TweenKill();
            box.gameObject.SetActive(true);
        }
        m_Canvas?.SetActive(true);
        if (m_Panel is not null)
        {
            Tweens.Kill(m_Panel);
            m_Panel.color = m_Panel.color.WithAlpha(0f);
            m_Panel.TweenFade(1f, StepTime);
        }
        if (box is null)
        {
            isOpen = true;
            return;
        }
        box.localScale = System.Numerics.Vector3.Zero;
        motion = Tweens.Sequence()
            .Append(box.TweenScale(1.1f, StepTime))
            .Append(box.TweenScale(1f, StepTime))
            .OnComplete(() => isOpen = true);
    }

    // The backdrop fades out while the box swells, then the box shrinks away and the canvas goes.
    void Closing()
    {
        var box = m_PopUpBox?.transform;
        motion?.Kill();
        if (m_Panel is not null)
        {
            Tweens.Kill(m_Panel);
            m_Panel.TweenFade(0f, StepTime);
        }
        if (box is null)
        {
            Closed();
            return;
        }
        box.TweenKill();
        motion = Tweens.Sequence()
            .Append(box.TweenScale(1.1f, StepTime))
            .Append(box.TweenScale(0f, StepTime))
            .OnComplete(Closed);
    }

    void Closed()
    {
        m_Canvas?.SetActive(false);
        isOpen = false;
        onRatePopupCloseEvent.Handlers?.Invoke();
    }
}
