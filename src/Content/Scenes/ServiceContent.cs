using System.Numerics;
using AdRelay;
using Kestrune.Engine;
using Service;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The kept service objects of the game scene: the services' root with its ad service, the screen of the
/// services (the no-video notice) over the game's own, and the ad facade with its link to the SDK. A
/// restart builds the root and the screen again and the copies remove themselves; the facade, which
/// reports a second copy as an error, is built only while there is none.
/// </summary>
internal static class ServiceContent
{
    /// <summary>Above the game's canvas, below the ad SDK's video.</summary>
    public const int CanvasOrder = 100;

    public static void Build(AdTable settings)
    {
        var root = new GameObject("GameService");
        root.AddComponent<GameService>();
        var adsObject = new GameObject("Ads");
        adsObject.transform.SetParent(root.transform, false);
        var ads = adsObject.AddComponent<Ads>();

        var screen = new GameObject("ServiceCanvas");
        screen.AddComponent<DontDestroy>();
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasOrder;
        screen.AddComponent<CanvasScaler>();
        ads.noAdsPopup = NoVideoNotice(canvas, ads);

        if (AdsManager.Exist) return;
        var facade = new GameObject("AdsManager");
        facade.AddComponent<MediationComp>().bShowDebug = settings.ShowDebug;
        facade.AddComponent<AdsManager>();
    }

    // The notice that no video can be shown, with the button that closes it; hidden at first.
    static GameObject NoVideoNotice(Canvas canvas, Ads ads)
    {
        var frame = PopupKit.Frame(RectTransform.Of(canvas.gameObject), "NoAdsPopup", "No video", 800f);
        Icon(Element("Icon", frame.Body, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(0.5f, 1f)), GameIcons.Video);
        var text = Label(Element("Text", frame.Body, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -170f), new Vector2(0f, 150f), new Vector2(0.5f, 1f)),
            "No video is available right now. Please try again in a moment.", 54f, PopupKit.Ink);
        text.wrap = true;
        var ok = PopupKit.WideButton(frame.Body, "Ok", Vector2.Zero, PopupKit.Buy, "OK");
        var okRect = RectTransform.Of(ok.gameObject);
        okRect.anchorMin = okRect.anchorMax = new Vector2(0.5f, 0f);
        okRect.pivot = new Vector2(0.5f, 0f);
        okRect.sizeDelta = new Vector2(420f, PopupKit.ButtonHeight);
        ok.onClick.AddBoundListener(ads, a => a.CloseNoAdsPopup());
        frame.Root.gameObject.SetActive(false);
        return frame.Root.gameObject;
    }
}
