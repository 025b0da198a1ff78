using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// A barrack's popup: one more ordinary soldier of its kind for coins, or one elite soldier for a rewarded
/// video, up to ten of each.
/// </summary>
public class BarrackPopupUI : IPopup
{
    /// <summary>Soldiers of each sort a barrack sells at most.</summary>
    public const int MaxSoldiers = 10;

    public const string Max = "MAX";
    public const string TotalPrefix = "Total Number: ";

    /// <summary>Names the video placement.</summary>
    public BarrackType barrackType = BarrackType.Swordmen;

    /// <summary>The soldier kind this barrack sells.</summary>
    public NPCType npcType;

    /// <summary>The soldiers owned of the kind, both sorts.</summary>
    public Text? counterText;

    /// <summary>The coin price of the next ordinary soldier.</summary>
    public Text? priceText;

    public CanvasGroup? buyCoinHolder;
    public CanvasGroup? buyAdHolder;

    /// <summary>Ordinary soldiers owned, or "MAX".</summary>
    public Text? plusCoin;

    /// <summary>Elite soldiers owned, or "MAX".</summary>
    public Text? plusAd;

    /// <summary>Coin price by the number of ordinary soldiers owned.</summary>
    public ListData? priceList;

    /// <summary>The video placement: the barrack's name in lower case and "_level_up" ("swordmen_level_up").</summary>
    public string Placement => PlacementOf(barrackType);

    public static string PlacementOf(BarrackType type) => type.ToString().ToLowerInvariant() + "_level_up";

    /// <summary>The barrack named for a soldier kind.</summary>
    public static BarrackType BarrackOf(NPCType kind) => kind switch
    {
        NPCType.Swordsman => BarrackType.Swordmen,
        NPCType.Archer => BarrackType.Archer,
        NPCType.Horseman => BarrackType.Horsemen,
        NPCType.Spearman => BarrackType.Spearmen,
        NPCType.SpearHorseman => BarrackType.SpearHorsemen,
        NPCType.GriffinRider => BarrackType.GriffinRider,
        NPCType.Giant => BarrackType.Giants,
        NPCType.Pyromancer => BarrackType.Pyromancer,
        NPCType.Balista => BarrackType.Balista,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "no barrack sells this kind"),
    };

    int Price(int owned) => (priceList ?? throw new InvalidOperationException(name + " has no price list")).GetValue(owned);

    public override void OnPopupOpen() => UpdateInfo();

    /// <summary>Shows the counts and the price, and lets each area take presses while it can sell.</summary>
    public void UpdateInfo()
    {
        int n = PPController.GetSoldierCount(npcType);
        int price = Price(n);
        if (plusCoin is not null) plusCoin.text = PopupText.Number(n);
        if (priceText is not null) priceText.text = PopupText.Number(price);
        Open(buyCoinHolder);
        Open(buyAdHolder);
        plusCoin?.gameObject.SetActive(true);
        plusAd?.gameObject.SetActive(true);
        if (n >= MaxSoldiers)
        {
            if (plusCoin is not null) plusCoin.text = Max;
            if (buyCoinHolder is not null) buyCoinHolder.interactable = false;
        }
        int e = PPController.GetEliteSoldierCount(npcType);
        if (counterText is not null) counterText.text = TotalPrefix + PopupText.Number(n + e);
        if (plusAd is not null) plusAd.text = PopupText.Number(e);
        if (e >= MaxSoldiers)
        {
            if (plusAd is not null) plusAd.text = Max;
            if (buyAdHolder is not null) buyAdHolder.interactable = false;
            if (n >= MaxSoldiers)
            {
                if (counterText is not null) counterText.text = TotalPrefix + Max;
                plusAd?.gameObject.SetActive(false);
                plusCoin?.gameObject.SetActive(false);
            }
        }
        if (PPController.GetItem(PPKeys.Coin) < price && buyCoinHolder is not null) buyCoinHolder.interactable = false;
    }

    static void Open(CanvasGroup? group)
    {
        if (group is null) return;
        group.interactable = true;
        group.gameObject.SetActive(true);
    }

    /// <summary>The coin button: one ordinary soldier when the coins reach the price; otherwise nothing.</summary>
    public void OnButtonPressed()
    {
        int price = Price(PPController.GetSoldierCount(npcType));
        if (PPController.GetItem(PPKeys.Coin) < price) return;
        PPController.RemoveItem(PPKeys.Coin, price);
        DoUpgrade(0);
    }

    /// <summary>The video button: one elite soldier once the video has been watched.</summary>
    public void OnAdButtonPressed() => UpgradeWithVideo(1, Placement);

    /// <summary>Variant 0 is an ordinary soldier, any other an elite one.</summary>
    public override void DoUpgrade(int index)
    {
        AudioManager.Instance?.PlayUpgradeAudio();
        if (index == 0) PPController.AddSoldierCount(npcType, 1);
        else PPController.AddEliteSoldierCount(npcType, 1);
        UpdateInfo();
        // The barrack's ring starts its count again.
        EventsController.RaiseBarrackUpdateEvent(npcType);
    }
}
