/*
 * Compares the game's enums, preference keys, layers, tags and barrack tables with literal copies
 * written out here, so that a rename, a renumbering or a reordering fails a test. The enum checks,
 * PPKeys included, go through AssertEnum, while the other tests compare constants and tables
 * directly. Only the barrack test builds a GameWorld, and it keeps it alive while it reads
 * AIManager's tables. An intended change to one of these values has to be made in the matching
 * literal too.
 */
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

public class VocabularyTests
{
    static void AssertEnum<T>(params (string name, int value)[] expected) where T : struct, Enum
    {
        // GetValues sorts by the unsigned value, so callers list the pairs in ascending order, and
        // a negative member would come last. Two names sharing one value would show up as the same
        // name twice and fail the comparison.
        var actual = Enum.GetValues<T>().Select(v => (v.ToString(), Convert.ToInt32(v, System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void EnumerationsHaveTheirExactNamesAndValues()
    {
        AssertEnum<NPCType>(("Swordsman", 0), ("Archer", 1), ("Horseman", 2), ("Spearman", 3), ("SpearHorseman", 4),
            ("GriffinRider", 5), ("Giant", 6), ("Pyromancer", 7), ("Balista", 8));
        // The barracks are not one run of numbers: they take 5 to 7 and 11 to 16, with towers and
        // the enemy town hall at 8 to 10, so a range test cannot pick them out.
        AssertEnum<BaseType>(("PlayerTownHall", 0), ("Marketplace", 1), ("AutoMiner", 2), ("Blacksmith", 3), ("Hospital", 4),
            ("BarrackSwordsman", 5), ("BarrackArcher", 6), ("BarrackStables", 7), ("WatchTower", 8), ("WatchTower2", 9),
            ("EnemyTownHall", 10), ("BarrackSpearman", 11), ("BarrackSpearHorseman", 12), ("BarrackGriffinRider", 13),
            ("BarrackGiant", 14), ("BarrackPyromancer", 15), ("BarrackBalista", 16));
        AssertEnum<ToggleType>(("None", 0), ("IsSound", 1), ("IsMusic", 2), ("IsHaptic", 3), ("IsZoomed", 4));
        AssertEnum<NPCState>(("Awake", 0), ("Ready", 1), ("Attacking", 2), ("Dead", 3), ("Override", 4));
        // the banner's kinds travel as the message event's integer
        Assert.Equal((0, 1, -1), (MsgKind.Wave, MsgKind.Win, MsgKind.Defeat));
    }

    [Fact]
    public void EverySavedKeyIsSpelledExactly()
    {
        string[] keys =
        {
            "Rock", "Coin", "LevelNo", "TotalSoldier", "_EnemyLevel", "EnemyCount", "SwordmenCount", "ArcherCount",
            "HorsemenCount", "EnemySwordmen", "EnemyArcher", "EnemyHorsemen", "PlayerHealthLevel", "PlayerTownHallLevel",
            "TowerOneLevel", "TowerTwoLevel", "AutoMineLevel", "DamageLevel", "ArmorLevel", "AttackStart", "WaveCount",
            "MoneyEarnedInLevel", "CoinMultiplier", "SpearmanCount", "SpearHorsemanCount", "GriffinRiderCount", "GiantCount",
            "PyromancerCount", "BalistaCount", "RateFirstTowerFall", "ExtraDamageLevel", "ExtraArmorLevel", "ExtraHPLevel",
        };
        // The position in the list is the expected value: "Rock" is 0 and "AttackStart" is 19. A
        // key inserted in the middle would shift each one after it.
        AssertEnum<PPKeys>(keys.Select((k, i) => (k, i)).ToArray());
        // The cast is sound because the line above has shown that the values run from 0 without
        // gaps.
        for (int i = 0; i < keys.Length; i++) Assert.Equal(keys[i], PPController.KeyOf((PPKeys)i));
        // These per-kind keys carry an underscore, so "Balista_Count" is a different key from
        // "BalistaCount" in the list above.
        Assert.Equal("Balista_Count", PPController.SoldierCountKey(NPCType.Balista));
        Assert.Equal("SpearHorseman_Count_Elite", PPController.EliteSoldierCountKey(NPCType.SpearHorseman));
    }

    [Fact]
    public void LayersAndMasks()
    {
        var table = new (int layer, int mask, int value)[]
        {
            (Layer.Default, Layer.Mask.Default, 0), (Layer.TransparentFX, Layer.Mask.TransparentFX, 1),
            (Layer.IgnoreRaycast, Layer.Mask.IgnoreRaycast, 2), (Layer.Water, Layer.Mask.Water, 4), (Layer.UI, Layer.Mask.UI, 5),
            (Layer.Player, Layer.Mask.Player, 6), (Layer.Enemy, Layer.Mask.Enemy, 7), (Layer.Objects, Layer.Mask.Objects, 8),
            (Layer.Ground, Layer.Mask.Ground, 9), (Layer.Disable, Layer.Mask.Disable, 10),
        };
        foreach (var (layer, mask, value) in table)
        {
            Assert.Equal(value, layer);
            // A layer is a bit index and its mask is that single bit: Enemy is 7, and 1 << 7 is
            // 128.
            Assert.Equal(1 << value, mask);
        }
        Assert.Equal(128, Layer.Mask.Enemy);
        Assert.Equal(256, Layer.Mask.Objects);
    }

    [Fact]
    public void TagsInTheirOrderWithNamesEqualToText()
    {
        Assert.Equal(new[]
        {
            "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController", "RockStatic", "RockDynamic",
            "Enemy", "Base", "Command", "Command2", "ShowEnemyUI", "EnemyBase", "Chest", "MountExit",
        }, Tag.All);
        // IsLiteral keeps just the constants, which need no instance to be read; All is an array
        // and is passed over.
        foreach (var f in typeof(Tag).GetFields().Where(f => f.IsLiteral)) Assert.Equal(f.Name, f.GetValue(null));
    }

    [Fact]
    public void BarrackTablesHoldTheNineBarracksInOrder()
    {
        // the intervals are the checked-in soldiers' file's, as a game reads it
        using var w = new GameWorld();
        var expected = new (BaseType barrack, float seconds, NPCType kind)[]
        {
            (BaseType.BarrackSwordsman, 3f, NPCType.Swordsman), (BaseType.BarrackArcher, 5f, NPCType.Archer),
            (BaseType.BarrackStables, 8f, NPCType.Horseman), (BaseType.BarrackSpearman, 4f, NPCType.Spearman),
            (BaseType.BarrackSpearHorseman, 7f, NPCType.SpearHorseman), (BaseType.BarrackGriffinRider, 8f, NPCType.GriffinRider),
            (BaseType.BarrackGiant, 6.5f, NPCType.Giant), (BaseType.BarrackPyromancer, 6f, NPCType.Pyromancer),
            (BaseType.BarrackBalista, 9f, NPCType.Balista),
        };
        // Compared as sequences, so the enumeration order counts as well as the content.
        Assert.Equal(expected.Select(e => (e.barrack, e.seconds)), AIManager.SpawnTimes.Select(kv => (kv.Key, kv.Value)));
        Assert.Equal(expected.Select(e => (e.barrack, e.kind)), AIManager.BaseToNPC.Select(kv => (kv.Key, kv.Value)));
        // These eight and the nine barracks above make up all seventeen BaseType members.
        foreach (var other in new[] { BaseType.PlayerTownHall, BaseType.Marketplace, BaseType.AutoMiner, BaseType.Blacksmith,
                     BaseType.Hospital, BaseType.WatchTower, BaseType.WatchTower2, BaseType.EnemyTownHall })
        {
            Assert.False(AIManager.SpawnTimes.TryGetValue(other, out _));
            Assert.False(AIManager.BaseToNPC.ContainsKey(other));
        }
        // IsNotType looks at the exact runtime type, so a class derived from Dictionary would
        // pass.
        Assert.IsNotType<Dictionary<BaseType, float>>(AIManager.SpawnTimes);
    }
}
