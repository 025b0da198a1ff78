/*
 * Loads each tuning table from a copy of its file with one edit, and checks the refusal's file,
 * field, problem and full message. A row of Faults gives the file name, the edit, the field path
 * and the problem text; DataFiles.WithFault makes the broken file, and the loader in Tables for
 * that file name must throw on it. The path then goes to RefusesToStart, which tries the same
 * folder through GameContent.Register and GameContent.CheckData. The second theory skips the
 * single loader: it overwrites one file in a full copy and goes straight to RefusesToStart. The
 * folder dir is what these steps share, so the broken file has to stay in it until the last check.
 */
using Kestrune.Content;
using Kestrune.Engine;

namespace Kestrune.Game.Tests;

/// <summary>
/// Every tuning file broken one way at a time, in a copy of the checked-in files: its table refuses it naming the
/// file, the field and the problem, never showing a key it holds, and the game does not start on it.
/// </summary>
public sealed class DataFileFaultTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every theory row, so the Guid gives each row a
    /// folder of its own and no row can meet another's broken file. This line only builds the path;
    /// the folder comes into being when a test has files put there.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-faults-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each row, whether the row passed or failed, so broken copies do not
    /// pile up in the temp folder.
    /// </summary>
    public void Dispose()
    {
        // A test that fails before any file is written leaves no folder, and Directory.Delete
        // would then throw DirectoryNotFoundException on top of the real failure. The true
        // argument deletes the files inside as well; without it a folder that is not empty cannot
        // be deleted.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>
    /// Maps a file name to its loader, so one theory can serve all the tables. The lambdas drop the
    /// loaded table because only the exception matters here. A file named in Faults without an
    /// entry here makes the lookup throw KeyNotFoundException, which the test reports as the wrong
    /// exception type. Ordinal comparison means the names must match in case too.
    /// </summary>
    static readonly Dictionary<string, Action<string>> Tables = new(StringComparer.Ordinal)
    {
        [LevelTable.FileName] = p => LevelTable.Load(p),
        [PriceTable.FileName] = p => PriceTable.Load(p),
        [SoldierTable.FileName] = p => SoldierTable.Load(p),
        [MountTable.FileName] = p => MountTable.Load(p),
        [AdTable.FileName] = p => AdTable.Load(p),
        [BaseTable.FileName] = p => BaseTable.Load(p),
        [EnemyHeroTable.FileName] = p => EnemyHeroTable.Load(p),
        [CannonTable.FileName] = p => CannonTable.Load(p),
    };

    // Keys the ad rows write, which no refusal may show.
    static readonly string[] Secrets = ["short-key", "kkkkkkkk", "12345"];

    // The file, what to break in a copy of it, and the field and problem the refusal must name.
    public static TheoryData<string, string, string, string> Faults() => new()
    {
        { LevelTable.FileName, "delete maxLevel", "maxLevel", "is missing" },
        { LevelTable.FileName, "maxLevel=\"21\"", "maxLevel", "must be a whole number, not the text \"21\"" },
        { LevelTable.FileName, "maxLevel=2.5", "maxLevel", "must be a whole number, not the number 2.5" },
        { LevelTable.FileName, "maxLevel=1", "maxLevel", "must be at least 2, not 1" },
        { LevelTable.FileName, "maxLevl=21", "maxLevl", "is not a known field" },
        { LevelTable.FileName, "towerHealthRange=5", "towerHealthRange", "must be an object, not the number 5" },
        { LevelTable.FileName, "delete towerHealthRange.y", "towerHealthRange.y", "is missing" },
        { LevelTable.FileName, "towerHealthRange.x=0", "towerHealthRange.x", "must be at least 1, not 0" },
        { LevelTable.FileName, "levelDataInfos={}", "levelDataInfos", "must be a list, not an object" },
        { LevelTable.FileName, "levelDataInfos[0].nPCType=\"Knight\"", "levelDataInfos[0].nPCType", "\"Knight\" is not a soldier kind" },
        { LevelTable.FileName, "levelDataInfos[0].nPCType=\"swordsman\"", "levelDataInfos[0].nPCType", "is not a soldier kind" },
        { LevelTable.FileName, "levelDataInfos[0].nPCType=0", "levelDataInfos[0].nPCType", "must be text, not the number 0" },
        { LevelTable.FileName, "levelDataInfos[1].nPCType=\"Swordsman\"", "levelDataInfos[1].nPCType", "Swordsman is listed twice (first at levelDataInfos[0])" },
        { LevelTable.FileName, "delete levelDataInfos[8]", "levelDataInfos", "has no entry for the soldier kind Balista" },
        { LevelTable.FileName, "delete levelDataInfos[2].startLevel", "levelDataInfos[2].startLevel", "is missing" },
        { LevelTable.FileName, "levelDataInfos[3].startLevel=-1", "levelDataInfos[3].startLevel", "must be at least 0, not -1" },
        { LevelTable.FileName, "levelDataInfos[4].countRange.y=true", "levelDataInfos[4].countRange.y", "must be a whole number, not a boolean" },
        { LevelTable.FileName, "levelDataInfos[5].count=3", "levelDataInfos[5].count", "is not a known field" },

        { PriceTable.FileName, "delete barracks.BarrackGiant", "barracks.BarrackGiant", "is missing" },
        { PriceTable.FileName, "barracks.BarrackKnight=[1]", "barracks.BarrackKnight", "is not a known field" },
        { PriceTable.FileName, "barracks.BarrackArcher=[]", "barracks.BarrackArcher", "must hold at least one price" },
        { PriceTable.FileName, "sword=[]", "sword", "must hold at least one price" },
        { PriceTable.FileName, "shield[2]=-5", "shield[2]", "must be at least 0, not -5" },
        { PriceTable.FileName, "health[0]=1.5", "health[0]", "must be a whole number, not the number 1.5" },
        { PriceTable.FileName, "health=3", "health", "must be a list, not the number 3" },
        { PriceTable.FileName, "delete shield", "shield", "is missing" },
        { PriceTable.FileName, "armour=[1]", "armour", "is not a known field" },

        { SoldierTable.FileName, "delete playerAttackDuration", "playerAttackDuration", "is missing" },
        { SoldierTable.FileName, "kinds[0].npcType=\"Knight\"", "kinds[0].npcType", "\"Knight\" is not a soldier kind" },
        { SoldierTable.FileName, "kinds[1].npcType=\"Swordsman\"", "kinds[1].npcType", "Swordsman is listed twice (first at kinds[0])" },
        { SoldierTable.FileName, "delete kinds[8]", "kinds", "has no entry for the soldier kind Balista" },
        { SoldierTable.FileName, "kinds[2].spawnTime=0", "kinds[2].spawnTime", "must be between 0.25 and 600, not 0" },
        { SoldierTable.FileName, "kinds[3].maxDamage=-1", "kinds[3].maxDamage", "must be at least 0, not -1" },
        { SoldierTable.FileName, "kinds[4].speed=\"fast\"", "kinds[4].speed", "must be a number, not the text \"fast\"" },
        { SoldierTable.FileName, "kinds[5].initLife=0", "kinds[5].initLife", "must be at least 1, not 0" },
        { SoldierTable.FileName, "kinds[6].range=3", "kinds[6].range", "is not a known field" },

        { MountTable.FileName, "delete mounts[1]", "mounts", "has no entry for the mount kind HornedBeast" },
        { MountTable.FileName, "mounts[1].kind=\"Lizard\"", "mounts[1].kind", "Lizard is listed twice (first at mounts[0])" },
        { MountTable.FileName, "mounts[0].kind=\"Dragon\"", "mounts[0].kind", "is not a mount kind" },
        { MountTable.FileName, "mounts[0].speed=0", "mounts[0].speed", "must be between 0.5 and 30" },
        { MountTable.FileName, "mounts[1].maxHealth=0", "mounts[1].maxHealth", "must be at least 1" },
        { MountTable.FileName, "mounts[1].maxDamage=2.5", "mounts[1].maxDamage", "must be a whole number" },
        { MountTable.FileName, "mounts[0].riderFights=1", "mounts[0].riderFights", "must be true or false" },
        { MountTable.FileName, "mounts[0].spawn.x=44", "mounts[0].spawn.x", "must be between -30 and 30" },
        { MountTable.FileName, "delete mounts[0].spawn.yaw", "mounts[0].spawn.yaw", "is missing" },
        { MountTable.FileName, "mounts[0].wings=2", "mounts[0].wings", "is not a known field" },

        { AdTable.FileName, "sdkKey=\"short-key\"", "sdkKey", "must be empty or 86 characters long, not 9" },
        { AdTable.FileName, "sdkKey=\"" + new string('k', 85) + "!\"", "sdkKey", "may hold only letters, digits, '-' and '_'" },
        { AdTable.FileName, "sdkKey=12345", "sdkKey", "must be text" },
        { AdTable.FileName, "connectivityUrl=\"file:///etc/passwd\"", "connectivityUrl", "must be empty or an http or https address" },
        { AdTable.FileName, "connectivityUrl=\"example.com\"", "connectivityUrl", "must be empty or an http or https address" },
        { AdTable.FileName, "useRewardeds=1", "useRewardeds", "must be true or false, not the number 1" },
        { AdTable.FileName, "delete rewardedId", "rewardedId", "is missing" },
        { AdTable.FileName, "standIn.videoSeconds=0", "standIn.videoSeconds", "must be between 1 and 120" },
        { AdTable.FileName, "standIn.displayFailures=-1", "standIn.displayFailures", "must be at least 0" },
        { AdTable.FileName, "standIn.fill=\"yes\"", "standIn.fill", "must be true or false" },

        { BaseTable.FileName, "plots[7].stages=1", "plots[7].stages", "the plot player BarrackSwordsman needs at least two stages" },
        { BaseTable.FileName, "plots[1].stages=0", "plots[1].stages", "the plot player AutoMiner needs at least two stages" },
        { BaseTable.FileName, "plots[8].brickTemplates=[]", "plots[8].brickTemplates", "the plot player BarrackArcher needs at least one brick template" },
        { BaseTable.FileName, "plots[8].brickTemplates=[\"GoldBrick\"]", "plots[8].brickTemplates[0]", "\"GoldBrick\" is not a brick model" },
        { BaseTable.FileName, "delete plots[2].brickTemplates", "plots[2].brickTemplates", "is missing" },
        { BaseTable.FileName, "plots[0].stages=3", "plots[0].stages", "the plot player PlayerTownHall can fall and stands as its stage 3, so it needs exactly 4 stages, not 3" },
        { BaseTable.FileName, "plots[16].stages=5", "plots[16].stages", "needs exactly 4 stages" },
        { BaseTable.FileName, "plots[3].brickToUpgrade=0", "plots[3].brickToUpgrade", "the plot player Blacksmith needs at least one brick" },
        { BaseTable.FileName, "plots[17].brickToUpgrade=10", "plots[17].brickToUpgrade", "the plot enemy WatchTower is an enemy structure and takes no bricks" },
        { BaseTable.FileName, "plots[4].baseType=\"Blacksmith\"", "plots[4].baseType", "the player's Blacksmith is listed twice (first at plots[3])" },
        { BaseTable.FileName, "delete plots[15]", "plots", "has no plot for the player's BarrackBalista" },
        { BaseTable.FileName, "delete plots[16]", "plots", "has no plot for the enemy town hall" },
        { BaseTable.FileName, "plots[5].style=\"Barrack\"", "plots[5].style", "the plot player WatchTower cannot have the look Barrack: it is the look of a barrack" },
        { BaseTable.FileName, "plots[7].style=\"EnemyTower\"", "plots[7].style", "it is a look of the enemy base" },
        { BaseTable.FileName, "plots[7].style=\"Castle\"", "plots[7].style", "\"Castle\" is not a building look" },
        { BaseTable.FileName, "plots[2].side=\"neutral\"", "plots[2].side", "must be \"player\" or \"enemy\"" },
        { BaseTable.FileName, "plots[2].baseType=\"EnemyTownHall\"", "plots[2].baseType", "the enemy town hall cannot stand in the player's base" },
        { BaseTable.FileName, "plots[6].position.x=31", "plots[6].position.x", "must be between -30 and 30, not 31" },
        { BaseTable.FileName, "plots[6].position.z=\"up\"", "plots[6].position.z", "must be a number, not the text \"up\"" },
        { BaseTable.FileName, "plots[6].height=2", "plots[6].height", "is not a known field" },

        { EnemyHeroTable.FileName, "delete maxLevel.z", "maxLevel.z", "is missing" },
        { EnemyHeroTable.FileName, "maxLevel.x=0", "maxLevel.x", "must be at least 1, not 0" },
        { EnemyHeroTable.FileName, "healthUpgrade=[]", "healthUpgrade", "must hold at least one key" },
        { EnemyHeroTable.FileName, "damageUpgrade[1].time=0", "damageUpgrade[1].time", "must come after the time of the key before it" },
        { EnemyHeroTable.FileName, "armorUpgrade[0].value=1.5", "armorUpgrade[0].value", "must be between 0 and 1, not 1.5" },
        { EnemyHeroTable.FileName, "armorUpgrade[0].slope=1", "armorUpgrade[0].slope", "is not a known field" },
        { EnemyHeroTable.FileName, "maxDamage=\"high\"", "maxDamage", "must be a whole number, not the text \"high\"" },

        { CannonTable.FileName, "detectionRadius=0", "detectionRadius", "must be between 1 and 40, not 0" },
        { CannonTable.FileName, "enemy.maxDamage=2", "enemy.maxDamage", "must be between 5 and 10000, not 2" },
        { CannonTable.FileName, "delete enemy.damageRadius", "enemy.damageRadius", "is missing" },
    };

    /// <summary>
    /// An edit either deletes a path or sets it to a value. The field expected is not always the
    /// path edited: "delete levelDataInfos[8]" must be reported on levelDataInfos, as the entry
    /// itself is gone, while setting plots[8].brickTemplates to ["GoldBrick"] must be reported one
    /// step deeper, on brickTemplates[0]. A new rule in a table is covered by adding a row, with no
    /// change to this method.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyFileIsRefusedNamingTheFieldAndTheProblemAndTheGameDoesNotStartOnIt(string file, string fault, string field, string problem)
    {
        // The returned path is used three times: to load the table, as the File value expected in
        // the exception, and in RefusesToStart, which reads the whole folder and must stop at this
        // same path.
        var path = DataFiles.WithFault(dir, file, fault);
        // Assert.Throws accepts this exact type and nothing else, so a parser or index exception
        // that escapes from a loader fails the row instead of passing as a refusal.
        var e = Assert.Throws<ContentDataException>(() => Tables[file](path));
        Assert.Equal((path, field), (e.File, e.Field));
        // A substring is enough, so a row may quote just the part that matters: the row for
        // plots[16].stages=5 gives "needs exactly 4 stages", while the one for plots[0].stages=3
        // spells out the whole sentence with the plot's name.
        Assert.Contains(problem, e.Problem, StringComparison.Ordinal);
        // Fixes the layout of the message as path, field and problem with a colon and a space
        // between them, for instance the path followed by ": maxLevel: must be at least 2, not 1".
        // It uses e.Problem, not the row's text, because the row may hold only a part of it.
        Assert.Equal(path + ": " + field + ": " + e.Problem, e.Message);
        // Runs on every row, though only the sdkKey rows write these texts. Eight k's stand for
        // the long key, so quoting even a stretch of it is caught. For sdkKey=12345 the row itself
        // asks just for "must be text"; this loop is what rejects an ending such as "not the
        // number 12345", the form used for other fields. A new row with another key needs its text
        // added to Secrets.
        foreach (var secret in Secrets) Assert.DoesNotContain(secret, e.Message, StringComparison.Ordinal);
        // The direct load above proves the table's own check; this proves that the game's start
        // runs that check on the folder as well.
        RefusesToStart(path);
    }

    // Whole files that are no table of theirs.
    public static TheoryData<string, string> WrongFiles() => new()
    {
        { LevelTable.FileName, "{\"maxLevel\": 1, \"towerHealthRange\": {\"x\": 1, \"y\": 2}, \"levelDataInfos\": []}" },
        { PriceTable.FileName, "{ \"barracks\": {}, \"sword\": [1], \"shield\": [1], \"health\": [1] }" },
        { SoldierTable.FileName, "{\"playerAttackDuration\": 12, \"kinds\": []}" },
    };

    /// <summary>
    /// Just the file is compared here, not the field, because a text may break several rules at
    /// once. The level text has a maxLevel of 1, below the least allowed 2, and also an empty
    /// levelDataInfos; which of them is reported first is left open.
    /// </summary>
    [Theory]
    [MemberData(nameof(WrongFiles))]
    public void ADataFolderWithAWrongFileRefusesToStart(string file, string text)
    {
        // The copy comes before the write, so that the wrong text is what ends up in the folder.
        // The other files stay as checked in, which leaves the overwritten one as the cause of the
        // refusal.
        DataFiles.CopyCheckedIn(dir);
        var path = Path.Combine(dir, file);
        // WriteAllText replaces the whole content of the file, so nothing of the checked-in table
        // is left to make up for what the text lacks.
        File.WriteAllText(path, text);
        RefusesToStart(path);
    }

    // Neither the start nor the check of the folder goes past the faulty file, and no scene is registered.
    void RefusesToStart(string faulty)
    {
        // A runtime made for this call alone, so that a scene counted below could only come from
        // the Register call under test. The using ends it when the method returns or an assertion
        // throws.
        using var rt = new Runtime();
        var e = Assert.Throws<ContentDataException>(() => GameContent.Register(rt, dir));
        Assert.Equal(faulty, e.File);
        // A count of zero after the exception shows that the data is refused before the first
        // scene is registered, so a failed start leaves no half-registered game behind.
        Assert.Equal(0, rt.SceneCount);
        // CheckData takes no runtime and is a second way into the same files. It must name the
        // same file as Register did, so a folder that passes the check cannot be one that the
        // start refuses for these faults.
        e = Assert.Throws<ContentDataException>(() => GameContent.CheckData(dir));
        Assert.Equal(faulty, e.File);
    }
}
