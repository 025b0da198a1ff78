/*
 * Plays rewarded videos through the ads facade against a scripted SDK, so each test decides when
 * start-up, loading, display, reward and hiding happen. The rig collects what the caller hears in
 * Calls and the reported states in Available and Shown, and Then raises an SDK event and lets the
 * game react to it before the asserts. Later tests cover a missing or doubled facade, service root
 * and kept object. The last class runs the connection check against a loopback server and a
 * request counter.
 */
using AdRelay;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The rewarded-video contract every caller relies on, played against a scripted ad SDK.</summary>
public class RewardedVideoTests
{
    /// <summary>
    /// Expected in the log when a reward arrives after its asker was destroyed or after the caller
    /// was already told false. The tests count this text, so it has to change together with the
    /// logged message.
    /// </summary>
    const string LostInstigator = "[Vexmoor] Ads Instigator was destroyed or nulled";

    [Fact]
    public void AVideoIsReadyOnlyOnceTheSdkHasStartedAndLoadedOne()
    {
        using var rig = new AdRig(ready: false);
        Assert.Equal(1, rig.Sdk.InitializeCalls);
        Assert.Equal(86, rig.Sdk.Key!.Length);
        Assert.False(rig.Ads.IsVideoAvailable());
        // Loading waits for the SDK to finish starting; the first load is asked for only after
        // FinishInit.
        Assert.Empty(rig.Sdk.Loads);

        rig.Then(rig.Sdk.FinishInit);
        Assert.Equal(["rewarded-main"], rig.Sdk.Loads);
        Assert.False(rig.Ads.IsVideoAvailable());

        // A failed load is asked again 3 s later.
        rig.Then(() => rig.Sdk.FailLoad(204));
        // 2.9 s and then 0.2 s more straddle the 3 s delay: one load before it, two after it.
        rig.W.Seconds(2.9f);
        Assert.Single(rig.Sdk.Loads);
        rig.W.Seconds(0.2f);
        Assert.Equal(2, rig.Sdk.Loads.Count);

        rig.Then(rig.Sdk.FinishLoad);
        Assert.True(rig.Ads.IsVideoAvailable());
        Assert.Equal(AdsManager.EResultCode.OK, rig.Show("coin_video"));
        Assert.Equal([("rewarded-main", "coin_video")], rig.Sdk.Shows);
        Assert.Equal(["available"], rig.Available);
        // Starting a show uses up the loaded video, so availability drops before the video has
        // even been displayed.
        Assert.False(rig.Ads.IsVideoAvailable());
    }

    // How a video ends, played out after it started, and what the caller hears.
    [Theory]
    [InlineData("closed early", new[] { false }, false)]
    [InlineData("reward then hidden", new[] { true }, true)]
    [InlineData("hidden then reward within the grace", new[] { true }, true)]
    [InlineData("hidden then reward past the grace", new[] { false }, false)]
    [InlineData("display failure retried", new[] { true }, true)]
    [InlineData("display failure -23", new[] { false }, false)]
    [InlineData("display failure -5602", new[] { false }, false)]
    [InlineData("display failure with no video left", new[] { false }, false)]
    [InlineData("instigator destroyed", new bool[] { }, true)]
    [InlineData("answered inside the show", new[] { true }, true)]
    [InlineData("answered from another thread", new[] { true }, true)]
    public void EachEndingOfAVideoCallsBackOnceOrNotAtAll(string ending, bool[] calls, bool watched)
    {
        using var rig = new AdRig();
        var sdk = rig.Sdk;
        int mainThread = Environment.CurrentManagedThreadId;
        int callbackThread = -1;
        // All three events arrive before the SDK's show call has returned. The empty Calls check
        // below still holds, because the answer waits for a later frame.
        if (ending == "answered inside the show") sdk.OnShow = () => { sdk.Display(); sdk.Reward(); sdk.Hide(); };
        // Keeps a video ready after the first show, so the failed display has something to retry
        // with. The "no video left" case leaves this off and gets no second show.
        if (ending == "display failure retried") sdk.StaysReady = true;
        Assert.Equal(AdsManager.EResultCode.OK, AdsManager.ShowRewarded(rig.Asker, ok => { callbackThread = Environment.CurrentManagedThreadId; rig.Calls.Add(ok); }, "test"));
        Assert.Empty(rig.Calls);

        switch (ending)
        {
            case "closed early":
                rig.Then(sdk.Display);
                rig.Then(sdk.Hide);
                // A late reward may still come: nothing is said for a moment, then the video counts as not watched.
                rig.W.Seconds(0.8f);
                Assert.Empty(rig.Calls);
                // 0.8 s and 0.3 s add up to 1.1 s, just past the one-second wait for a late
                // reward.
                rig.W.Seconds(0.3f);
                break;
            case "reward then hidden":
                rig.Then(sdk.Display);
                rig.Then(sdk.Reward);
                // The reward alone answers the caller, without waiting for the hide. The hide and
                // the 1.5 s after it must not add a second answer.
                Assert.Equal([true], rig.Calls);
                rig.Then(sdk.Hide);
                rig.W.Seconds(1.5f);
                break;
            case "hidden then reward within the grace":
                rig.Then(sdk.Display);
                rig.Then(sdk.Hide);
                // The reward comes 0.6 s after the hide, inside the wait. The 1.5 s that follow
                // outlast it, so a wait left running would show up as an extra false.
                rig.W.Seconds(0.6f);
                rig.Then(sdk.Reward);
                rig.W.Seconds(1.5f);
                break;
            case "hidden then reward past the grace":
                rig.Then(sdk.Display);
                rig.Then(sdk.Hide);
                rig.W.Seconds(1.1f);
                // The caller has its final answer by now. The reward that follows cannot turn it
                // into true and is only logged as an error.
                Assert.Equal([false], rig.Calls);
                rig.Then(sdk.Reward);
                Assert.Equal(1, rig.W.Log.Count(LogType.Error, LostInstigator));
                break;
            case "display failure retried":
                rig.Then(() => sdk.FailDisplay(-1));
                // The retry is a second show of the same request, and the caller hears nothing
                // between the two.
                Assert.Equal(2, sdk.Shows.Count);
                Assert.Empty(rig.Calls);
                Assert.Contains("waited", rig.Available);
                rig.Then(sdk.Display);
                rig.Then(sdk.Reward);
                rig.Then(sdk.Hide);
                break;
            case "display failure -23":
            case "display failure -5602":
                // A video is on hand here, so the single show proves that the error code itself
                // rules out a retry, not a lack of videos.
                sdk.StaysReady = true;
                sdk.Ready = true;
                // The code is cut from the case name, so "display failure -23" fails with -23.
                // Renaming these cases breaks the parsing.
                rig.Then(() => sdk.FailDisplay(int.Parse(ending["display failure ".Length..], System.Globalization.CultureInfo.InvariantCulture)));
                Assert.Single(sdk.Shows);
                break;
            case "display failure with no video left":
                rig.Then(() => sdk.FailDisplay(-1));
                Assert.Single(sdk.Shows);
                break;
            case "instigator destroyed":
                rig.Then(sdk.Display);
                EngineObject.Destroy(rig.Asker);
                rig.W.Frames(1);
                rig.Then(sdk.Reward);
                rig.Then(sdk.Hide);
                // The callback is dropped with its asker and one error is logged, yet the video is
                // still reported as watched below.
                Assert.Equal(1, rig.W.Log.Count(LogType.Error, LostInstigator));
                break;
            case "answered inside the show":
                rig.W.Frames(1);
                break;
            case "answered from another thread":
                var sender = new Thread(() => { sdk.Display(); sdk.Reward(); sdk.Hide(); });
                sender.Start();
                // Once joined, the thread has raised all its events, but no frame has run on the
                // main thread, so Calls must still be empty.
                sender.Join();
                Assert.Empty(rig.Calls);
                rig.W.Frames(1);
                break;
        }

        Assert.Equal(calls, rig.Calls);
        // With the instigator destroyed nothing is called and callbackThread stays -1, so that
        // case has no thread to compare.
        if (calls.Length > 0) Assert.Equal(mainThread, callbackThread);
        Assert.Equal([watched ? "watched" : "canceled"], rig.Shown);
        // Whatever the ending, the facade must let go of both the ad and the callback, or a later
        // event could reach the wrong caller.
        Assert.Null(rig.Facade.CurrentAdInfo);
        Assert.Null(rig.Facade.CallbackPending);
    }

    [Fact]
    public void TheWaitForALateRewardBelongsToTheVideoThatClosedNotToTheNextOne()
    {
        using var rig = new AdRig();
        var sdk = rig.Sdk;
        rig.Show("first");
        rig.Then(sdk.Display);
        rig.Then(sdk.Hide);
        rig.W.Seconds(0.4f);
        rig.Then(sdk.FinishLoad);
        Assert.Empty(rig.Calls);

        // A second video within that second: the first is answered at once, as not watched.
        var second = new List<bool>();
        Assert.Equal(AdsManager.EResultCode.OK, AdsManager.ShowRewarded(rig.Asker, second.Add, "second"));
        Assert.Equal([false], rig.Calls);
        Assert.Equal(["canceled"], rig.Shown);
        rig.Then(sdk.Display);
        // The first one's second runs out while the second plays: the second hears nothing of it.
        rig.W.Seconds(1.5f);
        // About 1.9 s have passed since the first video closed, well beyond its wait.
        Assert.Empty(second);
        rig.Then(sdk.Reward);
        rig.Then(sdk.Hide);
        rig.W.Seconds(1.5f);
        Assert.Equal([true], second);
        Assert.Equal([false], rig.Calls);
        Assert.Equal(["canceled", "watched"], rig.Shown);
        // The one reward had a waiting caller, so nothing may be logged as lost.
        Assert.Equal(0, rig.W.Log.Count(LogType.Error, LostInstigator));
    }

    [Fact]
    public void AVideoThatCannotStartNeverCallsBack()
    {
        using var rig = new AdRig(ready: false);
        rig.Then(rig.Sdk.FinishInit);

        // Nothing loaded: no show, no callback; the connection is checked (no address is set, so nothing is sent).
        Assert.Equal(AdsManager.EResultCode.NOT_LOADED, rig.Show());
        rig.W.Seconds(2f);
        Assert.Empty(rig.Sdk.Shows);
        Assert.Empty(rig.Calls);
        Assert.True(rig.Facade.bHasInternet);

        // A destroyed instigator is refused before anything is shown.
        rig.Then(rig.Sdk.FinishLoad);
        var gone = new GameObject("Gone");
        EngineObject.Destroy(gone);
        rig.W.Frames(1);
        // This entry point answers with a bool rather than a result code; a destroyed object and
        // null are both turned away, though a video is loaded.
        Assert.False(AdsManager.ShowRewardedWithSubstitution(gone, rig.Calls.Add, "test"));
        Assert.False(AdsManager.ShowRewardedWithSubstitution(null, rig.Calls.Add, "test"));
        Assert.Empty(rig.Sdk.Shows);

        // The service's own videos go under the placement "none".
        bool? heard = null;
        rig.Ads.ShowVideoAd(ok => heard = ok);
        Assert.Equal("none", rig.Sdk.Shows.Single().placement);
        rig.Then(rig.Sdk.Display);
        rig.Then(rig.Sdk.Reward);
        Assert.True(heard);
        // The answer goes only to the callback handed to ShowVideoAd; the rig's own list also
        // proves the refused requests above were never called back later.
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void WithoutAFacadeNoVideoIsReadyAndAskingIsAnError()
    {
        using var w = GameWorld.With(() => new GameObject("Nothing"));
        Assert.False(AdsManager.Exist);
        Assert.False(AdsManager.HasLoadedAd(AdsManager.EAdType.REWARDED));
        var calls = new List<bool>();
        // The caller learns of the failure from the result code and the log alone, so code that
        // waits for the callback would wait for ever.
        Assert.Equal(AdsManager.EResultCode.ERROR, AdsManager.ShowRewarded(new GameObject("Asker"), calls.Add, "test"));
        Assert.Equal(1, w.Log.Count(LogType.Error, "[Vexmoor] Ads Manager doesn't exist!"));
        Assert.Empty(calls);
    }

    [Fact]
    public void AnEmptyKeyLeavesTheSdkUnstartedAndNoVideoEverReady()
    {
        using var rig = new AdRig(settings: s => s.SdkKey = "", ready: false);
        Assert.Equal(1, rig.W.Log.Count(LogType.Error, "[Vexmoor] Cant init SDK with a null SDK key!"));
        Assert.Equal(0, rig.Sdk.InitializeCalls);
        Assert.Null(rig.Sdk.Key);
        // Even after this the video stays unavailable, since the SDK was never started.
        rig.MakeReady();
        Assert.False(rig.Ads.IsVideoAvailable());
        // The facade still counts as ready, so bReady alone does not tell whether a video can be
        // shown.
        Assert.True(rig.Facade.bReady);
    }

    [Fact]
    public void ASecondFacadeOrServiceRootRemovesItselfAndTheFirstStaysInUse()
    {
        using var rig = new AdRig();
        var facade = rig.Facade;
        var root = GameService.Instance!;
        var ads = rig.Ads;

        var extra = new GameObject("AdsManager");
        extra.AddComponent<MediationComp>();
        extra.AddComponent<AdsManager>();
        var extraRoot = new GameObject("GameService");
        extraRoot.AddComponent<GameService>();
        new GameObject("Ads").transform.SetParent(extraRoot.transform, false);
        rig.W.Frames(1);

        Assert.True(extra.IsDestroyed);
        Assert.True(extraRoot.IsDestroyed);
        Assert.Equal(1, rig.W.Log.Count(LogType.Error, "[Vexmoor] Two AdsManagers at the same time!"));
        Assert.Same(facade, AdsManager.Current);
        Assert.Same(root, GameService.Instance);
        Assert.Same(ads, GameService.Instance!.Ads);
        // The count is still 1: the extra facade went away without starting the SDK a second time.
        Assert.Equal(1, rig.Sdk.InitializeCalls);
        Assert.True(ads.IsVideoAvailable());

        // With the first root gone, the next one takes over with its own services.
        EngineObject.Destroy(root.gameObject);
        rig.W.Frames(1);
        Assert.Null(GameService.Instance);
        var next = new GameObject("GameService");
        var nextAds = new GameObject("Ads");
        // The child and its Ads component are in place before GameService is added, because the
        // assert follows without a frame in between.
        nextAds.transform.SetParent(next.transform, false);
        var nextService = nextAds.AddComponent<Ads>();
        next.AddComponent<GameService>();
        Assert.Same(nextService, GameService.Instance!.Ads);
    }

    [Fact]
    public void ASecondKeptObjectOfTheSameNameRemovesItself()
    {
        using var w = GameWorld.With(() => new GameObject("Kept").AddComponent<DontDestroy>());
        var first = w.Rt.FindByName("Kept")!;
        var again = new GameObject("Kept");
        again.AddComponent<DontDestroy>();
        var other = new GameObject("Other");
        other.AddComponent<DontDestroy>();
        w.Frames(1);
        Assert.True(again.IsDestroyed);
        // The name decides: this object carries the same component but shares its name with no
        // other, so it stays.
        Assert.False(other.IsDestroyed);
        // The first object must also outlive a scene load and still be the only one of its name.
        w.Rt.LoadSceneNow(10);
        w.Frames(1);
        Assert.False(first.IsDestroyed);
        Assert.Single(EngineObject.FindObjectsOfType<DontDestroy>(), d => d.name == "Kept");
    }
}

/// <summary>The connection check that follows a request with no video loaded: one HEAD request, only to a set address.</summary>
[Collection(RunsAlone.Name)]
public class ConnectivityCheckTests
{
    // Status the server answers with (null: it never answers), and whether the check finds a connection.
    [Theory]
    [InlineData("answers", 200, true)]
    [InlineData("answers with an error", 503, false)]
    [InlineData("refuses", null, false)]
    [InlineData("stalls past 3 s", null, false)]
    public void TheCheckAsksTheSetAddressAndKeepsItsAnswer(string server, int? status, bool connected)
    {
        // Two cases have a null status, so the case name tells them apart: "refuses" gets no
        // listener at all, while the stalling server takes the request and never answers.
        using var listener = server == "refuses" ? null : new LoopbackServer(status);
        string url = listener?.Url ?? LoopbackServer.Refusing();
        using var web = new HttpWebRequests();
        using var rig = new AdRig(settings: s => s.ConnectivityUrl = url, web: web, ready: false);
        rig.Then(rig.Sdk.FinishInit);
        // The opposite of the expected answer, so the end of the check shows.
        rig.Facade.bHasInternet = !connected;
        var clock = System.Diagnostics.Stopwatch.StartNew();

        Assert.Equal(AdsManager.EResultCode.NOT_LOADED, rig.Show());
        // The request runs in real time, so frames are stepped with short sleeps until the flag
        // flips. The 8 s limit ends the loop if the check never finishes.
        while (rig.Facade.bHasInternet != connected && clock.Elapsed < TimeSpan.FromSeconds(8))
        {
            rig.W.Frames(1);
            Thread.Sleep(5);
        }

        Assert.Equal(connected, rig.Facade.bHasInternet);
        // The lower bound shows that the check waited out its 3 s limit instead of failing at
        // once; the upper one leaves room for a slow machine.
        if (server == "stalls past 3 s") Assert.InRange(clock.Elapsed.TotalSeconds, 2.8, 6.0);
        if (listener is not null) Assert.Equal(1, listener.Requests);
        // An answer is not enough: 503 counts as no connection and warns once, just as a refusal
        // or a stall does.
        Assert.Equal(connected ? 0 : 1, rig.W.Log.Count(LogType.Warning, "[Vexmoor] Some problem with connection."));
        Assert.Empty(rig.Calls);
    }

    [Fact]
    public void WithNoAddressNothingIsSentAndAVideoOnScreenIsMarkedNotAvailable()
    {
        var web = new RecordingWebRequests();
        using var rig = new AdRig(web: web);
        Assert.Equal("", rig.Facade.mediation!.Settings!.ConnectivityUrl);
        // Set by hand, as no show was requested; the check reports on this ad, which is where
        // "not_available" comes from.
        rig.Facade.CurrentAdInfo = new AdInfo("revive", AdsManager.EAdType.REWARDED, true, "available");
        rig.Facade.StartCoroutine(rig.Facade.CheckInternetConnection());
        rig.W.Frames(1);
        Assert.Equal(0, web.Requests);
        Assert.Equal(["not_available"], rig.Available);
        Assert.True(rig.Facade.bHasInternet);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void OnlyWebAddressesAreAsked(string url)
    {
        using var web = new HttpWebRequests();
        var request = web.Head(url, 3f);
        // The refusal is there as soon as Head returns, with no frame or wait needed.
        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
    }

    /// <summary>
    /// Answers each request with an immediate success and counts it, so a request sent without an
    /// address would show in the count.
    /// </summary>
    sealed class RecordingWebRequests : IWebRequests
    {
        public int Requests;

        public WebRequest Head(string url, float timeoutSeconds)
        {
            Requests++;
            return WebRequest.Ended(WebRequestResult.Success, 200);
        }
    }
}
