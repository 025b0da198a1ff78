/*
 * Runs a small world holding one finished mine plot and checks how AutoMiner makes, saves and
 * hands over bricks. Mine() stores the plot's bricks and any extra saved values before the world
 * is built, so the miner starts from them. The tests then step the world at 60 frames a second and
 * compare the miner's fields, the saved values and the events HubLog caught. Many expected numbers
 * depend on that frame length and on the level, so a change of either moves them.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.BaseWorld;

namespace Kestrune.Game.Tests;

public class AutoMinerTests
{
    // The mine plot stands at the origin; its store pile, where the hero collects, is at its left.
    static readonly Vector3 CollectSpot = new(-4f, 0f, -2.6f);
    static readonly Vector3 Away = new(0f, 0f, -30f);

    /// <summary>
    /// The saved count of 30 equals the 30 bricks the plot asks for, so the mine stands complete
    /// from the start. The caller owns the world and has to dispose it, which is what `using var _
    /// = w` does in each test.
    /// </summary>
    static (GameWorld w, AutoMiner miner) Mine(params (string, int)[] saved)
    {
        var all = saved.Append(("AutoMiner", 30)).ToArray();
        var w = With(out _, [Info(BaseType.AutoMiner, bricks: 30)], all);
        var miner = EngineObject.FindObjectOfType<AutoMiner>()!;
        return (w, miner);
    }

    /// <summary>
    /// Counts the pile's bricks that are switched on; all of them exist from the start, so
    /// childCount alone would tell nothing about the stock.
    /// </summary>
    static int LitPile(AutoMiner m)
    {
        int n = 0;
        for (int i = 0; i < m.storeBricksRoot!.childCount; i++) n += m.storeBricksRoot.GetChild(i).gameObject.activeSelf ? 1 : 0;
        return n;
    }

    [Fact]
    public void AtLevelZeroABrickComesEveryFourteenthFrameUpToTheCapacity()
    {
        var (w, m) = Mine();
        using var _ = w;
        using var log = new HubLog();
        var counts = new List<int>();
        for (int i = 0; i < 14 * 5; i++)
        {
            w.Frames(1);
            counts.Add(m.currentBrickCount);
        }
        Assert.Equal(210, m.autoMinerCapacity);
        Assert.Equal(265, m.brickCreateRate);
        // 60 / 265 = 0.2264 s; the 14th frame (0.2333 s) passes it, and the excess is dropped.
        var arrivals = counts.Select((c, i) => (c, i)).Where(p => p.i == 0 ? p.c == 1 : p.c != counts[p.i - 1]).Select(p => p.i + 1).ToArray();
        // The index i is turned into a frame number counted from 1. If the excess were carried
        // over, the third brick would come at 3 * 13.58 = 40.75, so in frame 41 and not 42.
        Assert.Equal(new[] { 14, 28, 42, 56, 70 }, arrivals);
        Assert.Equal("5/210", m.brickCountText!.text);

        // Starting one short of the capacity of 210 saves waiting for some 200 bricks.
        m.currentBrickCount = 209;
        Assert.True(w.Until(() => m.currentBrickCount == 210, 1f));
        // Saved at once; the label turns to FULL with the next frame.
        Assert.Equal(210, Prefs.GetInt("AutoMinerBrick"));
        w.Frames(1);
        Assert.Equal("FULL", m.brickCountText.text);
        int before = log.Count("full");
        w.Frames(10);
        // A full mine raises its event again in each frame, not once on filling up, so 10 frames
        // add 10 entries.
        Assert.Equal(before + 10, log.Count("full"));
        Assert.Equal(210, m.currentBrickCount);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void TheLabelShowsTheLiveCountAgainstTheLevelsCapacity()
    {
        var (w, m) = Mine(("AutoMineLevel", 1), ("AutoMinerBrick", 37));
        using var _ = w;
        w.Frames(1);
        // Level 1 adds 10 to the capacity of 210 and 15 to the rate of 265. The pile is no
        // one-to-one picture of the stock: 37 bricks light 12.
        Assert.Equal("37/220", m.brickCountText!.text);
        Assert.True(m.brickCountText.gameObject.activeSelf);
        Assert.Equal(280, m.brickCreateRate);
        Assert.Equal(12, LitPile(m));
    }

    [Fact]
    public void TheHeroCollectsTheWholeStockButNotInTheFirstMoments()
    {
        var (w, m) = Mine(("AutoMinerBrick", 37));
        using var _ = w;
        using var log = new HubLog();
        var hero = Hero(5, CollectSpot);
        w.Seconds(0.25f);
        Assert.DoesNotContain(log.Whats(), e => e.StartsWith("deposit", StringComparison.Ordinal));
        Assert.Equal(5, PPController.GetItem(PPKeys.Rock));

        // He has to leave and come back, so that he enters the spot anew once the first moments
        // are over.
        w.Put(hero, Away);
        w.Seconds(0.1f);
        // Read from the miner and not taken as 37, because a new brick falls due within the frames
        // run so far.
        int stock = m.currentBrickCount;
        w.Put(hero, CollectSpot);
        w.Frames(1);
        Assert.Equal(1, log.Count("deposit " + stock));
        Assert.Equal(5 + stock, PPController.GetItem(PPKeys.Rock));
        Assert.Equal(0, Prefs.GetInt("AutoMinerBrick"));
        Assert.Equal(0, m.brickId);
        Assert.Equal(0, LitPile(m));

        // An empty mine still hands over its nothing.
        m.currentBrickCount = 0;
        m.delay = 0f;
        w.Put(hero, Away);
        w.Put(hero, CollectSpot);
        w.Frames(1);
        Assert.Equal(1, log.Count("deposit 0"));
    }

    [Fact]
    public void ASavedFullMineShowsFullAtOnceAndParksTheLoadedTrolleyAfterOneCycle()
    {
        // 250 lies above the level's capacity of 210. The surplus is kept, not cut down, and the
        // hero later receives all 250.
        var (w, m) = Mine(("AutoMinerBrick", 250));
        using var _ = w;
        using var log = new HubLog();
        w.Frames(1);
        Assert.Equal("FULL", m.brickCountText!.text);
        float home = m.trolley!.localPosition.X;
        w.Seconds(1.05f);
        // Once a frame, and once more a second after the start.
        int frames = (int)MathF.Round(Time.timeSinceLevelLoad * 60f);
        Assert.Equal(frames + 1, log.Count("full"));

        float far = home;
        // The condition never holds, so Until runs the full 2.5 s and serves as a sampler that
        // records the trolley's farthest point.
        w.Until(() =>
        {
            far = MathF.Max(far, m.trolley.localPosition.X);
            return false;
        }, 2.5f);
        Assert.Equal(AutoMiner.TrolleyFarX, far, 1);
        Assert.False(m.TrolleyLoop!.IsPlaying());
        Assert.Equal(home, m.trolley.localPosition.X, 4);
        for (int i = 0; i < m.trolleyBricksRoot!.childCount; i++) Assert.True(m.trolleyBricksRoot.GetChild(i).gameObject.activeSelf);
        w.Seconds(5f);
        Assert.Equal(home, m.trolley.localPosition.X, 4);
        Assert.Equal(250, m.currentBrickCount);

        // After the long full wait the first brick comes the very next frame after a collection,
        // and the trolley unloads and goes on.
        Hero(0, CollectSpot);
        w.Frames(2);
        Assert.Equal(1, log.Count("deposit 250"));
        Assert.Equal(1, m.currentBrickCount);
        Assert.True(m.TrolleyLoop.IsPlaying());
        w.Seconds(1f);
        Assert.True(LitPile(m) > 0);
    }

    [Fact]
    public void ALevelUpWhileFullRestartsTheCountButTheTrolleyWaitsForACollection()
    {
        var (w, m) = Mine(("AutoMinerBrick", 210));
        using var _ = w;
        // A trolley cycle takes 3 s, so after 4 s it is back home and parked.
        w.Seconds(4f);
        Assert.False(m.TrolleyLoop!.IsPlaying());
        PPController.SetItem(PPKeys.AutoMineLevel, 1);
        EventsController.RaiseMinerLevelUpEvent();
        w.Frames(1);
        Assert.Equal(211, m.currentBrickCount);
        Assert.Equal("211/220", m.brickCountText!.text);
        // At a rate of 280 a brick takes 60 / 280 = 0.214 s, so 13 frames. The 9 bricks from 211
        // to 220 need 117 of these 180 frames.
        w.Seconds(3f);
        Assert.False(m.TrolleyLoop.IsPlaying());
        Assert.Equal(220, m.currentBrickCount);
    }

    [Fact]
    public void TheTrolleyRefillsSavesTheStockAndUnloadsOntoThePile()
    {
        var (w, m) = Mine();
        using var _ = w;
        w.Frames(1);
        var load = m.trolleyBricksRoot!;
        Assert.All(Enumerable.Range(0, load.childCount), i => Assert.False(load.GetChild(i).gameObject.activeSelf));
        // At the far end (2 s) the bricks are loaded and the stock saved.
        w.Seconds(2.05f);
        Assert.All(Enumerable.Range(0, load.childCount), i => Assert.True(load.GetChild(i).gameObject.activeSelf));
        // One brick may have come in between the save at 2 s and this check, hence the allowance
        // of 1.
        Assert.InRange(Prefs.GetInt("AutoMinerBrick"), m.currentBrickCount - 1, m.currentBrickCount);
        // Home at 3 s: they hop onto the pile, the last one first, over (2 / n) * k * 0.8 s plus 0.5 s each.
        w.Seconds(1.0f);
        Assert.Equal(0, LitPile(m));
        w.Seconds(0.6f);
        Assert.False(load.GetChild(load.childCount - 1).gameObject.activeSelf);
        Assert.True(load.GetChild(0).gameObject.activeSelf);
        // The last hop starts at most 1.6 s after the trolley is home and takes 0.5 s, so all have
        // landed by 2.1 s; this wait ends at about 2.17 s.
        w.Seconds(1.5f);
        Assert.Equal(load.childCount, LitPile(m));
        Assert.All(Enumerable.Range(0, load.childCount), i => Assert.False(load.GetChild(i).gameObject.activeSelf));
    }
}
