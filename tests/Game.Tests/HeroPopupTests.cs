/*
 * Checks what the barrack, blacksmith and hospital popups show, charge and save. A test builds a
 * game, as a rule through Base with its own saved values, finds the popup, opens it by its
 * building and taps its buttons by row and name. Results are read from the labels, from Prefs and
 * PPController, and from UpgradeLog, which must exist before the press it is to hear. Where a
 * video is involved, ScriptedAdMediation plays the ad SDK: VideoReady comes before the tap, Watch
 * then plays the video to its end or breaks it off, and FinishLoad and a frame come before the
 * next one. Coins changed behind an open popup show after its UpdateInfo or SetInfo.
 */
using Kestrune.Engine;
using static Kestrune.Game.Tests.UpgradePopups;

namespace Kestrune.Game.Tests;

/// <summary>The barrack, blacksmith and hospital popups in the game scene, pressed through the pointer.</summary>
public class HeroPopupTests
{
    /// <summary>
    /// Saved values that Base adds to every game it builds, one for each building whose popup these
    /// tests open. A test that opens another building needs an entry for it here or in its own
    /// save.
    /// </summary>
    static readonly (string, int)[] Standing = [("PlayerTownHall", 20), ("Blacksmith", 40), ("Hospital", 40), ("BarrackSwordsman", 50)];

    /// <summary>
    /// The test's own pairs follow the standing buildings, so a test names just the values it is
    /// about. Tests in which no video plays pass null for the ads.
    /// </summary>
    static GameWorld Base(ScriptedAdMediation? ads, params (string key, int value)[] save) => UpgradePopups.Game(ads, [.. Standing, .. save]);

    /// <summary>
    /// Builds a price list in code, so that a test can choose its length and tell by the price
    /// which entry was used.
    /// </summary>
    static ListData List(params int[] prices) => new() { name = "test", data = [.. prices] };

    // ---- barracks ----

    static BarrackPopupUI Swordsmen() => Popup<BarrackPopupUI>(BaseType.BarrackSwordsman);

    /// <summary>
    /// The price follows the ordinary count alone: 3 owned gives 25 whether or not elites are
    /// there. Rows two and three differ by one coin, 24 against 25, to show that having exactly the
    /// price is enough. The rows with 999 coins show that ten owned closes an area however rich the
    /// player is, and the total reads MAX only when both kinds are at ten.
    /// </summary>
    public static TheoryData<int, int, int, string, string, string, bool, bool, bool> Counts() => new()
    {
        // ordinary, elite, coins -> price, ordinary label, elite label (counter after), coin area, video area, labels shown
        { 0, 0, 100, "10", "0", "0/Total Number: 0", true, true, true },
        { 3, 2, 24, "25", "3", "2/Total Number: 5", false, true, true },
        { 3, 2, 25, "25", "3", "2/Total Number: 5", true, true, true },
        { 10, 3, 999, "80", "MAX", "3/Total Number: 13", false, true, true },
        { 4, 10, 999, "30", "4", "MAX/Total Number: 14", true, false, true },
        { 10, 10, 999, "80", "MAX", "MAX/Total Number: MAX", false, false, false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ABarrackShowsWhatIsOwnedAndSellsOnlyBelowTenAndWithinTheCoins(
        int ordinary, int elite, int coins, string price, string plusCoin, string eliteAndCounter, bool coinArea, bool videoArea, bool labels)
    {
        using var w = Base(null, ("Swordsman_Count", ordinary), ("Swordsman_Count_Elite", elite), ("Coin", coins));
        var barrack = Swordsmen();
        w.Open(BaseType.BarrackSwordsman);
        Assert.Equal(price, barrack.priceText!.text);
        Assert.Equal(plusCoin, barrack.plusCoin!.text);
        Assert.Equal(eliteAndCounter, barrack.plusAd!.text + "/" + barrack.counterText!.text);
        // The two areas go by different rules. The coin area needs fewer than ten ordinary
        // soldiers and enough coins, while the video area looks at the elite count alone, so it
        // stays on in the row with 24 coins.
        Assert.Equal((coinArea, videoArea), (barrack.Named("BuyCoin", "Buy").IsInteractable(), barrack.Named("BuyAd", "Video").IsInteractable()));
        // Both labels vanish together, and only with both kinds at ten; with one kind at its limit
        // its label stays and reads MAX.
        Assert.Equal((labels, labels), (barrack.plusCoin.gameObject.activeSelf, barrack.plusAd.gameObject.activeSelf));
    }

    [Fact]
    public void BuyingASoldierPaysTheListPriceSavesItsCountAndRestartsTheBarracksRing()
    {
        using var w = Base(null, ("Swordsman_Count", 2), ("Coin", 100));
        using var log = new UpgradeLog();
        var barrack = Swordsmen();
        w.Open(BaseType.BarrackSwordsman);
        w.Tap(barrack.Named("BuyCoin", "Buy"));
        // With two owned the price is 20, so 100 coins become 80 and the count becomes 3. The
        // elite count must stay at 0.
        Assert.Equal((80, 3, 0), (PPController.GetItem(PPKeys.Coin), PPController.GetSoldierCount(NPCType.Swordsman), PPController.GetEliteSoldierCount(NPCType.Swordsman)));
        Assert.Equal(["barrack Swordsman"], log.Heard);
        Assert.Equal(("3", "25", "Total Number: 3"), (barrack.plusCoin!.text, barrack.priceText!.text, barrack.counterText!.text));

        // Short of coins the area is off; a press that gets through anyway sells nothing and asks for no video.
        PPController.SetItem(PPKeys.Coin, 24);
        // The coins were changed in the save, not through the popup, so it has to be told to
        // refresh before its button can go off. 24 is one coin short of the next price, 25.
        barrack.UpdateInfo();
        w.Tap(barrack.Named("BuyCoin", "Buy"));
        // Calls the handler directly, past the button that is off, to show that the handler
        // compares the coins itself.
        barrack.OnButtonPressed();
        Assert.Equal((24, 3), (PPController.GetItem(PPKeys.Coin), PPController.GetSoldierCount(NPCType.Swordsman)));
        Assert.False(NoticeShown());
    }

    /// <summary>
    /// Tells whether the notice about missing ads is up. A test without a scripted SDK uses it as
    /// the sign that a video was asked for. It needs a running game, since it goes through the
    /// service's instance.
    /// </summary>
    static bool NoticeShown() => Service.GameService.Instance!.Ads!.noAdsPopup!.activeSelf;

    [Fact]
    public void AnEliteSoldierComesWithAWatchedVideoOnly()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Base(sdk, ("Swordsman_Count", 1), ("Coin", 0));
        using var log = new UpgradeLog();
        w.VideoReady(sdk);
        var barrack = Swordsmen();
        w.Open(BaseType.BarrackSwordsman);
        w.Tap(barrack.Named("BuyAd", "Video"));
        Assert.Equal("swordmen_level_up", sdk.Shows.Single().placement);
        // A video broken off before its end must give no soldier, and as the log at the end holds
        // a single entry, no event either.
        Watch(w, sdk, toTheEnd: false);
        Assert.Equal(0, PPController.GetEliteSoldierCount(NPCType.Swordsman));

        // The first showing used up the loaded video. Another has to finish loading, and a frame
        // has to pass, before the button can show one again.
        sdk.FinishLoad();
        w.Frames(1);
        w.Tap(barrack.Named("BuyAd", "Video"));
        Watch(w, sdk, toTheEnd: true);
        // The ordinary count stays at 1 and the elite count becomes 1, so the total is 2. The game
        // started with no coins, so the video is what paid for it.
        Assert.Equal((1, 1), (PPController.GetSoldierCount(NPCType.Swordsman), PPController.GetEliteSoldierCount(NPCType.Swordsman)));
        Assert.Equal(("1", "Total Number: 2"), (barrack.plusAd!.text, barrack.counterText!.text));
        Assert.Equal(["barrack Swordsman"], log.Heard);
    }

    [Fact]
    public void EveryBarrackSellsItsOwnKindFromItsOwnListUnderItsOwnPlacement()
    {
        using var w = UpgradePopups.Game();
        var prices = Kestrune.Content.PriceTable.Load(Path.Combine(Kestrune.Content.GameContent.DefaultDataDirectory, Kestrune.Content.PriceTable.FileName));
        var placements = new List<string>();
        // Walks the game's own map from barrack to soldier kind, so a barrack added there is
        // tested without a change here, except that its placement must be added to the list at the
        // end.
        foreach (var (building, kind) in AIManager.BaseToNPC)
        {
            var popup = Popup<BarrackPopupUI>(building);
            Assert.Equal(kind, popup.npcType);
            // Its name's number is that of the kind's count entry.
            Assert.EndsWith("Count", ((PPKeys)(int)popup.barrackType).ToString(), StringComparison.Ordinal);
            // The expected prices are read from the checked-in file on a separate path, so a popup
            // wired to another barrack's list is caught wherever the two lists differ.
            Assert.Equal(prices.Barrack(building).data, popup.priceList!.data);
            placements.Add(popup.Placement);
        }
        // Compared in the order in which the map is walked. These strings go to the ad SDK as they
        // stand, so their spelling, "swordmen" included, is part of what is checked.
        Assert.Equal(
            ["swordmen_level_up", "archer_level_up", "horsemen_level_up", "spearmen_level_up", "spearhorsemen_level_up",
             "griffinrider_level_up", "giants_level_up", "pyromancer_level_up", "balista_level_up"],
            placements);
    }

    [Fact]
    public void ABarrackWithASixPriceListChargesItsLastPriceFromTheFifthSoldierOn()
    {
        using var w = Base(null, ("Swordsman_Count", 7), ("Coin", 100));
        var barrack = Swordsmen();
        // The list has entries 0 to 5 and seven soldiers are owned, so the count points past its
        // end. The last price, 9, must be shown and charged, leaving 91 of 100 coins. The list is
        // swapped before the popup opens, so that opening it already shows the new price.
        barrack.priceList = List(1, 2, 3, 4, 5, 9);
        w.Open(BaseType.BarrackSwordsman);
        Assert.Equal("9", barrack.priceText!.text);
        w.Tap(barrack.Named("BuyCoin", "Buy"));
        Assert.Equal(91, PPController.GetItem(PPKeys.Coin));
    }

    // ---- blacksmith ----

    static BlackSmithPopupUI Smith() => Popup<BlackSmithPopupUI>();

    /// <summary>
    /// The label is base plus extra plus one: 19 and 6 give "Level  26", with two spaces. The price
    /// goes by the levels held before the press, 20 at none and 420 at eighteen, and stays at 460
    /// from nineteen on, so 19 with 5 extra costs the same as 19 alone.
    /// </summary>
    public static TheoryData<int, int, int, int, string, string> SwordLevels() => new()
    {
        // base, extra before -> base, extra after, label after, price charged (from 1000 coins)
        { 0, 0, 1, 0, "Level  2", "20" },
        { 18, 0, 19, 0, "Level  20", "420" },
        { 19, 0, 19, 1, "Level  21", "460" },
        { 19, 5, 19, 6, "Level  26", "460" },
    };

    [Theory]
    [MemberData(nameof(SwordLevels))]
    public void ASwordLevelGoesOnTheBaseLevelUpToNineteenAndOnTheExtraLevelAfter(int baseBefore, int extraBefore, int baseAfter, int extraAfter, string label, string charged)
    {
        using var w = Base(null, ("DamageLevel", baseBefore), ("ExtraDamageLevel", extraBefore), ("Coin", 1000));
        using var log = new UpgradeLog();
        var smith = Smith();
        w.Open(BaseType.Blacksmith);
        Assert.Equal(charged, smith.damagePrice!.text);
        w.Tap(smith.Named("SwordRow", "Buy"));
        Assert.Equal((baseAfter, extraAfter), (Prefs.GetInt("DamageLevel"), Prefs.GetInt("ExtraDamageLevel")));
        // The amount paid is taken from the text that the label showed, which ties the shown price
        // to the charge: 460 must leave 540 of the 1000 coins.
        Assert.Equal(1000 - int.Parse(charged, System.Globalization.CultureInfo.InvariantCulture), PPController.GetItem(PPKeys.Coin));
        Assert.Equal(label, smith.damageLevelText!.text);
        Assert.Equal(["damage"], log.Heard);
        // Neither shield level may move when the sword is bought.
        Assert.Equal(0, Prefs.GetInt("ArmorLevel") + Prefs.GetInt("ExtraArmorLevel"));
    }

    [Fact]
    public void PastTwentyLevelsTheShownPriceIsThePriceCharged()
    {
        using var w = Base(null, ("ArmorLevel", 19), ("ExtraArmorLevel", 3), ("Coin", 1000));
        var smith = Smith();
        // The prices are 0, 10, 20 and so on up to 240, so a price reveals its index. Levels 19
        // and 3 add up to 22, hence 220; an index held at nineteen would show 190. After the
        // purchase the sum is 23, which gives 230 and the label 19 + 4 + 1 = 24.
        smith.armorPriceList = List([.. Enumerable.Range(0, 25).Select(i => 10 * i)]);
        w.Open(BaseType.Blacksmith);
        Assert.Equal("220", smith.armorPrice!.text);
        w.Tap(smith.Named("ShieldRow", "Buy"));
        Assert.Equal(780, PPController.GetItem(PPKeys.Coin));
        Assert.Equal((19, 4), (Prefs.GetInt("ArmorLevel"), Prefs.GetInt("ExtraArmorLevel")));
        Assert.Equal(("230", "Level  24"), (smith.armorPrice.text, smith.armorLevelText!.text));
    }

    [Fact]
    public void TheSwordAndShieldLevelsReachTheHerosModelsDamageAndArmour()
    {
        using var w = Base(null, ("Coin", 100));
        var smith = Smith();
        var life = DataManager.Instance!.playerLife!;
        Assert.Equal((10, "Sword 1"), Sword());
        // Kept from before the purchase, because the test asks only that the multiplier falls, not
        // by how much. A smaller multiplier means that less of a hit gets through.
        float armour = life.damageMultiplier;
        w.Open(BaseType.Blacksmith);
        w.Tap(smith.Named("SwordRow", "Buy"));
        w.Tap(smith.Named("ShieldRow", "Buy"));
        Assert.Equal((12, "Sword 2"), Sword());
        Assert.True(life.damageMultiplier < armour);
        // Sword and shield cost 20 each at their first level, so 100 coins become 60.
        Assert.Equal(60, PPController.GetItem(PPKeys.Coin));
        // The sword's next price, 30, is still in reach; the shield's is too.
        Assert.Equal((true, false), (smith.damagePrice!.transform.parent!.gameObject.activeSelf, smith.adUpgradeDamage!.activeSelf));
    }

    [Fact]
    public void ShortOfCoinsARowOffersItsVideoWhichRaisesThatRowOnly()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Base(sdk, ("Coin", 25), ("DamageLevel", 2));
        using var log = new UpgradeLog();
        w.VideoReady(sdk);
        var smith = Smith();
        w.Open(BaseType.Blacksmith);
        // Sword 40, shield 20: the sword's price greyed beside its video, the shield's price alone.
        var swordPrice = smith.Named("SwordRow", "Buy");
        Assert.Equal((true, false, true), (swordPrice.gameObject.activeSelf, swordPrice.IsInteractable(), smith.adUpgradeDamage!.activeSelf));
        // The price button lies two levels below its row, hence the two parents.
        var row = RectTransform.Of(swordPrice.transform.parent!.parent!.gameObject).GetScreenRect();
        var price = RectTransform.Of(swordPrice.gameObject).GetScreenRect();
        var video = RectTransform.Of(smith.adUpgradeDamage.gameObject).GetScreenRect();
        // The price must end to the left of where the video button begins, and both must stay
        // inside the row. If they overlapped, a tap meant for one could land on the other.
        Assert.True(price.xMax < video.xMin && price.xMin >= row.xMin && video.xMax <= row.xMax, $"price {price}, video {video} in the row {row}");
        Assert.Equal((true, false), (smith.armorPrice!.transform.parent!.gameObject.activeSelf, smith.adUpgradeArmor!.activeSelf));
        w.Tap(smith.Named("SwordRow", "Video"));
        Assert.Equal("damage_level_up", sdk.Shows.Single().placement);
        Watch(w, sdk, toTheEnd: true);
        // The sword rises from 2 to 3, the shield stays at 0, and the 25 coins are untouched
        // because the video paid.
        Assert.Equal((3, 0, 25), (Prefs.GetInt("DamageLevel"), Prefs.GetInt("ArmorLevel"), PPController.GetItem(PPKeys.Coin)));

        // The shield's price pressed without the coins (they were spent meanwhile) asks for the shield's video.
        PPController.SetItem(PPKeys.Coin, 0);
        sdk.FinishLoad();
        w.Frames(1);
        // The handler is called directly with no coins left. It has to compare price and coins at
        // the moment of the press, and turn to the shield's video instead of selling or doing
        // nothing.
        smith.OnArmorLevelUpPressed();
        Assert.Equal("armor_level_up", sdk.Shows[^1].placement);
        Watch(w, sdk, toTheEnd: true);
        Assert.Equal((3, 1), (Prefs.GetInt("DamageLevel"), Prefs.GetInt("ArmorLevel")));
        Assert.Equal(["damage", "armor"], log.Heard);

        // Another variant only refreshes.
        smith.DoUpgrade(7);
        Assert.Equal((3, 1), (Prefs.GetInt("DamageLevel"), Prefs.GetInt("ArmorLevel")));
    }

    [Fact]
    public void TheBlacksmithAndTheHospitalCloseTheCameraInWhileTheyAreUp()
    {
        using var w = Base(null, ("Coin", 100));
        var rig = FollowTarget.Instance!;
        foreach (var building in new[] { BaseType.Blacksmith, BaseType.Hospital })
        {
            w.Open(building);
            Assert.True(rig.isZooming, building + " did not close in");
            // Leaving comes before the next building is opened, so each pass starts with the
            // camera zoomed out and the town hall check at the end is not misled by an earlier
            // popup.
            w.Leave();
            Assert.False(rig.isZooming, building + " did not zoom out");
        }
        // The town hall's popup leaves the camera alone.
        w.Open(BaseType.PlayerTownHall);
        Assert.False(rig.isZooming);
    }

    [Fact]
    public void TheTutorialPointsAtTheSword()
    {
        using var w = Base(null, ("Coin", 100));
        var smith = Smith();
        w.Open(BaseType.Blacksmith);
        // The popup is open here, so activeInHierarchy says whether the hand can really be seen.
        // The last check uses activeSelf instead, to show that the hand itself was switched off
        // and not just something above it.
        Assert.False(smith.tutorialHand!.activeInHierarchy);
        smith.ReadyTutorial(true);
        Assert.True(smith.tutorialHand.activeInHierarchy);
        smith.ReadyTutorial(false);
        Assert.False(smith.tutorialHand.activeSelf);
    }

    // ---- hospital ----

    static HospitalPopupUI Hospital() => Popup<HospitalPopupUI>();

    [Fact]
    public void AHealthLevelPaysItsPriceAndMakesTheHeroStronger()
    {
        using var w = Base(null, ("Coin", 100), ("PlayerHealthLevel", 1));
        using var log = new UpgradeLog();
        var hospital = Hospital();
        var life = DataManager.Instance!.playerLife!;
        // A saved health level of 1 gives 120, and level 2 gives 140 further down. The label shows
        // the saved level plus one, so it reads "Level  2" before the purchase and "Level  3"
        // after.
        Assert.Equal(120, life.maxHealth);
        w.Open(BaseType.Hospital);
        Assert.Equal(("Level  2", "25"), (hospital.levelUpText!.text, hospital.levelPriceText!.text));
        w.Tap(hospital.Named("HealthRow", "Buy"));
        Assert.Equal((2, 75), (Prefs.GetInt("PlayerHealthLevel"), PPController.GetItem(PPKeys.Coin)));
        // The current health must rise with the maximum, so an unhurt hero is still at full health
        // after the upgrade.
        Assert.Equal((140, 140), (life.maxHealth, life.health));
        Assert.Equal(["health"], log.Heard);
        Assert.Equal(("Level  3", "35"), (hospital.levelUpText.text, hospital.levelPriceText.text));
    }

    /// <summary>
    /// Ten coins is exactly the price and nine is one short; the last row shows that coins do not
    /// matter while the hero is unhurt.
    /// </summary>
    public static TheoryData<int, bool, bool> Heals() => new()
    {
        // coins, hero hurt -> heal button on
        { 10, true, true },
        { 9, true, false },
        { 500, false, false },
    };

    [Theory]
    [MemberData(nameof(Heals))]
    public void TheHealCanBePressedOnlyForAHurtHeroWithTenCoins(int coins, bool hurt, bool on)
    {
        using var w = Base(null, ("Coin", coins));
        // The damage comes before the popup opens, so that opening it already sees a hurt hero.
        if (hurt) DataManager.Instance!.playerLife!.TakeDamage(30);
        w.Open(BaseType.Hospital);
        Assert.Equal(on, Hospital().Named("Heal", "HealButton").IsInteractable());
    }

    [Fact]
    public void AHealIsGivenOnlyWhenItIsPaidFor()
    {
        using var w = Base(null, ("Coin", 9));
        using var log = new UpgradeLog();
        var life = DataManager.Instance!.playerLife!;
        life.TakeDamage(40);
        // Read back after the hit instead of worked out, because the hero's armour may change how
        // much of the 40 gets through.
        int hurt = life.health;
        var hospital = Hospital();
        w.Open(BaseType.Hospital);
        // Pressed directly with nine coins: no coins go, no health comes, and no heal event is
        // heard.
        hospital.OnHealPressed();
        Assert.Equal((9, hurt), (PPController.GetItem(PPKeys.Coin), life.health));
        Assert.Empty(log.Heard);

        PPController.SetItem(PPKeys.Coin, 15);
        // The popup has to be refreshed after the coins were set in the save; until then its
        // button still goes by the nine coins it opened with.
        hospital.SetInfo();
        w.Tap(hospital.Named("Heal", "HealButton"));
        // 15 coins less the price of 10 leave 5, and the health is filled to the maximum, not
        // raised by a fixed amount.
        Assert.Equal((5, life.maxHealth), (PPController.GetItem(PPKeys.Coin), life.health));
        Assert.Equal(["heal"], log.Heard);
        // Both reasons for the button to be off hold here, full health and only five coins left;
        // the rows of Heals test them one at a time.
        Assert.False(hospital.Named("Heal", "HealButton").IsInteractable());
    }

    [Fact]
    public void TheHealthVideoRaisesTheHealthLevel()
    {
        var sdk = new ScriptedAdMediation();
        using var w = Base(sdk, ("Coin", 3));
        w.VideoReady(sdk);
        var hospital = Hospital();
        w.Open(BaseType.Hospital);
        // Three coins do not cover the health price, so the row must offer its video.
        Assert.True(hospital.adUpgrade!.activeSelf);
        w.Tap(hospital.Named("HealthRow", "Video"));
        Assert.Equal("health_level_up", sdk.Shows.Single().placement);
        Watch(w, sdk, toTheEnd: true);
        // The level rises from 0 to 1 and the three coins are still there, so the video took the
        // place of the price.
        Assert.Equal((1, 3), (Prefs.GetInt("PlayerHealthLevel"), PPController.GetItem(PPKeys.Coin)));
    }
}
