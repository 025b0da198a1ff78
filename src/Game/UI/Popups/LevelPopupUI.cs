using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The shape the town hall, watch-tower and mine popups share: a level label, a price button (the parent
/// of the price label) and a video button. Below the cap the price shows, and when it cannot be paid it is
/// greyed beside the video button; at the cap neither shows, and the buying area stops taking presses.
/// </summary>
public abstract class LevelPopupUI : IPopup
{
    /// <summary>From this level on a popup is capped.</summary>
    public const int CapLevel = 19;

    public Text? levelText;
    public Text? priceText;

    /// <summary>The buying area.</summary>
    public CanvasGroup? levelUpHolder;

    /// <summary>The saved level, from 0.</summary>
    protected abstract PPKeys LevelKey { get; }

    /// <summary>The saved currency the price is paid in.</summary>
    protected abstract PPKeys Currency { get; }

    /// <summary>The placement of the video that pays instead.</summary>
    public abstract string Placement { get; }

    /// <summary>The video button's object.</summary>
    protected abstract GameObject? VideoButton { get; }

    /// <summary>The price of the level after <paramref name="level"/>.</summary>
    public abstract int PriceAt(int level);

    /// <summary>How the price label writes a price.</summary>
    protected virtual string PriceLabel(int price) => PopupText.Number(price);

    /// <summary>Tells the game the level rose.</summary>
    protected abstract void RaiseLevelUp();

    /// <summary>Writes the popup's further labels for the level.</summary>
    protected virtual void ShowExtras(int level) { }

    /// <summary>Takes the price from the saved currency (never below 0).</summary>
    protected virtual void Pay(int price) => PPController.RemoveItem(Currency, price);

    public int Level => PPController.GetItem(LevelKey);

    public static bool Capped(int level) => level >= CapLevel;

    GameObject? PriceButton => priceText?.transform.parent?.gameObject;

    public override void OnPopupOpen() => SetInfo();

    /// <summary>Shows the level, the price and the button that fits them.</summary>
    public void SetInfo()
    {
        int level = Level;
        int price = PriceAt(level);
        if (priceText is not null) priceText.text = PriceLabel(price);
        if (levelText is not null) levelText.text = PopupText.Level(level);
        ShowExtras(level);
        var buy = PriceButton;
        var video = VideoButton;
        BuyButtons.Show(buy, video, PPController.GetItem(Currency) >= price);
        if (!Capped(level)) return;
        buy?.SetActive(false);
        video?.SetActive(false);
        // Levels never fall: nothing makes the area take presses again.
        if (levelUpHolder is not null) levelUpHolder.interactable = false;
    }

    /// <summary>The price button: pays and levels up, or asks for the video when the price is out of reach.</summary>
    public void OnButtonPressed()
    {
        int price = PriceAt(Level);
        if (PPController.GetItem(Currency) < price)
        {
            UpgradeWithVideo(0, Placement);
            return;
        }
        Pay(price);
        DoUpgrade(0);
    }

    /// <summary>One level more, after a payment or a watched video.</summary>
    public override void DoUpgrade(int index)
    {
        AudioManager.Instance?.PlayUpgradeAudio();
        PPController.AddItem(LevelKey, 1);
        RaiseLevelUp();
        SetInfo();
    }
}
