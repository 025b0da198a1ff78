using Kestrune.Engine;

namespace Kestrune;

/// <summary>The automatic mine's popup: its level, bought with coins, and what the next level brings.</summary>
public class AutoMinePopupUI : LevelPopupUI
{
    public const string VideoPlacement = "mine_level_up";

    public Text? capacityText;
    public Text? capacityAddText;
    public Text? perMinText;
    public Text? perMinAddText;

    /// <summary>The video button.</summary>
    public GameObject? adUpgrade;

    protected override PPKeys LevelKey => PPKeys.AutoMineLevel;

    protected override PPKeys Currency => PPKeys.Coin;

    public override string Placement => VideoPlacement;

    protected override GameObject? VideoButton => adUpgrade;

    public override int PriceAt(int level) => 48 + 8 * level;

    // The mine's own figures: what it holds and makes at a level, and what the next level adds.
    protected override void ShowExtras(int level)
    {
        int capacity = AutoMiner.CapacityAt(level), rate = AutoMiner.RateAt(level);
        if (capacityText is not null) capacityText.text = PopupText.Number(capacity);
        if (perMinText is not null) perMinText.text = PopupText.Number(rate);
        if (capacityAddText is not null) capacityAddText.text = "(+" + PopupText.Number(AutoMiner.CapacityAt(level + 1) - capacity) + ")";
        if (perMinAddText is not null) perMinAddText.text = "(+" + PopupText.Number(AutoMiner.RateAt(level + 1) - rate) + ")";
    }

    protected override void RaiseLevelUp() => EventsController.RaiseMinerLevelUpEvent();
}
