using System.Numerics;
using AdRelay;
using Kestrune.Engine;
using Service;
using VexmoorAnalytics;
using static Kestrune.Engine.UIElements;

namespace Kestrune.Content;

/// <summary>
/// The kept service objects of the game scene: the analytics facade with its links to the SDKs, the
/// services' root with its ad service, analytics and rating prompt, the screen of the services (the
/// no-video notice) over the game's own, the ad facade with its link to the SDK, and the consent service
/// with its prompt. A restart builds the root (bare) and the screen again and the copies remove
/// themselves; the facades and the consent service, of which a second copy is an error or pointless, are
/// built only while there is none.
/// </summary>
internal static class ServiceContent
{
    /// <summary>Above the game's canvas, below the ad SDK's video.</summary>
    public const int CanvasOrder = 100;

    public static void Build(AdTable settings)
    {
        var services = ServiceSettings.Load() ?? new ServiceSettings();
        // Built first, so the services can report as they start.
        if (!AnalyticsManager.Exist) AnalyticsFacade(services);

        bool copy = GameService.Instance is not null;
        var root = new GameObject("GameService");
        root.AddComponent<GameService>();
        var adsObject = new GameObject("Ads");
        adsObject.transform.SetParent(root.transform, false);
        var ads = adsObject.AddComponent<Ads>();
        if (!copy)
        {
            Kit.Child(root.transform, "Analytics").AddComponent<Analytics>();
            RatePromptContent.Build(Kit.Child(root.transform, "Rate").AddComponent<Rate>());
        }

        var screen = new GameObject("ServiceCanvas");
        screen.AddComponent<DontDestroy>();
        var canvas = screen.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasOrder;
        screen.AddComponent<CanvasScaler>();
        ads.noAdsPopup = NoVideoNotice(canvas, ads);

        if (!AdsManager.Exist)
        {
            var facade = new GameObject("AdsManager");
            facade.AddComponent<MediationComp>().bShowDebug = settings.ShowDebug;
            facade.AddComponent<AdsManager>();
        }
        if (GDPRService.Instance is null) ConsentContent.Build();
    }

    /// <summary>
    /// A prompt of the services on a canvas of its own under <paramref name="parent"/>, drawn in
    /// <paramref name="order"/>: the popup kit's frame, and its dimmed screen to be faded in.
    /// </summary>
    public static (GameObject canvas, PopupFrame frame, Image dim) Prompt(Transform parent, string name, string title, float height, int order)
    {
        var go = Kit.Child(parent, name + "Canvas");
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = order;
        go.AddComponent<CanvasScaler>();
        var frame = PopupKit.Frame(RectTransform.Of(go), name, title, height);
        var dim = frame.Root.transform.Find("Dim")!.GetComponent<Image>()!;
        return (go, frame, dim);
    }

    static void AnalyticsFacade(ServiceSettings services)
    {
        var go = new GameObject("AnalyticsManager");
        var metrics = go.AddComponent<MetricsComp>();
        metrics.bShowDebug = services.AnalyticsDebug;
        metrics.bReportRevenue = services.ReportRevenue;
        metrics.bReportLoadTimes = services.ReportLoadTimes;
        go.AddComponent<AttributionComp>();
        var facade = go.AddComponent<AnalyticsManager>();
        facade.bUseAutoInit = services.UseAutoInit;
        facade.bSubscribeOnStart = services.SubscribeOnStart;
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
