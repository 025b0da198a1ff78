namespace Kestrune;

/// <summary>
/// A settings switch keyed by a <see cref="ToggleType"/>: it binds its own button when enabled, and raises
/// <see cref="EventsController.OnToggleButtonPressed"/> with every change (and once each time it is enabled).
/// </summary>
public class ToggleButton : SettingsToggle
{
    public ToggleType toggleType;

    Action? clicked;

    protected override string Key => SaveKeys.Toggle(toggleType);

    protected override void OnEnable()
    {
        base.OnEnable();
        button?.onClick.AddListener(clicked ??= Toggle);
    }

    protected override void Raise() => EventsController.RaiseToggleButtonPressed(toggleType);
}
