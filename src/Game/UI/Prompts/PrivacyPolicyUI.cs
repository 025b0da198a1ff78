using System.Numerics;
using Kestrune;
using Kestrune.Engine;

namespace Service;

/// <summary>
/// The consent prompt on its own canvas: a panel with the policy's text, two links and the accept button
/// that slides in over a dimmed screen. Accepting tells the ad SDK that the user consents and is saved.
/// </summary>
public class PrivacyPolicyUI : Behaviour
{
    public const float BackdropAlpha = 0.7f;
    public const float FadeTime = 0.2f;
    public const float SlideInTime = 0.6f;
    public const float SlideOutTime = 0.4f;
    public const float SlideOutX = -500f;

    /// <summary>The prompt's canvas, inactive while hidden.</summary>
    public GameObject? canvas;

    /// <summary>The dimming backdrop.</summary>
    public Image? panel;

    /// <summary>The sliding panel; the scene places it off screen.</summary>
    public RectTransform? privacyPolicyPopup;

    /// <summary>Which of the two contents is shown is scene data.</summary>
    public bool isRelease = true;

    public GameObject? releasePopup;
    public GameObject? testPopup;

    protected override void Start()
    {
        if (panel is not null) panel.color = panel.color.WithAlpha(0f);
    }

    public void OpenPrivacyPolicyPopUP()
    {
        canvas?.SetActive(true);
        if (panel is not null)
        {
            Tweens.Kill(panel);
            panel.TweenFade(BackdropAlpha, FadeTime);
        }
        var popup = privacyPolicyPopup;
        if (popup is null) return;
        popup.gameObject.SetActive(true);
        Tweens.Kill(popup);
        popup.TweenAnchorPos(new Vector2(0f, popup.anchoredPosition.Y), SlideInTime);
    }

    /// <summary>The accept button.</summary>
    public void ClosePrivacyPolicyPopUP()
    {
        Platform.Ads.SetHasUserConsent(true);
        Prefs.SetInt(GDPRService.PRIVACY_POLICY, 1);
        if (panel is not null)
        {
            Tweens.Kill(panel);
            panel.TweenFade(0f, FadeTime);
        }
        var popup = privacyPolicyPopup;
        if (popup is null)
        {
            canvas?.SetActive(false);
            return;
        }
        Tweens.Kill(popup);
        popup.TweenAnchorPos(new Vector2(SlideOutX, popup.anchoredPosition.Y), SlideOutTime).OnComplete(() =>
        {
            popup.gameObject.SetActive(false);
            canvas?.SetActive(false);
        });
    }

    public void GOTOPrivacyPolicyLink() => WebLinks.Open(ServiceSettings.Load()?.PrivacyPolicyUrl);

    /// <summary>The terms are part of the privacy policy's page.</summary>
    public void GoToTermsOfService() => WebLinks.Open(ServiceSettings.Load()?.PrivacyPolicyUrl);
}
