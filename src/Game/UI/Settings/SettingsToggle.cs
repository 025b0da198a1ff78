using Kestrune.Engine;

namespace Kestrune;

/// <summary>
/// What both kinds of settings switch share: a saved key that holds 0 for on and 1 for off (so an absent
/// key reads as on), read each time the switch is enabled and written back at once with every change,
/// and the switch's picture for each state, shown by its button's image.
/// </summary>
public abstract class SettingsToggle : Behaviour
{
    public Sprite? toggleOn;
    public Sprite? toggleOff;
    public Button? button;

    /// <summary>On (true) or off.</summary>
    [RuntimeState] public bool state;

    /// <summary>The saved key; "None" for a switch bound to nothing, which reads nothing.</summary>
    protected abstract string Key { get; }

    protected override void OnEnable()
    {
        if (Key != SaveKeys.None) state = Prefs.GetInt(Key) == 0;
        Apply();
    }

    protected override void OnDisable() => button?.onClick.RemoveAllListeners();

    /// <summary>Flips the state and applies it.</summary>
    public void Toggle()
    {
        state = !state;
        Apply();
    }

    void Apply()
    {
        Prefs.SetInt(Key, state ? 0 : 1);
        var image = button is null ? null : button.GetComponent<Image>();
        if (image is not null) image.sprite = state ? toggleOn : toggleOff;
        Raise();
    }

    /// <summary>Tells the game that the switch changed (or was enabled).</summary>
    protected abstract void Raise();
}
