using System.Numerics;
using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The market's popup: sells every rock the hero carries for coins, or for seven times as many after a
/// rewarded video. In the tutorial the bigger sale is free and the plain one cannot be pressed.
/// </summary>
public class MarketPopupUI : IPopup
{
    public const string VideoPlacement = "extra_coin_market";

    /// <summary>The video offer pays this many times the plain one.</summary>
    public const int adMultplier = 7;

    /// <summary>Fewer rocks than this buy nothing: both offers stay off.</summary>
    public const int MinRocks = 8;

    /// <summary>The plain sale's button is drawn this faint in the tutorial.</summary>
    public const float TutorialFade = 0.6f;

    /// <summary>Sells for the multiplied price: a video, or nothing in the tutorial.</summary>
    public Button? adBuyButton;
    public Text? rockAdText;
    public Text? coinAdText;
    public Text? multiplierText;

    /// <summary>Sells for the plain price.</summary>
    public Button? fullBuyButton;
    public Text? rockFullText;
    public Text? coinFullText;

    /// <summary>The pointing hand: while it shows, the market is in tutorial mode.</summary>
    public GameObject? tutorialHand;

    /// <summary>The coins of the two offers as shown when the popup opened.</summary>
    [RuntimeState] public int adCoinVal;
    [RuntimeState] public int fullCoinVal;

    /// <summary>Coins of the plain sale of <paramref name="rocks"/>: one per eight rocks, truncated.</summary>
    public static int FullCoins(int rocks) => Math.Max(0, rocks / 8);

    /// <summary>Coins of the video sale of <paramref name="rocks"/>.</summary>
    public static int AdCoins(int rocks) => Math.Max(0, FullCoins(rocks) * adMultplier);

    bool InTutorial => tutorialHand is not null && tutorialHand.activeSelf;

    public override void OnPopupOpen() => UpdateInfo();

    /// <summary>Counts the rocks and shows both offers.</summary>
    public void UpdateInfo()
    {
        int rocks = PPController.GetRockCount();
        fullCoinVal = FullCoins(rocks);
        adCoinVal = AdCoins(rocks);
        string count = PopupText.Number(rocks);
        if (rockAdText is not null) rockAdText.text = count;
        if (rockFullText is not null) rockFullText.text = count;
        if (coinAdText is not null) coinAdText.text = Helper.FormatNumber(adCoinVal);
        if (coinFullText is not null) coinFullText.text = Helper.FormatNumber(fullCoinVal);
        if (multiplierText is not null) multiplierText.text = "x" + PopupText.Number(adMultplier);
        bool enough = rocks >= MinRocks;
        if (adBuyButton is not null) adBuyButton.interactable = enough;
        if (fullBuyButton is not null) fullBuyButton.interactable = enough;
    }

    public void OnFullBuyPressed() => Sell(false);

    /// <summary>The video offer: free in the tutorial, otherwise paid when the video has been watched.</summary>
    public void OnAdBuyPressed()
    {
        if (InTutorial) GiveAdReward();
        else UpgradeWithVideo(0, VideoPlacement);
    }

    public override void OnSawVideoAd() => GiveAdReward();

    /// <summary>The sale is paid in <see cref="OnSawVideoAd"/>; there is no variant to grant.</summary>
    public override void DoUpgrade(int index) { }

    public void GiveAdReward() => Sell(true);

    // Every rock held now goes, and is paid for: more may have come since the popup opened.
    void Sell(bool multiplied)
    {
        AudioManager.Instance?.PlayUpgradeAudio();
        int rocks = Math.Max(0, PPController.GetRockCount());
        fullCoinVal = FullCoins(rocks);
        adCoinVal = AdCoins(rocks);
        int coins = multiplied ? adCoinVal : fullCoinVal;
        PPController.UseRock(rocks);
        PPController.AddCoin(coins);
        EventsController.RaiseBulkUseRockEvent(rocks);
        var hero = DataManager.Instance?.playerLife;
        EventsController.RaisePlayerGetCoinEvent(coins, hero is not null ? hero.transform.position : Vector3.Zero);
        ClosePopup();
    }

    /// <summary>Tutorial mode: the hand shows, the plain sale is faint and inert, the video sale shows no video mark.</summary>
    public void ReadyTutorial(bool enable)
    {
        tutorialHand?.SetActive(enable);
        if (fullBuyButton is not null)
        {
            fullBuyButton.enabled = !enable;
            var image = fullBuyButton.GetComponent<Image>();
            if (image is not null) image.color = image.color with { a = enable ? TutorialFade : 1f };
        }
        // The video mark of the video sale: child 1 of its child 3.
        var button = adBuyButton?.transform;
        if (button is not null && button.childCount > 3 && button.GetChild(3).childCount > 1)
            button.GetChild(3).GetChild(1).gameObject.SetActive(!enable);
    }
}
