using System.Numerics;
using System.Text.Json;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>Two won levels of the real game scene, headless, with the save and the analytics on disk: the coin reward, the rating prompt and the way to the next level.</summary>
public sealed class LevelRewardScenarioTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-reward-" + Guid.NewGuid().ToString("N"));

    public LevelRewardScenarioTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    static readonly (string, int)[] PlayedBase =
    [
        ("PlayerTownHall", 20), ("WatchTower", 40), ("WatchTower2", 40),
        ("BarrackSwordsman", 500), ("Swordsman_Count", 6), ("AttackStart", 1), ("Coin", 30),
    ];

    // The analytics' lines so far: name and parameters as text.
    List<(string name, JsonElement p)> Lines() =>
        File.ReadAllLines(Path.Combine(dir, FileAnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("name").GetString()!, e.GetProperty("parameters").Clone()))
            .ToList();

    static int Int(JsonElement p, string key) => p.GetProperty(key).GetInt32();

    static string Str(JsonElement p, string key) => p.GetProperty(key).GetString()!;

    static void Win(WaveWorld w)
    {
        w.EnemyHall.TakeDamage(1_000_000);
        Assert.True(w.Until(() => w.Reward.isOpened, 8f), "the coin reward opens over the chest");
    }

    [Fact]
    public void WinTakeTheCoinsComeHomeThenWinAgainWithAVideo()
    {
        var analytics = new FileAnalyticsSdk(dir);
        var ads = new ScriptedAdMediation();
        var clock = new ManualClock(new DateTime(2024, 3, 7, 9, 5, 0));
        using var w = new WaveWorld(new GameWorld(store: SettingsStore.Open(dir), ads: ads, analytics: analytics, clock: clock), PlayedBase);
        w.W.VideoReady(ads);
        var rate = GameService.Instance!.Rate!;
        var popup = w.Reward;

        // Level 1, won with the hero at the enemy's gate.
        w.Hero.transform.position = new Vector3(2f, 0f, 96f);
        w.Seconds(3f);
        Win(w);
        Assert.Equal("Claim x3", popup.upgradeAd!.descText!.text);
        Assert.Equal("300", popup.toEarn!.text);
        w.DeclineReward();
        Assert.Equal(130, PPController.GetItem(PPKeys.Coin));
        Assert.Equal(5, PPController.GetItem(PPKeys.CoinMultiplier));
        // Already on disk: a quit now keeps the coins.
        Assert.Equal(130, SettingsStore.Open(dir).GetInt("Coin"));

        // The game's first reward brings the rating prompt 2 s later; "Later" puts it off.
        Assert.True(w.Until(() => rate.isOpen, 2.6f));
        w.W.Tap(Screens.ButtonNamed("Later"));
        w.Seconds(0.5f);
        Assert.False(rate.m_Canvas!.activeSelf);

        // Out of the portal and home: level 1 won, level 2 starts with the next countdown.
        w.WalkOutOfThePortal();
        Assert.True(w.Until(() => w.Count("home") == 1, 3.2f));
        int armed = w.Count("arm");
        Assert.True(w.Until(() => w.Count("arm") == armed + 1, 2.1f));
        Assert.Equal(2, PPController.GetItem(PPKeys.LevelNo));
        var lines = Lines();
        var finish = lines.Single(l => l.name == "level_finish").p;
        Assert.Equal((1, "Level : 1", "win", 0), (Int(finish, "level_number"), Str(finish, "level_name"), Str(finish, "result"), Int(finish, "continue")));
        Assert.Equal([1, 2], lines.Where(l => l.name == "level_start").Select(l => Int(l.p, "level_number")));
        var rated = lines.Single(l => l.name == "rate_us").p;
        Assert.Equal(("daily_rate", 1), (Str(rated, "show_reason"), Int(rated, "rate_result")));

        // Level 2, won with the hero at home: he is home while the reward shows, and its close arms the countdown.
        Win(w);
        Assert.Equal("Claim x5", popup.upgradeAd.descText.text);
        Assert.True(w.Until(() => w.Count("home") == 2, 1f));
        armed = w.Count("arm");
        w.Seconds(3f);
        Assert.Equal(armed, w.Count("arm"));
        w.W.Tap(popup.upgradeAd.button!);
        Assert.Equal("coin_video", ads.Shows.Single().placement);
        UpgradePopups.Watch(w.W, ads, toTheEnd: true);
        Assert.Equal(630, PPController.GetItem(PPKeys.Coin));
        Assert.Equal(3, PPController.GetItem(PPKeys.CoinMultiplier));
        Assert.False(popup.isOpened);
        Assert.True(w.Until(() => w.Count("arm") == armed + 1, 2.1f));
        Assert.False(rate.m_Canvas.activeSelf);
        w.Seconds(1f);
        lines = Lines();
        Assert.Equal([1, 2], lines.Where(l => l.name == "level_finish").Select(l => Int(l.p, "level_number")));
        Assert.Equal([1, 2, 3], lines.Where(l => l.name == "level_start").Select(l => Int(l.p, "level_number")));
        Assert.Contains(lines, l => l.name == "video_ads_watch" && Str(l.p, "placement") == "coin_video" && Str(l.p, "result") == "watched");
        Assert.Equal(3, PPController.GetItem(PPKeys.LevelNo));
        Assert.Single(lines, l => l.name == "rate_us");
        Assert.False(w.W.Log.Has(LogType.Error, ""));
    }
    // How far the coin reward had gone when the game was shut => the coins and the next multiplier in the save.
    [Theory]
    [InlineData("asked for by the chest", 130, 5)]
    [InlineData("up", 130, 5)]
    [InlineData("playing its video", 130, 5)]
    [InlineData("declined", 130, 5)]
    [InlineData("watched", 330, 3)]
    public void AGameShutWhileTheCoinRewardIsOnOfferKeepsItAsDeclined(string moment, int coins, int multiplier)
    {
        var ads = new ScriptedAdMediation();
        using var w = new WaveWorld(new GameWorld(store: SettingsStore.Open(dir), ads: ads), PlayedBase);
        w.W.VideoReady(ads);
        var popup = w.Reward;
        // Won with the hero at home: the level has moved on while the reward is up.
        w.Seconds(3f);
        w.EnemyHall.TakeDamage(1_000_000);
        Assert.True(w.Until(() => w.Count("coin reward") == 1, 8f));
        if (moment != "asked for by the chest")
        {
            Assert.True(w.Until(() => popup.isOpened, 1f));
            Assert.True(w.Until(() => w.Count("home") == 1, 3f));
            Assert.Equal(2, PPController.GetItem(PPKeys.LevelNo));
            w.Seconds(2.2f);
        }
        if (moment is "playing its video" or "watched")
        {
            w.W.Tap(popup.upgradeAd!.button!);
            ads.Display();
            w.Seconds(0.5f);
            if (moment == "watched") UpgradePopups.Watch(w.W, ads, toTheEnd: true);
        }
        if (moment == "declined") w.W.Tap(popup.noThanks!);

        // Esc or the window's close: the host shuts the game down.
        w.Dispose();
        var saved = SettingsStore.Open(dir);
        Assert.Equal((coins, multiplier), (saved.GetInt("Coin"), saved.GetInt("CoinMultiplier")));
    }
}
