using System.Numerics;
using Kestrune.Engine;
using Service;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The consent service, kept across scene loads, and its prompt on a canvas of its own: a panel that slides
/// in from the right over a dimmed screen, with a few lines about the privacy policy, its two links and the
/// accept button.
/// </summary>
internal static class ConsentContent
{
    /// <summary>Above the services' screens, below the ad SDK's video.</summary>
    public const int CanvasOrder = 200;

    /// <summary>Where the panel waits, off the right edge of the screen.</summary>
    public const float OffScreenX = 1100f;

    public static void Build()
    {
        var service = new GameObject("GDPRService");
        var gdpr = service.AddComponent<GDPRService>();
        var ui = Kit.Child(service.transform, "PrivacyPolicyUI").AddComponent<PrivacyPolicyUI>();
        gdpr.privacyPolicyUI = ui;

        var (go, frame, dim) = ServiceContent.Prompt(ui.transform, "PrivacyPolicy", "Your privacy", 1300f, CanvasOrder);
        dim.color = Color.Black;
        frame.Panel.anchoredPosition = new Vector2(OffScreenX, frame.Panel.anchoredPosition.Y);

        var content = Filling("Release", frame.Body);
        Icon(Element("Icon", content, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(140f, 140f), new Vector2(0.5f, 1f)), GameIcons.Policy);
        var text = Label(Element("Text", content, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -160f), new Vector2(0f, 330f), new Vector2(0.5f, 1f)),
            "We keep your progress on this device and count how the game is played, to make it better. Please read our privacy policy and terms, and accept them to play.", 46f, PopupKit.Ink);
        text.wrap = true;
        var policy = PopupKit.WideButton(content, "PrivacyPolicy", new Vector2(0f, -150f), PopupKit.Quiet, "Privacy policy", GameIcons.Policy);
        var terms = PopupKit.WideButton(content, "TermsOfService", new Vector2(0f, -300f), PopupKit.Quiet, "Terms of service", GameIcons.Policy);
        var accept = PopupKit.WideButton(content, "Accept", new Vector2(0f, -450f), PopupKit.Buy, "Accept");
        policy.onClick.AddBoundListener(ui, u => u.GOTOPrivacyPolicyLink());
        terms.onClick.AddBoundListener(ui, u => u.GoToTermsOfService());
        accept.onClick.AddBoundListener(ui, u => u.ClosePrivacyPolicyPopUP());
        foreach (var b in new[] { policy, terms, accept }) b.gameObject.AddComponent<PlayButtonClickAudio>();

        ui.canvas = go;
        ui.panel = dim;
        ui.privacyPolicyPopup = frame.Panel;
        ui.isRelease = true;
        ui.releasePopup = content.gameObject;
        go.SetActive(false);
    }
}
