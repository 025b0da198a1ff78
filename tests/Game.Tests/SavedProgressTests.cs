/*
 * Checks the game's saved progress: its first values, the counters' limits, the repair of
 * out-of-range values and the list of known keys. Tests reach the save through the static Prefs
 * and PPController, which answer for the GameWorld just built, so a world has to exist before they
 * are called. To start from a given save, a test fills a SettingsStore first and hands it to the
 * world, or writes Prefs before LoadGame. Two tests use a real folder under the temp path, because
 * they look at what reaches the file and what survives reopening it.
 */
using System.Numerics;
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class SavedProgressTests
{
    [Fact]
    public void AFirstRunStartsAtLevelOneWithEverythingElseAtZero()
    {
        using var w = new GameWorld(firstRun: true).BootToGame();
        Assert.Equal(1, PPController.GetItem(PPKeys.LevelNo));
        // LevelNo is left out because it starts at 1; a key added to PPKeys later is held to 0
        // here without a change to the test.
        foreach (var k in Enum.GetValues<PPKeys>().Where(k => k != PPKeys.LevelNo)) Assert.Equal(0, PPController.GetItem(k));
        foreach (var kind in Enum.GetValues<NPCType>()) Assert.Equal(0, PPController.GetBothSoldierCount(kind));
        foreach (var b in Enum.GetNames<BaseType>()) Assert.Equal(0, Prefs.GetInt(b));
        foreach (var t in Enum.GetNames<ToggleType>()) Assert.Equal(0, Prefs.GetInt(t));
        Assert.Equal(0, PPController.GetCompleteBaseCount());
        Assert.Equal(0, Prefs.GetInt("TutorialState"));
        // The default of -1 tells a missing key from a stored 0: reading -1 back means nothing was
        // written.
        Assert.Equal(-1, Prefs.GetInt("hero_skin", -1));
        Assert.Equal("", Prefs.GetString("DAILY_RATE_TIME"));
        Assert.False(Prefs.HasKey("hero_skin"));
        Assert.False(w.Rt.Input.MultiTouchEnabled);
    }

    [Fact]
    public void TheGameSceneKeepsTheLevelAndResetsTheLevelsEarnings()
    {
        using var w = new GameWorld();
        // These go in before LoadGame, since loading the scene is the step that resets the level's
        // earnings and must leave the other two alone.
        Prefs.SetInt("LevelNo", 7);
        Prefs.SetInt("MoneyEarnedInLevel", 300);
        Prefs.SetInt("Coin", 55);
        w.LoadGame();
        Assert.Equal(7, PPController.GetItem(PPKeys.LevelNo));
        Assert.Equal(0, PPController.GetItem(PPKeys.MoneyEarnedInLevel));
        Assert.Equal(55, PPController.GetItem(PPKeys.Coin));
        // The reset stores a 0 rather than deleting the key; GetItem's 0 above could not tell the
        // two apart.
        Assert.True(Prefs.HasKey("MoneyEarnedInLevel"));
    }

    [Fact]
    public void AccessorsWriteUnderTheirKeysAndSpendingStopsAtZero()
    {
        using var w = new GameWorld();
        PPController.SetItem(PPKeys.Coin, 30);
        // 30 - 50 would be -20, but spending more than is held leaves 0, and so does using 5 of 3
        // rocks below.
        PPController.RemoveItem(PPKeys.Coin, 50);
        Assert.Equal(0, Prefs.GetInt("Coin"));

        PPController.BulkDepositRock(3);
        PPController.UseRock(5);
        Assert.Equal(0, Prefs.GetInt("Rock"));
        Assert.Equal(0, PPController.GetRockCount());

        // EnemyCount is the exception to the stop at zero: three removals from 0 must give -3.
        PPController.SetItem(PPKeys.EnemyCount, 0);
        for (int i = 0; i < 3; i++) PPController.RemoveEnemy();
        Assert.Equal(-3, Prefs.GetInt("EnemyCount"));

        // Coin is still 0 from the overspending above, so 12 is exactly what AddCoin added; moving
        // these steps changes the expected sums.
        PPController.AddCoin(12);
        PPController.AddItem(PPKeys.ExtraHPLevel, 2);
        Assert.Equal(12, Prefs.GetInt("Coin"));
        Assert.Equal(2, Prefs.GetInt("ExtraHPLevel"));

        Prefs.SetInt("Archer_Count", 4);
        Prefs.SetInt("Archer_Count_Elite", 2);
        // The plain and elite counts are separate keys, read here as one sum: 4 + 2 = 6.
        Assert.Equal(6, PPController.GetBothSoldierCount(NPCType.Archer));
        PPController.AddSoldierCount(NPCType.Balista, 3);
        PPController.AddEliteSoldierCount(NPCType.Balista, 1);
        Assert.Equal(3, Prefs.GetInt("Balista_Count"));
        Assert.Equal(1, Prefs.GetInt("Balista_Count_Elite"));

        PPController.SetBaseCompleteCount(4);
        Assert.Equal(4, Prefs.GetInt("BaseCompleted"));
    }

    // What a counter holds, what is done to it, and what it holds then: sums stop at the top, spending at 0.
    public static TheoryData<string, int, Action, int> CountersAtTheirEnds => new()
    {
        { "Coin", int.MaxValue - 40, () => PPController.AddCoin(2600), int.MaxValue },
        { "Coin", 10, () => PPController.RemoveItem(PPKeys.Coin, int.MaxValue), 0 },
        { "Coin", 10, () => PPController.RemoveItem(PPKeys.Coin, int.MinValue), int.MaxValue },
        { "Rock", int.MaxValue - 1, () => PPController.BulkDepositRock(210), int.MaxValue },
        { "Rock", -2, () => PPController.UseRock(1), 0 },
        { "LevelNo", int.MaxValue, () => PPController.AddItem(PPKeys.LevelNo, 1), int.MaxValue },
        { "EnemyCount", int.MinValue, PPController.RemoveEnemy, int.MinValue },
        { "Giant_Count", int.MaxValue, () => PPController.AddSoldierCount(NPCType.Giant, 1), int.MaxValue },
        { "Giant_Count_Elite", int.MaxValue - 2, () => PPController.AddEliteSoldierCount(NPCType.Giant, 5), int.MaxValue },
    };

    /// <summary>
    /// Removing int.MinValue from 10 amounts to adding 2147483648, past the top of an int, so that
    /// row expects int.MaxValue. The Rock row that begins at -2 shows that spending also lifts a
    /// negative balance to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(CountersAtTheirEnds))]
    public void ACounterStopsAtItsEndsRatherThanWrappingRound(string key, int before, Action change, int after)
    {
        using var w = new GameWorld();
        Prefs.SetInt(key, before);
        // The table holds delegates, so the change runs here, after the world exists and the
        // starting value is in place, not when the table is built.
        change();
        Assert.Equal(after, Prefs.GetInt(key));
    }

    [Fact]
    public void BothSoldierCountsTogetherStopAtTheTop()
    {
        using var w = new GameWorld();
        Prefs.SetInt("Archer_Count", int.MaxValue);
        Prefs.SetInt("Archer_Count_Elite", int.MaxValue);
        // Added as plain ints, the two maxima would wrap round to -2.
        Assert.Equal(int.MaxValue, PPController.GetBothSoldierCount(NPCType.Archer));
    }

    /// <summary>
    /// A null stands for a key that was never written, the one case where the default counts. The
    /// rows with 2 and -1 have a default of true and still expect false, so a stored value other
    /// than 1 does not fall back to the default.
    /// </summary>
    [Theory]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(-1, true, false)]
    public void GetBoolIsTrueExactlyForOne(int? stored, bool defaultValue, bool expected)
    {
        using var w = new GameWorld();
        if (stored is int v) Prefs.SetInt("played_at_least_one_game", v);
        Assert.Equal(expected, PrefsX.GetBool("played_at_least_one_game", defaultValue));
    }

    [Fact]
    public void SetBoolWritesOneOrZeroAndReportsARefusedWrite()
    {
        using var w = new GameWorld();
        Assert.True(PrefsX.SetBool("flag", true));
        Assert.Equal(1, Prefs.GetInt("flag"));
        Assert.True(PrefsX.SetBool("flag", false));
        Assert.Equal(0, Prefs.GetInt("flag"));
        // A null key must come back as false, not as an exception.
        Assert.False(PrefsX.SetBool(null!, true));
    }

    [Fact]
    public void ASaveFileThatCannotBeReadStartsANewGameWithoutCrashing()
    {
        // The random part of the name gives each run a folder of its own, so runs side by side do
        // not meet in one save file.
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The text is broken twice over: the level is a word where a number belongs, and the
            // closing braces are missing.
            File.WriteAllText(Path.Combine(dir, SettingsStore.FileName), "{\"ints\": {\"LevelNo\": \"seven\"");
            Debug.WriteToConsole = false;
            var store = SettingsStore.Open(dir);
            Assert.NotNull(store.QuarantinedFile);
            // Declared inside the try, the world is disposed at the end of that block, before the
            // finally deletes the folder it saves to.
            using var w = new GameWorld(store).BootToGame();
            Assert.Equal(1, PPController.GetItem(PPKeys.LevelNo));
            // The file is read after a frame has run, and under the same name as the broken one,
            // so this also shows that the new game's save took its place.
            w.Frames(1);
            Assert.Contains("\"LevelNo\": 1", File.ReadAllText(Path.Combine(dir, SettingsStore.FileName)), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    // A saved value past what the game can use, and what the game reads it as.
    [Theory]
    [InlineData("PlayerHealthLevel", int.MaxValue, 19)]
    [InlineData("DamageLevel", 20, 19)]
    [InlineData("ArmorLevel", -4, 0)]
    [InlineData("ExtraHPLevel", int.MaxValue, SaveCheck.TopExtraLevel)]
    [InlineData("PlayerTownHallLevel", 400, 19)]
    [InlineData("TowerTwoLevel", int.MinValue, 0)]
    [InlineData("AutoMineLevel", 25, 19)]
    [InlineData("LevelNo", 0, 1)]
    [InlineData("LevelNo", int.MaxValue, SaveCheck.TopGameLevel)]
    [InlineData("Coin", -5, 0)]
    [InlineData("Rock", -2, 0)]
    [InlineData("CoinMultiplier", int.MaxValue, 7)]
    [InlineData("Pyromancer_Count", 1_000_000, 20)]
    [InlineData("Balista_Count_Elite", -1, 0)]
    [InlineData("AutoMinerBrick", int.MaxValue, 400)]
    [InlineData("BarrackArcher", -7, 0)]
    [InlineData("level_count", -1, 0)]
    public void ALevelOrCountPastItsRangeIsReadWithinItWithOneWarning(string key, int saved, int read)
    {
        var store = SettingsStore.InMemory();
        store.SetInt(key, saved);
        // A second, healthy value has to come through as it was. It is Coin, or Rock when Coin is
        // the key under test, so it never overwrites the bad value.
        store.SetInt("Coin" == key ? "Rock" : "Coin", 12);
        // The bad value must be in the store before this line: the reads and the warning below are
        // checked straight after construction, with no scene loaded.
        using var w = new GameWorld(store);
        Assert.Equal(read, Prefs.GetInt(key));
        Assert.Equal(12, Prefs.GetInt("Coin" == key ? "Rock" : "Coin"));
        var warning = Assert.Single(w.Log.Entries, e => e.Type == LogType.Warning);
        // For DamageLevel the message has to contain "DamageLevel 20 as 19": the key, the saved
        // value and the value used.
        Assert.Contains(key + " " + saved + " as " + read, warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AHeroWhoseSavedHealthLevelIsHugeStartsWithTheTopHealthAndLives()
    {
        var store = SettingsStore.InMemory();
        store.SetInt("PlayerHealthLevel", int.MaxValue);
        using var w = new GameWorld(store).PastTheTutorial().LoadGame();
        var hero = w.Find<PlayerController>();
        w.Seconds(20f);
        // The expected health and bar height come from the game's own formulas at BaseCap, so new
        // balancing numbers leave the test valid while a level read past the cap fails it.
        Assert.Equal(PlayerController.FullHealth(HeroLevelRow.BaseCap), hero.life!.maxHealth);
        Assert.Equal(hero.life.maxHealth, hero.life.health);
        Assert.Equal(PlayerController.HealthBarHeight(HeroLevelRow.BaseCap), hero.uIHealth!.transform.localPosition.Y, 3);
    }

    [Fact]
    public void KeysTheGameDoesNotUseAreNamedOnceAndKeptInTheFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kestrune-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Debug.WriteToConsole = false;
            // Near misses of real keys (a misspelling, a wrong case, a trailing space), a control
            // character, and enough others to pass the five names the warning spells out.
            var unknown = new[] { "BarrackSworesman", "coin", "skin_01", "Rock ", "\u001b[2J", "six", "seven" };
            var store = SettingsStore.Open(dir);
            foreach (var k in unknown) store.SetInt(k, 30);
            store.SetInt("BarrackSwordsman", 40);
            // Without the flush, the store opened next from the same folder might not find these
            // values on disk.
            store.Flush();

            using (var w = new GameWorld(SettingsStore.Open(dir)).BootToGame())
            {
                var warning = Assert.Single(w.Log.Entries, e => e.Type == LogType.Warning);
                // The names stand in ordinal order, with the control character first, then
                // capitals, then small letters. Of the seven, "six" and "skin_01" sort last and
                // become the "2 more".
                Assert.EndsWith(": \"\\u001b[2J\", \"BarrackSworesman\", \"Rock \", \"coin\", \"seven\" and 2 more", warning.Message, StringComparison.Ordinal);
                Assert.DoesNotContain("\u001b", warning.Message, StringComparison.Ordinal);
                w.Frames(1);
            }
            // Opened afresh after the world is disposed, so the values come from the file the game
            // left behind and not from memory.
            var again = SettingsStore.Open(dir);
            foreach (var k in unknown) Assert.Equal(30, again.GetInt(k));
            Assert.Equal(40, again.GetInt("BarrackSwordsman"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void EveryKeyThatAPlayThroughWritesIsInTheListOfSavedKeys()
    {
        var store = SettingsStore.InMemory();
        store.SetInt(SaveKeys.Progress(BaseType.AutoMiner), 30);
        store.SetInt(SaveKeys.Item(PPKeys.Rock), 60);
        using var w = new GameWorld(store).PastTheTutorial().LoadGame();
        var hero = w.Find<PlayerController>().transform;
        var stick = new StickDriver(w.Rt);
        // A leg ends when Toward returns true or after 60 * 20 = 1200 frames. Running out of
        // frames does not fail by itself; the checks after the walk have to notice that the hero
        // fell short.
        void Walk(params Vector3[] route)
        {
            foreach (var p in route)
            {
                // a fresh press for each leg, so the stick's centre is under the thumb again
                for (int guard = 60 * 20; !stick.Toward(hero, p, 0.4f) && guard > 0; guard--) w.Frames(1);
                stick.Release();
                w.Frames(1);
            }
        }

        // Build the first barrack with the stone carried, collect the mine's store, lose a tower, go up a level.
        Walk(new Vector3(15f, 0f, hero.position.Z), new Vector3(15f, 0f, 14.5f), new Vector3(6.5f, 0f, 14.5f), new Vector3(6.5f, 0f, 10.5f));
        var barrack = EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == BaseType.BarrackSwordsman);
        // The route must stop short of the plot: with no brick used yet, the push to the right
        // below is what starts the building.
        Assert.Equal(0, barrack.brickUsed);
        stick.Push(Vector3.UnitX);
        Assert.True(w.Until(() => barrack.brickUsed > 0, 5f));
        stick.Release();
        Assert.True(w.Until(() => barrack.baseComplete, 20f));
        w.Seconds(1f);
        var pile = w.Find<AutoMiner>().transform.position;
        w.Seconds(5f);
        // The hero is set down 5 m short of the pile and walks the rest, so he comes to it by
        // moving, as in play.
        hero.position = new Vector3(pile.X, 0f, pile.Z - 5f);
        w.Frames(2);
        Walk(new Vector3(pile.X, 0f, pile.Z - 1.5f));
        EngineObject.FindObjectsOfType<BaseController>(true).Single(p => !p.isEnemy && p.baseType == BaseType.WatchTower2).ResetBase();
        w.Find<DataManager>().IncreaseToNextLevel();
        w.Seconds(1f);

        var written = store.Keys.ToList();
        // Guards the check below, which would pass on a short list if the play-through had quietly
        // done less than intended.
        foreach (var key in new[] { "BarrackSwordsman", "Swordsman_Count", "AttackStart", "AutoMinerBrick", "WatchTower2_2nd", "LevelNo", "MoneyEarnedInLevel" })
            Assert.Contains(key, written);
        Assert.All(written, key => Assert.True(SaveKeys.IsKnown(key), key + " is not in the list of saved keys"));
        // Keys match by exact case, and a skin's number must be in its plain form: "skin_0" is
        // known, while "skin_01" and "skin_-1" are not.
        foreach (var stranger in new[] { "Rock2", "rock", "swordsman_Count", "skin_", "skin_x", "skin_01", "skin_-1" }) Assert.False(SaveKeys.IsKnown(stranger), stranger);
        Assert.True(SaveKeys.IsKnown(SaveKeys.Skin(3)));
        Assert.True(SaveKeys.IsKnown("skin_0"));
    }
}
