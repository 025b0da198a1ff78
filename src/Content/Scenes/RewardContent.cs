using System.Numerics;
using Kestrune.Engine;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The coin reward of a won level under the screen coordinator: the open chest with its gold bursting out
/// over turning rays, the plain reward, the video button that multiplies it and, shown late, the decline.
/// It has no close button: the reward is taken one way or the other.
/// </summary>
internal static class RewardContent
{
    public const float PopupHeight = 1040f;

    /// <summary>The panel stands this far above the bottom of the screen, leaving the open chest in view above it.</summary>
    public const float BottomMargin = 90f;
    public const float RaySpeed = 30f;

    static readonly Color LightDim = new(0.02f, 0.03f, 0.07f, 0.3f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static RewardCoinPopup Build(UIManager ui)
    {
        var frame = PopupKit.Frame(RectTransform.Of(ui.gameObject), "RewardCoinPopup", "Victory!", PopupHeight);
        // Low on the screen over a light dim: the chest and its burst stay in sight.
        var panel = frame.Panel;
        panel.anchorMin = panel.anchorMax = panel.pivot = new Vector2(0.5f, 0f);
        panel.anchoredPosition = new Vector2(0f, BottomMargin);
        frame.Root.transform.GetChild(0).GetComponent<Image>()!.color = LightDim;
        var go = frame.Root.gameObject;
        go.AddComponent<CanvasGroup>();
        var popup = go.AddComponent<RewardCoinPopup>();
        var body = frame.Body;

        Burst(body);

        var gain = Element("Earned", body, Top, Top, new Vector2(0f, -300f), new Vector2(520f, 110f), Top);
        Icon(Element("Coin", gain, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(120f, 120f), new Vector2(0f, 0.5f)), GameIcons.Coin);
        popup.earned = Label(Element("Text", gain, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(90f, 0f), new Vector2(-180f, 0f)), "", 96f, PopupKit.Ink);

        // The video button: "Claim x3" on the left, the coins it pays on the right.
        var size = new Vector2(PopupKit.PanelWidth - 160f, PopupKit.ButtonHeight + 20f);
        var ad = PopupKit.VideoButton(body, "Claim", new Vector2(0f, -90f), size, 0, RewardCoinPopup.VideoPlacement, "Claim x3");
        var claim = RectTransform.Of(ad.descText!.gameObject);
        claim.offsetMax = new Vector2(-300f, 0f);
        var pays = Element("Pays", RectTransform.Of(ad.gameObject), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(290f, 110f), new Vector2(1f, 0.5f));
        Panel(pays, new Color(0f, 0f, 0f, 0.18f));
        Icon(Element("Coin", pays, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(86f, 86f), new Vector2(0f, 0.5f)), GameIcons.Coin);
        popup.toEarn = Label(Element("Text", pays, Vector2.Zero, Vector2.One, new Vector2(48f, 0f), new Vector2(-110f, 0f)), "", 64f, Color.White);
        ad.gameObject.AddComponent<PlayButtonClickAudio>();
        popup.upgradeAd = ad;

        // The decline: plain words that are the button, so hiding the label hides the button.
        var decline = Element("NoThanks", body, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(460f, 110f), new Vector2(0.5f, 0f));
        var label = Label(decline, "No Thanks", 58f, PopupKit.Quiet);
        label.raycastTarget = true;
        decline.gameObject.AddComponent<Button>().onClick.AddBoundListener(popup, p => p.OnNoThanksPressed());
        decline.gameObject.AddComponent<PlayButtonClickAudio>();
        popup.noThanks = label;
        return popup;
    }

    // The chest with its gold flying out, over rays that turn slowly.
    static void Burst(RectTransform body)
    {
        var area = Element("Burst", body, Top, Top, new Vector2(0f, 10f), new Vector2(330f, 330f), Top);
        var rays = Icon(Filling("Rays", area), GameIcons.Rays);
        rays.gameObject.AddComponent<ZRotation>().rotationSpeed = RaySpeed;
        Icon(Element("Chest", area, Middle, Middle, new Vector2(0f, -24f), new Vector2(250f, 250f)), GameIcons.OpenChest);
        foreach (var (x, y, s) in new[] { (-125f, 100f, 66f), (-50f, 145f, 54f), (58f, 152f, 60f), (132f, 92f, 70f), (160f, 8f, 50f), (-160f, 16f, 52f) })
            Icon(Element("Coin", area, Middle, Middle, new Vector2(x, y), new Vector2(s, s)), GameIcons.Coin);
    }
}
