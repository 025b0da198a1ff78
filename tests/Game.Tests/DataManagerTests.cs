/*
 * Checks how DataManager turns the saved game level into soldier counts and enemy tower health,
 * and how it moves that level on. Make builds a small world around one DataManager with given
 * tuning; a test then writes LevelNo and asks DataManager.Instance, so results must follow the
 * level saved at that moment. The last test reads the real game scene's tuning instead.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class DataManagerTests
{
    static GameWorld Make(int maxLevel, (int x, int y) tower, params LevelDataInfo[] infos)
    {
        return GameWorld.With(() =>
        {
            var d = new GameObject("DataManager").AddComponent<DataManager>();
            d.maxLevel = maxLevel;
            d.towerHealthRange = new Vector2Int(tower.x, tower.y);
            d.levelDataInfos = infos.ToList();
        });
    }

    static LevelDataInfo Info(NPCType kind, int start, int x, int y) => new() { nPCType = kind, startLevel = start, countRange = new Vector2Int(x, y) };

    /// <summary>
    /// The count is x + (y - x) * (level - 1) / (maxLevel - 1) with the fraction dropped, and it
    /// goes on rising past maxLevel: 2 + 10 * 30 / 20 = 17 at level 31. Up to and including
    /// startLevel it is 0; after that it joins the same line rather than starting at x, so level 6
    /// gives 1 + 3 * 5 / 10 = 2.5, cut to 2.
    /// </summary>
    [Theory]
    [InlineData(21, 2, 12, 0, 1, 2)]
    [InlineData(21, 2, 12, 0, 11, 7)]
    [InlineData(21, 2, 12, 0, 21, 12)]
    [InlineData(21, 2, 12, 0, 31, 17)]
    [InlineData(11, 1, 4, 0, 4, 1)]
    [InlineData(11, 1, 4, 5, 5, 0)]
    [InlineData(11, 1, 4, 5, 1, 0)]
    [InlineData(11, 1, 4, 5, 6, 2)]
    [InlineData(11, 1, 4, 5, 11, 4)]
    public void SoldierCountsFollowOneLineThroughLevelOneAndTheTopLevel(int maxLevel, int x, int y, int start, int level, int expected)
    {
        using var w = Make(maxLevel, (500, 2500), Info(NPCType.Giant, start, x, y));
        Prefs.SetInt("LevelNo", level);
        Assert.Equal(expected, DataManager.Instance!.GetCurrentSoliderCount(NPCType.Giant));
    }

    [Fact]
    public void TheFirstEntryOfAKindWinsAndAMissingKindGivesNothing()
    {
        using var w = Make(11, (500, 2500), Info(NPCType.Archer, 0, 3, 3), Info(NPCType.Archer, 0, 9, 9));
        Prefs.SetInt("LevelNo", 6);
        Assert.Equal(3, DataManager.Instance!.GetCurrentSoliderCount(NPCType.Archer));
        Assert.Equal(0, DataManager.Instance.GetCurrentSoliderCount(NPCType.Balista));
    }

    /// <summary>
    /// Each level above 1 adds (2500 - 500) / 10 = 200, with no cap at maxLevel: level 16 gives 500
    /// + 15 * 200.
    /// </summary>
    [Theory]
    [InlineData(1, 500)]
    [InlineData(6, 1500)]
    [InlineData(11, 2500)]
    [InlineData(16, 3500)]
    public void EnemyTowerHealth(int level, int expected)
    {
        using var w = Make(11, (500, 2500));
        Prefs.SetInt("LevelNo", level);
        Assert.Equal(expected, DataManager.Instance!.EnemyTowerHealth());
    }

    [Fact]
    public void EachReturnHomeRaisesTheLevelByOneWhileEnabled()
    {
        using var w = Make(11, (500, 2500));
        Prefs.SetInt("LevelNo", 3);
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(4, PPController.GetItem(PPKeys.LevelNo));
        DataManager.Instance!.enabled = false;
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(4, PPController.GetItem(PPKeys.LevelNo));
        // Enabling again must restore one reaction only; a doubled one would give 6 below.
        DataManager.Instance.enabled = true;
        EventsController.RaiseReachHomeEvent();
        Assert.Equal(5, PPController.GetItem(PPKeys.LevelNo));
    }

    [Fact]
    public void TheGameSceneCarriesTheCheckedInTuningAndTheTownHallConstants()
    {
        using var w = new GameWorld().LoadGame();
        var d = DataManager.Instance!;
        Assert.Same(w.Find<DataManager>(), d);
        Assert.True(d.maxLevel >= 2);
        // Sorting keeps duplicates, so this demands exactly one entry for each kind.
        Assert.Equal(Enum.GetValues<NPCType>().OrderBy(k => k), d.levelDataInfos.Select(i => i.nPCType).OrderBy(k => k));
        Assert.Equal(d.towerHealthRange.x, d.EnemyTowerHealth());
        Assert.Equal((100, 500, 250, 100, 50), (DataManager.EnemyTownHallRewardCoin, DataManager.TownHallInitCost,
            DataManager.TownHallUpgradeCost, DataManager.TownHallInitHealth, DataManager.TownHallUpgradeHealth));
    }
}
