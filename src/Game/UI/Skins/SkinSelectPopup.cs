using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// The first skin choice: on the very first run it opens by itself half a second after the game scene
/// starts, with the camera closed in on the hero; any skin may be picked, free, as often as the player
/// likes, and is worn and saved at once. Until it has closed the skin shop and its button stay hidden.
/// Child 0 is its panel.
/// </summary>
public class SkinSelectPopup : IPopup
{
    public static readonly string HeroSkin = SaveKeys.HeroSkin;

    /// <summary>Seconds after the scene starts before the first-run choice opens.</summary>
    public const float OpenDelay = 0.5f;

    public const float PanelCloseTime = 0.3f;

    public Sprite? selected;
    public Sprite? deselected;

    /// <summary>One per skin, by skin number.</summary>
    public Button[] buttons = [];

    /// <summary>The skin shop, kept inactive until the first choice is made.</summary>
    public ShopUI? shop;

    /// <summary>The skin picked last.</summary>
    [RuntimeState] public int lastSkin;

    Transform? Panel => transform.childCount > 0 ? transform.GetChild(0) : null;

    /// <summary>The choice was never made.</summary>
    public static bool FirstRun => Prefs.GetInt(HeroSkin, -1) == -1;

    protected override void Awake()
    {
        base.Awake();
        shop?.gameObject.SetActive(false);
        uIManager?.shopButton?.SetActive(false);
    }

    protected override void Start()
    {
        base.Start();
        if (FirstRun)
        {
            Helper.Wait(this, OpenDelay, OpenPopup);
            return;
        }
        ShowShop();
    }

    public override void OnPopupOpen()
    {
        Panel?.gameObject.SetActive(true);
        var stick = uIManager?.joystick;
        if (stick is not null)
        {
            stick.zoomCallback = true;
            stick.DisableInput();
        }
        EventsController.RaiseCloseOtherPopupEvent(this);
    }

    /// <summary>Skin button <paramref name="id"/>: worn and saved at once.</summary>
    public void SelectSkin(int id)
    {
        if ((uint)id >= (uint)buttons.Length) return;
        SkinFrames.Select(buttons, lastSkin, id, selected, deselected);
        lastSkin = id;
        Prefs.SetInt(HeroSkin, id);
        Prefs.SetInt(SaveKeys.LastSelectSkin, id);
        EventsController.RaiseSkinChangeEvent(id);
    }

    public override void OnPopupClose()
    {
        EndCloseUp();
        ShowShop();
        Prefs.SetInt(HeroSkin, lastSkin);
        Panel?.TweenScale(0f, PanelCloseTime).SetEase(Ease.OutBack);
    }

    public override void DoUpgrade(int index) { }

    void ShowShop()
    {
        shop?.gameObject.SetActive(true);
        uIManager?.shopButton?.SetActive(true);
    }
}
