using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The mount ride popup, the ride timer on the screen and the keeper of the mounts' supply. A waiting
/// mount opens it when the hero walks up; a rewarded video puts him on the mount for a 120 s ride, shown
/// as a draining ring with the mount's icon, and another video on the ring's button fills it again.
/// Whenever a ride ends a fresh mount of that kind stands at its spawn point.
/// </summary>
public class MountDinoUI : IPopup
{
    /// <summary>Seconds of one ride.</summary>
    public const float Duration = 120f;

    /// <summary>Seconds the ring takes to show and hide, and before it starts to drain.</summary>
    public const float FadeTime = 0.3f;

    public const string VideoPlacement = "mount_video";
    public const string RenewPlacement = "mount_video_renew";

    /// <summary>The video button; its variant 0 mounts.</summary>
    public UpgradeAd? upgradeAd;

    /// <summary>The ring that drains over a ride; its first child holds one icon per mount kind.</summary>
    public Image? dinoTimer;

    /// <summary>The picture of the mount on offer.</summary>
    public Image? dinoIcon;

    /// <summary>The mounts' pictures, by <see cref="MountAI.dinoIconIndex"/>.</summary>
    public Sprite[] dinoSprite = [];

    /// <summary>One template per mount kind, by <see cref="MountAI.dinoIconIndex"/>.</summary>
    public GameObject[] mountTemplates = [];

    /// <summary>Where a fresh mount of each kind stands, by <see cref="MountAI.dinoIconIndex"/>.</summary>
    public Transform[] spawnPoint = [];

    /// <summary>The mount on offer or ridden; set by the mount when the hero walks up.</summary>
    [RuntimeState] public MountAI? mountAI;

    /// <summary>The group around the ring: it shows and hides the ring and its renew button.</summary>
    [RuntimeState] public CanvasGroup? dinoCanvasGroup;

    Action<MountAI>? onEndMount;
    Action? timeUp;

    protected override void Awake()
    {
        base.Awake();
        upgradeAd?.AddButtonListener(VideoPlacement);
        dinoCanvasGroup = dinoTimer?.transform.parent?.GetComponent<CanvasGroup>();
        if (dinoCanvasGroup is not null)
        {
            dinoCanvasGroup.interactable = false;
            dinoCanvasGroup.alpha = 0f;
        }
        onEndMount = MountEnded;
        timeUp = TimeUp;
    }

    protected override void OnEnable() => EventsController.OnEndMountEvent += onEndMount;

    protected override void OnDisable() => EventsController.OnEndMountEvent -= onEndMount;

    /// <summary>The ride timer is running.</summary>
    public bool TimerRunning => dinoTimer is not null && Tweens.IsTweening(dinoTimer);

    public override void OnPopupOpen()
    {
        if (dinoIcon is null || mountAI is null) return;
        if (TryKind(mountAI.dinoIconIndex, dinoSprite.Length)) dinoIcon.sprite = dinoSprite[mountAI.dinoIconIndex];
    }

    /// <summary>After the video: 0 mounts the offered mount and starts the ride, 1 fills the ride's timer again.</summary>
    public override void DoUpgrade(int index)
    {
        var mount = mountAI;
        if (mount is null) return;
        if (index == 0)
        {
            mount.MountDino();
            // The hero walked off while the video played, or the mount fell: no ride, nothing to time.
            if (!mount.IsRidden)
            {
                ClosePopup();
                return;
            }
        }
        // A renewal counts only while a ride lasts.
        else if (!mount.IsRidden) return;
        StartTimer(mount.dinoIconIndex);
        ClosePopup();
    }

    void StartTimer(int kind)
    {
        if (dinoTimer is null) return;
        var icons = dinoTimer.transform.childCount > 0 ? dinoTimer.transform.GetChild(0) : null;
        Tweens.Kill(dinoTimer);
        if (icons is not null)
        {
            for (int i = 0; i < icons.childCount; i++) icons.GetChild(i).gameObject.SetActive(false);
            if (TryKind(kind, icons.childCount)) icons.GetChild(kind).gameObject.SetActive(true);
        }
        if (dinoCanvasGroup is not null)
        {
            Tweens.Kill(dinoCanvasGroup);
            dinoCanvasGroup.TweenFade(1f, FadeTime);
            dinoCanvasGroup.interactable = true;
        }
        dinoTimer.fillAmount = 1f;
        dinoTimer.TweenFillAmount(0f, Duration).SetDelay(FadeTime).OnComplete(timeUp!);
    }

    // The ride is over: the mount is freed and the ring fades away.
    void TimeUp()
    {
        mountAI?.FreeDino();
        HideTimer();
    }

    /// <summary>The renew button: another video fills the ride's timer again.</summary>
    public void AddTime() => UpgradeWithVideo(1, RenewPlacement);

    public void OnNoThanksPressed() => ClosePopup();

    /// <summary>Stops and hides the ride timer without freeing the mount (it fell).</summary>
    public void DisableTimer()
    {
        if (dinoTimer is not null) Tweens.Kill(dinoTimer);
        HideTimer();
    }

    void HideTimer()
    {
        if (dinoCanvasGroup is null) return;
        dinoCanvasGroup.interactable = false;
        Tweens.Kill(dinoCanvasGroup);
        dinoCanvasGroup.TweenFade(0f, FadeTime);
    }

    /// <summary>Every ended ride brings a fresh mount of its kind to that kind's spawn point.</summary>
    void MountEnded(MountAI mount)
    {
        if (mount is null) return;
        int i = mount.dinoIconIndex;
        if (!TryKind(i, Math.Min(mountTemplates.Length, spawnPoint.Length)) || mountTemplates[i] is null || spawnPoint[i] is null) return;
        var at = spawnPoint[i];
        Instantiate(mountTemplates[i], at.position, at.rotation);
    }

    bool TryKind(int index, int count)
    {
        if ((uint)index < (uint)count) return true;
        Debug.LogError("The mount kind " + index + " has no entry in the ride popup (it knows " + count + ").", this);
        return false;
    }
}
