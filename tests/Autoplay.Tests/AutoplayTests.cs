/*
 * Checks that the bot can play the game from a fresh save to level 4, and that the saves recorded
 * on the way are sound. LevelFourRun plays once in its constructor, beside a twin in a child
 * process, and xUnit hands that one instance to the tests of AutoplayTests. They compare its
 * recorded results and leave them unchanged. The save test also opens the recorded saves one by
 * one and boots a selection of them in a separate folder.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using System.Text.Json;
using Kestrune.Autoplay;
using Kestrune.Engine;

namespace Kestrune.Autoplay.Tests;

/// <summary>
/// One autoplay run from a fresh save to level 4, shared by the tests below. The same run with the same seed
/// plays at the same time in a child process, for the determinism check, so the two take the wall time of one.
/// </summary>
public sealed class LevelFourRun : IDisposable
{
    public readonly string Dir = Temp.Dir("autoplay");
    readonly string twinDir = Temp.Dir("autoplay-twin");

    public LevelFourRun()
    {
        var clock = Stopwatch.StartNew();
        // The twin starts before the game here boots, so both play side by side; the seed and the
        // target level must match those used below.
        var twin = Probe.Start("saves", twinDir, AutoplayRun.Seed.ToString(), "4");
        // Reading begins at once because a child whose output pipe fills up would block, and
        // WaitForExit below would then wait forever.
        var twinOut = twin.StandardOutput.ReadToEndAsync();
        using (var game = new AutoplayGame(Dir, AutoplayRun.Seed, keepSaves: true).Boot())
        {
            var bot = new AutoplayBot(game, new BotOptions { Seed = AutoplayRun.Seed });
            Reached = bot.PlayUntil(() => AutoplayBot.Level >= 4, AutoplayRun.GameSecondsToLevelFour);
            Level = AutoplayBot.Level;
            Did = bot.Did;
            Errors = game.Errors.ToArray();
            Saves = game.Saves.ToArray();
            Frames = game.Frames;
            // The analytics file is hashed only after the game is disposed. The using block
            // disposes it again at its end, so Dispose must bear a second call.
            game.Dispose();
            Analytics = Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(game.AnalyticsPath)));
        }
        // Taken before the wait for the twin, so it covers this process's run alone.
        Seconds = clock.Elapsed.TotalSeconds;
        twin.WaitForExit();
        var lines = twinOut.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The probe's lines are told apart by prefix: "save " is 5 characters and "analytics " is
        // 10, and what follows is the hash. The last line holds the outcome.
        TwinSaves = lines.Where(l => l.StartsWith("save ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        TwinEnd = lines.LastOrDefault() ?? "";
        TwinAnalytics = lines.FirstOrDefault(l => l.StartsWith("analytics ", StringComparison.Ordinal))?[10..] ?? "";
    }

    public bool Reached { get; }
    public int Level { get; }
    public int Frames { get; }
    public double Seconds { get; }
    public Dictionary<string, int> Did { get; }
    public string[] Errors { get; }
    public byte[][] Saves { get; }
    public string[] TwinSaves { get; }
    public string TwinEnd { get; }
    public string Analytics { get; } = "";
    public string TwinAnalytics { get; }

    public void Dispose()
    {
        Temp.Delete(Dir);
        Temp.Delete(twinDir);
    }
}

public sealed class AutoplayTests : IClassFixture<LevelFourRun>
{
    readonly LevelFourRun run;

    public AutoplayTests(LevelFourRun run) => this.run = run;

    [Fact]
    public void FromAFreshSaveTheBotReachesLevelFourWithoutAnErrorLine()
    {
        Assert.True(run.Reached, "the bot got to level " + run.Level + " in " + run.Frames + " frames; it did " + Describe(run.Did));
        Assert.Empty(run.Errors);
        // It played the game through: the skin, the tutorial's buildings, purchases, videos watched and refused, rewards.
        foreach (var what in new[] { "buy", "video", "refused", "reward", "offer" }) Assert.True(run.Did.GetValueOrDefault(what) > 0, "never " + what + ": " + Describe(run.Did));
    }

    /// <summary>
    /// The counts follow from BotOptions.ChargeOnLevels, by default levels 2 and 3: the bot falls
    /// once on each. At the first defeat no revive is counted yet, so it revives; at the second,
    /// one revive and no restart make it restart.
    /// </summary>
    [Fact]
    public void OnTheWayTheHeroFallsIsRevivedByAVideoAndRestartsOnce()
    {
        Assert.Equal(1, run.Did.GetValueOrDefault("revive"));
        Assert.Equal(1, run.Did.GetValueOrDefault("restart"));
        Assert.Equal(2, run.Did.GetValueOrDefault("defeat"));
    }

    [Fact]
    public void ASecondRunWithTheSameSeedWritesTheSameSavesAndAnalytics()
    {
        // A twin that printed no analytics line leaves an empty string, which cannot equal a hash,
        // so its absence fails here too.
        Assert.Equal(run.Analytics, run.TwinAnalytics);
        Assert.StartsWith("reached 4 frames " + run.Frames, run.TwinEnd, StringComparison.Ordinal);
        // ToHexString writes upper-case digits and the comparison is exact, so the probe must
        // print its hashes in the same form.
        var hashes = run.Saves.Select(s => Convert.ToHexString(SHA256.HashData(s))).ToArray();
        Assert.Equal(hashes.Length, run.TwinSaves.Length);
        for (int i = 0; i < hashes.Length; i++) Assert.True(hashes[i] == run.TwinSaves[i], "save " + i + " of " + hashes.Length + " differs");
    }

    [Fact]
    public void EverySaveOnTheWayReadsBackWholeAndEachStepsFirstLoadsIntoAPlayableGame()
    {
        // More than 100 saves also keeps the divisor Length / 8 below from being zero.
        Assert.True(run.Saves.Length > 100, run.Saves.Length + " saves");
        string dir = Temp.Dir("autoplay-load");
        try
        {
            using var log = Kestrune.Engine.Debug.Capture();
            int lastLevel = 0, lastStep = 0;
            // Indexes of the saves to boot, since booting each one would be slow. With 160 saves,
            // every 20th from 0 to 140 is taken, then 159, besides those where the level or step
            // changes.
            var spread = new List<int>();
            for (int i = 0; i < run.Saves.Length; i++)
            {
                File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), run.Saves[i]);
                var store = SettingsStore.Open(dir);
                Assert.True(store.QuarantinedFile is null, "save " + i + " was set aside");
                int level = store.GetInt(SaveKeys.Item(PPKeys.LevelNo));
                int step = store.GetInt(SaveKeys.TutorialState);
                Assert.True(level >= lastLevel && step >= lastStep, "save " + i + " goes back a level or a tutorial step");
                // the first save of every level and of every tutorial step, and some between
                if (level != lastLevel || step != lastStep || i % (run.Saves.Length / 8) == 0 || i == run.Saves.Length - 1) spread.Add(i);
                lastLevel = level;
                lastStep = step;
            }
            // Checked before the boots below, so that only what opening the saves logged counts.
            Assert.DoesNotContain(log.Entries, e => e.Type != LogType.Info);

            foreach (int i in spread) Playable(dir, i);
        }
        finally
        {
            Temp.Delete(dir);
        }
    }

    // A save, put in a data folder of its own, boots into the game scene, shows its level and lets the hero walk.
    void Playable(string dir, int i)
    {
        // The folder is shared with the loop above and earlier boots, so their files must go
        // first.
        Temp.Clear(dir);
        File.WriteAllBytes(Path.Combine(dir, SettingsStore.FileName), run.Saves[i]);
        int level;
        using (var doc = JsonDocument.Parse(run.Saves[i]))
        {
            // A save without a level entry reads as 0, for which the HUD is expected to show level
            // 1 below.
            level = doc.RootElement.GetProperty("ints").TryGetProperty(SaveKeys.Item(PPKeys.LevelNo), out var l) ? l.GetInt32() : 0;
        }
        using var game = new AutoplayGame(dir, AutoplayRun.Seed + i).Boot();
        // With no levels to charge on, the bot does not seek its own defeat during the short
        // trial.
        var bot = new AutoplayBot(game, new BotOptions { Seed = i, ChargeOnLevels = [] });
        Assert.True(bot.PlayUntil(() => AutoplayBot.Level > 0, 5), "save " + i + " does not reach the game scene");
        var hero = EngineObject.FindObjectOfType<PlayerController>()!.transform;
        double walked = 0;
        var last = hero.position;
        // The condition never holds, so the bot plays the full 6 game seconds while it adds up the
        // distance between frames; a hero who returns to his starting point still counts as having
        // walked.
        bot.PlayUntil(() =>
        {
            walked += System.Numerics.Vector3.Distance(last, hero.position);
            last = hero.position;
            return false;
        }, 6);
        Assert.Empty(game.Errors);
        Assert.Equal(Math.Max(1, level), AutoplayBot.Level);
        // A hero may rightly stand still while the bot watches a video or handles a popup, so
        // those states pass too.
        Assert.True(walked > 0.5 || bot.Doing.Contains("video", StringComparison.Ordinal) || bot.Doing.StartsWith("pressing", StringComparison.Ordinal) || bot.Doing.StartsWith("shopping", StringComparison.Ordinal),
            "save " + i + ": the hero did not move (" + bot.Doing + ")");
    }

    static string Describe(Dictionary<string, int> did) => string.Join(", ", did.OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => kv.Key + "=" + kv.Value));
}
