using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A hero level bought at the blacksmith or the hospital, kept in two saved entries: the base level, which
/// stops at <see cref="BaseCap"/>, and the extra level, which holds every level past it. The level is their
/// sum and has no cap; its price is the price list's entry at that level.
/// </summary>
public static class HeroLevelRow
{
    /// <summary>The base entry takes levels while the sum is below this; the extra entry after.</summary>
    public const int BaseCap = 19;

    public static int Level(PPKeys baseKey, PPKeys extraKey) => PPController.GetItem(baseKey) + PPController.GetItem(extraKey);

    /// <summary>The price of the next level; shown and charged alike.</summary>
    public static int Price(ListData? list, PPKeys baseKey, PPKeys extraKey, Component owner)
    {
        if (list is null) throw new InvalidOperationException(owner.name + " has no price list for " + baseKey);
        return list.GetValue(Level(baseKey, extraKey));
    }

    /// <summary>One level more: on the base entry up to its cap, on the extra entry from then on.</summary>
    public static void Raise(PPKeys baseKey, PPKeys extraKey)
    {
        if (Level(baseKey, extraKey) < BaseCap) PPController.AddItem(baseKey, 1);
        else PPController.AddItem(extraKey, 1);
    }

    /// <summary>
    /// Writes a row: its level and price on the price button (the price label's parent), greyed beside the
    /// video button when the coins fall short.
    /// </summary>
    public static void Show(ListData? list, PPKeys baseKey, PPKeys extraKey, Component owner, Text? levelText, Text? priceText, GameObject? video)
    {
        int price = Price(list, baseKey, extraKey, owner);
        if (levelText is not null) levelText.text = PopupText.Level(Level(baseKey, extraKey));
        if (priceText is not null) priceText.text = PopupText.Number(price);
        BuyButtons.Show(priceText?.transform.parent?.gameObject, video, PPController.GetItem(PPKeys.Coin) >= price);
    }

    /// <summary>Takes the row's price from the coins; false, and nothing taken, when they fall short.</summary>
    public static bool TryPay(ListData? list, PPKeys baseKey, PPKeys extraKey, Component owner)
    {
        int price = Price(list, baseKey, extraKey, owner);
        if (PPController.GetItem(PPKeys.Coin) < price) return false;
        PPController.RemoveItem(PPKeys.Coin, price);
        return true;
    }
}
