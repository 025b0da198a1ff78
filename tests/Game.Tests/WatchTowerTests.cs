/*
 * Checks how a watch tower grows on its plot: stone blocks are thrown into numbered slots, then
 * the top drops and the cannon appears. The tests build a small world through BaseWorld or
 * GameWorld, place a hero with a set number of rocks inside the plot and let time pass. They then
 * compare WatchTowerBuilder, which tracks the throws and slots, with BaseController, which tracks
 * the bricks paid. The two can differ, both in time and in number.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;
using static Kestrune.Game.Tests.BaseWorld;

namespace Kestrune.Game.Tests;

public class WatchTowerTests
{
    /// <summary>
    /// This point lies in the plot built at the default place. The second tower, 20 units away on
    /// X, is out of reach from here.
    /// </summary>
    static readonly Vector3 Inside = new(0f, 0f, -1.5f);

    static WatchTowerBuilder Builder(BaseController plot) => plot.GetComponent<WatchTowerBuilder>()!;

    /// <summary>
    /// Reads the slots' own flags, so hiding the root would not show up in the result. A test that
    /// cares about the root checks it separately.
    /// </summary>
    static bool[] Slots(WatchTowerBuilder b)
    {
        var root = b.towerBrickRoot!;
        var shown = new bool[root.childCount];
        for (int i = 0; i < shown.Length; i++) shown[i] = root.GetChild(i).gameObject.activeSelf;
        return shown;
    }

    [Fact]
    public void ATowerSavedPartWayShowsItsFirstSlotsAndThrowsIntoTheNext()
    {
        // The saved 12 of 40 bricks must come back as slots 0 to 11 shown, with slot 12 as the
        // next target.
        using var w = With(out var plots, [Info(BaseType.WatchTower, bricks: 40)], ("WatchTower", 12));
        w.Frames(1);
        var b = Builder(plots[0]);
        Assert.Equal(40, b.towerBrickRoot!.childCount);
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i < 12), Slots(b));
        Assert.Equal(12, b.brickIndex);
        Assert.False(b.top!.gameObject.activeSelf);
        Assert.False(b.canon!.activeSelf);

        var hero = Hero(1);
        w.Put(hero, Inside);
        // One rock: one throw; the thrown block lands in slot 12 after its 0.4 s hop.
        w.Seconds(0.3f);
        // The index moves on at the throw, not at the landing. At 0.3 s the block is still in the
        // air, so the index is 13 while slot 12 stays hidden.
        Assert.Equal(13, b.brickIndex);
        Assert.False(b.towerBrickRoot.GetChild(12).gameObject.activeSelf);
        var thrown = Assert.Single(Flying(w));
        w.Seconds(0.3f);
        Assert.True(b.towerBrickRoot.GetChild(12).gameObject.activeSelf);
        Assert.False(thrown.activeSelf);
        Assert.Equal(b.towerBrickRoot.GetChild(12).position, thrown.transform.position);
        Assert.False(b.towerBrickRoot.GetChild(13).gameObject.activeSelf);
        Assert.Equal(13, plots[0].brickUsed);
    }

    static List<GameObject> Flying(GameWorld w)
    {
        var roots = new List<GameObject>();
        w.Rt.GetRootObjects(roots);
        // The name is tested first, so GetChild(0) is not called on unrelated roots that may have
        // no children. A block back in the pool, or one with its model hidden, does not count as
        // flying.
        return roots.Where(r => r.name.StartsWith("StoneBlock", StringComparison.Ordinal) && Pool.IsSpawned(r) && r.transform.GetChild(0).gameObject.activeSelf).ToList();
    }

    [Fact]
    public void ACompletedTowerStandsWholeAtStartWithoutEffects()
    {
        using var w = With(out var plots, [Info(BaseType.WatchTower2, bricks: 40)], ("WatchTower2", 40));
        w.Frames(1);
        var b = Builder(plots[0]);
        Assert.True(b.top!.gameObject.activeSelf);
        Assert.True(b.canon!.activeSelf);
        Assert.All(Slots(b), Assert.True);
        // A tower loaded complete skips the particles, which play when the last brick is laid
        // during play.
        Assert.False(b.towerParticle!.isPlaying);
        Assert.Equal(new[] { 3 }, ShownSteps(plots[0]));
    }

    [Fact]
    public void TheLastBrickDropsTheTopOfItsOwnTowerOnlyAndShowsTheCannon()
    {
        using var w = With(out var plots, [Info(BaseType.WatchTower, bricks: 4), Info(BaseType.WatchTower2, bricks: 4, at: new Vector3(20f, 0f, 0f))]);
        var (mine, other) = (Builder(plots[0]), Builder(plots[1]));
        w.Frames(1);
        // The resting height has to be read before the drop begins, because the top is moved while
        // it falls.
        float topY = mine.top!.localPosition.Y;
        var hero = Hero(10);
        w.Put(hero, Inside);
        // The wait ends as soon as the top is shown, so the next check catches it near the start
        // of its fall. The tolerance of 0.05 allows for the little it may have moved.
        Assert.True(w.Until(() => mine.top.gameObject.activeSelf, 2f));
        // The announcement comes 0.6 s after the last landing: the top starts 1.5 higher and falls in 0.25 s.
        Assert.Equal(topY + 1.5f, mine.top.localPosition.Y, 0.05f);
        Assert.False(mine.canon!.activeSelf);
        Assert.True(mine.towerBrickRoot!.gameObject.activeSelf);
        w.Seconds(0.3f);
        Assert.Equal(topY, mine.top.localPosition.Y, 3);
        Assert.True(mine.canon.activeSelf);
        Assert.True(mine.towerParticle!.isPlaying);
        Assert.All(Slots(mine), Assert.True);
        // The hero came with 10 rocks and the tower took 4.
        Assert.Equal(6, PPController.GetItem(PPKeys.Rock));

        Assert.False(other.top!.gameObject.activeSelf);
        Assert.False(other.canon!.activeSelf);
    }

    [Fact]
    public void TheSlotsLimitTheThrowsEvenWhenThePlotNeedsMore()
    {
        // The plot is built by hand so that slots can be removed before the world starts running.
        using var w = GameWorld.With(() =>
        {
            Services();
            var plot = BaseContent.Plot(Info(BaseType.WatchTower, bricks: 6), BrickModels.All());
            // Two slots fewer than the bricks the plot needs.
            var root = plot.GetComponent<WatchTowerBuilder>()!.towerBrickRoot!;
            // The higher index goes first. Removing slot 4 at once would move slot 5 down to its
            // place, and GetChild(5) would then be out of range.
            EngineObject.DestroyImmediate(root.GetChild(5).gameObject);
            EngineObject.DestroyImmediate(root.GetChild(4).gameObject);
        });
        var plot = EngineObject.FindObjectOfType<BaseController>()!;
        var b = Builder(plot);
        var hero = Hero(10);
        w.Put(hero, Inside);
        w.Seconds(1.5f);
        // Four blocks fly, one for each slot left, yet the plot is completed and takes all six
        // bricks: 10 rocks less 6 leaves 4. The repeating StartUpgrade must have ended as well.
        Assert.Equal(4, b.brickIndex);
        Assert.False(b.IsInvoking(nameof(WatchTowerBuilder.StartUpgrade)));
        Assert.True(plot.baseComplete);
        Assert.Equal(4, PPController.GetItem(PPKeys.Rock));
    }
}
