using Kestrune.Engine;

namespace Kestrune.Autoplay.Tests;

/// <summary>The game killed at random moments while the bot plays it, and started again from its save each time.</summary>
public sealed class KillTests : IDisposable
{
    readonly string dir = Temp.Dir("autoplay-kill");

    public void Dispose() => Temp.Delete(dir);

    // What only grows as the game goes: levels, the tutorial's step, the plots brought out, the hero's and buildings' levels.
    static readonly string[] Growing =
    [
        SaveKeys.Item(PPKeys.LevelNo), SaveKeys.TutorialState, SaveKeys.BaseCompleted, SaveKeys.LevelCount,
        SaveKeys.Item(PPKeys.PlayerHealthLevel), SaveKeys.Item(PPKeys.PlayerTownHallLevel), SaveKeys.Item(PPKeys.AutoMineLevel),
        SaveKeys.Item(PPKeys.DamageLevel), SaveKeys.Item(PPKeys.ArmorLevel), SaveKeys.PrivacyPolicy, SaveKeys.HeroSkin,
    ];

    [Fact]
    public void KilledAtRandomFramesTenTimesTheSaveAlwaysLoadsAndNothingGoesBack()
    {
        var rng = new Random(21);
        var before = new Dictionary<string, int>(StringComparer.Ordinal);
        int ready = 0;
        for (int round = 0; round < 10; round++)
        {
            using (var p = Probe.Start("run", dir, (AutoplayRun.Seed + round).ToString()))
            {
                if (p.StandardOutput.ReadLine() == "ready") ready++;
                // a random frame: so many seconds of game played, then a moment more, which lands mid-frame
                int seconds = rng.Next(1, 25);
                for (int heard = 0; heard < seconds && p.StandardOutput.ReadLine() is string line;)
                {
                    if (line.StartsWith("frame ", StringComparison.Ordinal)) heard++;
                }
                Thread.Sleep(rng.Next(0, 40));
                p.Kill();
                p.WaitForExit();
            }

            using var log = Debug.Capture();
            var store = SettingsStore.Open(dir);
            Assert.True(store.QuarantinedFile is null, "round " + round + ": the save was set aside");
            Assert.DoesNotContain(log.Entries, e => e.Type != LogType.Info);
            Assert.True(store.GetInt(SaveKeys.Item(PPKeys.Coin)) >= 0 && store.GetInt(SaveKeys.Item(PPKeys.Rock)) >= 0);
            foreach (var key in Growing)
            {
                int now = store.GetInt(key);
                Assert.True(now >= before.GetValueOrDefault(key), "round " + round + ": " + key + " went back from " + before.GetValueOrDefault(key) + " to " + now);
                before[key] = now;
            }
        }
        Assert.Equal(10, ready);
        // The ten lives played on from each other: about two minutes of game take the tutorial to the sale at the market or beyond (step 7 with these seeds).
        Assert.True(before[SaveKeys.TutorialState] >= 5, "the tutorial only got to step " + before[SaveKeys.TutorialState] + " across the rounds");
    }
}
