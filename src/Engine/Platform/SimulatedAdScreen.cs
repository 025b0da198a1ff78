/*
 * Builds the video overlay once in code and afterwards just shows, refreshes and hides it. Create
 * ties it to a SimulatedAdMediation, which owns the time: Update ticks that object every frame,
 * overlay up or not, and Refresh turns its SecondsLeft into the bar, the stripe and the countdown.
 * Open starts a run and Close hides it. The close button hides nothing itself but calls the
 * mediation's Close.
 */
using System.Globalization;
using System.Numerics;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Engine;

/// <summary>
/// The full-window overlay of the simulated ad SDK, kept across scene loads: a moving "video" panel, a
/// countdown to the reward and a close button, over a dark cover that takes every press. Its frame update
/// also drives the simulation's timers, on real time.
/// </summary>
public sealed class SimulatedAdScreen : Behaviour
{
    /// <summary>Above every canvas of the game.</summary>
    public const int SortingOrder = 1000;

    const float ScreenWidth = 960f;
    const float ScreenHeight = 540f;
    const float StripeWidth = 180f;

    SimulatedAdMediation? sim;
    /// <summary>
    /// A separate object from the root that carries this behaviour, so hiding it leaves Update
    /// running and the mediation ticking.
    /// </summary>
    GameObject? overlay;
    RectTransform? stripe;
    Image? progress;
    Text? countdown;
    /// <summary>
    /// Divisor of the progress sum: 0 until the first Open, which sets it before its Refresh.
    /// </summary>
    float length;
    /// <summary>
    /// The whole second last written to the countdown; -1 means none yet in this run.
    /// </summary>
    int shownSeconds = -1;

    /// <summary>The countdown's text, e.g. "Reward in 3 s".</summary>
    public string CountdownText => countdown?.text ?? "";

    /// <summary>The overlay is up.</summary>
    public bool IsOpen => overlay is not null && overlay.activeSelf;

    /// <summary>The close button (tests press it through the pointer).</summary>
    public Button? CloseButton { get; private set; }

    internal static SimulatedAdScreen Create(SimulatedAdMediation sim)
    {
        var root = new GameObject("SimulatedAdVideo");
        DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        root.AddComponent<CanvasScaler>();
        var screen = root.AddComponent<SimulatedAdScreen>();
        screen.sim = sim;
        screen.Build(canvas);
        return screen;
    }

    void Build(Canvas canvas)
    {
        var cover = Filling("Overlay", canvas);
        overlay = cover.gameObject;
        Picture(cover, Sprites.Square, new Color(0.02f, 0.02f, 0.04f, 0.96f), blocksPointer: true);

        var title = Element("Title", cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 470f), new Vector2(ScreenWidth, 90f));
        Label(title, "Rewarded video", 64f, Color.White);

        var video = Element("Video", cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 130f), new Vector2(ScreenWidth, ScreenHeight));
        Picture(video, Sprites.RoundedRectSmall, new Color(0.12f, 0.2f, 0.36f, 1f), blocksPointer: false);
        // Anchor and pivot sit on the panel's left edge, so Refresh can set x as a plain distance
        // from it. The height counts from the stretched anchors: 540 - 40 = 500.
        stripe = Element("Stripe", video, new Vector2(0f, 0f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(StripeWidth, -40f), new Vector2(0f, 0.5f));
        Picture(stripe, Sprites.RoundedRectSmall, new Color(0.4f, 0.62f, 0.95f, 0.35f), blocksPointer: false);
        var play = Element("Play", video, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        Picture(play, Sprites.Circle, new Color(1f, 1f, 1f, 0.2f), blocksPointer: false).preserveAspect = true;
        Icon(Element("Arrow", play, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(10f, 0f), new Vector2(150f, 150f)), Sprites.Play);

        var bar = Element("Progress", cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -190f), new Vector2(ScreenWidth, 28f));
        Picture(bar, Sprites.RoundedRectSmall, new Color(1f, 1f, 1f, 0.18f), blocksPointer: false);
        progress = Picture(Filling("Fill", bar), Sprites.RoundedRectSmall, new Color(1f, 0.78f, 0.25f, 1f), blocksPointer: false);
        progress.type = ImageType.Filled;
        progress.fillMethod = FillMethod.Horizontal;
        progress.fillAmount = 0f;

        countdown = Label(Element("Countdown", cover, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -290f), new Vector2(ScreenWidth, 100f)), "", 72f, Color.Rgb(255, 214, 110));

        var note = Element("Note", cover, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(ScreenWidth, 80f));
        Label(note, "A simulated video: nothing is downloaded or sent.", 40f, new Color(1f, 1f, 1f, 0.6f));

        var close = Element("Close", cover, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40f, -60f), new Vector2(280f, 120f), new Vector2(1f, 1f));
        CloseButton = Button(close, new Color(0.35f, 0.35f, 0.4f, 0.95f), "Close", 56f);
        CloseButton.onClick.AddListener(() => sim?.Close());

        // Starts hidden, so Update skips Refresh until a length has been set.
        overlay.SetActive(false);
    }

    /// <summary>
    /// Refreshes at once so the first frame shows no values of the last run; the mediation's
    /// SecondsLeft must therefore already be that of the new run.
    /// </summary>
    internal void Open(float seconds)
    {
        // The floor keeps Refresh from dividing by zero when a video of zero or negative length is
        // asked for.
        length = MathF.Max(0.01f, seconds);
        // Without this, a run starting on the number the last one ended on would skip its first
        // text update.
        shownSeconds = -1;
        if (progress is not null) progress.fillAmount = 0f;
        overlay?.SetActive(true);
        Refresh();
    }

    internal void Close() => overlay?.SetActive(false);

    protected internal override void Update()
    {
        // Ticks before drawing, so the refresh shows this frame's time; IsOpen is read afterwards,
        // so a tick that closes the overlay also skips the refresh.
        sim?.Tick();
        if (IsOpen) Refresh();
    }

    void Refresh()
    {
        if (sim is null) return;
        float left = sim.SecondsLeft;
        // With a length of 5 and 2 seconds left this is 1 - 0.4 = 0.6; the clamp holds the bar
        // full once the time has run past zero.
        float done = Mathf.Clamp01(1f - left / length);
        if (progress is not null) progress.fillAmount = done;
        // The sine is mapped from -1..1 to 0..1, so the stripe's left edge swings between 0 and
        // 960 - 180 = 780 and stays inside the panel. Unscaled time keeps it moving when game time
        // is slowed or stopped.
        if (stripe is not null) stripe.anchoredPosition = new Vector2((ScreenWidth - StripeWidth) * (0.5f + 0.5f * MathF.Sin(Time.unscaledTime * 2.4f)), 0f);
        // Rounds up, so 2.1 seconds left reads as 3 and 0 appears only when no time is left.
        int seconds = (int)MathF.Ceiling(left);
        // Leaves the text alone until the whole second changes: 4.9 and 4.2 both give 5, and the
        // string is built once.
        if (seconds == shownSeconds || countdown is null) return;
        shownSeconds = seconds;
        countdown.text = seconds > 0 ? "Reward in " + seconds.ToString(CultureInfo.InvariantCulture) + " s" : "Reward earned";
    }
}
