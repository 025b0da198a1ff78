using Kestrune.Engine;

namespace Kestrune;

/// <summary>The town hall's popup: its level, bought with rocks.</summary>
public class TownHallPopupUI : LevelPopupUI
{
    public const string VideoPlacement = "townhall_level_up";

    /// <summary>The video button.</summary>
    public UpgradeAd? adUpgrade;

    protected override PPKeys LevelKey => PPKeys.PlayerTownHallLevel;

    protected override PPKeys Currency => PPKeys.Rock;

    public override string Placement => VideoPlacement;

    protected override GameObject? VideoButton => adUpgrade?.gameObject;

    public override int PriceAt(int level) => DataManager.TownHallInitCost + level * DataManager.TownHallUpgradeCost;

    protected override string PriceLabel(int price) => Helper.FormatNumber(price);

    protected override void RaiseLevelUp() => EventsController.RaiseTownHallLevelUpEvent();

    // The rocks leave the hero's back too: the stack shows what is left.
    protected override void Pay(int price)
    {
        int before = PPController.GetRockCount();
        base.Pay(price);
        int taken = before - PPController.GetRockCount();
        if (taken > 0) EventsController.RaiseBulkUseRockEvent(taken);
    }
}
