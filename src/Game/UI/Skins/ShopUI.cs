using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// The skin shop, opened from the HUD's shop button with the camera closed in on the hero: every skin,
/// the owned ones to wear at a press, the locked ones with an unlock control that plays a rewarded video
/// and, with its reward, unlocks and wears the skin. Child 0 is its backdrop, child 1 its panel.
/// </summary>
public class ShopUI : IPopup
{
    public const string LastSelectSkin = SaveKeys.LastSelectSkin;
    public const float GrowTime = 0.3f;

    public Sprite? selected;
    public Sprite? deselected;

    /// <summary>One per skin, by skin number.</summary>
    public Button[] buttons = [];

    /// <summary>One per skin: the unlock control shown over a locked skin.</summary>
    public GameObject[] buySkins = [];

    /// <summary>The HUD's shop button.</summary>
    public GameObject? shopButton;

    [RuntimeState] public bool laidOut;

    Action? shown;

    public static bool Owned(int skin) => Prefs.GetInt(SaveKeys.Skin(skin)) > 0;

    protected override void Awake()
    {
        base.Awake();
        PopupPanel.Backdrop(this)?.gameObject.SetActive(false);
        if (PopupPanel.Panel(this) is Transform panel) panel.localScale = System.Numerics.Vector3.Zero;
    }

    protected override void Start()
    {
        if (!laidOut) LayOut();
    }

    // Once, at the first start (or at the first opening, should that come first): the chooser's skin is
    // owned, and every skin shows its frame and, when locked, its unlock control.
    void LayOut()
    {
        laidOut = true;
        base.Start();
        Prefs.SetInt(SaveKeys.Skin(Math.Max(0, Prefs.GetInt(SkinSelectPopup.HeroSkin))), 1);
        int wearing = Prefs.GetInt(LastSelectSkin);
        for (int i = 0; i < buttons.Length; i++)
        {
            SkinFrames.Show(buttons, i, deselected);
            Unlock(i, true);
            if (wearing == i) SkinFrames.Show(buttons, i, selected);
            if (!Owned(i)) Unlock(i, false);
        }
    }

    // Shows skin i as owned (its button takes clicks, no unlock control) or as locked.
    void Unlock(int i, bool owned)
    {
        if (!owned && buttons[i] is Button b) b.interactable = false;
        if (i < buySkins.Length) buySkins[i]?.SetActive(!owned);
    }

    /// <summary>The HUD's shop button (through the screen coordinator).</summary>
    public void Open()
    {
        if (!laidOut) LayOut();
        shopButton?.SetActive(false);
        PopupPanel.Show(this, GrowTime);
        OpenPopup();
    }

    public override void OnPopupOpen() => BeginCloseUp();

    public override void OnPopupClose() { }

    public override void DoUpgrade(int index) { }

    /// <summary>Skin button <paramref name="id"/>: an owned skin is worn and saved at once; a locked one does nothing.</summary>
    public void SelectSkin(int id)
    {
        if ((uint)id >= (uint)buttons.Length || !Owned(id)) return;
        SkinFrames.Select(buttons, Prefs.GetInt(LastSelectSkin), id, selected, deselected);
        Prefs.SetInt(LastSelectSkin, id);
        EventsController.RaiseSkinChangeEvent(id);
    }

    /// <summary>The unlock control of skin <paramref name="id"/>: a rewarded video; with its reward the skin is owned and worn.</summary>
    public void UnlockAd(int id)
    {
        if ((uint)id >= (uint)buttons.Length) return;
        var ads = GameService.Instance?.Ads;
        if (ads is null || !ads.IsVideoAvailable())
        {
            ads?.ShowNoAdsPopup();
            return;
        }
        ads.ShowVideoAd(success =>
        {
            if (!success) return;
            GameService.Instance?.Analytics?.SkinUnlock(SaveKeys.Skin(id), "");
            Prefs.SetInt(SaveKeys.Skin(id), 1);
            // The reward is kept even when the shop is gone by the time the video ends.
            if (!Alive(this)) return;
            Unlock(id, true);
            SelectSkin(id);
        });
    }

    /// <summary>The shop's close button.</summary>
    public void Close() => ClosePopup();

    /// <summary>
    /// However the shop closes (its button, a defeat, another popup), the stick and the shop button are
    /// freed at once, the panel shrinks away and the camera leaves the close-up.
    /// </summary>
    public override void ClosePopup()
    {
        if (!isOpened) return;
        ReleaseScreen();
        shopButton?.SetActive(true);
        PopupPanel.Hide(this, shown ??= () => shopButton?.SetActive(true));
        EndCloseUp();
        base.ClosePopup();
    }
}
