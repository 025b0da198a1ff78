using Kestrune.Engine;

namespace Kestrune;

/// <summary>The hospital's popup: the hero's health level for coins or a video, and a heal to full for 10 coins.</summary>
public class HospitalPopupUI : IPopup
{
    public const string VideoPlacement = "health_level_up";

    /// <summary>The coins a heal costs.</summary>
    public const int HealPrice = 10;

    /// <summary>The heal button's area.</summary>
    public CanvasGroup? healHolder;

    /// <summary>The level's price; its parent is the price button.</summary>
    public Text? levelPriceText;

    public Text? levelUpText;

    /// <summary>The video button.</summary>
    public GameObject? adUpgrade;

    public ListData? priceList;

    public override void OnPopupOpen()
    {
        BeginCloseUp();
        SetInfo();
    }

    public override void OnPopupClose() => EndCloseUp();

    /// <summary>Shows the level row, and lets the heal be pressed when the hero is hurt and it can be paid.</summary>
    public void SetInfo()
    {
        HeroLevelRow.Show(priceList, PPKeys.PlayerHealthLevel, PPKeys.ExtraHPLevel, this, levelUpText, levelPriceText, adUpgrade);
        if (healHolder is null) return;
        var hero = DataManager.Instance?.playerLife;
        healHolder.interactable = hero is not null && hero.health < hero.maxHealth && PPController.GetItem(PPKeys.Coin) >= HealPrice;
    }

    public void OnLevelUpPressed()
    {
        if (HeroLevelRow.TryPay(priceList, PPKeys.PlayerHealthLevel, PPKeys.ExtraHPLevel, this)) DoUpgrade(0);
        else UpgradeWithVideo(0, VideoPlacement);
    }

    /// <summary>One health level.</summary>
    public override void DoUpgrade(int index)
    {
        AudioManager.Instance?.PlayUpgradeAudio();
        HeroLevelRow.Raise(PPKeys.PlayerHealthLevel, PPKeys.ExtraHPLevel);
        EventsController.RaisePlayerLevelUpEvent();
        SetInfo();
    }

    /// <summary>Heals the hero to full, only when the 10 coins are there to pay for it.</summary>
    public void OnHealPressed()
    {
        if (PPController.GetItem(PPKeys.Coin) >= HealPrice)
        {
            AudioManager.Instance?.PlayUpgradeAudio();
            PPController.RemoveItem(PPKeys.Coin, HealPrice);
            EventsController.RaisePlayerHealEvent();
        }
        SetInfo();
    }
}
