/*
 * Plays the first-run skin choice and the skin shop in the loaded game scene, mostly by tapping
 * their buttons. Game prepares the saved values and loads the scene; Worn, Frame and UnlockButton
 * then read which skin the hero wears, how a card is framed and where its unlock button is.
 * Picking, owning and wearing a skin meet in the saved values, so the tests compare save, card and
 * model after each step. Videos are scripted step by step through ScriptedAdMediation.
 */
using System.Numerics;
using Kestrune.Engine;
using AdRelay;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>The first skin choice and the skin shop in the real game scene, played through the pointer.</summary>
public class SkinPopupTests
{
    /// <summary>
    /// Saves are written after the world is created and before the scene loads, so the scene starts
    /// from them. The privacy value is set every time, and a later entry in save can override it.
    /// </summary>
    static GameWorld Game(bool firstRun, ScriptedAdMediation? ads = null, AnalyticsRecorder? analytics = null, params (string key, int value)[] save)
    {
        var w = new GameWorld(firstRun: firstRun, ads: ads, analytics: analytics);
        Prefs.SetInt(SaveKeys.PrivacyPolicy, 1);
        foreach (var (k, v) in save) Prefs.SetInt(k, v);
        return w.LoadGame();
    }

    /// <summary>
    /// Finds the worn skin by comparing animators, so it reports the model on the hero and not the
    /// saved number. Gives -1 if no skin matches.
    /// </summary>
    static int Worn(GameWorld w)
    {
        var selector = w.Find<SkinSelector>();
        return Array.FindIndex(selector.skinInfos, s => s.animator == w.Find<PlayerController>().animator);
    }

    static Sprite? Frame(Button b) => b.GetComponent<Image>()!.sprite;

    /// <summary>
    /// Single throws unless the locked card's cover holds exactly one button, so a changed layout
    /// fails here and not in a later assertion.
    /// </summary>
    static Button UnlockButton(ShopUI shop, int skin) => shop.buySkins[skin].GetComponentsInChildren<Button>().Single();

    [Fact]
    public void TheFirstRunsChoiceOpensHalfASecondInIsFreeAndIsWornAndSavedAtOnce()
    {
        using var w = Game(firstRun: true);
        var ui = w.Find<UIManager>();
        var chooser = w.Find<SkinSelectPopup>();
        var shop = ui.shopUI!;
        var rig = w.Find<FollowTarget>();
        Assert.False(shop.gameObject.activeSelf);
        Assert.False(ui.shopButton!.activeSelf);

        // Checked at 0.4 s and again at 0.55 s, which brackets the half second delay.
        w.Seconds(0.4f);
        Assert.False(chooser.isOpened);
        w.Seconds(0.15f);
        Assert.True(chooser.isOpened);
        // The stick locks at once and the camera closes in on the hero.
        Assert.False(ui.joystick!.enabled);
        Assert.True(rig.isZooming);
        w.Seconds(0.3f);

        // Picks 2 and then 3, so the test can tell a skin that was merely tried on from the final
        // choice: only 3 may end up owned.
        w.Tap(chooser.buttons[2]);
        Assert.Equal(2, Worn(w));
        w.Tap(chooser.buttons[3]);
        Assert.Equal(3, Worn(w));
        Assert.Equal((3, 3), (Prefs.GetInt(SaveKeys.HeroSkin), Prefs.GetInt(SaveKeys.LastSelectSkin)));
        Assert.Same(chooser.selected, Frame(chooser.buttons[3]));
        Assert.Same(chooser.deselected, Frame(chooser.buttons[2]));

        w.Tap(Screens.ButtonNamed("Play"));
        w.Seconds(0.3f);
        Assert.False(chooser.isOpened);
        Assert.False(rig.isZooming);
        Assert.True(ui.joystick.enabled);
        Assert.True(shop.gameObject.activeSelf);
        Assert.True(ui.shopButton.activeSelf);
        Assert.Equal(3, Prefs.GetInt(SaveKeys.HeroSkin));

        // The shop: the chosen skin owned and worn, skin 2 (tried on) and skin 0 locked.
        Assert.True(ShopUI.Owned(3));
        Assert.False(ShopUI.Owned(2));
        Assert.False(ShopUI.Owned(0));
        Assert.True(shop.buySkins[0].activeSelf);
        Assert.False(shop.buySkins[3].activeSelf);
        Assert.False(shop.buttons[0].interactable);
        Assert.Same(shop.selected, Frame(shop.buttons[3]));

        // A restart: the same skin, and the choice never opens again.
        w.Find<UIManager>().Respawn();
        w.Seconds(1f);
        // Popup, hero and UI are looked up afresh after the restart, because the references taken
        // earlier belong to the scene before it.
        Assert.False(w.Find<SkinSelectPopup>().isOpened);
        Assert.Equal(3, Worn(w));
        Assert.True(w.Find<UIManager>().shopButton!.activeSelf);
    }

    [Fact]
    public void ClosingTheChoiceWithoutAPickKeepsTheFirstSkin()
    {
        using var w = Game(firstRun: true);
        // Covers the half second before the popup opens as well as its opening animation.
        w.Seconds(0.9f);
        var chooser = w.Find<SkinSelectPopup>();
        w.Tap(chooser.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
        w.Seconds(0.3f);
        // The default of -1 separates a saved 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(SaveKeys.HeroSkin, -1));
        Assert.True(ShopUI.Owned(0));
        Assert.Equal(0, Worn(w));
    }

    [Fact]
    public void TheShopWearsOwnedSkinsAndUnlocksLockedOnesWithAVideo()
    {
        var ads = new ScriptedAdMediation();
        var analytics = new AnalyticsRecorder();
        // Three different facts: 3 is the first choice, 2 was unlocked later, and 2 was worn last.
        // The hero must therefore start in 2, while 3 counts as owned without a skin_3 entry.
        using var w = Game(false, ads, analytics, (SaveKeys.HeroSkin, 3), ("skin_2", 1), (SaveKeys.LastSelectSkin, 2));
        var ui = w.Find<UIManager>();
        var shop = ui.shopUI!;
        var rig = w.Find<FollowTarget>();
        w.Frames(1);
        Assert.Equal(2, Worn(w));
        Assert.False(w.Find<SkinSelectPopup>().isOpened);

        w.Tap(ui.shopButton!.GetComponent<Button>()!);
        w.Seconds(0.35f);
        Assert.True(shop.isOpened);
        Assert.False(ui.shopButton.activeSelf);
        Assert.False(ui.joystick!.enabled);
        Assert.True(rig.isZooming);
        Assert.True(ShopUI.Owned(3) && ShopUI.Owned(2));
        Assert.Same(shop.selected, Frame(shop.buttons[2]));

        // A locked card takes no press; an owned one is worn at once.
        w.Tap(shop.buttons[1]);
        Assert.Equal(2, Worn(w));
        w.Tap(shop.buttons[3]);
        Assert.Equal(3, Worn(w));
        Assert.Equal(3, Prefs.GetInt(SaveKeys.LastSelectSkin));
        Assert.Same(shop.selected, Frame(shop.buttons[3]));
        Assert.Same(shop.deselected, Frame(shop.buttons[2]));

        // No video loaded: the notice, nothing else.
        var notice = GameService.Instance!.Ads!.noAdsPopup!;
        // No video has been made ready yet, so this press can only bring up the notice.
        w.Tap(UnlockButton(shop, 1));
        Assert.True(notice.activeSelf);
        Assert.False(ShopUI.Owned(1));
        GameService.Instance.Ads.CloseNoAdsPopup();

        // A video closed early unlocks nothing.
        w.VideoReady(ads);
        w.Tap(UnlockButton(shop, 1));
        Assert.Equal("none", ads.Shows.Last().placement);
        ads.Display();
        ads.Hide();
        // Waits past the grace time for a late reward, so that the skin is still locked when no
        // reward can be pending any more.
        w.Seconds(MediationComp.LateRewardGrace + 0.1f);
        Assert.False(ShopUI.Owned(1));
        Assert.True(shop.buySkins[1].activeSelf);

        // A watched one unlocks the skin and wears it: frame, save and model together.
        ads.FinishLoad();
        w.Frames(1);
        w.Tap(UnlockButton(shop, 1));
        ads.Display();
        // The reward arrives before the video is hidden; this call is the only difference from the
        // video closed early above.
        ads.Reward();
        ads.Hide();
        w.Frames(2);
        Assert.True(ShopUI.Owned(1));
        Assert.False(shop.buySkins[1].activeSelf);
        Assert.True(shop.buttons[1].interactable);
        Assert.Equal(1, Worn(w));
        Assert.Equal(1, Prefs.GetInt(SaveKeys.LastSelectSkin));
        Assert.Same(shop.selected, Frame(shop.buttons[1]));
        Assert.Same(shop.deselected, Frame(shop.buttons[3]));
        Assert.Equal([("skin_type", "unit"), ("skin_name", "skin_1"), ("skin_rarity", "common"), ("unlock_type", "")], analytics.Last("skin_unlock"));

        // Skin 0 is unlocked the same way, though it is never reported.
        ads.FinishLoad();
        w.Frames(1);
        w.Tap(UnlockButton(shop, 0));
        ads.Display();
        ads.Reward();
        ads.Hide();
        w.Frames(2);
        Assert.Equal(0, Worn(w));
        // Still the single report from skin 1: unlocking skin 0 added none.
        Assert.Single(analytics.Of("skin_unlock"));

        w.Tap(shop.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
        // Stick, shop button and camera are released by the press itself, while the panel needs
        // the 0.3 s below to shrink to nothing.
        Assert.True(ui.joystick.enabled);
        Assert.True(ui.shopButton.activeSelf);
        Assert.False(rig.isZooming);
        w.Seconds(0.3f);
        Assert.Equal(Vector3.Zero, shop.transform.localScale);
        Assert.False(shop.transform.GetChild(0).gameObject.activeSelf);
        Assert.False(w.Log.Has(LogType.Error, ""));
    }

    [Fact]
    public void OpeningTheShopWhileSteeringLocksTheStickOnlyWhenTheFingerLifts()
    {
        using var w = Game(false);
        var ui = w.Find<UIManager>();
        var stick = new StickDriver(w.Rt);
        var hero = w.Find<PlayerController>().transform;
        stick.Push(Vector3.UnitX);
        w.Frames(10);
        // Called directly because the pointer is busy holding the stick.
        ui.OpenShop();
        var at = hero.position;
        w.Frames(10);
        Assert.True(ui.joystick!.enabled);
        Assert.False(w.Find<FollowTarget>().isZooming);
        // The hero keeps walking with the shop open, so the stick is really still in use and not
        // just marked as enabled.
        Assert.True(Vector3.Distance(at, hero.position) > 0.2f);
        stick.Release();
        // Lifting the finger lets the postponed lock and zoom take effect within two frames.
        w.Frames(2);
        Assert.False(ui.joystick.enabled);
        Assert.True(w.Find<FollowTarget>().isZooming);
    }

    [Fact]
    public void EachCardShowsItsSkinsPictureDrawnFromItsModel()
    {
        using var w = Game(false);
        var shop = w.Find<UIManager>().shopUI!;
        var pictures = shop.buttons.Select(b => b.transform.Find("Picture")!.GetComponent<Image>()!.sprite!).ToArray();
        // Four cards and four different pictures, so no two skins share one.
        Assert.Equal(4, pictures.Distinct().Count());
        foreach (var p in pictures)
        {
            Assert.Equal(SpriteShape.Icon, p.shape);
            Assert.True(p.parts.Length > 40);
            // Horizontal positions are shares of the icon's width, from 0 to 1, with 0.05 allowed
            // beyond either side.
            Assert.All(p.parts, part => Assert.All(part.points, q => Assert.InRange(q.X, -0.05f, 1.05f)));
        }
    }
}
