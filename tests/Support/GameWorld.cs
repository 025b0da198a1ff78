using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Support;

/// <summary>
/// The game's host, headless, with a quiet console, a fresh in-memory store and haptics that write
/// down what they are asked. Unless it is a first run, the player has already chosen a first skin and
/// accepted the privacy policy, so neither prompt comes up. The game's state (its event hub, its
/// singletons) is its runtime's, so each world starts from nothing and takes it all with it when disposed.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public GameHost Host { get; }
    public Runtime Rt => Host.Runtime;
    public LogCapture Log { get; }

    /// <summary>The impulses the game asked of the platform.</summary>
    public HapticsRecorder Haptics { get; } = new();

    public GameWorld(
        SettingsStore? store = null,
        int seed = 1234,
        IAdMediation? ads = null,
        IWebRequests? web = null,
        bool firstRun = false,
        IAnalyticsSdk? analytics = null,
        IUrlOpener? opener = null,
        TimeProvider? clock = null)
    {
        Debug.WriteToConsole = false;
        Log = Debug.Capture();
        var services = new PlatformServices
        {
            Haptics = Haptics,
            Ads = ads ?? SilentAdMediation.Instance,
            Web = web ?? SilentWebRequests.Instance,
            Analytics = analytics ?? SilentAnalyticsSdk.Instance,
            Opener = opener ?? SilentUrlOpener.Instance,
            Clock = clock ?? TimeProvider.System,
        };
        Host = new GameHost(new GameHostOptions { Seed = seed, Store = store, Services = services });
        if (firstRun) return;
        if (!Rt.Store.HasKey(SaveKeys.HeroSkin)) Rt.Store.SetInt(SaveKeys.HeroSkin, 0);
        if (!Rt.Store.HasKey(SaveKeys.PrivacyPolicy)) Rt.Store.SetInt(SaveKeys.PrivacyPolicy, 1);
    }

    /// <summary>A world whose scene at index 10 holds only what <paramref name="build"/> makes; it is loaded at once.</summary>
    public static GameWorld With(Action build)
    {
        var w = new GameWorld();
        w.Rt.RegisterScene(10, "Test", () => build());
        w.Rt.LoadSceneNow(10);
        return w;
    }

    /// <summary>
    /// Saves a game past the tutorial before the scene loads: every plot revealed and the last step reached,
    /// and with <paramref name="attacksBegun"/> the first barrack's attacks begun, so the fence across the
    /// way to the enemy is down.
    /// </summary>
    public GameWorld PastTheTutorial(bool attacksBegun = false)
    {
        Rt.MakeCurrent();
        Prefs.SetInt(SaveKeys.BaseCompleted, Enum.GetValues<BaseType>().Length - 1);
        Prefs.SetInt(SaveKeys.TutorialState, TutorialManager.LastState);
        if (attacksBegun) PPController.SetItem(PPKeys.AttackStart, 1);
        return this;
    }

    /// <summary>Opens the start-up scene and runs until the game scene has loaded.</summary>
    public GameWorld BootToGame()
    {
        Host.Boot();
        Seconds(LoadMainScene.FakeDelay + 0.1f);
        if (Rt.ActiveScene?.name != GameContent.GameSceneName)
            throw new InvalidOperationException("the start-up scene did not hand over to the game scene (" + (Rt.ActiveScene?.name ?? "none") + " is up)");
        return this;
    }

    /// <summary>Loads the game scene directly, as a restart does.</summary>
    public GameWorld LoadGame()
    {
        Host.LoadGame();
        return this;
    }

    public void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Rt.Step(dt);
    }

    public void Seconds(float s, float dt = 1f / 60f) => Rt.Run(s, dt);

    public T Find<T>() where T : class => EngineObject.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name + " in the scene");

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
    }
}

/// <summary>A plain component to own timed routines in tests.</summary>
public sealed class Probe : Behaviour
{
}
