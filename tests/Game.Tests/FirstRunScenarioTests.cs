using System.Numerics;
using System.Text.Json;
using Kestrune.Content;
using Kestrune.Engine;
using Service;

namespace Kestrune.Game.Tests;

/// <summary>A new player's first runs of the game, headless, through the pointer: skins, the shop, the settings and the consent.</summary>
public sealed class FirstRunScenarioTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kestrune-firstrun-" + Guid.NewGuid().ToString("N"));

    public FirstRunScenarioTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); }
        catch (IOException) { }
    }

    static int Worn(GameWorld w) =>
        Array.FindIndex(w.Find<SkinSelector>().skinInfos, s => s.animator == w.Find<PlayerController>().animator);

    static Button Named(string name) => Screens.ButtonNamed(name);

    [Fact]
    public void FromAFreshSaveTheChoiceTheShopTheSettingsAndTheConsent()
    {
        var analytics = new FileAnalyticsSdk(dir);
        var sdk = new ScriptedAdMediation();
        using (var w = new GameWorld(store: SettingsStore.Open(dir), ads: sdk, analytics: analytics, firstRun: true).BootToGame())
        {
            // The choice opens by itself; the Ranger is picked and worn at once.
            w.Seconds(0.5f);
            var chooser = w.Find<SkinSelectPopup>();
            Assert.True(chooser.isOpened);
            // its buttons take presses once it has grown in
            w.Seconds(IPopup.ScaleTime);
            w.Tap(chooser.buttons[1]);
            Assert.Equal(1, Worn(w));
            w.Tap(Named("Play"));
            w.Seconds(0.4f);

            // Restart after a defeat: the same skin, and no choice.
            w.Find<UIManager>().Respawn();
            w.Seconds(1f);
            Assert.False(w.Find<SkinSelectPopup>().isOpened);
            Assert.Equal(1, Worn(w));

            // The ad SDK starts: the consent prompt, accepted.
            sdk.FinishInit();
            w.Frames(1);
            sdk.FinishLoad();
            w.Seconds(0.7f);
            Assert.True(GDPRService.Instance!.privacyPolicyUI!.canvas!.activeSelf);
            w.Tap(Named("Accept"));
            w.Seconds(0.5f);
            Assert.False(GDPRService.Instance.privacyPolicyUI.canvas.activeSelf);

            // The shop: the Royal unlocked with a video and worn.
            w.Tap(Named("ShopButton"));
            w.Seconds(0.35f);
            var shop = w.Find<ShopUI>();
            Assert.True(shop.buySkins[3].activeSelf);
            w.Tap(shop.buySkins[3].GetComponentsInChildren<Button>().Single());
            sdk.Display();
            sdk.Reward();
            sdk.Hide();
            w.Frames(2);
            Assert.Equal(3, Worn(w));
            w.Tap(shop.GetComponentsInChildren<Button>().Single(b => b.name == "Close"));
            w.Seconds(0.6f);

            // The settings: the camera drops behind the hero.
            var cam = w.Find<FollowTarget>().mainCamera!.transform;
            Assert.True(Vector3.Distance(HeroContent.NormalViewPosition, cam.localPosition) < 1e-3f);
            w.Tap(Named("SettingsButton"));
            w.Seconds(0.35f);
            w.Tap(Named("HighView"));
            w.Seconds(0.35f);
            Assert.True(Vector3.Distance(HeroContent.ThirdPersonPosition, cam.localPosition) < 1e-3f);
        }
        analytics.Dispose();

        // The next start of the game: no choice, no consent, the same skin and view.
        var next = new ScriptedAdMediation();
        using (var w = new GameWorld(store: SettingsStore.Open(dir), ads: next, firstRun: true).BootToGame())
        {
            next.FinishInit();
            w.Seconds(1f);
            Assert.False(w.Find<SkinSelectPopup>().isOpened);
            Assert.False(GDPRService.Instance!.privacyPolicyUI!.canvas!.activeSelf);
            Assert.Equal(3, Worn(w));
            Assert.True(w.Find<FollowTarget>().tpCamera);
            Assert.True(ShopUI.Owned(1) && ShopUI.Owned(3));
            Assert.False(ShopUI.Owned(0));
        }

        // What the analytics kept on this machine.
        var names = File.ReadAllLines(Path.Combine(dir, FileAnalyticsSdk.FileName))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        Assert.Equal("technical", names[0]);
        Assert.Contains("skin_unlock", names);
        Assert.Contains("video_ads_watch", names);
    }
}
