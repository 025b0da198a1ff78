namespace Kestrune;

/// <summary>
/// A settings switch keyed by a saved name ("IsSound", "IsMusic", "IsHaptic", "IsZoomed"; "None" for none):
/// <see cref="SettingsToggle.Toggle"/> is bound to its button in the scene, and every change (and each
/// enabling) raises <see cref="EventsController.OnToggleButtonPressed2"/> with its key.
/// </summary>
public class UIToggleButtonView : SettingsToggle
{
    public string toggleTypeName = SaveKeys.None;

    protected override string Key => toggleTypeName;

    protected override void Raise() => EventsController.RaiseToggleButtonPressed(toggleTypeName);
}
