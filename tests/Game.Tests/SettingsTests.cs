/*
 * Loads the real game scene and works its settings through taps on buttons found by name, then
 * checks the saved value, the button's picture and the part of the game that should obey. A saved
 * 0 means on and 1 means off. The panel must be opened and given time to fade in before its
 * switches take a press, which OpenPanel does. Later tests build switches by hand to cover unusual
 * bindings, and drive the separate settings popup.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>The settings in the real game scene: the four switches, what obeys them, the panel and the popup.</summary>
public class SettingsTests
{
    static readonly string[] Keys = [SaveKeys.IsSound, SaveKeys.IsMusic, SaveKeys.IsHaptic, SaveKeys.IsZoomed];

    static Button Named(string name) => Screens.ButtonNamed(name);

    /// <summary>
    /// Reads the sprite at the moment of the call, so it has to be called again after each press.
    /// </summary>
    static Sprite? Picture(string name) => Named(name).GetComponent<Image>()!.sprite;

    /// <summary>
    /// The wait outlasts the opening animation; at 0.35 s the panel is fully opaque and its
    /// switches can be tapped.
    /// </summary>
    static void OpenPanel(GameWorld w)
    {
        w.Tap(Named("SettingsButton"));
        w.Seconds(0.35f);
    }

    [Fact]
    public void OnAFreshInstallEverySwitchIsOnAndWritesItsZero()
    {
        using var w = new GameWorld().LoadGame();
        // HasKey matters here: GetInt also gives 0 for a missing key, so the value alone would not
        // prove that it was written.
        foreach (var k in Keys) Assert.True(Prefs.HasKey(k) && Prefs.GetInt(k) == 0, k);
        Assert.Same(GameIcons.SoundOn, Picture("Sound"));
        Assert.Same(GameIcons.MusicOn, Picture("Music"));
        Assert.Same(GameIcons.VibrationOn, Picture("Vibration"));
        Assert.Same(GameIcons.HighViewOn, Picture("HighView"));
        Assert.False(w.Find<FollowTarget>().tpCamera);
        Assert.True(AudioManager.Instance!.bgMusic!.isPlaying);
    }

    // The switch, its key, and a check that its part of the game obeys it (true: on).
    public static TheoryData<string, string, Func<GameWorld, bool>> Switches => new()
    {
        { "Sound", SaveKeys.IsSound, w => { var coin = AudioManager.Instance!.coinCollect!; coin.Stop(); AudioManager.Instance.PlayGetCoinAudio(); w.Frames(1); return coin.isPlaying; } },
        { "Music", SaveKeys.IsMusic, w => AudioManager.Instance!.bgMusic!.isPlaying },
        { "Vibration", SaveKeys.IsHaptic, w => { int n = w.Haptics.Calls.Count; EventsController.RaiseWaveTimerStartEvent(); return w.Haptics.Calls.Count > n; } },
        { "HighView", SaveKeys.IsZoomed, w => { w.Seconds(0.35f); return Vector3.Distance(w.Find<FollowTarget>().mainCamera!.transform.localPosition, HeroContent.NormalViewPosition) < 1e-3f; } },
    };

    /// <summary>
    /// Goes on, off and on again, so that a switch which only works in one direction fails. The
    /// obeysOn check acts on the world and may let time pass, so it runs after the saved value and
    /// the picture have been checked.
    /// </summary>
    [Theory]
    [MemberData(nameof(Switches))]
    public void EachSwitchSavesItsKeyAtOnceAndWhatItSwitchesObeys(string name, string key, Func<GameWorld, bool> obeysOn)
    {
        using var w = new GameWorld().LoadGame();
        OpenPanel(w);
        Assert.True(obeysOn(w));

        w.Tap(Named(name));
        Assert.Equal(1, Prefs.GetInt(key));
        // The name of the sprite tells the state, which lets one test serve all four switches with
        // their different pictures.
        Assert.Contains("Off", Picture(name)!.name, StringComparison.Ordinal);
        Assert.False(obeysOn(w));

        w.Tap(Named(name));
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.Contains("On", Picture(name)!.name, StringComparison.Ordinal);
        Assert.True(obeysOn(w));
    }

    [Fact]
    public void TheViewSwitchMovesTheCameraBehindTheHeroAndTheNextStartKeepsIt()
    {
        // Both worlds share this store, which is how the second start sees what the first one
        // saved.
        var store = SettingsStore.InMemory();
        using (var w = new GameWorld(store: store).LoadGame())
        {
            OpenPanel(w);
            w.Tap(Named("HighView"));
            var cam = w.Find<FollowTarget>().mainCamera!.transform;
            // Less than half of the waiting time: the camera must be seen between its two heights,
            // which proves that it glides and does not jump.
            w.Seconds(0.15f);
            var halfway = cam.localPosition;
            Assert.True(halfway.Y < HeroContent.NormalViewPosition.Y && halfway.Y > HeroContent.ThirdPersonPosition.Y);
            w.Seconds(0.2f);
            Assert.True(Vector3.Distance(HeroContent.ThirdPersonPosition, cam.localPosition) < 1e-3f);
        }
        using (var w = new GameWorld(store: store).LoadGame())
        {
            w.Seconds(0.35f);
            Assert.True(w.Find<FollowTarget>().tpCamera);
            Assert.Same(GameIcons.HighViewOff, Picture("HighView"));
        }
    }

    [Fact]
    public void TheHiddenPanelTakesNoPressesAndTheButtonTurnsEachWay()
    {
        using var w = new GameWorld().LoadGame();
        var gear = Named("SettingsButton");
        var settings = w.Find<SettingsUI>();
        // Hidden at start: its switches take no press.
        Assert.Equal(0f, settings.canvasGroup!.alpha);
        w.Tap(Named("Sound"));
        Assert.Equal(0, Prefs.GetInt(SaveKeys.IsSound));

        // Euler angles come back from 0 to 360, so anything above 180 is folded to a negative
        // turn: 315 becomes -45.
        float Angle() => gear.transform.localEulerAngles.Z is var z && z > 180f ? z - 360f : gear.transform.localEulerAngles.Z;
        w.Tap(gear);
        w.Seconds(0.35f);
        Assert.Equal(1f, settings.canvasGroup.alpha, 3);
        Assert.Equal(45f, Angle(), 1);
        Assert.True(settings.on);

        // Pressed again in the middle of its turn back: it turns 45 degrees the other way from where it is.
        w.Tap(gear);
        w.Seconds(0.12f);
        float mid = Angle();
        Assert.InRange(mid, 1f, 44.9f);
        // Called directly, with no frame after mid was read, so the turn starts from exactly that
        // angle. If mid is 20, it must end at 65, not at 45.
        settings.ToggleSettings(gear);
        w.Seconds(0.35f);
        Assert.Equal(mid + 45f, Angle(), 1);
        // Three toggles in all: open, closed, open.
        Assert.True(settings.on);
        w.Tap(Named("Sound"));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.IsSound));
    }

    [Fact]
    public void ClicksSoundUnlessTheSoundIsOffAndThePrivacyButtonOpensThePolicy()
    {
        var opener = new UrlOpenerRecorder();
        using var w = new GameWorld(opener: opener).LoadGame();
        var click = AudioManager.Instance!.buttonAS!;
        w.Tap(Named("SettingsButton"));
        Assert.True(click.isPlaying);
        w.Seconds(0.35f);
        // Silences the click of the first tap, so that a later isPlaying can only come from a
        // later tap.
        click.Stop();
        w.Tap(Named("Sound"));
        // Clears whatever the tap that turned the sound off may have started; only the Music tap
        // is left to be judged.
        click.Stop();
        w.Tap(Named("Music"));
        Assert.False(click.isPlaying);

        w.Tap(Named("Privacy"));
        Assert.Equal(["https://kestrune.example/privacy"], opener.Opened);
    }

    [Fact]
    public void ASwitchBoundToNothingReadsNothingAndAKeyedViewSwitchOnlySavesIt()
    {
        using var w = new GameWorld().LoadGame();
        var canvas = w.Find<UIManager>().transform;
        var heard = new List<ToggleType>();
        Action<ToggleType> listen = heard.Add;
        // The event is static, so the handler is removed in the finally block even when an
        // assertion fails; otherwise it would stay subscribed after this test.
        EventsController.OnToggleButtonPressed += listen;
        try
        {
            // Builds a switch on an inactive object and activates it last, so that its button,
            // pictures and key are all in place when it is enabled.
            T Make<T>(Action<T> set) where T : SettingsToggle, new()
            {
                var rect = UIElements.Element("Switch", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f));
                rect.gameObject.SetActive(false);
                UIElements.Picture(rect, null, Color.White, true);
                var t = rect.gameObject.AddComponent<T>();
                t.button = rect.gameObject.AddComponent<Button>();
                t.toggleOn = GameIcons.SoundOn;
                t.toggleOff = GameIcons.SoundOff;
                set(t);
                rect.gameObject.SetActive(true);
                return t;
            }

            // Leaves toggleType at its default: the switch comes up off, with 1 under the None key
            // and the off picture.
            var none = Make<UIToggleButtonView>(_ => { });
            Assert.False(none.state);
            Assert.Equal(1, Prefs.GetInt(SaveKeys.None));
            Assert.Same(GameIcons.SoundOff, none.button!.GetComponent<Image>()!.sprite);

            var keyed = Make<ToggleButton>(t => t.toggleType = ToggleType.IsZoomed);
            // Enabling the switch already raises the event once; the click below raises it a
            // second time.
            Assert.Equal([ToggleType.IsZoomed], heard);
            keyed.button!.onClick.Invoke();
            Assert.Equal(1, Prefs.GetInt(SaveKeys.IsZoomed));
            Assert.Equal([ToggleType.IsZoomed, ToggleType.IsZoomed], heard);
            // The view follows at the next start, not now.
            w.Seconds(0.4f);
            Assert.False(w.Find<FollowTarget>().tpCamera);

            // Switched off, it lets go of its button.
            keyed.enabled = false;
            // A switch still listening would flip the saved 1 back to 0, so an unchanged 1 shows
            // that it has let go.
            keyed.button.onClick.Invoke();
            Assert.Equal(1, Prefs.GetInt(SaveKeys.IsZoomed));
        }
        finally
        {
            EventsController.OnToggleButtonPressed -= listen;
        }
    }

    [Fact]
    public void TheSettingsPopupGrowsInLocksTheRestingStickAndShrinksAway()
    {
        using var w = new GameWorld().LoadGame();
        var ui = w.Find<UIManager>();
        var popup = SettingsContent.Popup(ui);
        w.Frames(1);
        // Child 1 is the part that grows and shrinks; child 0 is switched off as well once the
        // popup has closed.
        var panel = popup.transform.GetChild(1);
        popup.Open();
        Assert.False(ui.joystick!.enabled);
        Assert.False(w.Find<FollowTarget>().isZooming);
        w.Seconds(0.35f);
        Assert.Equal(Vector3.One, panel.localScale);
        // Searched within the popup because the settings panel has a button of the same name.
        var vibration = popup.GetComponentsInChildren<Button>().Single(b => b.name == "Vibration");
        w.Tap(vibration);
        Assert.Equal(1, Prefs.GetInt(SaveKeys.IsHaptic));

        w.Tap(popup.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
        w.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, panel.localScale);
        Assert.False(panel.gameObject.activeSelf);
        Assert.False(popup.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(ui.joystick.enabled);
    }
}
