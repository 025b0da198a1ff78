using System.Numerics;
using Kestrune.Engine;
using Service;

namespace Kestrune;

/// <summary>
/// The settings panel beside the settings button: each press of the button fades the panel of toggles in
/// or out and turns the button by 45 degrees one way or the other. Hidden, the panel takes no clicks.
/// </summary>
public class SettingsUI : Behaviour
{
    public const float FadeTime = 0.3f;
    public const float Turn = 45f;

    /// <summary>The panel holding the toggles.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The panel is shown.</summary>
    [RuntimeState] public bool on;

    // A hidden panel (its alpha at 0) must not take clicks on its invisible toggles.
    protected override void Start()
    {
        if (canvasGroup is not null) canvasGroup.interactable = on;
    }

    /// <summary>The settings button, which passes itself: shows or hides the panel.</summary>
    public void ToggleSettings(Button button)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (canvasGroup is not null) Tweens.Kill(canvasGroup);
        button.transform.TweenKill();
        bool wasShown = on;
        on = !on;
        if (canvasGroup is not null)
        {
            canvasGroup.interactable = !wasShown;
            canvasGroup.TweenFade(wasShown ? 0f : 1f, FadeTime);
        }
        button.transform.TweenLocalRotate(new Vector3(0f, 0f, wasShown ? -Turn : Turn), FadeTime, RotateMode.LocalAxisAdd);
    }

    /// <summary>The privacy button: the privacy-policy page.</summary>
    public void OpenPrivacy() => WebLinks.Open(ServiceSettings.Load()?.PrivacyPolicyUrl);
}
