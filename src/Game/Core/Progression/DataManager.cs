using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The game scene's level-dependent tuning: enemy counts per kind and the enemy town hall's health, both
/// straight lines through level 1 and <see cref="maxLevel"/> that keep growing past it.
/// </summary>
public class DataManager : Behaviour
{
    static readonly RuntimeLocal<DataManager?> instance = new();

    public static DataManager? Instance
    {
        get => instance.Value;
        set => instance.Value = value;
    }

    /// <summary>Coins granted for destroying the enemy town hall.</summary>
    public const int EnemyTownHallRewardCoin = 100;

    /// <summary>Rock price of the first town hall upgrade.</summary>
    public const int TownHallInitCost = 500;

    /// <summary>Rock price added per town hall level.</summary>
    public const int TownHallUpgradeCost = 250;

    /// <summary>Town hall health at level 0.</summary>
    public const int TownHallInitHealth = 100;

    /// <summary>Town hall health added per level.</summary>
    public const int TownHallUpgradeHealth = 50;

    /// <summary>The hero's health component.</summary>
    public ALife? playerLife;

    /// <summary>The level at which the curves reach their second value; at least 2.</summary>
    public int maxLevel;

    /// <summary>Enemy town hall health at level 1 (x) and at <see cref="maxLevel"/> (y).</summary>
    public Vector2Int towerHealthRange;

    public List<LevelDataInfo> levelDataInfos = new();

    protected override void Awake() => Instance = this;

    // The level moves on before anyone else hears the hero come home, so what is rebuilt then is the new level's.
    protected override void OnEnable() => EventsController.OnReachHomeLevelEvent += IncreaseToNextLevel;

    protected override void OnDisable() => EventsController.OnReachHomeLevelEvent -= IncreaseToNextLevel;

    /// <summary>Enemy soldiers of a kind at the current level; 0 before the kind's start level or without an entry.</summary>
    public int GetCurrentSoliderCount(NPCType nPCType)
    {
        int index = PPController.GetItem(PPKeys.LevelNo) - 1;
        for (int i = 0; i < levelDataInfos.Count; i++)
        {
            var info = levelDataInfos[i];
            if (info.nPCType != nPCType) continue;
            if (index < info.startLevel) return 0;
            return (int)Helper.Remap(index, 0, maxLevel - 1, info.countRange.x, info.countRange.y);
        }
        return 0;
    }

    public int EnemyTowerHealth()
    {
        int index = PPController.GetItem(PPKeys.LevelNo) - 1;
        return (int)Helper.Remap(index, 0, maxLevel - 1, towerHealthRange.x, towerHealthRange.y);
    }

    public void IncreaseToNextLevel() => PPController.AddItem(PPKeys.LevelNo, 1);
}
