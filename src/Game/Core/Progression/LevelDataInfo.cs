using Kestrune.Engine;

namespace Kestrune;

/// <summary>How many enemy soldiers of one kind the enemy base keeps, by level.</summary>
[Serializable]
public class LevelDataInfo
{
    public NPCType nPCType;

    /// <summary>First level index (level number minus 1) from which this kind is fielded.</summary>
    public int startLevel;

    /// <summary>Number kept alive at level 1 (x) and at the top level (y).</summary>
    public Vector2Int countRange;
}
