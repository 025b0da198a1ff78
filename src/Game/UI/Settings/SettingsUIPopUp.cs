namespace Kestrune;

/// <summary>The settings as a popup: child 0 is its backdrop, child 1 its panel, which grows in and shrinks away.</summary>
public class SettingsUIPopUp : IPopup
{
    public const float GrowTime = 0.3f;

    /// <summary>The settings button.</summary>
    public void Open()
    {
        PopupPanel.Show(this, GrowTime);
        OpenPopup();
    }

    public override void OnPopupOpen() => LockRestingStick();

    public override void OnPopupClose() { }

    public override void DoUpgrade(int index) { }

    /// <summary>The popup's close button.</summary>
    public void Close()
    {
        PopupPanel.Hide(this);
        ClosePopup();
    }
}
