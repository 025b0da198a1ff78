/*
 * Holds the level settings and one entry per soldier kind, checked once when loaded. Load reads
 * the fields through DataNode, which throws on the first bad value, so a table exists only if the
 * whole file passed. CopyInfos then builds separate entries from the table for a scene to own.
 */
using Kestrune.Engine;

namespace Kestrune.Content;

/// <summary>The level tuning of the game scene's <see cref="DataManager"/>, read from levels.json.</summary>
public sealed class LevelTable
{
    public const string FileName = "levels.json";

    LevelTable(int maxLevel, Vector2Int towerHealthRange, IReadOnlyList<LevelDataInfo> levelDataInfos)
    {
        MaxLevel = maxLevel;
        TowerHealthRange = towerHealthRange;
        LevelDataInfos = levelDataInfos;
    }

    public int MaxLevel { get; }

    public Vector2Int TowerHealthRange { get; }

    /// <summary>
    /// In the file's order, not the enum's.
    /// </summary>
    public IReadOnlyList<LevelDataInfo> LevelDataInfos { get; }

    /// <summary>Reads and checks the file: every field present and of its type, every soldier kind listed once, maxLevel at least 2.</summary>
    public static LevelTable Load(string path)
    {
        var root = DataFile.Open(path).Root.Object("maxLevel", "towerHealthRange", "levelDataInfos");
        int maxLevel = root.Field("maxLevel").Int(min: 2);
        var tower = ReadRange(root.Field("towerHealthRange"), 1);
        var infos = new List<LevelDataInfo>();
        var seenAt = new Dictionary<NPCType, string>();
        var list = root.Field("levelDataInfos");
        foreach (var node in list.List())
        {
            node.Object("nPCType", "startLevel", "countRange");
            var kindNode = node.Field("nPCType");
            var kind = kindNode.Name<NPCType>("a soldier kind");
            // The error sits on the second entry and names the first by its path, such as
            // "levelDataInfos[0]".
            if (seenAt.TryGetValue(kind, out var first)) throw kindNode.Error(kind + " is listed twice (first at " + first + ")");
            seenAt[kind] = node.Path;
            infos.Add(new LevelDataInfo
            {
                nPCType = kind,
                startLevel = node.Field("startLevel").Int(min: 0),
                countRange = ReadRange(node.Field("countRange"), 0),
            });
        }
        // Runs after the loop, when all kinds present are known; a missing kind has no node of its
        // own, so the error names the list.
        foreach (var kind in Enum.GetValues<NPCType>())
        {
            if (!seenAt.ContainsKey(kind)) throw list.Error("has no entry for the soldier kind " + kind);
        }
        return new LevelTable(maxLevel, tower, infos);
    }

    /// <summary>
    /// The minimum holds for both ends: a towerHealthRange with x 0 fails as "must be at least 1,
    /// not 0", while a countRange may hold zeros.
    /// </summary>
    static Vector2Int ReadRange(DataNode node, int min)
    {
        node.Object("x", "y");
        return new Vector2Int(node.Field("x").Int(min), node.Field("y").Int(min));
    }

    /// <summary>Fresh copies of the curves, for one scene's component.</summary>
    public List<LevelDataInfo> CopyInfos()
    {
        // New entry objects keep a scene's changes to its entries out of this table.
        var list = new List<LevelDataInfo>(LevelDataInfos.Count);
        foreach (var i in LevelDataInfos)
            list.Add(new LevelDataInfo { nPCType = i.nPCType, startLevel = i.startLevel, countRange = i.countRange });
        return list;
    }
}
