/*
 * Checks when sounds, music and haptic impulses are given, and what asking for a sound costs. The
 * switches are stored integers, where a missing value or 0 means on, and the tests set them before
 * or during play and then look at the audio sources or the recorded impulses. Sounds start through
 * routines, so a frame has to pass before a source is playing. Allocation is measured in a class
 * of its own, outside the runs of other tests.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class SoundAndHapticsTests
{
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void PlayCallsFollowTheSoundSwitch(int? isSound, bool plays)
    {
        using var w = new GameWorld().LoadGame();
        // For null nothing is written, which tests the default. The value 2 shows that any number
        // other than 0 in these cases counts as off, not just 1.
        if (isSound is int v) Prefs.SetInt("IsSound", v);
        var am = AudioManager.Instance!;
        // Each of the four calls below starts one routine when sound is on and none when it is
        // off, so the count is compared with this baseline.
        int routines = w.Rt.Routines.Count;
        am.PlayGetCoinAudio();
        am.PlayUpgradeAudio();
        am.PlayAxeHitAudio();
        am.PlayCanonHitAudio(new Vector3(4, 0, 9));
        Assert.False(am.coinCollect!.isPlaying);
        Assert.Equal(routines + (plays ? 4 : 0), w.Rt.Routines.Count);
        w.Frames(1);
        Assert.Equal(plays, am.coinCollect.isPlaying);
        Assert.Equal(plays, am.upgrade!.isPlaying);
        Assert.Equal(plays, am.canonHit!.isPlaying);
        Assert.Equal(plays ? new Vector3(4, 0, 9) : Vector3.Zero, am.canonHit.transform.position);
        // The routines must have ended after one frame; the count is back where it started.
        Assert.Equal(routines, w.Rt.Routines.Count);
    }

    [Fact]
    public void DelayedSoundsWaitInRealTimeAndDieWithTheManager()
    {
        using var w = new GameWorld().LoadGame();
        var am = AudioManager.Instance!;
        am.PlayAudio(am.baseComplete, 0.5f);
        // A quarter of a second is half the delay. The 0.3 s further down bring the total to 0.55
        // s, just past it.
        w.Rt.Step(0.25f);
        Assert.False(am.baseComplete!.isPlaying);
        // Switching sound off during the delay does not cancel a sound already asked for.
        Prefs.SetInt("IsSound", 1);
        w.Rt.Step(0.3f);
        Assert.True(am.baseComplete.isPlaying);

        Prefs.SetInt("IsSound", 0);
        am.PlayAudio(am.battleStart, 0.5f);
        // Switching the object off ends its waiting routine, and switching it on again must not
        // bring the sound back.
        am.gameObject.SetActive(false);
        am.gameObject.SetActive(true);
        w.Seconds(1f);
        Assert.False(am.battleStart!.isPlaying);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, false)]
    public void TheMusicFollowsItsSwitchFromTheStart(int? isMusic, bool plays)
    {
        using var w = new GameWorld();
        // The switch is written before the game boots, because the music starts or stays silent
        // during loading.
        if (isMusic is int v) Prefs.SetInt("IsMusic", v);
        w.BootToGame();
        var am = AudioManager.Instance!;
        Assert.Equal(plays, am.bgMusic!.isPlaying);
        Assert.True(am.bgMusic.loop);

        // The stored value is turned round first, as 1 means off. ToggleMusic then brings the
        // source into line with it.
        Prefs.SetInt("IsMusic", plays ? 1 : 0);
        am.ToggleMusic();
        Assert.Equal(!plays, am.bgMusic.isPlaying);
        Prefs.SetInt("IsMusic", 0);
        // Two calls with the same stored value leave the music playing, so the method follows the
        // switch and does not simply flip the state.
        am.ToggleMusic();
        am.ToggleMusic();
        Assert.True(am.bgMusic.isPlaying);
    }

    [Fact]
    public void TheGameScenesSourcesAndListsHaveTheirSounds()
    {
        using var w = new GameWorld().LoadGame();
        var am = AudioManager.Instance!;
        var bank = SoundBank.Shared;
        Assert.Equal(bank.AxeHits, am.axeHitClip);
        Assert.Equal(bank.SwordHits, am.swordHitClip);
        Assert.Equal(bank.PlayerDeaths, am.playerDeadClip);
        var sources = new[] { am.bgMusic, am.buttonAS, am.coinCollect, am.baseComplete, am.baseConstructing, am.enemyTowerFall,
            am.playerTowerFall, am.upgrade, am.battleStart, am.canonHit };
        Assert.All(sources, s => Assert.NotNull(s!.clip));
        // Two sources sharing a clip would make the distinct count smaller than the number of
        // sources.
        Assert.Equal(sources.Length, sources.Select(s => s!.clip).Distinct().Count());
        // The player's source is added for this check alone: it needs its own object, but its clip
        // is not checked here.
        Assert.Equal(sources.Length + 1, sources.Append(am.playerAS).Select(s => s!.gameObject).Distinct().Count());
    }

    [Fact]
    public void TheBankIsShortDistinctAndAudible()
    {
        var bank = SoundBank.Shared;
        var all = bank.All.ToList();
        Assert.Equal(all.Count, all.Select(c => c.name).Distinct().Count());
        foreach (var c in all)
        {
            Assert.Equal(ClipSynth.SampleRate, c.SampleRate);
            Assert.InRange(c.length, 0.05f, c == bank.Music ? 10f : 2f);
            // The largest absolute sample must reach 0.3 to be heard and must not exceed 1, the
            // full scale.
            float peak = c.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
        }
        // Compares each pair once. Different names could still hide identical samples, which the
        // name check above would miss.
        for (int i = 0; i < all.Count; i++)
        {
            for (int j = i + 1; j < all.Count; j++) Assert.False(all[i].Samples.AsSpan().SequenceEqual(all[j].Samples), all[i].name + " = " + all[j].name);
        }
        // The loop meets itself without a click.
        var m = bank.Music.Samples;
        Assert.InRange(MathF.Abs(m[0]), 0f, 0.02f);
        Assert.InRange(MathF.Abs(m[^1]), 0f, 0.05f);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    public void ImpulsesFollowTheHapticSwitch(int? isHaptic, bool gives)
    {
        using var w = new GameWorld().LoadGame();
        var rec = w.Haptics;
        if (isHaptic is int v) Prefs.SetInt(HapticManager.IsHaptic, v);
        HapticManager.Light();
        HapticManager.Medium();
        HapticManager.Heavy();
        // The countdown event brings the fourth impulse, a light one, through the manager's own
        // handler and not through a direct call.
        EventsController.RaiseWaveTimerStartEvent();
        Assert.Equal(gives ? new[] { HapticStrength.Light, HapticStrength.Medium, HapticStrength.Heavy, HapticStrength.Light } : Array.Empty<HapticStrength>(), rec.Calls);
    }

    [Fact]
    public void TheWaveCountdownBuzzesOnlyWhileTheManagerIsEnabled()
    {
        using var w = new GameWorld().LoadGame();
        var rec = w.Haptics;
        var hm = w.Find<HapticManager>();
        // Disabling stops the reaction to the event, and enabling must restore it exactly once: a
        // doubled handler would record two impulses.
        hm.enabled = false;
        EventsController.RaiseWaveTimerStartEvent();
        Assert.Empty(rec.Calls);
        hm.enabled = true;
        EventsController.RaiseWaveTimerStartEvent();
        Assert.Equal(new[] { HapticStrength.Light }, rec.Calls);
        // With no services set, the call must simply pass; an exception would fail the test.
        Platform.Use(null);
        HapticManager.Heavy();
    }

    [Fact]
    public void ThePlatformIsSilentUntilAHostSetsItsServicesAndSilentAgainWhenTheHostCloses()
    {
        Assert.IsType<SilentHaptics>(Platform.Haptics);
        // Disposed by hand below and not through using, since the state after closing is part of
        // the test.
        var w = new GameWorld().LoadGame();
        Assert.Same(w.Haptics, Platform.Haptics);
        HapticManager.Heavy();
        HapticManager.Medium();
        Assert.Equal(new[] { HapticStrength.Heavy, HapticStrength.Medium }, w.Haptics.Calls);
        Assert.Equal(1, w.Haptics.Count(HapticStrength.Medium));
        w.Dispose();
        Assert.IsType<SilentHaptics>(Platform.Haptics);
        using var next = new GameWorld().LoadGame();
        HapticManager.Heavy();
        // The closed world's recorder stays at its two impulses, so the third went to the new
        // world and not to the old one.
        Assert.Equal(2, w.Haptics.Calls.Count);
    }
}

/// <summary>What asking for sounds costs, measured alone.</summary>
[Collection(RunsAlone.Name)]
public class SoundAllocationTests
{
    [Fact]
    public void SoundsAskedForOverAndOverAllocateNothingOnceWarm()
    {
        using var w = new GameWorld().LoadGame();
        var am = AudioManager.Instance!;
        long asked = 0;
        void Burst()
        {
            // what a sound costs is its asking: the wait and its routine are reused records
            asked += ThreadAllocations.During(() =>
            {
                // The three calls cover a sound with a position, one without, and one with a
                // delay.
                am.PlayCanonHitAudio(new Vector3(1, 0, 2));
                am.PlaySwordHitAudio();
                am.PlayAudio(am.upgrade, 0.05f);
            });
            // The frames run outside the measurement. At 60 frames a second, five take about 0.083
            // s, longer than the 0.05 s delay, so the waits finish and their records can be used
            // again.
            w.Frames(5);
        }
        // Ten unmeasured rounds let the reused records and first-time costs settle; the sum is
        // then reset so that only the next twenty count.
        for (int i = 0; i < 10; i++) Burst();
        asked = 0;
        for (int i = 0; i < 20; i++) Burst();
        Assert.Equal(0, asked);
        // Zero allocation would also result from sounds never being played, so the source and its
        // position are checked as well.
        Assert.True(am.canonHit!.isPlaying);
        Assert.Equal(new Vector3(1, 0, 2), am.canonHit.transform.position);
    }
}
