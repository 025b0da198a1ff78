using Kestrune.Engine;

namespace Kestrune;

/// <summary>The blacksmith's popup: the hero's sword (damage) and shield (armour) levels, each for coins or a video.</summary>
public class BlackSmithPopupUI : IPopup
{
    public const string DamagePlacement = "damage_level_up";
    public const string ArmorPlacement = "armor_level_up";

    /// <summary>The variants of <see cref="DoUpgrade"/> and of the rows' video buttons.</summary>
    public const int Sword = 0, Shield = 1;

    public Text? damageLevelText;

    /// <summary>The sword's price; its parent is the sword's price button.</summary>
    public Text? damagePrice;

    public Text? armorLevelText;

    /// <summary>The shield's price; its parent is the shield's price button.</summary>
    public Text? armorPrice;

    public GameObject? adUpgradeDamage;
    public GameObject? adUpgradeArmor;
    public ListData? damagePriceList;
    public ListData? armorPriceList;
    public GameObject? tutorialHand;

    public override void OnPopupOpen()
    {
        BeginCloseUp();
        SetInfo();
    }

    public override void OnPopupClose() => EndCloseUp();

    /// <summary>Shows both rows.</summary>
    public void SetInfo()
    {
        HeroLevelRow.Show(damagePriceList, PPKeys.DamageLevel, PPKeys.ExtraDamageLevel, this, damageLevelText, damagePrice, adUpgradeDamage);
        HeroLevelRow.Show(armorPriceList, PPKeys.ArmorLevel, PPKeys.ExtraArmorLevel, this, armorLevelText, armorPrice, adUpgradeArmor);
    }

    public void OnDamageLevelUpPressed()
    {
        if (HeroLevelRow.TryPay(damagePriceList, PPKeys.DamageLevel, PPKeys.ExtraDamageLevel, this)) DoUpgrade(Sword);
        else UpgradeWithVideo(Sword, DamagePlacement);
    }

    public void OnArmorLevelUpPressed()
    {
        if (HeroLevelRow.TryPay(armorPriceList, PPKeys.ArmorLevel, PPKeys.ExtraArmorLevel, this)) DoUpgrade(Shield);
        else UpgradeWithVideo(Shield, ArmorPlacement);
    }

    /// <summary>One sword level (0) or shield level (1); any other variant only sounds and refreshes.</summary>
    public override void DoUpgrade(int index)
    {
        AudioManager.Instance?.PlayUpgradeAudio();
        if (index == Shield)
        {
            HeroLevelRow.Raise(PPKeys.ArmorLevel, PPKeys.ExtraArmorLevel);
            EventsController.RaiseArmorLevelUpEvent();
        }
        else if (index == Sword)
        {
            HeroLevelRow.Raise(PPKeys.DamageLevel, PPKeys.ExtraDamageLevel);
            EventsController.RaiseDamageLevelUpEvent();
        }
        SetInfo();
    }

    /// <summary>The tutorial's pointing hand.</summary>
    public void ReadyTutorial(bool enable) => tutorialHand?.SetActive(enable);
}
