using Kestrune.Engine;

namespace Kestrune;

/// <summary>The automatic mine's popup: its level, bought with coins, and what the next level brings.</summary>
public class AutoMinePopupUI : LevelPopupUI
{
    public const string VideoPlacement = "mine_level_up";

    /// <summary>What each level adds to the capacity and to the bricks per minute, as shown.</summary>
    public const int CapacityStep = 10, PerMinuteStep = 15;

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

    public static int CapacityAt(int level) => 160 + CapacityStep * level;

    public static int PerMinuteAt(int level) => 115 + PerMinuteStep * level;

    protected override void ShowExtras(int level)
    {
        if (capacityText is not null) capacityText.text = PopupText.Number(CapacityAt(level));
        if (perMinText is not null) perMinText.text = PopupText.Number(PerMinuteAt(level));
        if (capacityAddText is not null) capacityAddText.text = "(+" + PopupText.Number(CapacityStep) + ")";
        if (perMinAddText is not null) perMinAddText.text = "(+" + PopupText.Number(PerMinuteStep) + ")";
    }

    protected override void RaiseLevelUp() => EventsController.RaiseMinerLevelUpEvent();
}
