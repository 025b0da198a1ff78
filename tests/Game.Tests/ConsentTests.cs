/*
 * Plays the privacy prompt against a scripted ad SDK whose start the test triggers with
 * FinishInit. Start builds a world on a given settings store and loads the game; handing the same
 * store to a second Start plays the next launch with the earlier answer kept or missing. The tests
 * then watch the prompt's canvas and popup, the consent the SDK was told, and the saved value.
 * Prompt goes through the static service instance, so worlds that share a store run one after the
 * other.
 */
using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The privacy consent: asked once the ad SDK has started, at every start until accepted, never after.</summary>
public class ConsentTests
{
    /// <summary>
    /// The store belongs to the caller and outlives the world, which is what carries an answer into
    /// the next start. The skin is saved before LoadGame so that the scene finds it there.
    /// </summary>
    static GameWorld Start(SettingsStore store, ScriptedAdMediation sdk, UrlOpenerRecorder? opener = null)
    {
        var w = new GameWorld(store: store, ads: sdk, opener: opener, firstRun: true);
        Prefs.SetInt(SaveKeys.HeroSkin, 0);
        return w.LoadGame();
    }

    /// <summary>
    /// Looked up anew at each use, so after a second Start it refers to the prompt of the current
    /// service and not to the first world's.
    /// </summary>
    static PrivacyPolicyUI Prompt => GDPRService.Instance!.privacyPolicyUI!;

    [Fact]
    public void ThePromptSlidesInOnceTheAdSdkHasStartedAndAcceptingIsToldAndSaved()
    {
        var store = SettingsStore.InMemory();
        var sdk = new ScriptedAdMediation();
        var opener = new UrlOpenerRecorder();
        using (var w = Start(store, sdk, opener))
        {
            // A full second without FinishInit shows that the prompt waits for the SDK and not for
            // time to pass.
            w.Seconds(1f);
            Assert.False(Prompt.canvas!.activeSelf);
            Assert.False(GDPRService.Instance!.IsShown());

            sdk.FinishInit();
            w.Frames(1);
            Assert.True(GDPRService.Instance.IsShown());
            Assert.True(Prompt.canvas.activeSelf);
            w.Seconds(0.65f);
            Assert.Equal(0f, Prompt.privacyPolicyPopup!.anchoredPosition.X, 2);
            Assert.Equal(PrivacyPolicyUI.BackdropAlpha, Prompt.panel!.color.a, 3);

            // Both links open the policy's page; the prompt stays.
            w.Tap(Screens.ButtonNamed("PrivacyPolicy"));
            w.Tap(Screens.ButtonNamed("TermsOfService"));
            Assert.Equal(["https://kestrune.example/privacy", "https://kestrune.example/privacy"], opener.Opened);
            Assert.True(Prompt.canvas.activeSelf);
            // Null means the SDK has been told nothing: opening the links counts neither as
            // consent nor as refusal.
            Assert.Null(sdk.Consent);

            w.Tap(Screens.ButtonNamed("Accept"));
            Assert.True(sdk.Consent);
            // The answer is saved as soon as the tap is handled, while the canvas gets another
            // 0.45 s to go away.
            Assert.Equal(1, Prefs.GetInt(GDPRService.PRIVACY_POLICY));
            w.Seconds(0.45f);
            Assert.False(Prompt.canvas.activeSelf);
            Assert.False(w.Log.Has(LogType.Error, ""));
        }

        // The next start asks nothing, and the SDK is not told again.
        var next = new ScriptedAdMediation();
        using (var w = Start(store, next))
        {
            next.FinishInit();
            w.Seconds(1f);
            Assert.False(Prompt.canvas!.activeSelf);
            Assert.False(GDPRService.Instance!.IsShown());
            Assert.Null(next.Consent);
        }
    }

    [Fact]
    public void WithoutAcceptingThePromptComesBackAtTheNextStart()
    {
        var store = SettingsStore.InMemory();
        var sdk = new ScriptedAdMediation();
        using (var w = Start(store, sdk))
        {
            sdk.FinishInit();
            w.Seconds(0.7f);
            Assert.True(Prompt.canvas!.activeSelf);
            // Told twice that it started, the SDK gets the prompt twice: it slides in again.
            Prompt.privacyPolicyPopup!.anchoredPosition = new Vector2(800f, 0f);
            // The popup already rested at 0, so it was pushed out to 800 first; only a fresh slide
            // can bring it back.
            sdk.FinishInit();
            w.Frames(1);
            w.Seconds(0.65f);
            Assert.Equal(0f, Prompt.privacyPolicyPopup.anchoredPosition.X, 2);
        }
        // Same store, with no acceptance in it, but a new SDK that has not started yet: the prompt
        // is hidden until that one reports in.
        var again = new ScriptedAdMediation();
        using (var w = Start(store, again))
        {
            w.Seconds(0.5f);
            Assert.False(Prompt.canvas!.activeSelf);
            again.FinishInit();
            w.Frames(1);
            Assert.True(Prompt.canvas.activeSelf);
        }
    }

    [Fact]
    public void ARestartInTheSameRunAsksNothingNewAndKeepsOneService()
    {
        var sdk = new ScriptedAdMediation();
        // FinishInit is not called here, so the prompt has to stay hidden through the respawn as
        // well.
        using var w = Start(SettingsStore.InMemory(), sdk);
        var service = GDPRService.Instance;
        w.Find<UIManager>().Respawn();
        w.Frames(2);
        // The service must survive as the same object, and the count of one catches a second copy
        // brought in by the respawn.
        Assert.Same(service, GDPRService.Instance);
        Assert.Single(EngineObject.FindObjectsOfType<GDPRService>());
        Assert.False(Prompt.canvas!.activeSelf);
    }
}
