using AdRelay;
using Kestrune.Content;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>
/// The game's kept service objects alone in a test scene, over a scripted ad SDK, with an object that asks
/// for videos and writes down every callback it gets.
/// </summary>
public sealed class AdRig : IDisposable
{
    public GameWorld W { get; }
    public ScriptedAdMediation Sdk { get; }
    public GameObject Asker { get; }
    public List<bool> Calls { get; } = new();
    public List<string> Shown { get; } = new();
    public List<string> Available { get; } = new();

    public AdRig(Action<AdCustomSettings>? settings = null, IWebRequests? web = null, bool ready = true)
    {
        Sdk = new ScriptedAdMediation();
        var sdk = Sdk;
        W = new GameWorld(ads: sdk, web: web);
        W.Rt.RegisterScene(10, "Ads", () =>
        {
            var table = AdTable.Load(Path.Combine(GameContent.DefaultDataDirectory, AdTable.FileName));
            settings?.Invoke(table.Settings);
            Resources.Add(table.Settings);
            ServiceContent.Build(table);
        });
        W.Rt.LoadSceneNow(10);
        W.Frames(1);
        Asker = new GameObject("Asker");
        AdsManager.OnAdShown += OnShown;
        AdsManager.OnAdAvailable += OnAvailable;
        if (ready) MakeReady();
    }

    public AdsManager Facade => AdsManager.Current ?? throw new InvalidOperationException("no ad facade");

    public Ads Ads => GameService.Instance?.Ads ?? throw new InvalidOperationException("no ad service");

    /// <summary>The SDK reports initialised, then a loaded video.</summary>
    public void MakeReady()
    {
        Sdk.FinishInit();
        W.Frames(1);
        Sdk.FinishLoad();
        W.Frames(1);
    }

    /// <summary>Asks for a video for <see cref="Asker"/>; its callback writes into <see cref="Calls"/>.</summary>
    public AdsManager.EResultCode Show(string placement = "test") => AdsManager.ShowRewarded(Asker, Calls.Add, placement);

    /// <summary>Raises an SDK notice and lets a frame pass, in which the game hears it.</summary>
    public void Then(Action notice)
    {
        notice();
        W.Frames(1);
    }

    void OnShown(AdInfo info) => Shown.Add(info.Availability);

    void OnAvailable(AdInfo info) => Available.Add(info.Availability);

    public void Dispose()
    {
        AdsManager.OnAdShown -= OnShown;
        AdsManager.OnAdAvailable -= OnAvailable;
        W.Dispose();
    }
}
