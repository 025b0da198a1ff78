using Kestrune.Engine;

namespace Kestrune;

/// <summary>One watch tower's popup: its level, bought with coins.</summary>
public class WatchTowerPopupUI : LevelPopupUI
{
    public const string VideoPlacement = "watchtower_level_up";

    /// <summary>The video button.</summary>
    public GameObject? adUpgrade;

    /// <summary>The tower this popup serves: <see cref="BaseType.WatchTower"/> or <see cref="BaseType.WatchTower2"/>.</summary>
    public BaseType baseType = BaseType.WatchTower;

    /// <summary>The saved level of that tower, taken from <see cref="baseType"/> at creation.</summary>
    [RuntimeState] public PPKeys levelKey = PPKeys.TowerOneLevel;

    protected override void Awake()
    {
        base.Awake();
        levelKey = KeyOf(baseType);
    }

    public static PPKeys KeyOf(BaseType tower) => tower == BaseType.WatchTower ? PPKeys.TowerOneLevel : PPKeys.TowerTwoLevel;

    protected override PPKeys LevelKey => levelKey;

    protected override PPKeys Currency => PPKeys.Coin;

    public override string Placement => VideoPlacement;

    protected override GameObject? VideoButton => adUpgrade;

    public override int PriceAt(int level) => 30 + 10 * level;

    protected override void RaiseLevelUp() => EventsController.RaiseWatchTowerLevelUpEvent(baseType);
}
