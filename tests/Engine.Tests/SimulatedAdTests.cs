/*
 * Drives the simulated ad mediation through starting, loading, showing and closing, and checks
 * which notices come and in what order. Rig joins a UiWorld to the mediation, turns its events
 * into lines of one list, and steps the world at 60 frames a second, so delays pass without real
 * waiting. A key and Initialize come first, then a load, then a show; Loaded takes a rig to the
 * point where a video can be shown. Comparing the list as a whole also catches notices that are
 * repeated or out of order.
 */
using System.Numerics;
using Kestrune.Engine;

namespace Kestrune.Engine.Tests;

/// <summary>The local ad simulation: its delays, its overlay with the countdown and the close button, and its notices.</summary>
public class SimulatedAdTests
{
    sealed class Rig : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists by the time the
        /// mediation is created.
        /// </summary>
        public readonly UiWorld W = new();
        public readonly SimulatedAdMediation Sdk;
        public readonly List<string> Notices = new();

        public Rig(SimulatedAdOptions options)
        {
            Sdk = new SimulatedAdMediation(options);
            Sdk.Initialized += () => Notices.Add("initialised");
            Sdk.RewardedLoaded += (u, i) => Notices.Add("loaded");
            Sdk.RewardedLoadFailed += (u, e) => Notices.Add("load failed " + e.Code);
            Sdk.RewardedDisplayed += (u, i) => Notices.Add("displayed " + i.Placement);
            Sdk.RewardedHidden += (u, i) => Notices.Add("hidden");
            Sdk.RewardedDisplayFailed += (u, e, i) => Notices.Add("display failed " + e.Code);
            Sdk.RewardedReceivedReward += (u, r, i) => Notices.Add("reward");
            // The key has to be set before Initialize; without one the mediation does not start.
            // The handlers are attached earlier still, so no notice is missed.
            Sdk.SetSdkKey("key");
            Sdk.Initialize();
        }

        public void Seconds(float s)
        {
            // Rounds up so that a part of a frame counts as a whole one: 0.51 s is 30.6 frames and
            // steps 31.
            int n = (int)MathF.Ceiling(s * 60f);
            for (int i = 0; i < n; i++) W.Rt.Step(1f / 60f);
        }

        public SimulatedAdScreen Screen => EngineObject.FindObjectOfType<SimulatedAdScreen>()!;

        /// <summary>Started with a video loaded for "unit".</summary>
        public Rig Loaded()
        {
            // The extra 0.05 s is three frames, enough that rounding in the summed frame times
            // cannot leave the delay unfinished.
            Seconds(Sdk.Options.InitSeconds + 0.05f);
            Sdk.LoadRewardedAd("unit");
            Seconds(Sdk.Options.LoadSeconds + 0.05f);
            return this;
        }

        public void Dispose() => W.Dispose();
    }

    static readonly SimulatedAdOptions Quick = new() { InitSeconds = 1f, LoadSeconds = 2f, VideoSeconds = 5f };

    [Fact]
    public void ItStartsAndLoadsAfterItsDelaysAndWatchingToTheEndEarnsTheReward()
    {
        using var rig = new Rig(Quick);
        rig.Seconds(0.9f);
        Assert.False(rig.Sdk.IsInitialized);
        rig.Seconds(0.2f);
        Assert.Equal(["initialised"], rig.Notices);
        rig.Sdk.LoadRewardedAd("unit");
        rig.Seconds(1.9f);
        Assert.False(rig.Sdk.IsRewardedAdReady("unit"));
        rig.Seconds(0.2f);
        Assert.True(rig.Sdk.IsRewardedAdReady("unit"));

        rig.Sdk.ShowRewardedAd("unit", "revive");
        // Showing gives no notice inside the call; "displayed" arrives with a later step.
        Assert.Equal(["initialised", "loaded"], rig.Notices);
        rig.Seconds(0.05f);
        Assert.True(rig.Screen.IsOpen);
        // The countdown rounds up: about 4.95 s left reads as 5, and after 2.1 s more, about 2.85
        // s left reads as 3.
        Assert.Equal("Reward in 5 s", rig.Screen.CountdownText);
        // A video is used up once it is on screen, so another show needs another load.
        Assert.False(rig.Sdk.IsRewardedAdReady("unit"));
        rig.Seconds(2.1f);
        Assert.Equal("Reward in 3 s", rig.Screen.CountdownText);
        rig.Seconds(3f);
        Assert.False(rig.Screen.IsOpen);
        Assert.Equal(["initialised", "loaded", "displayed revive", "reward", "hidden"], rig.Notices);
    }

    [Fact]
    public void TheCloseButtonEndsTheVideoWithoutItsReward()
    {
        using var rig = new Rig(Quick).Loaded();
        rig.Sdk.ShowRewardedAd("unit", "revive");
        rig.Seconds(1f);
        // The overlay takes every press: the close button is the only way through.
        var r = RectTransform.Of(rig.Screen.CloseButton!.gameObject).GetScreenRect();
        rig.W.Tap(r.x + r.width / 2f, r.y + r.height / 2f);
        rig.Seconds(0.1f);
        Assert.False(rig.Screen.IsOpen);
        Assert.Equal(["initialised", "loaded", "displayed revive", "hidden"], rig.Notices);
        // Longer than the whole 5 s video, so a countdown still running after the close would have
        // paid out by now.
        rig.Seconds(6f);
        Assert.DoesNotContain("reward", rig.Notices);
    }

    // Settings, and the notices after a show.
    public static TheoryData<string, SimulatedAdOptions, string[]> Paths() => new()
    {
        { "no fill", Quick with { Fill = false }, ["load failed 204", "display failed -1"] },
        { "a display failure, then a video", Quick with { DisplayFailures = 1, DisplayFailureCode = -23 }, ["loaded", "display failed -23", "displayed second", "reward", "hidden"] },
        { "the reward after closing", Quick with { RewardAfterHidden = true }, ["loaded", "displayed first", "hidden", "reward"] },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void EachPathOfTheSettingsCanBeTried(string path, SimulatedAdOptions options, string[] expected)
    {
        using var rig = new Rig(options).Loaded();
        rig.Sdk.ShowRewardedAd("unit", "first");
        rig.Seconds(0.1f);
        // The first show fails with a display failure when one is set; the video is still there for a second.
        if (rig.Sdk.IsRewardedAdReady("unit")) rig.Sdk.ShowRewardedAd("unit", "second");
        rig.Seconds(options.VideoSeconds + 0.5f);
        // Skips "initialised", which comes first on each path.
        Assert.Equal(expected, rig.Notices.Skip(1));
        // The name only labels the case in the test report; the discard counts as a use of the
        // parameter.
        _ = path;
    }

    [Fact]
    public void WithoutAKeyItNeverStarts()
    {
        using var w = new UiWorld();
        var sdk = new SimulatedAdMediation(Quick);
        bool started = false;
        sdk.Initialized += () => started = true;
        sdk.Initialize();
        // 120 frames are 2 s, twice the start delay of 1 s.
        for (int i = 0; i < 120; i++) w.Rt.Step(1f / 60f);
        Assert.False(started);
        Assert.False(sdk.IsInitialized);
    }
}
